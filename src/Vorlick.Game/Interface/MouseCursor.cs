using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game.Interface;

/// <summary>
/// Shows <see cref="Cursor"/> at the pointer while <see cref="OnCursor"/> is set (the line-drawing tool sets
/// it while the line being drawn would be thrown away if released) and hides it otherwise. The marker lives
/// on an interface canvas, so the pointer's pixels are turned into that canvas's units.
/// </summary>
public sealed class MouseCursor : Component
{
    /// <summary>Show the marker (this scene's; another game on the same thread has its own).</summary>
    public bool OnCursor;

    /// <summary>The marker (not this component's own object, which must stay active).</summary>
    public GameObject? Cursor;

    [NotCopied] private Canvas? _canvas;
    [NotCopied] private bool _canvasKnown;

    protected override void LateUpdate()
    {
        var c = Cursor;
        if (c == null) return;
        if (!OnCursor)
        {
            if (c.activeSelf) c.SetActive(false);
            return;
        }
        if (!c.activeSelf) c.SetActive(true);
        if (!_canvasKnown)
        {
            _canvas = c.GetComponentInParent<Canvas>();
            _canvasKnown = true;
        }
        var p = input.pointerPosition;
        if (_canvas != null) p = _canvas.ScreenToCanvasPoint(p);
        var t = c.transform;
        var now = t.position;
        if (now.X != p.X || now.Y != p.Y) t.position = new Vector3(p.X, p.Y, now.Z);
    }
}
