using Vorlick.Bench;

// Benchmarks of the engine and the game. Not tests: they print figures.
//   headless [frames]   steps a busy headless scene, prints frames per second and bytes per frame
//   draw [frames]       opens the window and times drawing 1,000 sprites in view with 20,000 off view
var mode = args.Length > 0 ? args[0] : "headless";
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
switch (mode)
{
    case "headless":
        return HeadlessBench.Run(Arg(1, 20000));
    case "draw":
        {
            var inView = Vorlick.Desktop.Diagnostics.DrawBench.Run(1000, 20000, Arg(1, 600));
            Console.WriteLine(inView);
            var none = Vorlick.Desktop.Diagnostics.DrawBench.Run(1000, 0, Arg(1, 600));
            Console.WriteLine(none);
            Console.WriteLine($"off-view sprites cost: {inView.medianMs - none.medianMs:0.00} ms median");
            return 0;
        }
    default:
        Console.Error.WriteLine($"unknown mode '{mode}'; modes: headless [frames], draw [frames]");
        return 2;
}
