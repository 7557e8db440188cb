namespace Vorlick.SoundGen;

/// <summary>How a throat sounds: tract size, breathiness, roughness and brightness.</summary>
public sealed class Timbre
{
    /// <summary>Formant frequencies are multiplied by this: above 1 a small head, below 1 a big chest.</summary>
    public double FormantScale = 1;
    /// <summary>Formant bandwidths are multiplied by this.</summary>
    public double BandwidthScale = 1;
    /// <summary>Level of the breath noise next to the voiced tone.</summary>
    public double Breath = 0.1;
    /// <summary>Random pitch wobble as a fraction of the pitch.</summary>
    public double Jitter = 0.01;
    /// <summary>Depth of the rasp: a fast irregular amplitude flutter, as in a roar or a caw.</summary>
    public double Growl = 0;
    public double GrowlRate = 40;
    /// <summary>How strongly every other glottal pulse is weakened (a rough, doubled sound).</summary>
    public double Subharmonic = 0;
    /// <summary>Cutoff of the source's tilt filter at normal effort, in Hz.</summary>
    public double Brightness = 3500;
    public double VibratoRate = 5.5;
    public double VibratoDepth = 0;
    /// <summary>Extra low body from the chest (a resonance near 150 Hz scaled by the tract).</summary>
    public double Chest = 0;
    /// <summary>Energy just above the fourth formant (the higher resonances), taken from the source.</summary>
    public double Air = 0.12;
}

/// <summary>One sound of a call: its pitch, vowel and loudness over time.</summary>
public sealed class Syllable
{
    public double Start;
    public double Length;
    /// <summary>Pitch in Hz over the syllable's own time, 0 to Length.</summary>
    public Curve Pitch = Curve.Const(200);
    /// <summary>Vowels spread evenly over the syllable ("u", "a", ...), blended in between.</summary>
    public string[] Vowels = { "a" };
    public double Attack = 0.02;
    public double Release = 0.06;
    public double Gain = 1;
    /// <summary>Breathy onset ("h") that leads into the voice, in seconds.</summary>
    public double Aspiration = 0;
    /// <summary>1 normal; higher is a harder, brighter push (shouts).</summary>
    public double Effort = 1;

    public Syllable(double start, double length, Curve pitch, params string[] vowels)
    {
        Start = start;
        Length = length;
        Pitch = pitch;
        Vowels = vowels;
    }
}

/// <summary>
/// Source-filter voice: a band-limited glottal buzz with jitter, rasp and breath noise, shaped by a chain of four
/// formant resonators that glide between vowels.
/// </summary>
public static class Voice
{
    // Formant frequencies F1..F4 of an adult speaker's vowels (Hz).
    private static readonly Dictionary<string, double[]> Formants = new()
    {
        ["i"] = new double[] { 280, 2250, 2900, 3500 },
        ["e"] = new double[] { 530, 1850, 2500, 3500 },
        ["ae"] = new double[] { 660, 1700, 2400, 3400 },
        ["a"] = new double[] { 750, 1150, 2450, 3400 },
        ["uh"] = new double[] { 620, 1200, 2400, 3300 },
        ["o"] = new double[] { 520, 850, 2400, 3300 },
        ["u"] = new double[] { 320, 800, 2250, 3200 },
    };

    private static readonly double[] BaseBandwidth = { 80, 100, 140, 200 };

    public static double[] Render(int sr, Timbre tb, IReadOnlyList<Syllable> syllables, double totalSeconds, Rng rng)
    {
        var output = new double[(int)(totalSeconds * sr)];
        foreach (var s in syllables)
        {
            double[] one = RenderSyllable(sr, tb, s, rng);
            Dsp.MixInto(output, one, (int)(s.Start * sr), s.Gain);
        }
        return output;
    }

    private static double[] Vowel(string[] vowels, double x)
    {
        if (vowels.Length == 1) return Formants[vowels[0]];
        double pos = Dsp.Clamp(x, 0, 1) * (vowels.Length - 1);
        int i = Math.Min((int)pos, vowels.Length - 2);
        double f = Dsp.Smooth(pos - i);
        double[] a = Formants[vowels[i]], b = Formants[vowels[i + 1]];
        var r = new double[4];
        for (int k = 0; k < 4; k++) r[k] = Math.Exp(Math.Log(a[k]) * (1 - f) + Math.Log(b[k]) * f);
        return r;
    }

    private static double[] RenderSyllable(int sr, Timbre tb, Syllable s, Rng rng)
    {
        int n = (int)(s.Length * sr);
        var y = new double[n + (int)(0.05 * sr)];
        var res = new Resonator[4];
        var chest = new Resonator();
        var tilt1 = new OnePole();
        var tilt2 = new OnePole();
        var airHigh = new Svf();
        var airLow = new Svf();
        var jitter = new Drift(rng);
        var growlWobble = new Drift(rng);
        double phase = rng.Unit();
        double growlPhase = rng.Unit();
        double vibPhase = rng.Unit();
        bool weakPulse = false;
        double last = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double tc = Math.Min(t, s.Length);

            double env = Math.Min(1, t / Math.Max(s.Attack, 0.002));
            env = Math.Sin(0.5 * Math.PI * env);
            double tailStart = s.Length - s.Release;
            if (t > tailStart) env *= Math.Max(0, 1 - (t - tailStart) / Math.Max(s.Release, 0.002));

            double vib = tb.VibratoDepth * Math.Sin(Dsp.Tau * (tb.VibratoRate * t + vibPhase));
            double f0 = s.Pitch.At(tc) * (1 + vib + tb.Jitter * jitter.Next(30, sr));
            double dt = f0 / sr;
            phase += dt;
            if (phase >= 1) { phase -= 1; weakPulse = !weakPulse; }
            double saw = 2 * phase - 1 - Dsp.Blep(phase, Math.Min(dt, 0.5));
            // The glottal buzz falls off like a saw; the tilt filter softens it further at low effort.
            double bright = tb.Brightness * s.Effort;
            double voiced = tilt2.Low(tilt1.Low(-saw, bright, sr), bright * 1.6, sr);
            if (tb.Subharmonic > 0 && weakPulse) voiced *= 1 - tb.Subharmonic;

            growlPhase += tb.GrowlRate * (1 + 0.35 * growlWobble.Next(12, sr)) / sr;
            double growl = 1 - tb.Growl * (0.5 + 0.5 * Math.Sin(Dsp.Tau * growlPhase));

            // Breath: noise pulsing with the glottal cycle, stronger in the aspirated onset.
            double noise = rng.Noise();
            double pulse = 0.55 + 0.45 * Math.Cos(Dsp.Tau * phase);
            double breath = tb.Breath * noise * pulse;
            double voicing = 1;
            if (s.Aspiration > 0)
            {
                voicing = Dsp.Smooth((t - s.Aspiration * 0.5) / (s.Aspiration * 0.5));
                breath += (1 - voicing) * noise * 0.9;
            }
            double src = (voiced * voicing * growl + breath * (0.6 + 0.4 * growl)) * env;

            double[] fm = Vowel(s.Vowels, tc / s.Length);
            double v = src;
            for (int k = 0; k < 4; k++)
            {
                double f = fm[k] * tb.FormantScale;
                if (k == 0) f = Math.Max(f, f0 * 1.05);
                double bw = BaseBandwidth[k] * Math.Sqrt(tb.FormantScale) * tb.BandwidthScale;
                v = res[k].Process(v, f, bw, sr);
            }
            if (tb.Chest > 0) v += tb.Chest * chest.Process(src, 150 * tb.FormantScale + 0.5 * f0, 80, sr);
            v += tb.Air * airLow.Low(airHigh.High(src, 3600 * tb.FormantScale, 0.7, sr), 8000 * tb.FormantScale, 0.7, sr);
            // Radiation from the mouth lifts the highs a little.
            double outv = v - 0.7 * last;
            last = v;
            y[i] = outv;
        }
        return y;
    }
}
