using Vorlick.Game.Tests.Support;
using Vorlick.Game.Records;
using Vorlick.Game.SavedData;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Records;

/// <summary>The autopilot playing the real scene from the main screen, with nothing but its own input.</summary>
public class AutopilotTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void It_clears_the_first_three_stages_lesson_included_without_losing_a_run()
    {
        using var host = new GameHost(seed: 1);
        var driver = new SessionDriver(host.App, autoplay: true, endless: false, replay: null);
        var records = () => host.App.scene?.Get<RunRecords>()?.session;
        for (int i = 0; i < 60 * 150 && (records()?.stagesCleared ?? 0) < 3; i++) driver.Step(Frame);
        var s = records()!;
        Assert.Equal(3, s.stagesCleared);
        Assert.Equal(3, s.runsEnded);
        Assert.Equal(3, host.Scene.Get<DataManager>()!.nowStage);
        Assert.True(driver.autopilot!.jumps >= 10, $"only {driver.autopilot.jumps} jumps");
    }

    [Fact]
    public void Its_endless_run_passes_300_metres()
    {
        using var host = new GameHost(seed: 1);
        var driver = new SessionDriver(host.App, autoplay: true, endless: true, replay: null);
        for (int i = 0; i < 60 * 300 && (host.App.scene?.Get<RunRecords>()?.session.bestScore ?? 0f) < 300f; i++) driver.Step(Frame);
        var s = host.Scene.Get<RunRecords>()!.session;
        Assert.True(s.bestScore >= 300f, $"best {s.bestScore} m after {s.runsStarted} runs");
        Assert.True(host.Scene.Get<GameManager>()!.isInfinite);
    }
}
