namespace Vorlick.SoundGen;

/// <summary>Schroeder-style room: parallel damped combs into series all-passes (mono).</summary>
public sealed class Reverb
{
    private readonly double[][] _comb;
    private readonly int[] _combPos;
    private readonly double[] _combGain;
    private readonly double[] _combLow;
    private readonly double _damp;
    private readonly double[][] _ap;
    private readonly int[] _apPos;
    private readonly double[] _pre;
    private int _prePos;

    private static readonly double[] CombMs = { 31.3, 34.7, 37.9, 40.3, 43.1, 46.9 };
    private static readonly double[] AllpassMs = { 5.3, 1.7 };
    private const double AllpassGain = 0.6;

    public Reverb(int sr, double rt60, double dampHz, double predelayMs)
    {
        _comb = new double[CombMs.Length][];
        _combPos = new int[CombMs.Length];
        _combGain = new double[CombMs.Length];
        _combLow = new double[CombMs.Length];
        for (int i = 0; i < CombMs.Length; i++)
        {
            int len = (int)(CombMs[i] * sr / 1000);
            _comb[i] = new double[len];
            // Loop gain that loses 60 dB after rt60 seconds.
            _combGain[i] = Math.Pow(10, -3.0 * len / sr / rt60);
        }
        _damp = 1 - Math.Exp(-Dsp.Tau * dampHz / sr);
        _ap = new double[AllpassMs.Length][];
        _apPos = new int[AllpassMs.Length];
        for (int i = 0; i < AllpassMs.Length; i++) _ap[i] = new double[(int)(AllpassMs[i] * sr / 1000)];
        _pre = new double[Math.Max(1, (int)(predelayMs * sr / 1000))];
    }

    public double Process(double x)
    {
        double d = _pre[_prePos];
        _pre[_prePos] = x;
        if (++_prePos == _pre.Length) _prePos = 0;

        double sum = 0;
        for (int i = 0; i < _comb.Length; i++)
        {
            double[] buf = _comb[i];
            int p = _combPos[i];
            double y = buf[p];
            _combLow[i] += _damp * (y - _combLow[i]);
            buf[p] = d + _combLow[i] * _combGain[i];
            if (++p == buf.Length) p = 0;
            _combPos[i] = p;
            sum += y;
        }
        double s = sum / _comb.Length;
        for (int i = 0; i < _ap.Length; i++)
        {
            double[] buf = _ap[i];
            int p = _apPos[i];
            double delayed = buf[p];
            double w = s + AllpassGain * delayed;
            buf[p] = w;
            s = delayed - AllpassGain * w;
            if (++p == buf.Length) p = 0;
            _apPos[i] = p;
        }
        return s;
    }

    /// <summary>Wet signal of a loop as it sounds once the loop has been playing: one pass warms the room up, the second is kept.</summary>
    public static double[] WetLoop(double[] loop, int sr, double rt60, double dampHz, double predelayMs)
    {
        var rv = new Reverb(sr, rt60, dampHz, predelayMs);
        foreach (double v in loop) rv.Process(v);
        var wet = new double[loop.Length];
        for (int i = 0; i < loop.Length; i++) wet[i] = rv.Process(loop[i]);
        return wet;
    }

    /// <summary>Wet signal of a one-shot sound, which is already long enough to hold the tail.</summary>
    public static double[] Wet(double[] x, int sr, double rt60, double dampHz, double predelayMs)
    {
        var rv = new Reverb(sr, rt60, dampHz, predelayMs);
        var wet = new double[x.Length];
        for (int i = 0; i < x.Length; i++) wet[i] = rv.Process(x[i]);
        return wet;
    }
}

/// <summary>Final level: gain to a target loudness, a peak limiter under a ceiling, and a high-pass against rumble.</summary>
public static class Master
{
    /// <summary>Per-sample gains that keep |x·g| under <paramref name="ceiling"/>: the gain eases down just before a peak and recovers after it.</summary>
    public static double[] LimitGains(double[] x, double ceiling, int sr, bool loop, double attackMs = 2, double releaseMs = 80)
    {
        int n = x.Length;
        var g = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(x[i]);
            g[i] = a > ceiling ? ceiling / a : 1;
        }
        double rel = Math.Exp(-1000.0 / (releaseMs * sr));
        double att = Math.Exp(-1000.0 / (attackMs * sr));
        int passes = loop ? 2 : 1;

        // Forward: after a dip the gain climbs back exponentially.
        double state = 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < n; i++)
            {
                double released = 1 - (1 - state) * rel;
                state = Math.Min(g[i], released);
                g[i] = state;
            }
        // Backward: before a dip the gain already leans down, so no step is applied at once.
        state = 1;
        for (int p = 0; p < passes; p++)
            for (int i = n - 1; i >= 0; i--)
            {
                double eased = 1 - (1 - state) * att;
                state = Math.Min(g[i], eased);
                g[i] = state;
            }
        return g;
    }

    /// <summary>Removes sub-sonic content; a loop is filtered as it repeats so the seam stays continuous.</summary>
    public static void HighPass(double[] x, int sr, double cutoff, bool loop)
    {
        var a = new Svf();
        var b = new Svf();
        if (loop) foreach (double v in x) b.High(a.High(v, cutoff, 0.707, sr), cutoff, 0.707, sr);
        for (int i = 0; i < x.Length; i++) x[i] = b.High(a.High(x[i], cutoff, 0.707, sr), cutoff, 0.707, sr);
    }

    /// <summary>
    /// Scales to <paramref name="targetRmsDb"/> and limits peaks to <paramref name="ceilingDb"/>. When reaching the target would
    /// need more than <paramref name="maxReductionDb"/> of limiting, the level stops short of it instead of squashing the sound.
    /// </summary>
    public static double[] Finish(double[] x, int sr, double targetRmsDb, double ceilingDb, bool loop, double maxReductionDb)
    {
        double target = Dsp.DbToGain(targetRmsDb);
        double ceiling = Dsp.DbToGain(ceilingDb);
        double peak = Dsp.Peak(x);
        double rms = Dsp.Rms(x);
        if (peak <= 0 || rms <= 0) return (double[])x.Clone();
        double maxGain = ceiling * Dsp.DbToGain(maxReductionDb) / peak;
        double gain = Math.Min(target / rms, maxGain);
        double[] y = x;
        for (int iter = 0; iter < 12; iter++)
        {
            y = new double[x.Length];
            for (int i = 0; i < x.Length; i++) y[i] = x[i] * gain;
            double[] g = LimitGains(y, ceiling, sr, loop);
            for (int i = 0; i < y.Length; i++) y[i] *= g[i];
            double r = Dsp.Rms(y);
            double err = targetRmsDb - Dsp.GainToDb(r);
            if (Math.Abs(err) < 0.03 || gain >= maxGain && err > 0) break;
            gain = Math.Min(gain * Dsp.DbToGain(err), maxGain);
        }
        return y;
    }
}
