/*
 * Synthesises short mono clips as arrays of doubles, leaving the final level to the caller. The
 * simpler effects sum oscillators and filtered noise sample by sample under decaying envelopes;
 * the fanfare and the caw place notes or syllables rendered elsewhere, and some add a reverb.
 * Oscillators and filters carry state from one sample to the next, so each voice needs its own and
 * must be run once per sample in time order. Noise comes from the generator passed in, so adding
 * or reordering draws changes the noise that follows.
 */
namespace Vorlick.SoundGen;

/// <summary>The short game effects, and the bird's caw that loops while it flies.</summary>
public static class Effects
{
    public const int Rate = 44100;

    /// <summary>
    /// The length is cut to whole samples. The array starts at zero, which the effects that add
    /// layers with += rely on.
    /// </summary>
    private static double[] Buffer(double seconds) => new double[(int)(seconds * Rate)];

    /// <summary>A needle's prick: a hard tick and a scratch of bright noise, a thin metallic ring and a quick downward zip.</summary>
    public static double[] Needle(Rng rng)
    {
        var y = Buffer(0.3);
        var hp = new Svf();
        var scratch = new Svf();
        var zip = new Osc();
        double[] f = { 3150, 4620, 6240 };
        double[] a = { 1, 0.6, 0.35 };
        double[] d = { 0.06, 0.04, 0.028 };
        var ring = new Osc[f.Length];
        // Start phases of 0, 0.31 and 0.62 of a turn keep the three partials from rising in step.
        for (int k = 0; k < f.Length; k++) ring[k] = new Osc(k * 0.31);
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            // The partials start 4 % sharp and settle quickly: 3150 Hz opens at 3276 Hz and is
            // down to about 3196 Hz after 10 ms.
            double glide = 1 + 0.04 * Math.Exp(-t / 0.01);
            // Staying at 0 for the first 30 ms keeps the ring at full level before its decay
            // begins.
            double hold = Math.Max(0, t - 0.03);
            double r = 0;
            for (int k = 0; k < f.Length; k++) r += a[k] * Math.Exp(-hold / d[k]) * ring[k].Sine(f[k] * glide, Rate);
            // One draw feeds both the tick and the scratch, so the generator advances once per
            // sample.
            double noise = rng.Noise();
            double tick = hp.High(noise, 4000, 0.7, Rate) * Math.Exp(-t / 0.0015) * 0.4;
            double sc = scratch.Band(noise, 7500, 1.5, Rate) * (t < 0.025 ? 1 : Math.Exp(-(t - 0.025) / 0.01)) * 0.5;
            // The pitch falls from 7000 Hz towards 1500 Hz. Osc adds up phase step by step, which
            // a moving frequency needs; sin(2πft) would bend the pitch wrongly.
            double z = zip.Sine(1500 + 5500 * Math.Exp(-t / 0.012), Rate) * Math.Exp(-t / 0.02) * 0.5;
            double body = Math.Sin(Dsp.Tau * 320 * t) * Math.Exp(-t / 0.025) * 0.25;
            // The 0.3 ms ramp, about 13 samples, makes the clip start at exactly 0 instead of on a
            // click.
            y[i] = (0.8 * r + tick + sc + z + body) * Math.Min(1, t / 0.0003);
        }
        return y;
    }

    /// <summary>
    /// Here t is the time since this note began, while sq and lp hold the square wave's phase and
    /// filter memory. Overlapping notes therefore need separate pairs.
    /// </summary>
    private static double Bell(double freq, double t, Osc sq, Svf lp)
    {
        double tone = lp.Low(sq.Pulse(freq, Rate, 0.5), 7000, 0.7, Rate) * 0.45 + Math.Sin(Dsp.Tau * freq * t) * 0.6;
        return tone + 0.15 * Math.Sin(Dsp.Tau * freq * 2 * t);
    }

    /// <summary>Banana pickup: two quick bright notes, the second ringing out with a sparkle.</summary>
    public static double[] GetCoin(Rng rng)
    {
        var y = Buffer(0.42);
        var sq1 = new Osc();
        var sq2 = new Osc();
        var lp1 = new Svf();
        var lp2 = new Svf();
        const double split = 0.065;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            double v = 0;
            // The first note runs 10 ms past the split and fades linearly while the second starts,
            // so the change leaves no gap. At t = 0.07 its factor is 1 - 0.005 / 0.01 = 0.5.
            if (t < split + 0.01)
            {
                double g = Math.Min(1, t / 0.002) * (t > split ? 1 - (t - split) / 0.01 : 1);
                v += Bell(988, t, sq1, lp1) * g * 0.8;
            }
            if (t >= split)
            {
                double u = t - split;
                v += Bell(1319, u, sq2, lp2) * Math.Min(1, u / 0.002) * Math.Exp(-u / 0.14);
                // The sparkle at 5276 Hz is four times 1319 Hz, two octaves above the note.
                v += 0.25 * Math.Sin(Dsp.Tau * 5276 * u) * Math.Exp(-u / 0.03);
            }
            y[i] = v;
        }
        return y;
    }

    /// <summary>Power-up: a fast rising arpeggio over a swelling shimmer, the top note held with a vibrato.</summary>
    public static double[] GetItem(Rng rng)
    {
        var y = Buffer(0.95);
        int[] notes = { 72, 76, 79, 84, 88, 91, 96 };
        const double step = 0.05;
        // Notes start 50 ms apart and each is added on to the end of the buffer, so they overlap;
        // the last enters at 0.3 s.
        for (int k = 0; k < notes.Length; k++)
        {
            bool top = k == notes.Length - 1;
            double freq = Dsp.MidiToHz(notes[k]);
            var osc = new Osc();
            var low = new Osc();
            var lp = new Svf();
            int start = (int)(k * step * Rate);
            double decay = top ? 0.3 : 0.09;
            for (int i = start; i < y.Length; i++)
            {
                double t = (double)(i - start) / Rate;
                // Smooth clamps its input, so the vibrato is absent for 50 ms and reaches its full
                // 1.2 % depth at 150 ms.
                double vib = top ? 0.012 * Dsp.Smooth((t - 0.05) / 0.1) * Math.Sin(Dsp.Tau * 9 * t) : 0;
                double f = freq * (1 + vib);
                double v = lp.Low(osc.Pulse(f, Rate, 0.25), 6000, 0.7, Rate) * 0.5 + 0.5 * low.Sine(f * 0.5, Rate);
                y[i] += v * Math.Min(1, t / 0.002) * Math.Exp(-t / decay) * (0.6 + 0.4 * k / (notes.Length - 1.0));
            }
        }
        var sweep = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            // The centre rises by equal ratios from 1500 to 9000 Hz: at 0.225 s, halfway, it is
            // 1500 · √6, about 3674 Hz.
            double cut = 1500 * Math.Pow(6, Math.Min(1, t / 0.45));
            // The half sine peaks at 0.3 s. Clamping at 1 holds it at practically zero after 0.6
            // s, where it would otherwise turn negative.
            double env = Math.Sin(Math.PI * Math.Min(1, t / 0.6));
            y[i] += sweep.Band(rng.Noise(), cut, 2.5, Rate) * env * 0.25;
        }
        // The wet signal is made in full before any is added, so the room hears only the dry
        // sound.
        double[] wet = Reverb.Wet(y, Rate, 0.8, 7000, 10);
        for (int i = 0; i < y.Length; i++) y[i] += 0.35 * wet[i];
        return y;
    }

    /// <summary>Victory fanfare: three quick pickups into a held chord, a second call and a full final chord with timpani and cymbal.</summary>
    public static double[] Fanfare(Rng rng)
    {
        var y = Buffer(2.9);
        void Brass(int midi, double at, double dur, double gain)
        {
            double[] n = Inst.Brass(Rate, Dsp.MidiToHz(midi), dur, 1, rng);
            Dsp.MixInto(y, n, (int)(at * Rate), gain);
        }
        foreach (double at in new[] { 0, 0.13, 0.26 }) Brass(67, at, 0.1, 0.9);
        Brass(72, 0.39, 0.45, 1);
        // Notes 60, 64 and 67 form a C major triad, kept at under half the gain of the melody note
        // 72 above it.
        foreach (int m in new[] { 60, 64, 67 }) Brass(m, 0.39, 0.45, 0.45);
        Brass(76, 0.9, 0.12, 0.9);
        Brass(79, 1.05, 0.12, 0.9);
        Brass(84, 1.2, 1.0, 1);
        foreach (int m in new[] { 60, 64, 67, 72, 76 }) Brass(m, 1.2, 1.0, 0.42);

        Dsp.MixInto(y, Inst.Tom(Rate, 65, 0.9, rng), (int)(0.39 * Rate), 0.5);
        // Six hits 40 ms apart, from 0.95 to 1.15 s, grow from 0.35 to 0.85 and lead into the
        // downbeat at 1.2 s.
        for (int k = 0; k < 6; k++) Dsp.MixInto(y, Inst.Tom(Rate, 98, 0.35 + 0.1 * k, rng), (int)((0.95 + k * 0.04) * Rate), 0.35);
        Dsp.MixInto(y, Inst.Tom(Rate, 65, 1, rng), (int)(1.2 * Rate), 0.6);
        Dsp.MixInto(y, Inst.Crash(Rate, 0.9, rng), (int)(1.2 * Rate), 0.25);
        double[] wet = Reverb.Wet(y, Rate, 1.4, 6000, 15);
        for (int i = 0; i < y.Length; i++) y[i] += 0.4 * wet[i];
        return y;
    }

    /// <summary>Carousel tick: a soft, short wooden tick.</summary>
    public static double[] UIScroll(Rng rng)
    {
        var y = Buffer(0.07);
        var lp = new Svf();
        var soft = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            double hold = Math.Max(0, t - 0.005);
            double v = Math.Sin(Dsp.Tau * 2100 * t) * Math.Exp(-hold / 0.008) + 0.4 * Math.Sin(Dsp.Tau * 3300 * t) * Math.Exp(-hold / 0.004);
            v += lp.Low(rng.Noise(), 6000, 0.7, Rate) * Math.Exp(-t / 0.0008) * 0.3;
            // The second filter softens the whole mix, tones included, whereas lp shapes only the
            // noise.
            y[i] = soft.Low(v, 6000, 0.7, Rate) * Math.Min(1, t / 0.0006);
        }
        return y;
    }

    /// <summary>Button press: a round pop that drops in pitch, with a light click on top.</summary>
    public static double[] UIButtonClick(Rng rng)
    {
        var y = Buffer(0.1);
        var pop = new Osc();
        var bp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            // The pitch drops from 1280 Hz towards 380 Hz and passes about 711 Hz after 8 ms.
            double v = pop.Sine(380 + 900 * Math.Exp(-t / 0.008), Rate) * Math.Exp(-t / 0.022);
            v += bp.Band(rng.Noise(), 3000, 1, Rate) * Math.Exp(-t / 0.001) * 0.5;
            v += 0.3 * Math.Sin(Dsp.Tau * 650 * t) * Math.Exp(-t / 0.012);
            y[i] = v * Math.Min(1, t / 0.0003);
        }
        return y;
    }

    /// <summary>Length of the bird's loop: two caws close together, a third later, then air until it comes round.</summary>
    public const double BirdCawSeconds = 2.2;

    /// <summary>A big bird's harsh caw, as a seamless loop (the room tail wraps round into the start).</summary>
    public static double[] BirdCaw(Rng rng)
    {
        var tb = new Timbre
        {
            FormantScale = 1.9, BandwidthScale = 2.2, Breath = 0.4, Jitter = 0.05, Growl = 0.7, GrowlRate = 85,
            Subharmonic = 0.5, Brightness = 6000,
        };
        // Even spreads the pitches over the caw's own length: four values over 0.36 s fall at 0,
        // 0.12, 0.24 and 0.36 s.
        Syllable Caw(double at, double len, double[] pitch, double gain) =>
            new(at, len, Curve.Even(len, pitch), "a", "a", "ae") { Attack = 0.01, Release = 0.1, Aspiration = 0.015, Effort = 1.5, Gain = gain };
        var dry = Voice.Render(Rate, tb, new[]
        {
            Caw(0.05, 0.32, new double[] { 480, 620, 640, 520 }, 1),
            Caw(0.47, 0.36, new double[] { 470, 610, 600, 480 }, 1),
            Caw(1.35, 0.3, new double[] { 520, 650, 560 }, 0.8),
        }, 2.0, rng);
        int n = (int)Math.Round(BirdCawSeconds * Rate);
        var loop = new double[n];
        // Samples past the loop's 97020 would return at its start instead of being cut.
        Dsp.MixWrapped(loop, dry, 0, 1);
        // WetLoop keeps its second pass, so the start already holds the tail of the end; a single
        // pass would open on a silent room and break the seam.
        double[] wet = Reverb.WetLoop(loop, Rate, 1.0, 5000, 20);
        for (int i = 0; i < n; i++) loop[i] += 0.3 * wet[i];
        return loop;
    }
}
