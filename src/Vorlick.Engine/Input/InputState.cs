using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// What the host saw of the user since the last frame. Pointer positions are in window pixels of the game
/// view with the origin at the lower-left corner and y upwards (so a swipe up raises y).
/// </summary>
public struct InputFrame
{
    public bool pointerDown;
    public bool pointerHeld;
    public bool pointerUp;
    public Vector2 pointerPosition;
    public bool backPressed;
    /// <summary>The game keys pressed in this frame (each press reported once).</summary>
    public GameKeys keysPressed;
    /// <summary>Notches the mouse wheel turned in this frame: positive away from the user, negative towards.</summary>
    public int wheelDelta;
    /// <summary>The characters typed in this frame (no control characters), or null when none were.</summary>
    public string? typedText;
    /// <summary>The editing keys pressed in this frame (each press reported once).</summary>
    public EditKeys editKeysPressed;
    /// <summary>The secondary pointer button (the mouse's right button) is held.</summary>
    public bool altPointerHeld;

    public static InputFrame Idle(Vector2 position) => new() { pointerPosition = position };
}

/// <summary>
/// The keys the game gives a meaning of its own beside the pointer. The host maps the keyboard and gamepad
/// onto them; a held key reports one press.
/// </summary>
[Flags]
public enum GameKeys
{
    None = 0,
    /// <summary>Left arrow, A, a gamepad's d-pad left or left shoulder.</summary>
    Left = 1,
    /// <summary>Right arrow, D, a gamepad's d-pad right or right shoulder.</summary>
    Right = 2,
    /// <summary>Space, Enter, a gamepad's Start or A.</summary>
    Submit = 4,
    /// <summary>P.</summary>
    Pause = 8,
    /// <summary>R: the records (top ten and statistics) on the main screen.</summary>
    Records = 16,
    /// <summary>Up arrow, Shift+Tab, a gamepad's d-pad up: the focus to the previous control of a menu.</summary>
    Up = 32,
    /// <summary>Down arrow, Tab, a gamepad's d-pad down: the focus to the next control of a menu.</summary>
    Down = 64,
}

/// <summary>
/// Keys that tools (the map editor) read for editing: moving through a document, deleting typed text, and
/// the usual shortcuts. The host reports each press once; Undo is Ctrl+Z, Redo Ctrl+Y or Ctrl+Shift+Z,
/// Save Ctrl+S.
/// </summary>
[Flags]
public enum EditKeys
{
    None = 0,
    Up = 1,
    Down = 2,
    PageUp = 4,
    PageDown = 8,
    Home = 16,
    End = 32,
    Backspace = 64,
    Delete = 128,
    Tab = 256,
    Undo = 512,
    Redo = 1024,
    Save = 2048,
    /// <summary>Enter (not the Enter of Alt+Enter).</summary>
    Enter = 4096,
}

/// <summary>The input of the current frame, sampled once at the start of the frame.</summary>
public sealed class InputState
{
    private InputFrame _frame;

    /// <summary>The pointer went down in this frame.</summary>
    public bool pointerDown => _frame.pointerDown && !pointerCaptured;
    /// <summary>The pointer is held down (also true in the frame it went down).</summary>
    public bool pointerHeld => _frame.pointerHeld && !pointerCaptured;
    /// <summary>The pointer went up in this frame.</summary>
    public bool pointerUp => _frame.pointerUp && !pointerCaptured;
    public Vector2 pointerPosition => _frame.pointerPosition;
    /// <summary>The back key (Escape, a gamepad's Back or B) was pressed in this frame.</summary>
    public bool backPressed => _frame.backPressed;
    /// <summary>Whether the game key <paramref name="key"/> was pressed in this frame.</summary>
    public bool KeyPressed(GameKeys key) => (_frame.keysPressed & key) != 0;
    /// <summary>Notches the mouse wheel turned in this frame: positive away from the user, negative towards.</summary>
    public int wheelDelta => _frame.wheelDelta;

    /// <summary>The characters typed in this frame; empty when none were.</summary>
    public string typedText => _frame.typedText ?? "";

    /// <summary>Whether the editing key <paramref name="key"/> was pressed in this frame.</summary>
    public bool EditKeyPressed(EditKeys key) => (_frame.editKeysPressed & key) != 0;

    /// <summary>The secondary pointer button is held (not captured by the interface).</summary>
    public bool altPointerHeld => _frame.altPointerHeld && !pointerCaptured;

    /// <summary>The raw frame, whatever the interface did with it.</summary>
    public InputFrame raw => _frame;

    /// <summary>
    /// Set by the interface canvas when the current press belongs to an interface element; the game's own
    /// pointer readers then see no press until the pointer is released.
    /// </summary>
    public bool pointerCaptured { get; set; }

    internal void Sample(in InputFrame frame)
    {
        _frame = frame;
    }
}

/// <summary>The size of the game view in pixels and the area not covered by notches or bars.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    /// <summary>The safe area in pixels, lower-left origin.</summary>
    public Rect safeArea { get; set; } = new(0, 0, 540, 960);
    public float dpi { get; set; } = 96f;

    public void Set(int w, int h)
    {
        width = w; height = h; safeArea = new Rect(0, 0, w, h);
    }
}
