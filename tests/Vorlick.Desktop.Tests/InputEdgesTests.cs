using System.Numerics;
using Vorlick.Desktop.Input;

namespace Vorlick.Desktop.Tests;

public class InputEdgesTests
{
    /// <summary>Runs polled frames through the edges and writes each frame as D(own) H(eld) U(p) B(ack) @x.</summary>
    private static string[] Trace(params (bool pressed, bool pressSeen, bool backHeld, bool backKey)[] frames)
    {
        var edges = new InputEdges();
        var trace = new string[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            var (pressed, seen, backHeld, backKey) = frames[i];
            var f = edges.Next(pressed, seen, new Vector2(i, 2 * i), backHeld, backKey);
            trace[i] = $"{(f.pointerDown ? "D" : "")}{(f.pointerHeld ? "H" : "")}{(f.pointerUp ? "U" : "")}{(f.backPressed ? "B" : "")}@{f.pointerPosition.X}";
        }
        return trace;
    }

    [Fact]
    public void A_press_goes_down_is_held_and_goes_up_in_the_frames_it_changes()
    {
        Assert.Equal(new[] { "@0", "DH@1", "H@2", "H@3", "U@4", "@5" },
            Trace((false, false, false, false), (true, true, false, false), (true, false, false, false),
                  (true, false, false, false), (false, false, false, false), (false, false, false, false)));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_goes_down_in_one_frame_and_up_in_the_next()
    {
        Assert.Equal(new[] { "@0", "DH@1", "U@2", "@3" },
            Trace((false, false, false, false), (false, true, false, false), (false, false, false, false), (false, false, false, false)));
    }

    [Fact]
    public void A_new_press_right_after_a_quick_click_is_not_lost()
    {
        // Quick click, then (while its release is being reported) the button is down again.
        Assert.Equal(new[] { "DH@0", "U@1", "DH@2", "H@3" },
            Trace((false, true, false, false), (true, true, false, false), (true, false, false, false), (true, false, false, false)));
    }

    [Fact]
    public void The_back_key_counts_once_per_press_from_a_held_button_or_a_key_event()
    {
        // A gamepad button held for three frames is one press; a key press between frames is one more.
        Assert.Equal(new[] { "B@0", "@1", "@2", "@3", "B@4", "B@5" },
            Trace((false, false, true, false), (false, false, true, false), (false, false, true, false),
                  (false, false, false, false), (false, false, false, true), (false, false, true, false)));
    }
}
