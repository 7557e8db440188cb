using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Desktop.Input;

/// <summary>
/// Turns the pointer and back-key states polled once a frame into the engine's <see cref="InputFrame"/>:
/// "went down" and "went up" are the frames in which the state changed; the back key counts once per press.
/// </summary>
public struct InputEdges
{
    private bool _pointerWas;
    private bool _backWas;

    public InputFrame Next(bool pointerPressed, Vector2 viewPosition, bool backPressed)
    {
        var f = new InputFrame
        {
            pointerDown = pointerPressed && !_pointerWas,
            pointerHeld = pointerPressed,
            pointerUp = !pointerPressed && _pointerWas,
            pointerPosition = viewPosition,
            backPressed = backPressed && !_backWas,
        };
        _pointerWas = pointerPressed;
        _backWas = backPressed;
        return f;
    }

    /// <summary>Forgets what was held (after focus came back, a press that began elsewhere does not count as ours).</summary>
    public void Release(bool pointerStillPressed, bool backStillPressed)
    {
        _pointerWas = pointerStillPressed;
        _backWas = backStillPressed;
    }
}
