using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Game.Interface;

/// <summary>
/// The attract mode's label, "DEMO: press any key", over everything while the demo plays; it blinks as an
/// arcade cabinet's does (on 0.8 s, dim 0.4 s) and is gone as soon as a key or click asked the demo to end.
/// </summary>
public sealed class DemoLabel : Component
{
    public const string Text = "DEMO: press any key";
    public const float OnSeconds = 0.8f, CycleSeconds = 1.2f;

    public UIText? view;

    /// <summary>Whether the label shows this frame (alpha above 0).</summary>
    public bool showing => view != null && view.color.a > 0f;

    protected override void Update()
    {
        if (view == null) return;
        var gm = GameManager.instance;
        float a = 0f;
        if (gm.isDemo && !gm.isDemoEnding)
            a = scene.time.unscaledTime % CycleSeconds < OnSeconds ? 1f : 0.45f;
        var c = view.color;
        if (c.a != a) view.color = c.WithAlpha(a);
    }
}
