using System.Numerics;
using Vorlick.Desktop.Input;

namespace Vorlick.Desktop.Tests;

public class InputEdgesTests
{
    [Fact]
    public void Presses_and_the_back_key_are_reported_in_the_frames_they_change()
    {
        var edges = new InputEdges();
        // pointer pressed, back pressed per polled frame
        var polled = new (bool pointer, bool back)[] { (false, false), (true, false), (true, true), (true, true), (false, false), (false, true), (true, false) };
        var trace = new List<string>();
        for (int i = 0; i < polled.Length; i++)
        {
            var f = edges.Next(polled[i].pointer, new Vector2(i, 2 * i), polled[i].back);
            trace.Add($"{(f.pointerDown ? "D" : "")}{(f.pointerHeld ? "H" : "")}{(f.pointerUp ? "U" : "")}{(f.backPressed ? "B" : "")}@{f.pointerPosition.X}");
        }
        Assert.Equal(new[] { "@0", "DH@1", "HB@2", "H@3", "U@4", "B@5", "DH@6" }, trace);
    }

    [Fact]
    public void After_release_a_press_already_held_does_not_count_as_a_new_one()
    {
        var edges = new InputEdges();
        edges.Release(pointerStillPressed: true, backStillPressed: true);
        var f = edges.Next(true, Vector2.Zero, true);
        Assert.False(f.pointerDown);
        Assert.True(f.pointerHeld);
        Assert.False(f.backPressed);
    }
}
