using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Pickups;
using Vorlick.Game.Players;
using Vorlick.Game.Rivals;
using Vorlick.Game.Run;
using Vorlick.Game.Scenery;
using Vorlick.Game.Services;
using Vorlick.Game.Skins;
using Vorlick.Game.Maps;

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
        Assert.Equal(x, cam.transform.position.X);
        Assert.Equal(size, cam.GetComponent<Camera>()!.orthographicSize);
        Assert.Equal(-10f, cam.transform.position.Z);
    }

    [Fact]
    public void During_a_hit_shake_the_camera_holds_while_the_rivals_parent_follows()
    {
        using var c = new Climb().Live();
        c.Runner.Run(3f);
        var cam = c.Runner.Find("Main Camera")!.transform;
        var enemy = c.Runner.Find("Enemy_Ingame_Parent")!.transform;
        float camY = cam.position.Y, enemyY = enemy.position.Y;
        MoveManager.instance!.ShakeCamera(0.15f, 0.5f);
        c.Runner.Run(0.1f);
        Assert.True(MoveManager.instance.isShake);
        Assert.InRange(cam.position.Y - camY, -0.5f, 0.5f);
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
        c.Place(MapBuilder.LineX[1], 44f, 8f);
        Assert.True(c.Runner.RunUntil(() => tutorial.isPopup, 1f));
        c.Drag(-120);
        c.Runner.Run(0.5f);
        Assert.Equal(MapBuilder.LineX[0], c.Pivot.position.X, 3);
        Assert.False(tutorial.isStart); // over: jumps are free
    }

    [Fact]
    public void The_tutorial_never_starts_in_another_stage_or_in_endless_mode()
    {
        using (var c = new Climb(stage: 1).Live()) Assert.False(TutorialManager.instance!.isStart);
        using (var c = new Climb(stage: 0, endless: true).Live()) Assert.False(TutorialManager.instance!.isStart);
    }
}
