/*
 * Checks what tweens write to their targets and when their callbacks fire. The theory over Make
 * runs the kinds of tween through one body, which compares the value at half time and at the end;
 * the other tests cover delays, angles, two tweens on one object, zero duration and callback
 * order. Frames last 1/60 s, so durations translate into frame counts, and the linear ease turns
 * elapsed time into a plain fraction of the way.
 */
using System.Numerics;

namespace Vorlick.Engine.Tests.Tweens;

public class TweenValueTests
{
    /// <summary>A target that is no engine object, like an interface image written elsewhere.</summary>
    private sealed class FakeImage : ITweenColorTarget, ITweenAlphaTarget
    {
        public Color color { get; set; } = Color.White;
        /// <summary>
        /// Stores the colour back with only its alpha changed, so red, green and blue survive; the
        /// "target fade" case compares all four.
        /// </summary>
        public float alpha { get => color.a; set { var c = color; c.a = value; color = c; } }
        public Vector2 size;
        /// <summary>
        /// The two functions receive the target as a plain object and cast it, so this property
        /// works only with a FakeImage as the target.
        /// </summary>
        public static readonly TweenProperty<Vector2> Size = new(static o => ((FakeImage)o).size, static (o, v) => ((FakeImage)o).size = v);
    }

    /// <summary>
    /// Puts a tween, a way to read its live value and the expected ends into one shape. Values of
    /// any kind are widened to four components, with unused ones 0, so the theory can compare them
    /// without knowing the kind.
    /// </summary>
    private sealed record Case(Tween tween, Func<Vector4> read, Vector4 start, Vector4 end);

    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 V(Color c) => c.ToVector4();

    /// <summary>
    /// Builds a fresh hierarchy for one kind and starts its tween. The parent is moved, turned by
    /// 90 degrees and scaled by 2, so the child's world and local values differ and a tween that
    /// wrote in the wrong space would miss its end value. The caller must set the ease before the
    /// first frame.
    /// </summary>
    private static Case Make(string kind, TweenFixture f)
    {
        var parent = f.Object("parent", new Vector3(10, 0, 0));
        parent.localRotation = 90f;
        parent.localScale = new Vector3(2, 2, 1);
        var t = f.scene.CreateObject("child", parent).transform;
        t.localPosition = new Vector3(1, 1, 0);
        var sr = t.gameObject.AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 0, 0, 1);
        var img = new FakeImage();
        // The fake image belongs to no scene, so its tweens rely on a current scene being set
        // before they are made.
        f.scene.MakeCurrent();
        switch (kind)
        {
            // The world start is read before the tween exists and kept in s, while the read
            // function fetches the position anew at each call.
            case "move": { var s = t.position; return new(t.TweenMove(new Vector3(4, 6, 0), 1f), () => V(t.position), V(s), V(new Vector3(4, 6, 0))); }
            // The expected end differs from the start in X only, so the check also fails if Y or Z
            // is disturbed. Move y does the same for its axis.
            case "move x": { var s = t.position; return new(t.TweenMoveX(-3, 1f), () => V(t.position), V(s), V(s with { X = -3 })); }
            case "move y": { var s = t.position; return new(t.TweenMoveY(7, 1f), () => V(t.position), V(s), V(s with { Y = 7 })); }
            case "move local": return new(t.TweenMoveLocal(new Vector3(-2, 3, 0), 1f), () => V(t.localPosition), V(new Vector3(1, 1, 0)), V(new Vector3(-2, 3, 0)));
            case "move local x": return new(t.TweenMoveLocalX(5, 1f), () => V(t.localPosition), V(new Vector3(1, 1, 0)), V(new Vector3(5, 1, 0)));
            case "move local y": return new(t.TweenMoveLocalY(-5, 1f), () => V(t.localPosition), V(new Vector3(1, 1, 0)), V(new Vector3(1, -5, 0)));
            // The child has no turn of its own, so its world angle starts at the parent's 90,
            // while the local case below starts at 0.
            case "rotate": return new(t.TweenRotate(150f, 1f), () => new Vector4(t.rotation, 0, 0, 0), new Vector4(90, 0, 0, 0), new Vector4(150, 0, 0, 0));
            case "rotate local": return new(t.TweenRotateLocal(-40f, 1f), () => new Vector4(t.localRotation, 0, 0, 0), Vector4.Zero, new Vector4(-40, 0, 0, 0));
            case "scale": return new(t.TweenScale(new Vector3(3, 0.5f, 1), 1f), () => V(t.localScale), V(Vector3.One), V(new Vector3(3, 0.5f, 1)));
            // One number sets all three axes, Z included, hence the zero vector as the end.
            case "scale uniform": return new(t.TweenScale(0f, 1f), () => V(t.localScale), V(Vector3.One), V(Vector3.Zero));
            case "sprite colour": return new(sr.TweenColor(new Color(0, 1, 0.5f, 0.2f), 1f), () => V(sr.color), V(new Color(1, 0, 0, 1)), V(new Color(0, 1, 0.5f, 0.2f)));
            case "sprite fade": return new(sr.TweenFade(0f, 1f), () => V(sr.color), V(new Color(1, 0, 0, 1)), V(new Color(1, 0, 0, 0)));
            case "target colour": return new(img.TweenColor(Color.Black, 1f), () => V(img.color), V(Color.White), V(Color.Black));
            case "target fade": return new(img.TweenFade(0.25f, 1f), () => V(img.color), V(Color.White), V(Color.White.WithAlpha(0.25f)));
            case "property": return new(Tween.To(img, FakeImage.Size, new Vector2(8, -8), 1f), () => new Vector4(img.size, 0, 0), Vector4.Zero, new Vector4(8, -8, 0, 0));
            // A misspelt kind in the test data fails here instead of passing without a check.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("move")]
    [InlineData("move x")]
    [InlineData("move y")]
    [InlineData("move local")]
    [InlineData("move local x")]
    [InlineData("move local y")]
    [InlineData("rotate")]
    [InlineData("rotate local")]
    [InlineData("scale")]
    [InlineData("scale uniform")]
    [InlineData("sprite colour")]
    [InlineData("sprite fade")]
    [InlineData("target colour")]
    [InlineData("target fade")]
    [InlineData("property")]
    public void Tweens_pass_the_midpoint_and_end_exactly_at_their_end_value(string kind)
    {
        var f = new TweenFixture();
        var c = Make(kind, f);
        c.tween.SetEase(Ease.Linear);

        f.Frame();
        Assert.True(c.tween.IsActive);
        // Together with the single frame above this makes 0.5 s, half of the one-second duration.
        f.Run(0.5 - 1 / 60.0);
        // For example, "rotate" goes from 90 to 150 and must read 120 here; "move local x" goes
        // from 1 to 5 and must read 3.
        var mid = (c.start + c.end) * 0.5f;
        var now = c.read();
        for (int i = 0; i < 4; i++) Assert.Equal(mid[i], now[i], 3);

        f.Run(0.5);
        now = c.read();
        for (int i = 0; i < 4; i++) Assert.Equal(c.end[i], now[i], 5);
        Assert.False(c.tween.IsActive);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_tween_starts_from_the_value_its_target_has_when_its_delay_ends()
    {
        var f = new TweenFixture();
        var t = f.Object("t");
        var tween = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        f.Run(0.25);
        Assert.Equal(0f, t.position.X);      // nothing is written during the delay
        t.position = new Vector3(6, 0, 0);   // someone else moves it meanwhile
        // The first quarter second uses up the delay and the other half second is half of the
        // move: 6 + (10 - 6) × 0.5 = 8. A start value taken when the tween was made would give 5.
        f.Run(0.25 + 0.5);
        Assert.Equal(8f, t.position.X, 3);   // halfway from 6, not from 0
        f.Run(0.5);
        Assert.Equal(10f, t.position.X);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The path takes the smaller turn: from 10 to 350 that is -20 degrees, so halfway is 0. The
    /// end must still read 350 and not the equal angle -10, hence the exact comparison at the end.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, 0f)]     // through 0, not through 180
    [InlineData(0f, 270f, -45f)]    // a quarter turn back
    [InlineData(0f, 179f, 89.5f)]
    public void Rotations_turn_the_short_way_round_and_end_on_the_given_angle(float from, float to, float halfway)
    {
        var f = new TweenFixture();
        var t = f.Object("t");
        t.rotation = from;
        t.TweenRotate(to, 1f).SetEase(Ease.Linear);
        f.Run(0.5);
        Assert.Equal(halfway, t.rotation, 2);
        f.Run(0.5);
        Assert.Equal(to, t.rotation);
    }

    [Fact]
    public void An_x_move_and_a_y_move_of_one_object_run_together()
    {
        var f = new TweenFixture();
        var t = f.Object("t", new Vector3(1, 1, 5));
        t.TweenMoveX(3f, 1f).SetEase(Ease.Linear);
        // Ends at half time while the x move goes on. The x move must change its own axis only:
        // writing back the whole position it started from would return y to 1, and z has to stay 5
        // throughout.
        t.TweenMoveY(-1f, 0.5f).SetEase(Ease.Linear);
        f.Run(1.0);
        Assert.Equal(new Vector3(3, -1, 5), t.position);
    }

    [Fact]
    public void A_zero_duration_tween_sets_its_end_value_in_its_first_step_firing_start_update_complete()
    {
        var f = new TweenFixture();
        var sr = f.Object("s").gameObject.AddComponent<SpriteRenderer>();
        var trace = new List<string>();
        sr.TweenFade(0f, 0f).OnStart(() => trace.Add("start")).OnUpdate(() => trace.Add("update")).OnComplete(() => trace.Add("complete"));
        f.Frame();
        Assert.Equal(0f, sr.color.a);
        // Further frames would add to the trace if the finished tween were stepped again.
        f.Frames(3);
        Assert.Equal(new[] { "start", "update", "complete" }, trace);
    }

    [Fact]
    public void A_tween_fires_start_once_update_every_step_and_complete_once_after_its_last_update()
    {
        var f = new TweenFixture();
        var t = f.Object("t");
        var trace = new List<string>();
        t.TweenMoveX(1f, 0.05f).OnStart(() => trace.Add("start")).OnUpdate(() => trace.Add("update")).OnComplete(() => trace.Add("complete"));
        // The three frames beyond the tween's end prove that neither update nor complete fires
        // again.
        f.Frames(6); // 0.05 s is three frames of 1/60
        Assert.Equal(new[] { "start", "update", "update", "update", "complete" }, trace);
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_in_that_frame_and_counts_time_from_the_next()
    {
        var f = new TweenFixture();
        var driver = f.Object("driver").gameObject.AddComponent<MakesTweenInUpdate>();
        // The driver's flag is still off, so this frame makes no tween.
        f.Frame(); // Start
        driver.make = true;
        f.Frame(); // made in Update, stepped at 0 in the same frame
        Assert.Equal(1, driver.starts);
        Assert.Equal(0f, driver.transform.position.X);
        // The frame that made the tween must add no time. If it did, 31 frames would have counted
        // and x would be about 5.17.
        f.Frames(30);
        Assert.Equal(5f, driver.transform.position.X, 3); // 30 frames = 0.5 s of a linear 1 s move to 10
    }

    private sealed class MakesTweenInUpdate : Component
    {
        public bool make;
        public int starts;
        protected internal override void Update()
        {
            // Clearing the flag before making the tween limits it to one tween for each time the
            // test sets it.
            if (!make) return;
            make = false;
            transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnStart(() => starts++);
        }
    }
}
