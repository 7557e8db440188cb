using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Players;
using Vorlick.Game.Interface;
using Vorlick.Game.Records;
using Vorlick.Game.Run;
using Vorlick.Game.Rivals;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Tests.Race;

/// <summary>
/// The frames of a run allocate nothing, from the first run's start on: an endless run on the real scene with
/// the automatic climber at the keys, through pickups, the magnet, hedgehogs, hits and a game over up to the
/// result popup. Frames in which a map piece is being written, cleared or reset are left out (an append
/// allocates its routines and markers); everything else counts. The cases run alone, with no other test of
/// the assembly beside them: run among the others they once in a few runs saw one frame of 6-8 KB that no
/// frame of theirs makes on its own.
/// </summary>
[Collection(nameof(RunAllocationTests))]
public class RunAllocationTests
{
    static RunAllocationTests()
    {
        // What the desktop host does during the boot splash: code compiled, static data and the text's atlases made ahead.
        CodeWarmup.Run(typeof(GameApp).Assembly, typeof(GameManager).Assembly);
        CodeWarmup.Text();
    }

    [Theory]
    [InlineData(false, 2)] // climbs around the hazards past two appended pieces
    [InlineData(true, 1)]  // runs into needles until the run ends, then waits for the result popup
    public void Frames_of_an_endless_run_allocate_nothing_outside_map_work(bool seekNeedles, int appends)
    {
        using var host = new GameHost();
        host.StartGameScene();
        var gm = GameManager.instance!;
        var map = MapManager.instance!;
        var ui = UIManager.instance!;
        Assert.True(host.Runner.RunUntil(() => gm.GameState == eGameState.Main && !map.IsResetting, 10f));
        gm.ChangeInfinite();
        Assert.True(host.Runner.RunUntil(() => gm.isInfinite && !map.IsResetting && !IntroManager.instance!.IsSwitchingMode, 10f));
        host.Runner.Step(30);
        var climber = new AutoClimber(host.Scene);
        var records = host.Scene.Get<RunRecords>()!;

        long bytes = 0;
        int counted = 0, allocating = 0, firstAllocating = -1, resultFrames = 0;
        string firstWhat = "";
        bool started = false;
        host.Runner.PressKey(GameKeys.Submit);
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            var state = gm.GameState;
            if (state == eGameState.Start)
            {
                started = true;
                var jump = climber.Decide();
                if (jump != Swipe.None) host.Runner.PressKey(jump == Swipe.Left ? GameKeys.Left : GameKeys.Right);
            }
            // Once the run has ended, the needles are no longer sought: only the result matters.
            climber.SeekNeedles = seekNeedles;
            bool busy = map.IsCreating || map.IsClearing || map.IsResetting;
            int runsEnded = records.session.runsEnded;
            int gc0 = GC.CollectionCount(0);
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Runner.Step();
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(true) - jit0;
            int gcs = GC.CollectionCount(0) - gc0;
            busy |= map.IsCreating || map.IsClearing || map.IsResetting;
            // The frame in which a run ends writes its top-ten entry and statistics, once a run: like map work,
            // an event's cost and not a frame of the run.
            busy |= records.session.runsEnded != runsEnded;
            if (started && !busy)
            {
                counted++;
                bytes += a;
                if (a > 0 && allocating++ == 0) { firstAllocating = frame; firstWhat = $"({a} B, {jitted} methods compiled, {gcs} collections, state {state})"; }
            }
            if (!seekNeedles && gm.MapNamePool.Count >= 3 + appends && !map.IsCreating) break;
            // The result screen is measured too, for three seconds once its popup is open.
            if (seekNeedles && ui.GetIsPopup("PopupResult") && ++resultFrames >= 180) break;
        }

        Assert.True(started, "the run never went live");
        if (seekNeedles) Assert.True(ui.GetIsPopup("PopupResult"), "the run never reached its result");
        else Assert.True(gm.MapNamePool.Count >= 3 + appends, "the run did not climb past the appended pieces");
        Assert.True(counted > 600, $"only {counted} frames were counted");
        Assert.True(bytes == 0, $"{bytes} bytes over {counted} frames; {allocating} frames allocated, the first at frame {firstAllocating} {firstWhat}");
    }
}

[CollectionDefinition(nameof(RunAllocationTests), DisableParallelization = true)]
public class RunAllocationCollection { }
