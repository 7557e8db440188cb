using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game.Interface;

/// <summary>
/// Keeps the interface clear of the camera cut-out of the phones that have one at the top of the screen:
/// on those models the top edge of <see cref="Canvas"/> comes down by 75 canvas units, and every popup
/// background under <see cref="PopupBackground"/> is stretched back up over the whole screen.
/// </summary>
public sealed class SafeArea : Component
{
    /// <summary>Device models (exactly as the platform reports them) with a cut-out at the top.</summary>
    public static readonly string[] CutOutModels =
    {
        "samsung SM-N971", "samsung SM-N970", "samsung SM-G977N", "samsung SM-G975", "samsung SM-G973", "samsung SM-G970",
    };

    /// <summary>The canvas's top offset on a model with a cut-out, canvas units.</summary>
    public const float CutOutTop = -75f;

    /// <summary>The main interface canvas.</summary>
    public UIRect? Canvas;
    /// <summary>The parent of the popup backgrounds; each child with a rectangle is one background.</summary>
    public UIRect? PopupBackground;

    /// <summary>
    /// x: the canvas's top offset (negative moves the top edge down); y: its bottom offset. Set when the
    /// component first becomes active and read by the screen layout of the service driver. Each scene has its
    /// own, so games run side by side never see each other's device.
    /// </summary>
    public Vector2 SafeVec;

    protected override void Start()
    {
        SafeVec = IsCutOutModel(scene.app?.platform.device.model) ? new Vector2(CutOutTop, 0f) : Vector2.Zero;
        CanvasPadding(SafeVec.X, SafeVec.Y);
    }

    /// <summary>Whether the model text is one of <see cref="CutOutModels"/> (exact, case-sensitive; no prefixes or suffixes).</summary>
    public static bool IsCutOutModel(string? model)
    {
        if (model == null) return false;
        for (int i = 0; i < CutOutModels.Length; i++)
            if (string.Equals(CutOutModels[i], model, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Sets the vertical part of the canvas's top offset to <paramref name="upper"/> and of its bottom offset to
    /// <paramref name="bottom"/> (the horizontal parts stay), then gives every popup background the canvas's
    /// horizontal offsets and the opposite vertical ones, so the backgrounds reach past the canvas's edges
    /// back to the screen's.
    /// </summary>
    public void CanvasPadding(float upper, float bottom)
    {
        float topX = 0f, bottomX = 0f;
        if (Canvas != null)
        {
            var max = Canvas.offsetMax;
            Canvas.offsetMax = new Vector2(max.X, upper);
            var min = Canvas.offsetMin;
            Canvas.offsetMin = new Vector2(min.X, bottom);
            topX = max.X;
            bottomX = min.X;
        }
        if (PopupBackground == null) return;
        var parent = PopupBackground.transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var r = parent.GetChild(i).gameObject.GetComponent<UIRect>();
            if (r == null) continue;
            r.offsetMax = new Vector2(topX, -upper);
            r.offsetMin = new Vector2(bottomX, -bottom);
        }
    }
}
