using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Game.Players;

/// <summary>The four directions a drag can read as. The names also serve as text ("Left", "Right").</summary>
public enum Swipe
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
}

/// <summary>
/// Turns a press-and-drag of the primary pointer into a direction, once per frame, and publishes it in
/// <see cref="swipeDirection"/>; the player object polls it. Only state Start reads swipes. A press yields at
/// most one left or right swipe: that swipe disarms <see cref="canDrag"/> until the next press. The keys
/// and gamepad buttons that jump are read here too, one swipe per key press, so they obey the same rules.
/// </summary>
public sealed class SwipeManager : Singleton<SwipeManager>
{
    /// <summary>Shortest drag, in pixels of the game view, that yields a direction.</summary>
    public float minSwipeLength = 50f;
    public bool canDrag = true;
    /// <summary>A trunk jump is in flight; written only by the jump.</summary>
    public bool isJumping;
    public Swipe swipeDirection = Swipe.None;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;

    protected override void Update() => DetectSwipe();

    /// <summary>The detection step; the detector runs it itself once per frame.</summary>
    public void DetectSwipe()
    {
        bool live = GameManager.instance.GameState == eGameState.Start;
        var input = this.input;
        if (input.pointerDown && live)
        {
            firstPressPos = input.pointerPosition;
            canDrag = true;
        }
        if (input.pointerHeld && live)
        {
            secondPressPos = input.pointerPosition;
            currentSwipe = secondPressPos - firstPressPos;
            if (currentSwipe.Length() < minSwipeLength)
            {
                swipeDirection = Swipe.None;
            }
            else
            {
                currentSwipe = Vector2.Normalize(currentSwipe);
                if (canDrag) Classify(currentSwipe.X, currentSwipe.Y);
            }
        }
        else
        {
            swipeDirection = Swipe.None;
        }

        // A jump key is a press of its own that reads as a full left or right drag: one swipe per press.
        if (live)
        {
            if (input.KeyPressed(GameKeys.Left)) { swipeDirection = Swipe.Left; canDrag = false; }
            else if (input.KeyPressed(GameKeys.Right)) { swipeDirection = Swipe.Right; canDrag = false; }
        }
    }

    private void Classify(float x, float y)
    {
        if (y > 0 && -0.5f < x && x < 0.5f) swipeDirection = Swipe.Up;
        else if (y < 0 && -0.5f < x && x < 0.5f) swipeDirection = Swipe.Down;
        else if (x < 0 && -0.5f < y && y < 0.5f) { swipeDirection = Swipe.Left; canDrag = false; }
        else if (x > 0 && -0.5f < y && y < 0.5f) { swipeDirection = Swipe.Right; canDrag = false; }
        // A diagonal drag leaves the previous reading.
    }
}

/// <summary>Base for objects that want one call per swipe instead of polling the detector.</summary>
public abstract class SwipeReceiver : Component
{
    protected virtual void OnSwipeLeft() => Consume();
    protected virtual void OnSwipeRight() => Consume();
    protected virtual void OnSwipeUp() => Consume();
    protected virtual void OnSwipeDown() => Consume();

    protected override void Update()
    {
        var swipe = SwipeManager.instance;
        switch (swipe.swipeDirection)
        {
            case Swipe.Up: OnSwipeUp(); break;
            case Swipe.Down: OnSwipeDown(); break;
            case Swipe.Left: OnSwipeLeft(); break;
            case Swipe.Right: OnSwipeRight(); break;
        }
    }

    private static void Consume()
    {
        var swipe = SwipeManager.instance;
        swipe.swipeDirection = Swipe.None;
    }
}
