/*
 * Checks how the camera frames the lines in play, how it behaves during a hit shake, and how the
 * first stage's tutorial refuses or carries out jumps. Each test builds a Climb and calls Live to
 * run the intro, then sets the state directly through its handles, such as the line count, the
 * pivot's place or a column of tiles, and advances frames. Drags of plus and minus 120 pixels
 * stand for swipes right and left between LineX[0] and LineX[1].
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;
using Vorlick.Game.Players;

namespace Vorlick.Game.Tests.Player;

public class CameraAndTutorialTests
{
    [Theory]
    [InlineData(2, 0f, 7f)]
    [InlineData(3, -1f, 8.5f)]
    [InlineData(4, 0f, 10.5f)]
    public void The_camera_settles_on_the_lines_in_play(int lines, float x, float size)
    {
        using var c = new Climb().Live();
        c.Progress.nowLine = lines;
        c.Runner.Run(5f);
        var cam = c.Runner.Find("Main Camera")!;
        // Compared without tolerance. Moving by twice the remaining distance per second would
        // still leave about e^-10 of it after 5 s, so where the camera has a way to go it must
        // finish on the target itself.
        Assert.Equal(x, cam.transform.position.X);
        Assert.Equal(size, cam.GetComponent<Camera>()!.orthographicSize);
        Assert.Equal(-10f, cam.transform.position.Z);
    }

    [Theory]
    [InlineData(3, -1f, 8.5f, 5f)]
    [InlineData(4, 0f, 10.5f, 6.5f)]
    public void The_camera_covers_half_the_way_to_a_new_framing_in_about_0_35_s(int lines, float x, float size, float padding)
    {
        using var c = new Climb().Live();
        c.State.playerCollider!.enabled = false; // no hit shake on the way
        c.Place(MapBuilder.LineX[0], 30f, 0f);
        // The referee reads a height below every line's start, so the lines in play stay as the test sets them.
        var height = c.Host.Scene.CreateObject("HeightBelowTheLines").transform;
        height.position = new Vector3(0, -100f, 0);
        // Progress reads the height from this transform instead of the pivot, so the climb during
        // the test cannot change nowLine.
        c.Progress.Player = height;
        c.Progress.nowLine = 2;
        c.Runner.Run(5f);
        var cam = c.Runner.Find("Main Camera")!;
        var ortho = cam.GetComponent<Camera>()!;
        // Measured from the pivot, because the pivot keeps climbing and the camera's own height
        // would never settle.
        float Above() => cam.transform.position.Y - c.Pivot.position.Y;
        // Settled on two lines: x 0, size 7, the camera 4 - 0.5 above the pivot.
        Assert.Equal((0f, 7f, 3.5f), (cam.transform.position.X, ortho.orthographicSize, Above()));

        c.Progress.nowLine = lines;
        // Null means the halfway point has not been seen yet. With a target x of 0 there is no
        // sideways way to go, so that time is filled in at once and the loop does not wait for it.
        float? halfX = x == 0f ? 0f : null, halfSize = null, halfPadding = null;
        float ft = c.Runner.frameTime;
        // Ends once all three times are known or after 2 s. A time still missing then makes the
        // Value read below throw, which fails the test.
        for (int n = 1; n * ft <= 2f && (halfX == null || halfSize == null || halfPadding == null); n++)
        {
            c.Runner.Step();
            // Each condition records the first frame at or past the midpoint from the two-line
            // framing. For three lines these are x -0.5, size (7 + 8.5) / 2 = 7.75 and a height
            // above the pivot of (3.5 + 4.5) / 2 = 4.
            if (halfX == null && MathF.Abs(cam.transform.position.X - x) <= MathF.Abs(x) / 2f) halfX = n * ft;
            if (halfSize == null && ortho.orthographicSize >= (7f + size) / 2f) halfSize = n * ft;
            if (halfPadding == null && Above() >= (3.5f + padding - 0.5f) / 2f) halfPadding = n * ft;
        }
        // Each moves by twice its distance to the target per second: half the way in ln 2 / 2 = 0.35 s.
        if (x != 0f) Assert.InRange(halfX!.Value, 0.31f, 0.39f);
        Assert.InRange(halfSize!.Value, 0.31f, 0.39f);
        Assert.InRange(halfPadding!.Value, 0.31f, 0.39f);
        c.Runner.Run(4f);
        Assert.Equal((x, size, padding - 0.5f), (cam.transform.position.X, ortho.orthographicSize, Above()));
    }

    [Fact]
    public void During_a_hit_shake_the_camera_holds_while_the_rivals_parent_follows()
    {
        using var c = new Climb().Live();
        c.Runner.Run(3f);
        var cam = c.Runner.Find("Main Camera")!.transform;
        var enemy = c.Runner.Find("Enemy_Ingame_Parent")!.transform;
        float camY = cam.position.Y, enemyY = enemy.position.Y;
        // The two runs of 0.1 s bracket the 0.15 s given here: the shake must still be on after
        // the first and over after the second.
        MoveManager.instance!.ShakeCamera(0.15f, 0.5f);
        c.Runner.Run(0.1f);
        Assert.True(MoveManager.instance.isShake);
        Assert.InRange(cam.position.Y - camY, -0.5f, 0.5f);
        // The parent has to rise by more than the 0.5 the camera may stray in the same 0.1 s,
        // which shows that it is not held along with the camera.
        Assert.True(enemy.position.Y - enemyY > 0.7f, "the rivals' parent follows the climb");
        c.Runner.Run(0.1f);
        Assert.False(MoveManager.instance.isShake);
        Assert.Equal(c.Pivot.position.Y + MoveManager.instance.nowPadding - 0.5f, cam.position.Y, 3);
    }

    [Fact]
    public void The_first_stage_refuses_every_jump_but_the_asked_for_one_and_the_hint_stops_the_climb()
    {
        using var c = new Climb(stage: 0).Live();
        var tutorial = TutorialManager.instance!;
        Assert.True(tutorial.isStart);
        c.Place(MapBuilder.LineX[0], 15f, 8f);
        c.Drag(120); // before the first hint: refused
        Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
        // From height 15 at speed 8 the 9 units up to 24 take about 1.1 s, well inside the limit
        // of 3 s.
        Assert.True(c.Runner.RunUntil(() => tutorial.isPopup, 3f));
        Assert.True(c.Pivot.position.Y >= 24f);
        Assert.True(c.Runner.Find("TutorialHint")!.transform.Find("Show")!.gameObject.activeSelf);
        float y = c.Pivot.position.Y;
        c.Runner.Run(0.5f);
        Assert.Equal(y, c.Pivot.position.Y); // the hint stops the climb
        c.Gm.GamePause(); // the pause control does nothing while the hint is open
        Assert.Equal(eGameState.Start, c.Gm.GameState);
        c.Drag(-120); // the wrong way: refused, the hint stays
        Assert.True(tutorial.isPopup);
        Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
        c.Drag(120); // the asked-for jump is carried out although the climb stands still
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[1], c.Pivot.position.X, 3);
        Assert.False(tutorial.isPopup);
        Assert.Equal(1, tutorial.tutorialNum);
        Assert.True(c.Pivot.position.Y > y, "the climb resumes");
        // The monkey is put at 44 to skip most of the climb to the second hint. At speed 8 that
        // hint has to appear within about 8 units, and it asks for the opposite direction.
        c.Place(MapBuilder.LineX[1], 44f, 8f);
        Assert.True(c.Runner.RunUntil(() => tutorial.isPopup, 1f));
        c.Drag(-120);
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
        Assert.False(tutorial.isStart); // over: jumps are free
    }

    [Fact]
    public void The_asked_for_jump_toward_no_bark_is_refused_and_the_hint_keeps_asking()
    {
        using var c = new Climb(stage: 0).Live();
        var tutorial = TutorialManager.instance!;
        c.Place(MapBuilder.LineX[0], 15f, 8f);
        Assert.True(c.Runner.RunUntil(() => tutorial.isPopup, 3f));
        // The hint has stopped the climb, so a band from 3 rows below to 10 above the pivot's row
        // covers any height at which the jump could land.
        int row = TileColumn.Row(c.Map, c.Pivot.position.Y);
        TileColumn.Set(c.Map, MapBuilder.LineX[1], row - 3, row + 10, -1); // no bark to the right
        c.Drag(120); // the asked-for direction, but nowhere to land
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
        Assert.True(tutorial.isPopup, "the hint still asks for the jump");
        // The lesson number moves only when a jump is carried out, so a refused one leaves it at
        // 0.
        Assert.Equal(0, tutorial.tutorialNum);
        // With bark there again the same swipe is carried out and the lesson moves on.
        TileColumn.Set(c.Map, MapBuilder.LineX[1], row - 3, row + 10, 1);
        c.Drag(120);
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[1], c.Pivot.position.X, 3);
        Assert.False(tutorial.isPopup);
        Assert.Equal(1, tutorial.tutorialNum);
    }

    [Fact]
    public void The_tutorial_never_starts_in_another_stage_or_in_endless_mode()
    {
        // The tutorial needs stage 0 and a run that is not endless, and each line breaks one of
        // the two conditions. The first climb is disposed before the second is built, so the
        // static instance read is that of the current scene.
        using (var c = new Climb(stage: 1).Live()) Assert.False(TutorialManager.instance!.isStart);
        using (var c = new Climb(stage: 0, endless: true).Live()) Assert.False(TutorialManager.instance!.isStart);
    }
}
