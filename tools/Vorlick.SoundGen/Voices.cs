/*
 * Describes the calls of three speaker families as short scores of syllables and has Voice.Render
 * turn them into samples. A family method builds a fresh Timbre, which a call may adjust before
 * rendering; S packs pitch points, vowels and envelope into a Syllable. Two gorilla calls also mix
 * in synthesized chest beats, and the enemy shout layers three renders. All randomness comes from
 * the Rng passed in, so the order of draws is part of the sound: moving a render or a beat changes
 * what follows it. Lengths passed to Render are in seconds and leave room for the 0.05 s that
 * RenderSyllable adds for ringing out.
 */
namespace Vorlick.SoundGen;

/// <summary>The fifteen skin voices: five calls for each family (a monkey, a gorilla, a warrior of the rival party).</summary>
public static class Voices
{
    public const int Rate = 44100;

    /// <summary>
    /// Vowels are names separated by single spaces and must be keys of the formant table in Voice.
    /// They are spread evenly, so "e i i" glides from e to i in the first half and holds i in the
    /// second.
    /// </summary>
    private static Syllable S(double start, double length, double[] pitch, string vowels, double attack = 0.02,
        double release = 0.06, double gain = 1, double aspiration = 0, double effort = 1) =>
        new(start, length, Curve.Even(length, pitch), vowels.Split(' '))
        {
            Attack = attack, Release = release, Gain = gain, Aspiration = aspiration, Effort = effort,
        };

    /// <summary>
    /// Returns a new array and leaves the given pitches as they were.
    /// </summary>
    private static double[] Scale(double[] p, double f)
    {
        var r = new double[p.Length];
        for (int i = 0; i < p.Length; i++) r[i] = p[i] * f;
        return r;
    }

    // ---- Monkey: a small head, high chattering pitch ----

    private static Timbre Monkey() => new()
    {
        FormantScale = 1.7, BandwidthScale = 1.3, Breath = 0.22, Jitter = 0.02, Growl = 0.15, GrowlRate = 90,
        Brightness = 6000,
    };

    /// <summary>
    /// The pitch climbs far above the vowel's first formant: i gives 280 * 1.7 = 476 Hz against
    /// 1650 Hz. Voice then lifts that formant to 1.05 times the pitch, about 1730 Hz, so the
    /// fundamental keeps its strength.
    /// </summary>
    public static double[] MonkeyHit(Rng rng)
    {
        var tb = Monkey();
        // Monkey() returns a new object per call, so these changes stay within this sound.
        tb.Subharmonic = 0.25;
        tb.Growl = 0.3;
        return Voice.Render(Rate, tb, new[]
        {
            S(0, 0.26, new double[] { 950, 1500, 1650, 1200 }, "e i i", 0.008, 0.08, 1, 0, 1.4),
            S(0.3, 0.12, new double[] { 1300, 1500, 1100 }, "i e", 0.01, 0.05, 0.6),
        }, 0.5, rng);
    }

    /// <summary>
    /// Falling pitch and a glide from i to u darken the cry together. The vibrato swings 3.5
    /// percent either way, about 35 Hz at 1000 Hz.
    /// </summary>
    public static double[] MonkeyDie(Rng rng)
    {
        var tb = Monkey();
        tb.VibratoDepth = 0.035;
        tb.VibratoRate = 7;
        return Voice.Render(Rate, tb, new[]
        {
            S(0, 1.1, new double[] { 1400, 1350, 1000, 600, 420 }, "i a a o u", 0.02, 0.35, 1, 0, 1.2),
            S(1.2, 0.35, new double[] { 520, 460, 360 }, "o u", 0.03, 0.2, 0.45),
        }, 1.65, rng);
    }

    /// <summary>
    /// The effort of 1.3 on the second syllable raises the source's tilt cutoff from 6000 to 7800
    /// Hz, so it sounds brighter than the first.
    /// </summary>
    public static double[] MonkeySurprise(Rng rng) => Voice.Render(Rate, Monkey(), new[]
    {
        S(0, 0.16, new double[] { 480, 560, 700 }, "u u", 0.015, 0.04),
        S(0.2, 0.3, new double[] { 800, 1150, 1300, 1150 }, "o a a", 0.015, 0.08, 1, 0, 1.3),
    }, 0.58, rng);

    public static double[] MonkeyShout(Rng rng) => Voice.Render(Rate, Monkey(), new[]
    {
        S(0, 0.15, new double[] { 520, 640, 600 }, "u o", 0.015, 0.04),
        S(0.19, 0.15, new double[] { 560, 700, 640 }, "u o", 0.015, 0.04),
        S(0.4, 0.22, new double[] { 850, 1200, 1050 }, "o a a", 0.015, 0.06, 1, 0, 1.3),
        S(0.68, 0.26, new double[] { 900, 1300, 1350, 950 }, "o a a", 0.015, 0.1, 1, 0, 1.4),
    }, 1.0, rng);

    public static double[] MonkeyFever(Rng rng)
    {
        var syl = new List<Syllable>();
        // Five chirps start 0.11 s apart and last 0.085 s, leaving 25 ms between them. Each is 90
        // Hz higher, so the last one starts at 1360 Hz.
        for (int k = 0; k < 5; k++)
            syl.Add(S(k * 0.11, 0.085, new double[] { 1000 + 90 * k, 1250 + 90 * k, 1100 + 90 * k }, "i e", 0.006, 0.03, 0.8, 0, 1.2));
        syl.Add(S(0.6, 0.42, new double[] { 1200, 1600, 1700, 1300 }, "e a a o", 0.015, 0.15, 1, 0, 1.5));
        return Voice.Render(Rate, Monkey(), syl, 1.08, rng);
    }

    // ---- Gorilla: a huge chest, low rough grunts and hoots, and chest beats ----

    private static Timbre Gorilla() => new()
    {
        FormantScale = 0.68, BandwidthScale = 1.4, Breath = 0.35, Jitter = 0.03, Growl = 0.55, GrowlRate = 38,
        Subharmonic = 0.35, Brightness = 1600, Chest = 0.6,
    };

    /// <summary>Hollow slaps on a barrel chest, alternating hands, getting louder.</summary>
    private static double[] ChestBeats(int count, double spacing, Rng rng)
    {
        // The extra 0.3 s holds the last beat, which rings for 0.25 s and may start up to 8 ms
        // late.
        var y = new double[(int)((count * spacing + 0.3) * Rate)];
        for (int k = 0; k < count; k++)
        {
            double f = k % 2 == 0 ? 150 : 172;
            // Loudness rises evenly from 0.55 to 1. Max keeps a single beat from dividing zero by
            // zero, which would fill the buffer with NaN.
            double vel = 0.55 + 0.45 * k / Math.Max(1, count - 1);
            int start = (int)((k * spacing + rng.Range(0, 0.008)) * Rate);
            var lp = new Svf();
            var skin = new Osc();
            var mode = new Osc();
            for (int i = 0; i < (int)(0.25 * Rate) && start + i < y.Length; i++)
            {
                double t = (double)i / Rate;
                // The pitch starts 30 percent high and settles within a few hundredths of a
                // second: the 150 Hz beat begins at 195 Hz.
                double fr = f * (1 + 0.3 * Math.Exp(-t / 0.01));
                // The second tone, at 1.7 times the first, is no harmonic of it and dies sooner,
                // which gives a drum-like knock instead of a note.
                double v = skin.Sine(fr, Rate) * Math.Exp(-t / 0.05) + 0.4 * mode.Sine(fr * 1.7, Rate) * Math.Exp(-t / 0.03);
                v += lp.Low(rng.Noise(), 900, 0.8, Rate) * Math.Exp(-t / 0.008) * 0.8;
                // Adding rather than assigning lets beats overlap, as they ring longer than the
                // spacing used here. The 0.8 ms ramp starts from zero to avoid a click.
                y[start + i] += v * vel * Math.Min(1, t / 0.0008);
            }
        }
        return y;
    }

    public static double[] GorillaHit(Rng rng) => Voice.Render(Rate, Gorilla(), new[]
    {
        S(0, 0.3, new double[] { 125, 110, 90 }, "uh u", 0.015, 0.12, 1, 0.05, 1.2),
    }, 0.45, rng);

    /// <summary>
    /// In the last syllable an aspiration of 10 s puts the start of voicing at 5 s, far beyond its
    /// 0.45 s, so it is a breath without tone.
    /// </summary>
    public static double[] GorillaDie(Rng rng) => Voice.Render(Rate, Gorilla(), new[]
    {
        S(0, 1.5, new double[] { 150, 140, 120, 90, 65 }, "a a o u", 0.05, 0.5, 1, 0.06, 1.3),
        S(1.55, 0.45, new double[] { 70, 60 }, "uh", 0.08, 0.3, 0.5, 10),
    }, 2.05, rng);

    /// <summary>
    /// Less rasp and less pulse weakening than the family default leave the rising pitch clearer.
    /// </summary>
    public static double[] GorillaSurprise(Rng rng)
    {
        var tb = Gorilla();
        tb.Growl = 0.2;
        tb.Subharmonic = 0.15;
        return Voice.Render(Rate, tb, new[]
        {
            S(0, 0.38, new double[] { 95, 120, 170, 185 }, "u o", 0.03, 0.1, 1, 0.04),
            S(0.45, 0.15, new double[] { 150, 130 }, "uh", 0.01, 0.06, 0.6, 0.03),
        }, 0.68, rng);
    }

    public static double[] GorillaShout(Rng rng)
    {
        var tb = Gorilla();
        tb.Growl = 0.75;
        // The roar itself ends at 0.95 s; the rest of the 1.95 s is room for the chest beats mixed
        // in below.
        var roar = Voice.Render(Rate, tb, new[]
        {
            S(0, 0.95, new double[] { 120, 165, 175, 150, 120 }, "uh a a a o", 0.06, 0.25, 1, 0.05, 1.5),
        }, 1.95, rng);
        Dsp.MixInto(roar, ChestBeats(8, 0.095, rng), (int)(0.95 * Rate), 0.5);
        return roar;
    }

    public static double[] GorillaFever(Rng rng)
    {
        var tb = Gorilla();
        tb.Growl = 0.35;
        // Onsets draw closer together, with gaps of 0.26, 0.22, 0.18 and 0.15 s. Both arrays are
        // indexed by the same k, so they must stay equally long.
        double[] at = { 0, 0.26, 0.48, 0.66, 0.81 };
        double[] len = { 0.2, 0.18, 0.16, 0.14, 0.45 };
        var syl = new List<Syllable>();
        for (int k = 0; k < at.Length; k++)
        {
            // The base pitch climbs from 100 to 200 Hz, and the long last hoot peaks at 1.4 times
            // that, 280 Hz.
            double p = 100 + 25 * k;
            bool lastHoot = k == at.Length - 1;
            syl.Add(S(at[k], len[k], lastHoot ? new double[] { p, p * 1.35, p * 1.4, p * 1.1 } : new double[] { p, p * 1.3, p * 1.25 },
                lastHoot ? "o a a" : "u o", 0.02, lastHoot ? 0.15 : 0.05, lastHoot ? 1 : 0.8, 0.03, lastHoot ? 1.5 : 1.1));
        }
        var y = Voice.Render(Rate, tb, syl, 1.6, rng);
        // The beats enter at 0.9 s, under the last hoot, which runs from 0.81 to 1.26 s.
        Dsp.MixInto(y, ChestBeats(6, 0.09, rng), (int)(0.9 * Rate), 0.45);
        return y;
    }

    // ---- Enemy: a warrior of the rival party; shouted human voices ----

    private static Timbre Warrior() => new()
    {
        FormantScale = 1.0, BandwidthScale = 1.1, Breath = 0.15, Jitter = 0.015, Growl = 0.18, GrowlRate = 55,
        Subharmonic = 0.1, Brightness = 4500, Chest = 0.2,
    };

    public static double[] EnemyHit(Rng rng) => Voice.Render(Rate, Warrior(), new[]
    {
        S(0, 0.24, new double[] { 230, 250, 180 }, "uh uh", 0.006, 0.1, 1, 0, 1.4),
        S(0.28, 0.1, new double[] { 170, 150 }, "uh", 0.01, 0.05, 0.35),
    }, 0.42, rng);

    public static double[] EnemyDie(Rng rng)
    {
        var tb = Warrior();
        tb.Growl = 0.35;
        tb.Subharmonic = 0.2;
        return Voice.Render(Rate, tb, new[]
        {
            S(0, 1.2, new double[] { 280, 300, 250, 180, 120 }, "a a a o u", 0.03, 0.4, 1, 0, 1.5),
        }, 1.3, rng);
    }

    /// <summary>
    /// Pitch rises a full octave, from 160 to 320 Hz, while the vowel opens from uh to a.
    /// </summary>
    public static double[] EnemySurprise(Rng rng) => Voice.Render(Rate, Warrior(), new[]
    {
        S(0, 0.32, new double[] { 160, 190, 280, 320 }, "uh a", 0.02, 0.08, 1, 0.06, 1.2),
    }, 0.42, rng);

    /// <summary>War cry of the whole party: three warriors a little apart in pitch, size and timing.</summary>
    public static double[] EnemyShout(Rng rng)
    {
        var y = new double[(int)(1.85 * Rate)];
        // Size becomes the formant scale, so the lower voice also gets the larger throat. The
        // first entry is the loudest and leads.
        var party = new (double Pitch, double Size, double Delay, double Gain)[] { (1.0, 1.0, 0.015, 1), (0.87, 0.94, 0.04, 0.7), (1.15, 1.06, 0, 0.65) };
        foreach (var (pitch, size, delay, gain) in party)
        {
            var tb = Warrior();
            tb.FormantScale = size;
            tb.VibratoDepth = 0.012;
            // Tying the rate to the pitch gives 6, 5.22 and 6.9 Hz, so the three wobbles drift
            // apart instead of pulsing as one.
            tb.VibratoRate = 6 * pitch;
            var syl = new List<Syllable>
            {
                S(delay, 0.22, Scale(new double[] { 190, 230, 220 }, pitch), "u o", 0.03, 0.05, 1, 0.04, 1.3),
                S(delay + 0.25, 0.28, Scale(new double[] { 300, 350, 330 }, pitch), "i a a", 0.01, 0.06, 1, 0, 1.6),
            };
            // Three short shouts of 0.12 s, 0.13 s apart, lead into the long cry at 0.95 s.
            for (int k = 0; k < 3; k++)
                syl.Add(S(delay + 0.55 + k * 0.13, 0.12, Scale(new double[] { 330, 345, 335 }, pitch), "i a", 0.01, 0.03, 0.9, 0, 1.5));
            syl.Add(S(delay + 0.95, 0.7, Scale(new double[] { 340, 360, 350, 300 }, pitch), "i a a a", 0.01, 0.3, 1, 0, 1.7));
            // Mixed at offset 0 because the delay is already in the syllable starts. The warriors
            // share one generator, so they draw different noise and jitter, and reordering the
            // party changes the sound.
            Dsp.MixInto(y, Voice.Render(Rate, tb, syl, 1.8, rng), 0, gain);
        }
        return y;
    }

    public static double[] EnemyFever(Rng rng) => Voice.Render(Rate, Warrior(), new[]
    {
        S(0, 0.2, new double[] { 260, 300, 280 }, "e i", 0.01, 0.05, 1, 0.04, 1.5),
        S(0.32, 0.2, new double[] { 270, 310, 290 }, "e i", 0.01, 0.05, 1, 0.04, 1.5),
        S(0.66, 0.14, new double[] { 240, 280 }, "u", 0.015, 0.03, 0.8, 0.03, 1.2),
        S(0.82, 0.45, new double[] { 300, 360, 340, 280 }, "a a o", 0.01, 0.18, 1, 0, 1.7),
    }, 1.35, rng);
}
