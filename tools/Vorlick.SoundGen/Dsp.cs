namespace Vorlick.SoundGen;

/// <summary>Deterministic random numbers (SplitMix64), so every run writes the same files.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public static Rng For(string name, int salt = 0)
    {
        // FNV-1a over the name: stable across runs, unlike string.GetHashCode.
        ulong h = 14695981039346656037UL;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return new Rng(h ^ ((ulong)salt * 0x9E3779B97F4A7C15UL));
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Noise() => Unit() * 2 - 1;

    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();
}

/// <summary>Small helpers shared by every generator.</summary>
public static class Dsp
{
    public const double Tau = Math.PI * 2;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double g) => g <= 0 ? -200 : 20 * Math.Log10(g);

    /// <summary>Correction that band-limits the jump of a saw or pulse at phase 0 (polynomial step).</summary>
    public static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Smooth 0..1 ramp (cubic), used for interpolation between keyframes.</summary>
    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    public static double Clamp(double v, double lo, double hi) => v < lo ? lo : v > hi ? hi : v;

    public static double Rms(double[] x)
    {
        double s = 0;
        foreach (double v in x) s += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(s / x.Length);
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x) { double a = Math.Abs(v); if (a > p) p = a; }
        return p;
    }

    public static void Scale(double[] x, double g)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> at <paramref name="offset"/>, cutting what falls outside.</summary>
    public static void MixInto(double[] dst, double[] src, int offset, double gain)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Adds into a loop buffer: whatever runs past the end comes back in at the start.</summary>
    public static void MixWrapped(double[] loop, double[] src, int offset, double gain)
    {
        int n = loop.Length;
        int j = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            loop[j] += src[i] * gain;
            if (++j == n) j = 0;
        }
    }

    /// <summary>Short raised-cosine fades at both ends so a sound never starts or stops on a step.</summary>
    public static void FadeEdges(double[] x, int sr, double inSec, double outSec)
    {
        int a = Math.Min(x.Length, (int)(inSec * sr));
        for (int i = 0; i < a; i++) x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / a);
        int b = Math.Min(x.Length, (int)(outSec * sr));
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / b);
    }
}

/// <summary>A value that moves through keyframes with smooth steps; held flat before the first and after the last.</summary>
public sealed class Curve
{
    private readonly double[] _t;
    private readonly double[] _v;

    private Curve(double[] t, double[] v) { _t = t; _v = v; }

    public static Curve Const(double v) => new(new[] { 0.0 }, new[] { v });

    /// <summary>Values spread evenly over <paramref name="length"/> seconds.</summary>
    public static Curve Even(double length, params double[] values)
    {
        if (values.Length == 1) return Const(values[0]);
        var t = new double[values.Length];
        for (int i = 0; i < t.Length; i++) t[i] = length * i / (values.Length - 1);
        return new Curve(t, (double[])values.Clone());
    }

    public double At(double time)
    {
        if (time <= _t[0]) return _v[0];
        int last = _t.Length - 1;
        if (time >= _t[last]) return _v[last];
        int i = 1;
        while (_t[i] < time) i++;
        double span = _t[i] - _t[i - 1];
        double x = span <= 0 ? 1 : (time - _t[i - 1]) / span;
        return _v[i - 1] + (_v[i] - _v[i - 1]) * Dsp.Smooth(x);
    }
}

/// <summary>Band-limited oscillator: saw, pulse and sine from one phase.</summary>
public sealed class Osc
{
    public double Phase;

    public Osc(double phase = 0) => Phase = phase;

    private double Advance(double freq, int sr)
    {
        double dt = freq / sr;
        Phase += dt;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        return dt;
    }

    public double Sine(double freq, int sr)
    {
        double v = Math.Sin(Dsp.Tau * Phase);
        Advance(freq, sr);
        return v;
    }

    public double Saw(double freq, int sr)
    {
        double dt = Math.Min(freq / sr, 0.5);
        double v = 2 * Phase - 1 - Dsp.Blep(Phase, dt);
        Advance(freq, sr);
        return v;
    }

    public double Pulse(double freq, int sr, double width)
    {
        double dt = Math.Min(freq / sr, 0.5);
        double v = Phase < width ? 1 : -1;
        v += Dsp.Blep(Phase, dt);
        double p2 = Phase + 1 - width;
        if (p2 >= 1) p2 -= 1;
        v -= Dsp.Blep(p2, dt);
        Advance(freq, sr);
        return v;
    }
}

/// <summary>One-pole low-pass; the high-pass is the input minus it.</summary>
public sealed class OnePole
{
    private double _y;

    public double Low(double x, double cutoff, int sr)
    {
        double a = 1 - Math.Exp(-Dsp.Tau * cutoff / sr);
        _y += a * (x - _y);
        return _y;
    }

    public double High(double x, double cutoff, int sr) => x - Low(x, cutoff, sr);
}

/// <summary>Trapezoidal state-variable filter: low, band and high outputs with a cutoff that may move every sample.</summary>
public sealed class Svf
{
    private double _ic1, _ic2;
    public double LowOut, BandOut, HighOut;

    public void Process(double x, double cutoff, double q, int sr)
    {
        cutoff = Dsp.Clamp(cutoff, 10, sr * 0.45);
        double g = Math.Tan(Math.PI * cutoff / sr);
        double k = 1 / Math.Max(q, 0.05);
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        LowOut = v2;
        BandOut = v1;
        HighOut = x - k * v1 - v2;
    }

    public double Low(double x, double cutoff, double q, int sr) { Process(x, cutoff, q, sr); return LowOut; }

    public double High(double x, double cutoff, double q, int sr) { Process(x, cutoff, q, sr); return HighOut; }

    /// <summary>Band-pass with unit gain at the centre.</summary>
    public double Band(double x, double cutoff, double q, int sr) { Process(x, cutoff, q, sr); return BandOut / Math.Max(q, 0.05); }
}

/// <summary>Two-pole resonator with unit gain at 0 Hz; a chain of them shapes a vowel.</summary>
public struct Resonator
{
    private double _y1, _y2;

    public double Process(double x, double freq, double bandwidth, int sr)
    {
        freq = Math.Min(freq, sr * 0.45);
        double r = Math.Exp(-Math.PI * bandwidth / sr);
        double c = -r * r;
        double b = 2 * r * Math.Cos(Dsp.Tau * freq / sr);
        double a = 1 - b - c;
        double y = a * x + b * _y1 + c * _y2;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>Random wobble that changes smoothly, for jitter and drift.</summary>
public sealed class Drift
{
    private readonly Rng _rng;
    private readonly OnePole _a = new(), _b = new();

    public Drift(Rng rng) => _rng = rng;

    /// <summary>Roughly unit-range noise band-limited below <paramref name="rate"/> Hz.</summary>
    public double Next(double rate, int sr)
    {
        double n = _rng.Noise();
        double norm = Math.Sqrt(sr / (Math.PI * Math.Max(rate, 0.1)));
        return _b.Low(_a.Low(n, rate, sr), rate, sr) * norm * 0.9;
    }
}
