/*
 * Renders a table of clips to WAV files in parallel, then prints a measured line for each and
 * returns 1 if a check fails. Each clip is rendered, trimmed if it is a one-shot, high-passed,
 * levelled, quantized, written and measured, in that order. Workers fill separate slots of the
 * results array, so they need no lock and the report keeps the table's order. Measuring uses the
 * quantized samples and the checks come last, so a failed run still leaves its files in place.
 */
using System.Globalization;
using Vorlick.SoundGen;

// Regenerates every sound of the game into content/sounds (or the folder given as the first argument).
// Everything is seeded by the clip's name, so two runs write identical files.

string outDir = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content", "sounds");
Directory.CreateDirectory(outDir);

const double Ceiling = -1.05;     // dBFS, a little under -1 so rounding can never reach it
// RMS targets in dB are goals: Master.Finish stops short when a clip would need too much limiting.
const double MusicRms = -20;
const double EffectRms = -13;
const double UiRms = -14;
const int MusicRate = 32000;

// A clip's name is both its file name and its seed, so names must be unique and renaming a clip
// can change its sound.
var clips = new List<ClipDef>
{
    new("Bgm_Main", MusicRate, ClipKind.Music, _ => Music.MainTheme(MusicRate), MusicRms),
    new("Bgm_Ingame", MusicRate, ClipKind.Music, _ => Music.IngameTheme(MusicRate), MusicRms),
    new("BirdCaw", Effects.Rate, ClipKind.Loop, Effects.BirdCaw, -15),
    new("Fanfare", Effects.Rate, ClipKind.OneShot, Effects.Fanfare, EffectRms),
    new("Niddle", Effects.Rate, ClipKind.OneShot, Effects.Needle, EffectRms),
    new("GetCoin", Effects.Rate, ClipKind.OneShot, Effects.GetCoin, EffectRms),
    new("GetItem", Effects.Rate, ClipKind.OneShot, Effects.GetItem, EffectRms),
    new("UIScroll", Effects.Rate, ClipKind.OneShot, Effects.UIScroll, UiRms),
    new("UIButtonClick", Effects.Rate, ClipKind.OneShot, Effects.UIButtonClick, UiRms),
    new("Monkey_Hit", Voices.Rate, ClipKind.OneShot, Voices.MonkeyHit, EffectRms),
    new("Monkey_Die", Voices.Rate, ClipKind.OneShot, Voices.MonkeyDie, EffectRms),
    new("Monkey_Surprise", Voices.Rate, ClipKind.OneShot, Voices.MonkeySurprise, EffectRms),
    new("Monkey_Shout", Voices.Rate, ClipKind.OneShot, Voices.MonkeyShout, EffectRms),
    new("Monkey_Fever", Voices.Rate, ClipKind.OneShot, Voices.MonkeyFever, EffectRms),
    new("Gorilla_Hit", Voices.Rate, ClipKind.OneShot, Voices.GorillaHit, EffectRms),
    new("Gorilla_Die", Voices.Rate, ClipKind.OneShot, Voices.GorillaDie, EffectRms),
    new("Gorilla_Surprise", Voices.Rate, ClipKind.OneShot, Voices.GorillaSurprise, EffectRms),
    new("Gorilla_Shout", Voices.Rate, ClipKind.OneShot, Voices.GorillaShout, EffectRms),
    new("Gorilla_Fever", Voices.Rate, ClipKind.OneShot, Voices.GorillaFever, EffectRms),
    new("Enemy_Hit", Voices.Rate, ClipKind.OneShot, Voices.EnemyHit, EffectRms),
    new("Enemy_Die", Voices.Rate, ClipKind.OneShot, Voices.EnemyDie, EffectRms),
    new("Enemy_Surprise", Voices.Rate, ClipKind.OneShot, Voices.EnemySurprise, EffectRms),
    new("Enemy_Shout", Voices.Rate, ClipKind.OneShot, Voices.EnemyShout, EffectRms),
    new("Enemy_Fever", Voices.Rate, ClipKind.OneShot, Voices.EnemyFever, EffectRms),
};

var results = new Result[clips.Count];
Parallel.For(0, clips.Count, i =>
{
    var c = clips[i];
    double[] raw = c.Render(Rng.For(c.Name));
    bool loop = c.Kind != ClipKind.OneShot;
    // Trailing near-silence would lower the measured RMS and so raise the gain, hence the cut
    // before levelling. Loops keep their exact length, because the end must meet the start.
    if (!loop) raw = Trim(raw, c.Rate);
    Master.HighPass(raw, c.Rate, c.Kind == ClipKind.Music ? 28 : 60, loop);
    // The last argument caps the gain: with 6 dB allowed, a raw peak at 0 dB can be raised by at
    // most -1.05 + 6 = 4.95 dB.
    double[] done = Master.Finish(raw, c.Rate, c.TargetRmsDb, Ceiling, loop, c.Kind == ClipKind.Music ? 6 : 8);
    short[] pcm = Wav.Quantize(done);
    Wav.Write(Path.Combine(outDir, c.Name + ".wav"), pcm, c.Rate);
    results[i] = Measure(c, pcm);
});

bool ok = true;
Console.WriteLine($"{"clip",-18} {"rate",6} {"seconds",8} {"peak dB",8} {"RMS dB",7}  notes");
foreach (var r in results)
{
    var notes = new List<string>();
    if (r.PeakDb > -1.0) { notes.Add("PEAK ABOVE -1 dBFS"); ok = false; }
    if (r.Clip.Kind == ClipKind.Music && r.Seconds < 30) { notes.Add("MUSIC SHORTER THAN 30 s"); ok = false; }
    if (r.Clip.Kind != ClipKind.OneShot)
    {
        notes.Add($"seam step {r.Seam} (steps: median {r.StepMedian}, p99 {r.StepP99}, max {r.StepMax})");
        // The jump from last sample to first is judged against the clip's own steps: a seam of 300
        // fails if the 99th percentile is 250.
        if (r.Seam > r.StepP99) { notes.Add("SEAM JUMPS"); ok = false; }
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{r.Clip.Name,-18} {r.Clip.Rate,6} {r.Seconds,8:F3} {r.PeakDb,8:F2} {r.RmsDb,7:F2}  {string.Join("; ", notes)}"));
}
Console.WriteLine(ok ? $"wrote {results.Length} files to {outDir}" : "some checks failed");
return ok ? 0 : 1;

static string FindRepoRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Vorlick.sln"))) return d.FullName;
    // Without a solution file above, output goes to content/sounds under the current folder.
    return Directory.GetCurrentDirectory();
}

// Cuts a one-shot after the point where it has decayed 50 dB below its peak, with a short fade.
static double[] Trim(double[] x, int sr)
{
    // A peak of 0.8 gives a floor of about 0.0025. For a silent clip the floor is 0, no sample
    // lies below it, and nothing is cut.
    double floor = Dsp.Peak(x) * Dsp.DbToGain(-50);
    int end = x.Length;
    while (end > 1 && Math.Abs(x[end - 1]) < floor) end--;
    // Where the clip is long enough, 10 ms stay after the cut point, so the 8 ms fade touches only
    // the quiet tail.
    int keep = Math.Min(x.Length, end + sr / 100);
    var y = x[..keep];
    Dsp.FadeEdges(y, sr, 0, 0.008);
    return y;
}

// Needs at least two samples, since the step statistics index into an array one shorter than the
// clip.
static Result Measure(ClipDef c, short[] s)
{
    double peak = 0, sum = 0;
    // Widening to double first matters: Math.Abs on the short -32768 would throw.
    foreach (short v in s) { peak = Math.Max(peak, Math.Abs((double)v)); sum += (double)v * v; }
    var steps = new int[s.Length - 1];
    for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
    Array.Sort(steps);
    return new Result(c, (double)s.Length / c.Rate, Dsp.GainToDb(peak / 32768), Dsp.GainToDb(Math.Sqrt(sum / s.Length) / 32768),
        Math.Abs(s[0] - s[^1]), steps[steps.Length / 2], steps[(int)(steps.Length * 0.99)], steps[^1]);
}

/// <summary>
/// Music and Loop are both treated as repeating; Music also gets a lower high-pass, less limiting
/// and a 30 s minimum.
/// </summary>
enum ClipKind { Music, Loop, OneShot }

sealed record ClipDef(string Name, int Rate, ClipKind Kind, Func<Rng, double[]> Render, double TargetRmsDb);

/// <summary>
/// Seam and the step fields are in 16-bit sample units, not dB.
/// </summary>
sealed record Result(ClipDef Clip, double Seconds, double PeakDb, double RmsDb, int Seam, int StepMedian, int StepP99, int StepMax);
