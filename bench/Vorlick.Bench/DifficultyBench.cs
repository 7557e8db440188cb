using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Autoplay;
using Vorlick.Game.Maps;
using Vorlick.Game.Records;
using Vorlick.Game.Run;
using Vorlick.Game.SavedData;

namespace Vorlick.Bench;

/// <summary>
/// How hard the content is, measured by players of three skills on the real game, headless. Every stage of
/// the table is tried once by the idle player, once per seed by the casual player and once by the expert, and
/// endless mode is played by the casual player (three runs per seed); then one table is printed.
/// <para>
/// A try ends at its first loss (the live run leaving for the revive offer or the game over) or at the
/// stage's clear: what a revive would give back afterwards is not counted. Hits are the knock-backs taken
/// until then; heights are the monkey's, in metres. In endless mode each 100 m band gives how many of the
/// runs that entered it left it alive, and its hits per 100 m climbed. The figures come from the game's own
/// state (which the players themselves never read).
/// </para>
/// </summary>
public static class DifficultyBench
{
    private const float Frame = 1f / 60f;
    private const int RunFramesCap = 60 * 240;
    private const float EndlessCap = 1500f;

    private sealed record Try(bool Cleared, bool Caught, float Height, int Hits);

    public static int Run(int sessions)
    {
        sessions = Math.Max(1, sessions);
        var clock = Stopwatch.StartNew();
        var inv = CultureInfo.InvariantCulture;
        _stageCount = -1;
        var idle = PlayStages(AutopilotProfile.Idle, 1);
        var expert = PlayStages(AutopilotProfile.Expert, 1);
        var casual = new List<List<Try>>();
        for (int s = 0; s < sessions; s++) casual.Add(PlayStages(AutopilotProfile.Casual, 100 + s));
        var endless = new List<(float End, List<float> Hits)>();
        for (int s = 0; s < sessions; s++) endless.AddRange(PlayEndless(200 + s, 3));

        Console.WriteLine($"difficulty: {_stageCount} stages; idle and expert once each, casual {sessions} seeds (100..{99 + sessions}); endless casual {endless.Count} runs");
        Console.WriteLine("stage | idle            | casual clear | casual hits/try | casual median m | expert");
        for (int i = 0; i < _stageCount; i++)
        {
            var id = idle[i];
            string idleText = id.Cleared ? $"cleared {id.Height,5:0.0} m" : $"{(id.Caught ? "caught" : "ended ")} {id.Height,5:0.0} m";
            int cleared = casual.Count(c => c[i].Cleared);
            double hits = casual.Average(c => (double)c[i].Hits);
            var heights = casual.Select(c => c[i].Height).OrderBy(h => h).ToList();
            var ex = expert[i];
            Console.WriteLine(string.Create(inv, $"{i + 1,5} | {idleText,-15} | {cleared,3}/{casual.Count,-3} {100.0 * cleared / casual.Count,3:0}% | {hits,15:0.00} | {Median(heights),15:0.0} | {(ex.Cleared ? "cleared" : "LOST at " + ex.Height.ToString("0.0", inv) + " m")}, {ex.Hits} hits"));
        }
        var ends = endless.Select(e => e.End).OrderBy(h => h).ToList();
        Console.WriteLine(string.Create(inv, $"endless casual: median run end {Median(ends):0} m (runs end at {string.Join(", ", ends.Select(h => h.ToString("0", inv)))}; capped at {EndlessCap:0} m)"));
        Console.WriteLine("band m    | entered | survived | survival | hits per 100 m");
        for (int b = 0; b * 100 < EndlessCap; b++)
        {
            float lo = b * 100f, hi = lo + 100f;
            int entered = endless.Count(e => e.End >= lo);
            if (entered == 0) break;
            int survived = endless.Count(e => e.End >= hi);
            double climbed = endless.Sum(e => Math.Clamp(e.End - lo, 0f, 100f)) / 100.0;
            int hits = endless.Sum(e => e.Hits.Count(h => h >= lo && h < hi));
            Console.WriteLine(string.Create(inv, $"{lo,4:0}-{hi,-4:0} | {entered,7} | {survived,8} | {100.0 * survived / entered,7:0}% | {(climbed > 0 ? hits / climbed : 0),14:0.00}"));
        }
        Console.WriteLine($"  ({clock.Elapsed.TotalSeconds:0} s)");
        return 0;
    }

    private static float Median(List<float> sorted) =>
        sorted.Count == 0 ? 0f : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5f * (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]);

    /// <summary>The number of rows of the stage table, read from the first game.</summary>
    private static int _stageCount;

    /// <summary>One game per player: every stage in table order, the stage to play set between runs.</summary>
    private static List<Try> PlayStages(AutopilotProfile profile, int seed)
    {
        var tries = new List<Try>();
        Play(profile, seed, endless: false, (app, gm) =>
        {
            var map = app.scene!.Get<MapManager>()!;
            if (_stageCount < 0) _stageCount = map.StageCount;
            // A fresh game after a run that had to be cut short goes on from the next stage.
            if (tries.Count > 0)
            {
                app.scene!.Get<DataManager>()!.nowStage = tries.Count;
                gm.GameReset();
            }
            return _stageCount;
        }, (app, result) =>
        {
            tries.Add(result);
            // The next run plays the next stage: set before the reset that loads its pieces.
            app.scene!.Get<DataManager>()!.nowStage = tries.Count;
            return tries.Count < _stageCount;
        });
        return tries;
    }

    private static List<(float End, List<float> Hits)> PlayEndless(int seed, int runs)
    {
        var list = new List<(float, List<float>)>();
        var hitsAt = new List<float>();
        Play(AutopilotProfile.Casual, seed, endless: true, (_, _) => runs, (_, result) =>
        {
            list.Add((result.Height, new List<float>(_endlessHits)));
            return list.Count < runs;
        });
        return list;
    }

    private static readonly List<float> _endlessHits = new();

    private static void Play(AutopilotProfile profile, int seed, bool endless, Func<GameApp, GameManager, int> begin, Func<GameApp, Try, bool> ended)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"vorlick-bench-difficulty-{Environment.ProcessId}-{profile}-{seed}-{endless}");
        Directory.CreateDirectory(dataDir);
        try
        {
            var app = new GameApp(new Logger(new MemoryLogSink()), ContentStore.FindDefault(), dataDir, seed);
            GameSetup.Configure(app);
            var driver = new SessionDriver(app, autoplay: true, endless, replay: null, profile, seed);
            var prev = eGameState.Activate;
            bool begun = false, live = false, lost = false;
            int hitsAtStart = 0, runFrames = 0, lastHits = 0, mainFrames = 0;
            float lostAt = 0f, best = 0f;
            Transform? pivot = null;
            for (long frame = 0; frame < 60L * 60 * 60; frame++)
            {
                driver.Step(Frame);
                var scene = app.scene;
                var gm = scene?.Get<GameManager>();
                var records = scene?.Get<RunRecords>();
                if (gm == null || records == null) continue;
                if (!begun && gm.GameState == eGameState.Main && ++mainFrames > 30) { begun = true; begin(app, gm); }
                pivot ??= scene!.Find("Player_Pivot")?.transform;
                var state = gm.GameState;
                float height = pivot == null ? 0f : RunRecords.Metres(pivot.position.Y);
                if (state == eGameState.Start && prev == eGameState.Intro)
                {
                    live = true; lost = false; hitsAtStart = records.session.hits; lastHits = hitsAtStart; runFrames = 0; best = 0f;
                    _endlessHits.Clear();
                }
                if (live)
                {
                    runFrames++;
                    if (!lost) best = MathF.Max(best, height);
                    if (!lost && records.session.hits > lastHits) { lastHits = records.session.hits; _endlessHits.Add(height); }
                    if (!lost && prev == eGameState.Start && (state == eGameState.Revive || state == eGameState.Over)) { lost = true; lostAt = best; }
                    bool capped = runFrames > RunFramesCap || (endless && !lost && height >= EndlessCap);
                    if (state == eGameState.Clear || state == eGameState.Over || capped)
                    {
                        live = false;
                        bool cleared = state == eGameState.Clear && !lost;
                        var result = new Try(cleared, lost, lost ? lostAt : best, lastHits - hitsAtStart);
                        if (!ended(app, result)) break;
                        if (capped && state != eGameState.Clear && state != eGameState.Over)
                        {
                            // A run that never ends (an idle player held by the tutorial, an endless run at the cap):
                            // played no further; the next run starts in a fresh game.
                            app.Close();
                            Play(profile, seed + 1000, endless, begin, ended);
                            return;
                        }
                    }
                }
                prev = state;
            }
            app.Close();
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
