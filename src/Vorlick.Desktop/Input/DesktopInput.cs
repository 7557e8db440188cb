using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vorlick.Engine;

namespace Vorlick.Desktop.Input;

/// <summary>
/// Polls the mouse, the first touch, the keyboard and the gamepads once a frame. The pointer is the mouse's
/// left button or the first finger, in view pixels through the letterbox; the back key is Escape or a
/// gamepad's Back or B. F11 and Alt+Enter are the host's own (fullscreen): they are reported to the host
/// and the Enter of Alt+Enter is held back from the game until it is released.
/// </summary>
public sealed class DesktopInput
{
    private InputEdges _edges;
    private bool _f11Was;
    private bool _altEnterWas;
    private bool _enterSwallowed;

    /// <summary>Set in the frame F11 or Alt+Enter was pressed.</summary>
    public bool toggleFullscreen { get; private set; }
    /// <summary>True while an Enter that belonged to Alt+Enter is still held (the game must not see it).</summary>
    public bool enterSwallowed => _enterSwallowed;

    /// <param name="letterbox">The view in back-buffer pixels.</param>
    /// <param name="pointScale">Back-buffer pixels per window point (above 1 on high-density screens).</param>
    public InputFrame Sample(GameWindow window, in Letterbox letterbox, System.Numerics.Vector2 pointScale)
    {
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        bool enter = keys.IsKeyDown(Keys.Enter);
        bool f11 = keys.IsKeyDown(Keys.F11);
        bool altEnter = alt && enter;
        toggleFullscreen = (f11 && !_f11Was) || (altEnter && !_altEnterWas);
        _f11Was = f11;
        _altEnterWas = altEnter;
        if (altEnter) _enterSwallowed = true;
        else if (!enter) _enterSwallowed = false;

        bool back = keys.IsKeyDown(Keys.Escape);
        for (int i = 0; i < GamePad.MaximumGamePadCount && i < 4; i++)
        {
            var pad = GamePad.GetState(i);
            if (!pad.IsConnected) continue;
            if (pad.IsButtonDown(Buttons.Back) || pad.IsButtonDown(Buttons.B)) back = true;
        }

        var mouse = Mouse.GetState(window);
        bool pressed = mouse.LeftButton == ButtonState.Pressed;
        var at = new System.Numerics.Vector2(mouse.X * pointScale.X, mouse.Y * pointScale.Y);
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            if (t.State == TouchLocationState.Pressed || t.State == TouchLocationState.Moved)
            {
                pressed = true;
                at = new System.Numerics.Vector2(t.Position.X * pointScale.X, t.Position.Y * pointScale.Y);
            }
            else if (t.State == TouchLocationState.Released && !pressed)
            {
                at = new System.Numerics.Vector2(t.Position.X * pointScale.X, t.Position.Y * pointScale.Y);
            }
        }
        return _edges.Next(pressed, letterbox.WindowToView(at), back);
    }
}
