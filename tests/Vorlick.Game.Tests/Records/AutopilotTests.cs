using Vorlick.Game.Tests.Support;
using Vorlick.Game.Records;
using Vorlick.Game.SavedData;
using Vorlick.Game.Run;
using Vorlick.Game.Autoplay;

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
        // Looked up again on each call and null-tolerant, because the scene or its records may not
        // exist yet.
        var records = () => host.App.scene?.Get<RunRecords>()?.session;
        for (int i = 0; i < 60 * 150 && (records()?.stagesCleared ?? 0) < 3; i++) driver.Step(Frame);
        var s = records()!;
        Assert.Equal(3, s.stagesCleared);
        // As many runs ended as stages were cleared, so none ended in a loss.
        Assert.Equal(3, s.runsEnded);
        Assert.Equal(3, host.Scene.Get<DataManager>()!.nowStage);
        Assert.True(driver.autopilot!.jumps >= 10, $"only {driver.autopilot.jumps} jumps");
    }

    [Fact]
    public void Its_endless_run_passes_300_metres()
    {
        using var host = new GameHost(seed: 1);
        var driver = new SessionDriver(host.App, autoplay: true, endless: true, replay: null);
        // The limit is 18000 frames, 300 simulated seconds, however many runs that takes.
        for (int i = 0; i < 60 * 300 && (host.App.scene?.Get<RunRecords>()?.session.bestScore ?? 0f) < 300f; i++) driver.Step(Frame);
        var s = host.Scene.Get<RunRecords>()!.session;
        Assert.True(s.bestScore >= 300f, $"best {s.bestScore} m after {s.runsStarted} runs");
        Assert.True(host.Scene.Get<GameManager>()!.isInfinite);
    }
}

/// <summary>The autopilot's three skills: the idle player, the casual player's reactions, the expert (above).</summary>
public class AutopilotProfileTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_idle_player_starts_a_run_and_never_leaves_its_trunk()
    {
        using var host = new GameHost(seed: 2);
        var driver = new SessionDriver(host.App, autoplay: true, endless: true, replay: null, AutopilotProfile.Idle, seed: 2);
        var session = () => host.App.scene?.Get<RunRecords>()?.session;
        float? x = null;
        bool moved = false;
        for (int i = 0; i < 60 * 120 && (session()?.runsEnded ?? 0) < 1; i++)
        {
            driver.Step(Frame);
            if (host.App.scene?.Get<GameManager>()?.GameState != eGameState.Start) continue;
            float px = host.Scene.Find("Player_Pivot")!.transform.position.X;
            x ??= px;
            moved |= MathF.Abs(px - x.Value) > 0.01f;
        }
        Assert.Equal(1, session()!.runsEnded);
        Assert.NotNull(x);
        Assert.False(moved, "the idle player's monkey changed trunks");
        Assert.Equal(0, driver.autopilot!.jumps);
        Assert.Equal(0, session()!.revives);
    }

    [Fact]
    public void The_casual_player_notices_a_hazard_ten_to_twenty_frames_after_it_comes_into_sight_fifteen_at_the_median()
    {
        // Hazards come into sight one every few frames and stay in sight; each is looked at every frame, as the
        // autopilot looks at the rows in view, and the first frame it is noticed is its answer.
        var reaction = new ReactionDelay(seed: 7);
        const int Hazards = 2000;
        var delays = new List<int>();
        var firstSeen = new int[Hazards];
        var noticed = new int[Hazards];
        Array.Fill(noticed, -1);
        for (int frame = 0, next = 0; frame < Hazards * 3 + 40; frame++)
        {
            if (next < Hazards && frame == next * 3) { firstSeen[next] = frame; next++; }
            for (int h = 0; h < next; h++)
                if (noticed[h] < 0 && reaction.Noticed(h, frame)) noticed[h] = frame;
        }
        for (int h = 0; h < Hazards; h++)
        {
            Assert.True(noticed[h] >= 0, $"hazard {h} never noticed");
            delays.Add(noticed[h] - firstSeen[h]);
        }
        delays.Sort();
        Assert.True(delays[0] >= 10, $"a hazard answered after {delays[0]} frames");
        Assert.True(delays[^1] <= 20, $"a hazard answered after {delays[^1]} frames");
        Assert.InRange(delays[Hazards / 2], 14, 16);
        Assert.InRange(delays.Average(), 14.5, 15.5);
        // Every delay from 10 to 20 occurs: a spread, not one fixed delay.
        Assert.Equal(11, delays.Distinct().Count());
        // A new run forgets what was seen: the same key is a new hazard again.
        reaction.Forget();
        Assert.False(reaction.Noticed(0, 100_000));
        Assert.False(reaction.Noticed(0, 100_009));
        Assert.True(reaction.Noticed(0, 100_020));
    }

    [Fact]
    public void The_casual_player_learns_the_tutorial_and_clears_the_first_stage()
    {
        using var host = new GameHost(seed: 1);
        var driver = new SessionDriver(host.App, autoplay: true, endless: false, replay: null, AutopilotProfile.Casual, seed: 1);
        var session = () => host.App.scene?.Get<RunRecords>()?.session;
        for (int i = 0; i < 60 * 90 && (session()?.runsEnded ?? 0) < 1; i++) driver.Step(Frame);
        Assert.Equal(1, session()!.stagesCleared);
        Assert.True(driver.autopilot!.jumps >= 2, $"only {driver.autopilot.jumps} jumps");
        Assert.Equal(AutopilotProfile.Casual, driver.autopilot.profile);
    }

    [Theory]
    [InlineData("idle", AutopilotProfile.Idle, true)]
    [InlineData("Casual", AutopilotProfile.Casual, true)]
    [InlineData(" expert ", AutopilotProfile.Expert, true)]
    [InlineData("pro", AutopilotProfile.Expert, false)]
    [InlineData("", AutopilotProfile.Expert, false)]
    [InlineData(null, AutopilotProfile.Expert, false)]
    public void Profile_names(string? text, AutopilotProfile expected, bool known)
    {
        Assert.Equal(known, AutopilotProfiles.TryParse(text, out var p));
        Assert.Equal(expected, p);
        if (known) Assert.Equal(text!.Trim().ToLowerInvariant(), AutopilotProfiles.Name(p));
    }
}

/// <summary>The stages ask for a player: one who never jumps is stopped in them, the expert gets through.</summary>
public class StageDemandTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Plays one try of the 0-based stage <paramref name="stage"/>; true when it ended in the stage's clear with no loss before.</summary>
    private static bool Clears(AutopilotProfile profile, int stage)
    {
        using var host = new GameHost(seed: 3);
        var driver = new SessionDriver(host.App, autoplay: true, endless: false, replay: null, profile, seed: 3);
        GameManager? gm = null;
        int mainFrames = 0;
        // On the main screen: the stage to play is set and the map reset for it before the autopilot starts.
        for (int i = 0; i < 60 * 20 && mainFrames < 30; i++)
        {
            driver.Step(Frame);
            gm = host.App.scene?.Get<GameManager>();
            if (gm?.GameState == eGameState.Main) mainFrames++;
        }
        Assert.NotNull(gm);
        host.Scene.Get<DataManager>()!.nowStage = stage;
        gm!.GameReset();
        var prev = gm.GameState;
        bool live = false;
        for (int i = 0; i < 60 * 180; i++)
        {
            driver.Step(Frame);
            var state = gm.GameState;
            if (state == eGameState.Start) live = true;
            if (live && prev == eGameState.Start && state is eGameState.Revive or eGameState.Over) return false;
            if (live && state == eGameState.Clear) return true;
            prev = state;
        }
        throw new Xunit.Sdk.XunitException($"stage {stage + 1} with the {profile} player neither ended nor cleared in 180 s");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(24)]
    public void A_stage_past_the_lesson_stops_a_player_who_never_jumps_and_lets_the_expert_through(int stageNumber)
    {
        Assert.False(Clears(AutopilotProfile.Idle, stageNumber - 1), $"the idle player cleared stage {stageNumber}");
        Assert.True(Clears(AutopilotProfile.Expert, stageNumber - 1), $"the expert did not clear stage {stageNumber}");
    }
}
