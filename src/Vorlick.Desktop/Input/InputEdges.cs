using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Desktop.Input;

/// <summary>
/// Turns what was seen of the pointer and the back key since the last frame into the engine's
/// <see cref="InputFrame"/>: "went down" and "went up" are the frames in which the press began and ended.
/// A press that began and ended between two frames (a quick click, a tap) is not lost: it goes down in
/// one frame and up in the next. The back key counts once per press.
/// </summary>
public struct InputEdges
{
    private bool _pointerWas;
    private bool _releaseNext;
    private bool _backWas;

    /// <param name="pointerPressed">The pointer's state now.</param>
    /// <param name="pressedSinceLast">A press began since the last frame (it may have ended already).</param>
    /// <param name="viewPosition">Where the pointer is, in view pixels.</param>
    /// <param name="backHeld">A back button is held now (polled).</param>
    /// <param name="backPressedSinceLast">A back key press began since the last frame (from key events).</param>
    public InputFrame Next(bool pointerPressed, bool pressedSinceLast, Vector2 viewPosition, bool backHeld, bool backPressedSinceLast)
    {
        var f = new InputFrame { pointerPosition = viewPosition };
        if (_releaseNext)
        {
            // The quick press of the last frame ends now; a new press is taken up in the next frame.
            _releaseNext = false;
            f.pointerUp = true;
            _pointerWas = false;
        }
        else if (!_pointerWas && (pointerPressed || pressedSinceLast))
        {
            f.pointerDown = true;
            f.pointerHeld = true;
            _pointerWas = true;
            _releaseNext = !pointerPressed;
        }
        else if (_pointerWas && !pointerPressed)
        {
            f.pointerUp = true;
            _pointerWas = false;
        }
        else f.pointerHeld = pointerPressed;

        f.backPressed = (backHeld && !_backWas) || backPressedSinceLast;
        _backWas = backHeld;
        return f;
    }
}
