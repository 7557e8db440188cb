using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Vorlick.Desktop.Windowing;
using Vorlick.Engine;

namespace Vorlick.Desktop.Input;

/// <summary>
/// The user's input for each frame. The pointer is the mouse's left button or the first finger, in view
/// pixels through the letterbox; the back key is Escape or a gamepad's Back or B. F11 and Alt+Enter are the
/// host's own (fullscreen): they are reported to the host, and the Enter of Alt+Enter is held back from the
/// game until it is released. The game's own keys (arrows, A/D, Space, Enter, P, and a gamepad's d-pad,
/// shoulders, Start and A) are reported once per press as <see cref="GameKeys"/>. Keys come from the window's key events and mouse presses from SDL's event
/// queue as well as from the polled state, so a press shorter than a frame still counts; the pointer's place is
/// SDL's last mouse event too, since the polled place stands still while the button is held.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private const uint SdlMouseMotion = 0x400;
    private const uint SdlMouseButtonDown = 0x401;
    private const uint SdlMouseButtonUp = 0x402;
    private const byte SdlButtonLeft = 1;

    private readonly GameWindow _window;
    private readonly SdlNative.EventFilter? _watch;
    private readonly bool _watching;
    private InputEdges _edges;
    private int _mousePresses;
    // Where SDL last saw the mouse in the window: MonoGame's polled position stands still while a button is
    // held (a drag would be seen only at its two ends), SDL's motion events do not.
    private volatile int _mouseX, _mouseY;
    private volatile bool _mouseSeen;
    private bool _escapeDown, _f11Down, _enterDown, _leftAltDown, _rightAltDown;
    private bool _backPressed, _fullscreenPressed;
    private bool _enterSwallowed;
    private GameKeys _keysPressed, _keysHeld, _padHeld;
    private EditKeys _editPressed;
    private bool _ctrlLeft, _ctrlRight, _shiftLeft, _shiftRight;
    private readonly System.Text.StringBuilder _typed = new();
    private int _lastWheel;
    private bool _wheelKnown;

    public DesktopInput(GameWindow window)
    {
        _window = window;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        window.TextInput += OnTextInput;
        _watch = OnSdlEvent;
        try { _watching = SdlNative.AddEventWatch(_watch); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException) { _watching = false; }
    }

    /// <summary>Set in the frame F11 or Alt+Enter was pressed.</summary>
    public bool toggleFullscreen { get; private set; }
    /// <summary>True while an Enter that belonged to Alt+Enter is still held (the game must not see it).</summary>
    public bool enterSwallowed => _enterSwallowed;
    /// <summary>Whether presses between frames are seen (SDL's event queue could be watched).</summary>
    public bool seesQuickPresses => _watching;

    private int OnSdlEvent(IntPtr userdata, IntPtr ev)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button, state, clicks and
        // a pad byte, then x and y; SDL_MouseMotionEvent: the same four, then the button state, x and y.
        uint type = (uint)Marshal.ReadInt32(ev);
        if (type == SdlMouseButtonDown && Marshal.ReadByte(ev, 16) == SdlButtonLeft) _mousePresses++;
        if (type == SdlMouseMotion || type == SdlMouseButtonDown || type == SdlMouseButtonUp)
        {
            _mouseX = Marshal.ReadInt32(ev, 20);
            _mouseY = Marshal.ReadInt32(ev, 24);
            _mouseSeen = true;
        }
        return 1;
    }

    /// <summary>The game's own keys: arrows and A/D jump, Space and Enter submit, P pauses; a held key presses once.</summary>
    private static GameKeys GameKeyOf(Keys key) => key switch
    {
        Keys.Left or Keys.A => GameKeys.Left,
        Keys.Right or Keys.D => GameKeys.Right,
        Keys.Space or Keys.Enter => GameKeys.Submit,
        Keys.P => GameKeys.Pause,
        Keys.R => GameKeys.Records,
        Keys.Up => GameKeys.Up,
        Keys.Down => GameKeys.Down,
        _ => GameKeys.None,
    };

    /// <summary>The editing keys: arrows up and down, page keys, Home, End, Backspace, Delete, Tab, Enter, and Ctrl+Z, Ctrl+Y (or Ctrl+Shift+Z), Ctrl+S.</summary>
    private EditKeys EditKeyOf(Keys key)
    {
        bool ctrl = _ctrlLeft || _ctrlRight, shift = _shiftLeft || _shiftRight;
        return key switch
        {
            Keys.Up => EditKeys.Up,
            Keys.Down => EditKeys.Down,
            Keys.PageUp => EditKeys.PageUp,
            Keys.PageDown => EditKeys.PageDown,
            Keys.Home => EditKeys.Home,
            Keys.End => EditKeys.End,
            Keys.Back => EditKeys.Backspace,
            Keys.Delete => EditKeys.Delete,
            Keys.Tab => EditKeys.Tab,
            Keys.Z when ctrl => shift ? EditKeys.Redo : EditKeys.Undo,
            Keys.Y when ctrl => EditKeys.Redo,
            Keys.S when ctrl => EditKeys.Save,
            Keys.Enter when !(_leftAltDown || _rightAltDown || _enterSwallowed) => EditKeys.Enter,
            _ => EditKeys.None,
        };
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Shortcuts with Ctrl are not typed text.
        if (!char.IsControl(e.Character) && !(_ctrlLeft || _ctrlRight)) _typed.Append(e.Character);
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        switch (e.Key)
        {
            case Keys.LeftControl: _ctrlLeft = true; break;
            case Keys.RightControl: _ctrlRight = true; break;
            case Keys.LeftShift: _shiftLeft = true; break;
            case Keys.RightShift: _shiftRight = true; break;
        }
        _editPressed |= EditKeyOf(e.Key);
        var game = GameKeyOf(e.Key);
        if (e.Key == Keys.Tab) game = _shiftLeft || _shiftRight ? GameKeys.Up : GameKeys.Down;
        if (game != GameKeys.None && (_keysHeld & game) == 0 && !(e.Key == Keys.Enter && (_leftAltDown || _rightAltDown || _enterSwallowed)))
            _keysPressed |= game;
        _keysHeld |= game;
        switch (e.Key)
        {
            case Keys.Escape:
                if (!_escapeDown) _backPressed = true;
                _escapeDown = true;
                break;
            case Keys.F11:
                if (!_f11Down) _fullscreenPressed = true;
                _f11Down = true;
                break;
            case Keys.LeftAlt: _leftAltDown = true; break;
            case Keys.RightAlt: _rightAltDown = true; break;
            case Keys.Enter:
                // Alt is followed through its own key events: the polled keyboard state may not have it yet
                // when both keys arrive between two frames.
                if (!_enterDown && (_leftAltDown || _rightAltDown))
                {
                    _fullscreenPressed = true;
                    _enterSwallowed = true;
                }
                _enterDown = true;
                break;
        }
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        switch (e.Key)
        {
            case Keys.LeftControl: _ctrlLeft = false; break;
            case Keys.RightControl: _ctrlRight = false; break;
            case Keys.LeftShift: _shiftLeft = false; break;
            case Keys.RightShift: _shiftRight = false; break;
        }
        _keysHeld &= ~(e.Key == Keys.Tab ? GameKeys.Up | GameKeys.Down : GameKeyOf(e.Key));
        switch (e.Key)
        {
            case Keys.Escape: _escapeDown = false; break;
            case Keys.F11: _f11Down = false; break;
            case Keys.Enter: _enterDown = false; _enterSwallowed = false; break;
            case Keys.LeftAlt: _leftAltDown = false; break;
            case Keys.RightAlt: _rightAltDown = false; break;
        }
    }

    /// <param name="letterbox">The view in back-buffer pixels.</param>
    /// <param name="pointScale">Back-buffer pixels per window point (above 1 on high-density screens).</param>
    public InputFrame Sample(in Letterbox letterbox, System.Numerics.Vector2 pointScale)
    {
        toggleFullscreen = _fullscreenPressed;
        _fullscreenPressed = false;
        bool backEvent = _backPressed;
        _backPressed = false;
        bool pressedSinceLast = _mousePresses > 0;
        _mousePresses = 0;

        bool backHeld = false;
        var padNow = GameKeys.None;
        for (int i = 0; i < GamePad.MaximumGamePadCount && i < 4; i++)
        {
            var pad = GamePad.GetState(i);
            if (!pad.IsConnected) continue;
            if (pad.IsButtonDown(Buttons.Back) || pad.IsButtonDown(Buttons.B)) backHeld = true;
            if (pad.IsButtonDown(Buttons.DPadLeft) || pad.IsButtonDown(Buttons.LeftShoulder)) padNow |= GameKeys.Left;
            if (pad.IsButtonDown(Buttons.DPadRight) || pad.IsButtonDown(Buttons.RightShoulder)) padNow |= GameKeys.Right;
            if (pad.IsButtonDown(Buttons.Start) || pad.IsButtonDown(Buttons.A)) padNow |= GameKeys.Submit;
            if (pad.IsButtonDown(Buttons.DPadUp)) padNow |= GameKeys.Up;
            if (pad.IsButtonDown(Buttons.DPadDown)) padNow |= GameKeys.Down;
        }
        var keys = _keysPressed | (padNow & ~_padHeld);
        _padHeld = padNow;
        _keysPressed = GameKeys.None;

        var mouse = Mouse.GetState(_window);
        bool pressed = mouse.LeftButton == ButtonState.Pressed;
        var at = _mouseSeen
            ? new System.Numerics.Vector2(_mouseX * pointScale.X, _mouseY * pointScale.Y)
            : new System.Numerics.Vector2(mouse.X * pointScale.X, mouse.Y * pointScale.Y);
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            if (t.State == TouchLocationState.Pressed || t.State == TouchLocationState.Moved)
            {
                pressed = true;
                if (t.State == TouchLocationState.Pressed) pressedSinceLast = true;
                at = new System.Numerics.Vector2(t.Position.X * pointScale.X, t.Position.Y * pointScale.Y);
            }
            else if (t.State == TouchLocationState.Released && !pressed)
            {
                at = new System.Numerics.Vector2(t.Position.X * pointScale.X, t.Position.Y * pointScale.Y);
            }
        }
        var frame = _edges.Next(pressed, pressedSinceLast, letterbox.WindowToView(at), backHeld, backEvent);
        frame.keysPressed = keys;
        frame.altPointerHeld = mouse.RightButton == ButtonState.Pressed;
        frame.wheelDelta = WheelNotches(mouse.ScrollWheelValue);
        frame.editKeysPressed = _editPressed;
        _editPressed = EditKeys.None;
        if (_typed.Length > 0)
        {
            frame.typedText = _typed.ToString();
            _typed.Clear();
        }
        return frame;
    }

    /// <summary>
    /// Whole notches turned since the last frame (120 wheel units a notch, the part of a notch kept for
    /// later); the first reading only sets the starting value.
    /// </summary>
    private int WheelNotches(int wheel)
    {
        if (!_wheelKnown)
        {
            _wheelKnown = true;
            _lastWheel = wheel;
            return 0;
        }
        int notches = (wheel - _lastWheel) / 120;
        _lastWheel += notches * 120;
        return notches;
    }

    public void Dispose()
    {
        _window.TextInput -= OnTextInput;
        _window.KeyDown -= OnKeyDown;
        _window.KeyUp -= OnKeyUp;
        if (_watching && _watch != null) SdlNative.RemoveEventWatch(_watch);
    }
}
