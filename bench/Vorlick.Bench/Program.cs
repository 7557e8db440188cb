using Vorlick.Bench;

// Benchmarks of the engine and the game. Not tests: they print figures.
//   headless [frames]   steps a busy headless scene, prints frames per second and bytes per frame
//   climb [frames] [stage]  real stage runs with hazards and jump keys, headless; times live frames
//   race [pieces] [seed]  a whole endless run with the automatic climber until it has appended that many
//                       pieces; times every frame of the run, counts bytes between appends and in all
//   append [pieces]     appends endless pieces to the real game scene and times every frame's update
//   art-load [repeats]  loads all art (atlases with images, skeletons) as at start-up: cold, then warm median
//   busy-draw [frames]  the game scene's busiest frame (four lines, fever, clouds, pack, bananas) drawn in the window
//   window-run [seconds] [seed]  the autopilot plays in the window through stage changes and game overs; the game's
//                       work per frame, the present and the thread's CPU time (median, p99, max), frames over 16.7 ms
//   autopilot [stage|endless] [seconds] [seed] [quiet|loud] [profile]  the autopilot plays headless: each run's end and why,
//                       then its figures (runs, stages, best height) and the run's cost (fps, bytes, collections)
//   difficulty [sessions]  every stage played by the idle player, the casual one (one try per seed) and the
//                       expert, and endless mode by the casual one: clears, hits, heights, per 100 m band
//   replay-load [frames]  writes a replay of that many idle frames and reads it: heap held and allocated
//   draw [frames]       opens the window (one process per run) and times drawing 1,000 sprites in view,
//                       with 20,000 more off view and without them
var mode = args.Length > 0 ? args[0] : "headless";
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
switch (mode)
{
    case "headless":
        return HeadlessBench.Run(Arg(1, 20000));
    case "autopilot": // [stage|endless] [seconds of game time] [seed] [quiet|loud] [idle|casual|expert]
        return AutopilotBench.Run(args.Length > 1 ? args[1] : "stage", Arg(2, 600), Arg(3, 1), args.Length > 4 && args[4] == "quiet",
            Vorlick.Game.Autoplay.AutopilotProfiles.TryParse(args.Length > 5 ? args[5] : null, out var profile) ? profile : Vorlick.Game.Autoplay.AutopilotProfile.Expert);
    case "difficulty": // [casual seeds]: every stage by the idle, casual and expert players, endless bands by the casual one
        return DifficultyBench.Run(Arg(1, 8));
    case "append":
        return AppendBench.Run(Arg(1, 20));
    case "climb": // [live frames] [stage index]: real stage runs headless, live frames timed
        return ClimbBench.Run(Arg(1, 20000), Arg(2, 3));
    case "race": // [appended pieces] [seed]: a whole endless run headless with the automatic climber
        return RaceBench.Run(Arg(1, 8), Arg(2, 1234));
    case "replay-load": // [frames]: a long replay of idle frames read as the game reads one; its heap
        return ReplayLoadBench.Run(Arg(1, 18_700_000));
    case "draw":
        {
            // One window per process: the windowing layer does not survive a second window in one process.
            int frames = Arg(1, 600);
            var with = DrawChild(1000, 20000, frames);
            var without = DrawChild(1000, 0, frames);
            if (with == null || without == null) return 1;
            Console.WriteLine($"off-view sprites cost: {with.Value - without.Value:0.00} ms of median draw time");
            return 0;
        }
    case "draw-one":
        {
            var r = Vorlick.Desktop.Diagnostics.DrawBench.Run(Arg(1, 1000), Arg(2, 20000), Arg(3, 600));
            Console.WriteLine(r);
            Console.WriteLine($"median-ms {r.medianMs.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return 0;
        }
    case "art-load": // [repeats]: all atlases and skeletons from a fresh content store, cold and warm
        return SceneryBench.ArtLoad(Arg(1, 20));
    case "busy-draw": // [frames]: the real game scene's busiest run frame drawn in the window
        return SceneryBench.BusyDraw(Arg(1, 600));
    case "window-run": // [seconds of game time] [seed]: the autopilot's session in the window, every frame timed
        return WindowRunBench.Run(Arg(1, 180), Arg(2, 3));
    case "presentation": // [frames]: 60 skeletons, 500 tweens, 10 effects headless, then drawn with 100 texts (child "presentation-draw")
    case "presentation-draw":
        return PresentationBench.Run(args);
    default:
        Console.Error.WriteLine($"unknown mode '{mode}'; modes: headless [frames], climb [frames] [stage], race [pieces] [seed], autopilot [stage|endless] [seconds] [seed] [quiet|loud] [idle|casual|expert], difficulty [sessions], append [pieces], art-load [repeats], busy-draw [frames], window-run [seconds] [seed], draw [frames], presentation [frames], replay-load [frames]");
        return 2;
}

static double? DrawChild(int inView, int offView, int frames)
{
    var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!)
    {
        RedirectStandardOutput = true,
        UseShellExecute = false,
    };
    var self = typeof(HeadlessBench).Assembly.Location;
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(self);
    foreach (var a in new[] { "draw-one", inView.ToString(), offView.ToString(), frames.ToString() }) psi.ArgumentList.Add(a);
    using var p = System.Diagnostics.Process.Start(psi)!;
    double? median = null;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        if (line.StartsWith("median-ms ", StringComparison.Ordinal))
            median = double.Parse(line.AsSpan(10), System.Globalization.CultureInfo.InvariantCulture);
        else Console.WriteLine(line);
    }
    p.WaitForExit();
    if (p.ExitCode != 0) Console.Error.WriteLine($"draw run ({inView} in view, {offView} off view) failed with exit code {p.ExitCode}");
    return p.ExitCode == 0 ? median : null;
}
