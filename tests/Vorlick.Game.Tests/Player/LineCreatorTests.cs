using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Players;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Tests.Player;

/// <summary>The line-drawing tool in a live run of the real game scene, with the map handed to it.</summary>
public sealed class LineCreatorTests : IDisposable
{
    private readonly Climb _climb = new Climb().Live();

    public void Dispose() => _climb.Dispose();

    private HeadlessRunner Runner => _climb.Runner;
    private LineCreator Lines => LineCreator.instance!;

    private Vector2 Pixel(float x, float y)
    {
        var p = Camera.Main(_climb.Host.Scene)!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A height above the monkey where lines 0 and 1 both have a bare tile (no pickup on it).</summary>
    private float Y
    {
        get
        {
            var physics = _climb.Host.Scene.GetSystem<PhysicsSystem>();
            for (int r = 22; r < 40; r++)
            {
                var a = physics.OverlapPoint(new Vector2(-0.9f, r + 0.5f));
                var b = physics.OverlapPoint(new Vector2(0.9f, r + 0.5f));
                if (a != null && a.gameObject.name == "Line0" && b != null && b.gameObject.name == "Line1") return r + 0.5f;
            }
            throw new InvalidOperationException("no bare row on lines 0 and 1");
        }
    }

    private int KeptLines() => Runner.Find("Lines")!.transform.children.Count(t => t.gameObject.activeSelf);

    /// <summary>Holds the monkey still on line 0 at height 20, hands the map over, and drags from one world point to another.</summary>
    private void Draw(Vector2 from, Vector2 to, float monkeyY = 20f, int frames = 6)
    {
        _climb.Place(-0.9f, monkeyY, 0f);
        Lines.GetMap(MapManager.instance!.GetMap()!);
        Runner.Step();
        Runner.PointerDown(Pixel(from.X, from.Y));
        Runner.Step();
        for (int i = 1; i <= frames; i++)
        {
            Runner.PointerMove(Pixel(Vector2.Lerp(from, to, i / (float)frames).X, Vector2.Lerp(from, to, i / (float)frames).Y));
            Runner.Step();
        }
        Runner.PointerUp(Pixel(to.X, to.Y));
        Runner.Step();
    }

    [Fact]
    public void Without_a_map_a_press_on_a_trunk_draws_nothing()
    {
        _climb.Place(-0.9f, 20f, 0f);
        Runner.Step();
        Runner.PointerDown(Pixel(-0.9f, Y));
        Runner.Step(4);
        Assert.Null(Lines.Line);
        Assert.Equal(1f, _climb.Host.Scene.time.timeScale);
        Runner.PointerUp(Pixel(-0.9f, Y));
        Runner.Step();
    }

    [Fact]
    public void A_drag_past_the_next_trunk_snaps_to_its_middle_and_is_kept()
    {
        Draw(new Vector2(-0.9f, Y), new Vector2(1.6f, Y));
        Assert.Equal(1, KeptLines());
        var line = Runner.Find("Lines")!.transform.GetChild(0).gameObject;
        var sr = line.GetComponent<SpriteRenderer>()!;
        // From line 0's middle (-0.9) to line 1's (0.9): 1.8 units, 3.6 size units of half a unit each.
        Assert.Equal(3.6f, sr.size.X, 3);
        Assert.Equal(1f, sr.color.a);
        Assert.True(line.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(3.6f, line.GetComponent<BoxCollider>()!.size.X, 3);
    }

    [Theory]
    [InlineData(-0.2f, 0.1f, 20f)] // 0.7 units: 1.4 size units, shorter than 3
    [InlineData(1.6f, 0f, 45f)]  // starts below the monkey
    [InlineData(-0.05f, 1.5f, 20f)] // long enough, but ends on the tile it started from, short of the next trunk
    public void A_line_that_is_too_short_starts_below_the_monkey_or_ends_nowhere_is_not_kept(float x1, float dy, float monkeyY)
    {
        float y = Y;
        Draw(new Vector2(-0.9f, y), new Vector2(x1, y + dy), monkeyY);
        Assert.Equal(0, KeptLines());
        Assert.Null(Lines.Line);
    }

    [Fact]
    public void Time_slows_to_a_fifth_while_drawing_and_is_back_to_normal_eight_frames_after_the_release()
    {
        _climb.Place(-0.9f, 20f, 0f);
        Lines.GetMap(MapManager.instance!.GetMap()!);
        var time = _climb.Host.Scene.time;
        // One frame for the camera to settle on the placed monkey, so the press lands where it is aimed.
        Runner.Step();
        Runner.PointerDown(Pixel(-0.9f, Y));
        Runner.Step();
        Assert.True(Lines.Line != null, $"hit {Lines.hit.collider?.gameObject.name} tag {Lines.hit.collider?.gameObject.tag} at {Lines.MousePos} cam {Camera.Main(_climb.Host.Scene)!.transform.position} state {_climb.Gm.GameState}");
        Runner.Step(7);
        Assert.True(time.timeScale <= 0.2f + 1e-4f && time.timeScale > 0.15f, $"time scale {time.timeScale} after eight held frames");
        Runner.PointerUp(Pixel(-0.9f, Y));
        Runner.Step(7);
        Assert.True(time.timeScale < 1f, $"time scale {time.timeScale} seven frames after the release");
        Runner.Step();
        Assert.Equal(1f, time.timeScale);
    }
}
