/*
 * Synthesises single notes and drum hits, which a caller such as the fanfare mixes into a longer
 * buffer. The methods follow one pattern: size the buffer from the envelope, create local
 * oscillators and filters, then for each sample build a source, filter it and scale it by envelope
 * and velocity. Held voices last dur plus a release and end through Gate, whereas struck ones die
 * away exponentially in a buffer several decay times long. Start phases and noise come from the
 * caller's Rng, so adding, removing or reordering draws changes this note and those rendered after
 * it from the same Rng. Nothing else is kept between calls.
 */
namespace Vorlick.SoundGen;

/// <summary>
/// The band: every method renders one note or hit into a fresh buffer that starts at the onset and holds the whole
/// decay. Velocities run from 0 to 1 and also brighten the tone, as a harder stroke does.
/// </summary>
public static class Inst
{
    /// <summary>
    /// At least one sample is allocated, so a zero, tiny or negative length still yields a usable
    /// buffer.
    /// </summary>
    private static double[] Buffer(int sr, double seconds) => new double[Math.Max(1, (int)(seconds * sr))];

    /// <summary>
    /// A quarter sine from 0 to 1. The comparison comes first, so a ramp of 0 seconds returns 1
    /// without dividing by zero.
    /// </summary>
    private static double AttackRamp(double t, double sec) => t >= sec ? 1 : Math.Sin(0.5 * Math.PI * t / sec);

    /// <summary>Gate that holds for <paramref name="dur"/> seconds and then fades over <paramref name="release"/>.</summary>
    private static double Gate(double t, double dur, double release) =>
        t <= dur ? 1 : t >= dur + release ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * (t - dur) / release);

    // ---- Tuned percussion -------------------------------------------------------------------------------------

    /// <summary>Wooden bar: a fundamental with the bar's tuned fourth-harmonic mode and a faint higher mode, plus the mallet's knock.</summary>
    public static double[] Marimba(int sr, double freq, double vel, Rng rng, double bright = 1)
    {
        // Lower bars ring longer: 300 Hz gives 0.6 s and 600 Hz about 0.41 s, held between 0.12
        // and 1.3 s so extreme notes stay usable.
        double tau = Dsp.Clamp(0.6 * Math.Pow(300 / freq, 0.55), 0.12, 1.3);
        // Six decay times bring the fundamental down to about 0.25 %, so the end of the buffer is
        // practically silent.
        var y = Buffer(sr, tau * 6 + 0.02);
        double[] ratio = { 1, 3.93, 9.2 };
        // The overtones grow with velocity on top of the overall scaling below: with bright at 1,
        // the second mode goes from 0.14 at velocity 0 to 0.42 at velocity 1.
        double[] amp = { 1, 0.28 * (0.5 + vel) * bright, 0.06 * (0.4 + vel) * bright };
        double[] decay = { tau, tau * 0.2, tau * 0.06 };
        var knockFilter = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double v = 0;
            for (int k = 0; k < ratio.Length; k++)
            {
                double f = freq * ratio[k];
                // Partials close to half the sample rate are left out because they would alias. At
                // 44100 Hz the limit is 19845 Hz, which drops the 9.2 mode for notes above about
                // 2157 Hz.
                if (f > sr * 0.45) continue;
                v += amp[k] * Math.Exp(-t / decay[k]) * Math.Sin(Dsp.Tau * f * t);
            }
            // After 10 ms the knock has faded to about 0.1 %, so it stops there, and no more noise
            // is drawn from the Rng.
            double knock = t < 0.01 ? knockFilter.Band(rng.Noise(), 2400 * bright, 1.2, sr) * Math.Exp(-t / 0.0015) : 0;
            y[i] = (v + 0.35 * vel * knock) * AttackRamp(t, 0.0012) * vel;
        }
        return y;
    }

    /// <summary>Thumb piano tine: a long fundamental, its bright inharmonic overtones and a little buzz at the pluck.</summary>
    public static double[] Kalimba(int sr, double freq, double vel, Rng rng)
    {
        // The same idea as the marimba with a gentler slope: 0.9 s at 300 Hz, kept between 0.3 and
        // 1.6 s. The buffer holds five decay times, where about 0.7 % is left.
        double tau = Dsp.Clamp(0.9 * Math.Pow(300 / freq, 0.35), 0.3, 1.6);
        var y = Buffer(sr, tau * 5);
        double[] ratio = { 1, 5.95, 11.3 };
        double[] amp = { 1, 0.3 * (0.5 + vel), 0.08 };
        double[] decay = { tau, 0.08, 0.025 };
        var phase = new double[3];
        var buzz = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // The pluck starts 0.6 % sharp, roughly 10 cents, and settles with a 20 ms time
            // constant.
            double bend = 1 + 0.006 * Math.Exp(-t / 0.02);
            double v = 0;
            for (int k = 0; k < ratio.Length; k++)
            {
                double f = freq * ratio[k] * bend;
                if (f > sr * 0.45) continue;
                // Because the pitch moves, phase is summed sample by sample; multiplying the
                // current frequency by t would bend the pitch wrongly. The limit above tests the
                // bent frequency, so a partial just over it can enter once the bend settles.
                phase[k] += f / sr;
                v += amp[k] * Math.Exp(-t / decay[k]) * Math.Sin(Dsp.Tau * phase[k]);
            }
            double b = t < 0.02 ? buzz.Low(rng.Noise(), 3500, 0.7, sr) * Math.Exp(-t / 0.004) * 0.25 : 0;
            y[i] = (v + b) * AttackRamp(t, 0.001) * vel;
        }
        return y;
    }

    // ---- Synth voices -------------------------------------------------------------------------------------------

    /// <summary>Plucked synth: saw and pulse through a low-pass whose cutoff snaps shut.</summary>
    public static double[] Pluck(int sr, double freq, double dur, double vel, Rng rng, double cutoff = 3200)
    {
        double release = 0.08;
        // Notes longer than 0.6 s are cut to that length here and in the gate below; the two
        // limits have to agree.
        var y = Buffer(sr, Math.Min(dur, 0.6) + release + 0.3);
        var a = new Osc(rng.Unit());
        var b = new Osc(rng.Unit());
        var f = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // The pulse is 0.3 % sharp, about 5 cents, so the two sources beat slowly against each
            // other, some 1.3 times a second at 440 Hz.
            double src = 0.6 * a.Saw(freq, sr) + 0.4 * b.Pulse(freq * 1.003, sr, 0.3);
            // The cutoff falls towards 1.5 times the note's frequency, which keeps the fundamental
            // audible. At 440 Hz, full velocity and the default cutoff it goes from 3860 Hz to 660
            // Hz.
            double cut = freq * 1.5 + cutoff * vel * Math.Exp(-t / 0.06);
            double v = f.Low(src, cut, 0.9, sr);
            y[i] = v * Math.Exp(-t / 0.22) * Gate(t, Math.Min(dur, 0.6), release) * AttackRamp(t, 0.002) * vel;
        }
        return y;
    }

    /// <summary>Soft pad: three detuned saws under a gentle low-pass with a slow swell.</summary>
    public static double[] Pad(int sr, double freq, double dur, double vel, Rng rng, double cutoff = 1100)
    {
        double attack = 0.35, release = 0.7;
        var y = Buffer(sr, dur + release);
        // Two to the power of cents over 1200 turns cents into a frequency ratio. Offsets of -9
        // and +8 are unequal, so the outer saws beat against the middle one at different rates.
        double[] detune = { Math.Pow(2, -9 / 1200.0), 1, Math.Pow(2, 8 / 1200.0) };
        var osc = new Osc[3];
        for (int k = 0; k < 3; k++) osc[k] = new Osc(rng.Unit());
        var f1 = new Svf();
        var f2 = new Svf();
        // A random start for the slow filter movement, so pads played together don't open and
        // close in step.
        double lfo = rng.Unit();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double src = 0;
            for (int k = 0; k < 3; k++) src += osc[k].Saw(freq * detune[k], sr);
            // The cutoff drifts by 15 % either way at 0.4 Hz, so the default 1100 Hz moves between
            // 935 and 1265 Hz.
            double cut = cutoff * (1 + 0.15 * Math.Sin(Dsp.Tau * (0.4 * t + lfo)));
            // Dividing by three keeps the stack at the level of one saw, and two filters in series
            // give a steeper slope than one.
            double v = f2.Low(f1.Low(src / 3, cut, 0.6, sr), cut * 1.5, 0.6, sr);
            double env = Math.Min(1, t / attack);
            // Smooths the linear rise so that it starts and ends without a corner. A note shorter
            // than the 0.35 s attack enters its release before the swell is complete.
            env = env * env * (3 - 2 * env);
            y[i] = v * env * Gate(t, dur, release) * vel;
        }
        return y;
    }

    /// <summary>Breathy wooden flute: near-sine tone with a chiff at the start, breath noise and a vibrato that grows in.</summary>
    public static double[] Flute(int sr, double freq, double dur, double vel, Rng rng)
    {
        double release = 0.12;
        var y = Buffer(sr, dur + release);
        var osc = new Osc();
        var breath = new Svf();
        var chiff = new Svf();
        double vibPhase = rng.Unit();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // No vibrato for the first 0.15 s, then it grows to 0.6 % of the pitch by 0.45 s.
            double vibDepth = 0.006 * Dsp.Smooth((t - 0.15) / 0.3);
            double f = freq * (1 + vibDepth * Math.Sin(Dsp.Tau * (5.3 * t + vibPhase)));
            // The phase is read before Sine advances it, and Sine's return value is dropped.
            // Taking the harmonics from this one phase keeps them locked to the fundamental
            // through the vibrato, and whole multiples stay continuous when the phase wraps at 1.
            double ph = osc.Phase;
            osc.Sine(f, sr);
            double tone = Math.Sin(Dsp.Tau * ph) + 0.18 * Math.Sin(2 * Dsp.Tau * ph) + 0.06 * Math.Sin(3 * Dsp.Tau * ph);
            double n = rng.Noise();
            double air = breath.Band(n, freq * 2, 3, sr) * 0.25 + 0.02 * n;
            double ch = t < 0.06 ? chiff.Band(n, freq * 3, 2, sr) * Math.Exp(-t / 0.012) * 0.6 : 0;
            double env = Math.Min(1, t / 0.045);
            // The chiff is left out of the 45 ms rise so that it is heard before the tone arrives.
            // The sine factor swings the tone's level between 0.7 and 1.0.
            y[i] = (tone * (0.85 + 0.15 * Math.Sin(Dsp.Tau * 5.3 * t)) * env + air * env + ch) * Gate(t, dur, release) * vel;
        }
        return y;
    }

    /// <summary>Bright lead: pulse and saw under a low-pass that opens on each note, with a late vibrato.</summary>
    public static double[] Lead(int sr, double freq, double dur, double vel, Rng rng)
    {
        double release = 0.1;
        var y = Buffer(sr, dur + release);
        var a = new Osc(rng.Unit());
        var b = new Osc(rng.Unit());
        var f = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double vib = 0.005 * Dsp.Smooth((t - 0.18) / 0.25) * Math.Sin(Dsp.Tau * 5.8 * t);
            // The note begins 1 % flat and slides up with a 15 ms time constant, on top of the
            // late vibrato.
            double fr = freq * (1 + vib) * (1 - 0.01 * Math.Exp(-t / 0.015));
            double src = 0.55 * a.Pulse(fr, sr, 0.32) + 0.45 * b.Saw(fr * 1.004, sr);
            // The opening is brightest at the onset: a 440 Hz note starts at 4380 Hz and settles
            // at 1780 Hz. Velocity isn't part of it, so it changes loudness alone in this voice.
            double cut = 900 + freq * 2 + 2600 * Math.Exp(-t / 0.12);
            double v = f.Low(src, cut, 1.0, sr);
            double env = Math.Min(1, t / 0.008) * (0.75 + 0.25 * Math.Exp(-t / 0.15));
            y[i] = v * env * Gate(t, dur, release) * vel;
        }
        return y;
    }

    /// <summary>Brass section note: a stack of saws whose brightness blooms with the breath, with a scoop into pitch.</summary>
    public static double[] Brass(int sr, double freq, double dur, double vel, Rng rng)
    {
        double release = 0.16;
        var y = Buffer(sr, dur + release);
        double[] detune = { Math.Pow(2, -6 / 1200.0), 1, Math.Pow(2, 7 / 1200.0) };
        var osc = new Osc[3];
        for (int k = 0; k < 3; k++) osc[k] = new Osc(rng.Unit());
        var f = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // An exponent in cents makes the scoop equally wide at any pitch: 35 cents flat at the
            // onset and about 13 cents after 30 ms.
            double scoop = Math.Pow(2, -35 / 1200.0 * Math.Exp(-t / 0.03));
            double vib = 0.004 * Dsp.Smooth((t - 0.25) / 0.2) * Math.Sin(Dsp.Tau * 5.5 * t);
            double src = 0;
            for (int k = 0; k < 3; k++) src += osc[k].Saw(freq * detune[k] * scoop * (1 + vib), sr);
            double bloom = Math.Min(1, t / 0.05);
            // The cutoff is a multiple of the note's frequency, so the colour stays alike across
            // the range. At full velocity it opens from 1.5 times to about 6.1 times at 50 ms,
            // then settles at 4.5 times; at velocity 0 it would remain at 1.5.
            double cut = freq * (1.5 + 5 * vel * bloom * (0.6 + 0.4 * Math.Exp(-t / 0.25)));
            double v = f.Low(src / 3, cut, 0.8, sr);
            double env = Math.Min(1, t / 0.02) * (0.8 + 0.2 * Math.Exp(-t / 0.1));
            // The release is added after dur, so the fanfare's 0.1 s notes sound for 0.26 s and
            // overlap notes that start 0.13 s apart.
            y[i] = v * env * Gate(t, dur, release) * vel;
        }
        return y;
    }

    /// <summary>Round wooden bass: sine body with a touch of octave and filtered saw, and a small thump of pitch at the pluck.</summary>
    public static double[] BassRound(int sr, double freq, double dur, double vel, Rng rng)
    {
        double release = 0.05;
        var y = Buffer(sr, dur + release);
        var body = new Osc();
        var saw = new Osc(rng.Unit());
        var f = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double fr = freq * (1 + 0.04 * Math.Exp(-t / 0.012));
            // Read before the oscillator advances, as in Flute, so the octave stays locked to the
            // body while the pitch settles.
            double ph = body.Phase;
            body.Sine(fr, sr);
            double v = Math.Sin(Dsp.Tau * ph) + 0.3 * Math.Sin(2 * Dsp.Tau * ph);
            // The saw's filter closes from 1400 Hz to 500 Hz, which gives the pluck an edge and
            // leaves the sustained part round.
            v += 0.35 * f.Low(saw.Saw(fr, sr), 500 + 900 * Math.Exp(-t / 0.05), 0.8, sr);
            // After the pluck the level settles at 45 % and holds there until the gate closes.
            double env = Math.Min(1, t / 0.003) * (0.45 + 0.55 * Math.Exp(-t / 0.25));
            y[i] = v * env * Gate(t, dur, release) * vel;
        }
        return y;
    }

    /// <summary>Driving synth bass: saw and square through a resonant low-pass with a fast envelope, over a sine sub.</summary>
    public static double[] BassDrive(int sr, double freq, double dur, double vel, Rng rng)
    {
        double release = 0.03;
        var y = Buffer(sr, dur + release);
        var a = new Osc(rng.Unit());
        var b = new Osc(rng.Unit());
        var sub = new Osc();
        var f = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double src = 0.5 * a.Saw(freq, sr) + 0.5 * b.Pulse(freq * 1.002, sr, 0.5);
            // A short sweep scaled by velocity: a 55 Hz note at full velocity falls from 1915 Hz
            // towards 215 Hz.
            double cut = 160 + freq + 1700 * vel * Math.Exp(-t / 0.07);
            // The sub bypasses the filter, so the low end keeps its weight however far the cutoff
            // closes.
            double v = f.Low(src, cut, 1.4, sr) * 0.8 + 0.7 * sub.Sine(freq, sr);
            double env = Math.Min(1, t / 0.002) * (0.7 + 0.3 * Math.Exp(-t / 0.1));
            y[i] = v * env * Gate(t, dur, release) * vel;
        }
        return y;
    }

    // ---- Drums ----------------------------------------------------------------------------------------------------

    /// <summary>Kick: a sine that falls from a knock into a low boom, softly saturated.</summary>
    public static double[] Kick(int sr, double vel, Rng rng, double decay = 0.28, double low = 48)
    {
        var y = Buffer(sr, decay * 4);
        var osc = new Osc();
        var click = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // Two falls are added: a 4 ms one for the knock and a 28 ms one for the drop. With the
            // default low the pitch starts at 413 Hz and ends near 48 Hz.
            double f = low + 115 * Math.Exp(-t / 0.028) + 250 * Math.Exp(-t / 0.004);
            double v = osc.Sine(f, sr) * Math.Exp(-t / decay);
            double c = t < 0.01 ? click.Low(rng.Noise(), 3000, 0.7, sr) * Math.Exp(-t / 0.0015) * 0.5 : 0;
            // Dividing by tanh(1.6), about 0.92, maps an input of 1 back to 1. Velocity is applied
            // after the saturation, so soft and hard kicks have the same shape and differ in
            // level.
            y[i] = Math.Tanh(1.6 * (v + c) * AttackRamp(t, 0.0008)) / Math.Tanh(1.6) * vel;
        }
        return y;
    }

    /// <summary>Snare: two drum-head modes and the rattle of the wires.</summary>
    public static double[] Snare(int sr, double vel, Rng rng, double wires = 0.13)
    {
        // With the default wires this is 0.62 s, which leaves the rattle more than four of its
        // decay times.
        var y = Buffer(sr, 0.1 + wires * 4);
        var hp = new Svf();
        var lp = new Svf();
        var head = new Osc();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double f = 185 * (1 + 0.15 * Math.Exp(-t / 0.01));
            double tone = 0.55 * head.Sine(f, sr) * Math.Exp(-t / 0.06) + 0.25 * Math.Sin(Dsp.Tau * 330 * t) * Math.Exp(-t / 0.035);
            // The high-pass and low-pass together keep the noise between roughly 1200 and 8500 Hz.
            double n = lp.Low(hp.High(rng.Noise(), 1200, 0.7, sr), 8500, 0.7, sr);
            // Velocity counts twice for the rattle, here and in the final scaling, so softer hits
            // have less wire against the drum tone: a factor of 0.8 at velocity 0.5.
            double noise = 0.75 * n * Math.Exp(-t / wires) * (0.6 + 0.4 * vel);
            y[i] = (tone + noise) * AttackRamp(t, 0.0007) * vel;
        }
        return y;
    }

    /// <summary>Hand clap: a few quick bursts of band-limited noise and a short room tail.</summary>
    public static double[] Clap(int sr, double vel, Rng rng)
    {
        var y = Buffer(sr, 0.45);
        var bp = new Svf();
        var hp = new Svf();
        double[] bursts = { 0, 0.011, 0.021 };
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double env = 0;
            // The largest burst is taken rather than the sum, so overlapping bursts can't push the
            // level above 1. When the second begins at 11 ms the first has fallen to about 0.06,
            // which leaves the gap that makes the bursts distinct.
            foreach (double b in bursts) if (t >= b) env = Math.Max(env, Math.Exp(-(t - b) / 0.004));
            // The room tail joins at 0.7 after 30 ms, when the last burst is down to about 0.1.
            if (t >= 0.03) env = Math.Max(env, 0.7 * Math.Exp(-(t - 0.03) / 0.1));
            double n = hp.High(bp.Band(rng.Noise(), 1150, 1.3, sr), 500, 0.7, sr);
            y[i] = n * env * 1.6 * vel;
        }
        return y;
    }

    /// <summary>Hi-hat: six detuned square partials and noise, high-passed, closed or open.</summary>
    public static double[] Hat(int sr, double vel, Rng rng, bool open)
    {
        double decay = open ? 0.2 : 0.032;
        // Five decay times plus a margin: 0.17 s when closed and 1.01 s when open.
        var y = Buffer(sr, decay * 5 + 0.01);
        double[] freqs = { 507, 744, 866, 966, 1282, 1675 };
        var osc = new Osc[freqs.Length];
        for (int k = 0; k < osc.Length; k++) osc[k] = new Osc(rng.Unit());
        var hp1 = new Svf();
        var hp2 = new Svf();
        var band = new Svf();
        // Keeps the band's centre under half the sample rate: 10500 Hz at 44100, but 8820 Hz at
        // 22050.
        double top = Math.Min(10500, sr * 0.4);
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double m = 0;
            for (int k = 0; k < osc.Length; k++) m += osc[k].Pulse(freqs[k], sr, 0.5);
            double src = m / osc.Length * 0.7 + rng.Noise() * 0.6;
            // Two high-passes in series remove the squares' fundamentals, which lie below 1.7 kHz,
            // and leave their dense upper harmonics as the metallic sound.
            double v = hp2.High(hp1.High(src, 7000, 0.7, sr), 7000, 0.7, sr);
            v = 0.6 * v + 0.4 * band.Band(v, top, 1.0, sr);
            y[i] = v * Math.Exp(-t / decay) * AttackRamp(t, 0.0005) * vel;
        }
        return y;
    }

    /// <summary>Shaker: a grainy swish with a soft onset.</summary>
    public static double[] Shaker(int sr, double vel, Rng rng)
    {
        var y = Buffer(sr, 0.12);
        var bp = new Svf();
        var hp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // A squared rise to 1 over 12 ms joins a 40 ms decay that starts from 1, so there is
            // no jump where they meet.
            double env = t < 0.012 ? (t / 0.012) * (t / 0.012) : Math.Exp(-(t - 0.012) / 0.04);
            // About a third of the samples are loud and the rest quiet, which makes the noise
            // grainy. Both branches draw once more, so a sample uses two random numbers either
            // way.
            double grain = rng.Unit() < 0.35 ? rng.Noise() * 1.6 : rng.Noise() * 0.5;
            double v = hp.High(bp.Band(grain, Math.Min(6200, sr * 0.35), 0.9, sr), 3000, 0.7, sr);
            y[i] = v * env * vel;
        }
        return y;
    }

    /// <summary>Conga or bongo: a skin tone with a small pitch drop, its second mode, and the hand's slap.</summary>
    public static double[] Hand(int sr, double f0, double vel, Rng rng, bool slap, double decay = 0.2)
    {
        var y = Buffer(sr, decay * 5);
        var osc = new Osc();
        var osc2 = new Osc();
        var sl = new Svf();
        // A slap damps the skin: the default decay of 0.2 s becomes 0.07 s.
        double toneDecay = slap ? decay * 0.35 : decay;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double f = f0 * (1 + 0.22 * Math.Exp(-t / 0.008));
            // The second mode has its own oscillator because 1.59 is not a whole multiple;
            // deriving it from the first phase would make it jump whenever that phase wraps.
            double tone = osc.Sine(f, sr) * Math.Exp(-t / toneDecay) + 0.25 * osc2.Sine(f * 1.59, sr) * Math.Exp(-t / (toneDecay * 0.4));
            // A slap gets louder, higher and longer noise, with a 20 ms decay against 5 ms for an
            // open stroke.
            double hit = sl.Band(rng.Noise(), slap ? 2600 : 1800, 0.8, sr) * Math.Exp(-t / (slap ? 0.02 : 0.005)) * (slap ? 0.9 : 0.25);
            y[i] = (tone + hit) * AttackRamp(t, 0.0006) * vel;
        }
        return y;
    }

    /// <summary>Tom: a deep skin tone falling in pitch after the stick's tick.</summary>
    public static double[] Tom(int sr, double f0, double vel, Rng rng)
    {
        var y = Buffer(sr, 0.9);
        var osc = new Osc();
        var tick = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // The pitch starts 45 % high, so the fanfare's 65 Hz tom falls from about 94 Hz.
            double f = f0 * (1 + 0.45 * Math.Exp(-t / 0.035));
            double v = osc.Sine(f, sr) * Math.Exp(-t / 0.22);
            double c = t < 0.01 ? tick.Band(rng.Noise(), 3000, 0.8, sr) * Math.Exp(-t / 0.002) * 0.4 : 0;
            // Unlike the kick, the curve isn't scaled back to 1: an input of 1 comes out as about
            // 0.86.
            y[i] = Math.Tanh(1.3 * (v + c)) * AttackRamp(t, 0.0006) * vel;
        }
        return y;
    }

    /// <summary>Woodblock: two hard, short inharmonic modes.</summary>
    public static double[] Woodblock(int sr, double f0, double vel, Rng rng)
    {
        var y = Buffer(sr, 0.15);
        var c = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // Both frequencies are constant, so the phase can be computed directly from t without
            // an oscillator. The upper mode dies away in less than half the time of the lower.
            double v = Math.Sin(Dsp.Tau * f0 * t) * Math.Exp(-t / 0.03) + 0.4 * Math.Sin(Dsp.Tau * f0 * 2.71 * t) * Math.Exp(-t / 0.012);
            double k = t < 0.005 ? c.Band(rng.Noise(), 4000, 1, sr) * Math.Exp(-t / 0.001) * 0.4 : 0;
            y[i] = (v + k) * AttackRamp(t, 0.0004) * vel;
        }
        return y;
    }

    /// <summary>Tambourine: jingle bursts of bright noise.</summary>
    public static double[] Tambourine(int sr, double vel, Rng rng)
    {
        var y = Buffer(sr, 0.3);
        var hp = new Svf();
        var bp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            // The cosine shakes the level between 0.5 and 1.0 sixty times a second, which breaks
            // the noise into jingles.
            double env = Math.Exp(-t / 0.07) * (0.75 + 0.25 * Math.Cos(Dsp.Tau * 60 * t));
            double v = bp.Band(hp.High(rng.Noise(), 5000, 0.7, sr), Math.Min(8500, sr * 0.38), 1.2, sr);
            y[i] = v * env * AttackRamp(t, 0.001) * vel * 1.4;
        }
        return y;
    }

    /// <summary>Crash cymbal: a wide wash of metallic partials and noise with a long decay.</summary>
    public static double[] Crash(int sr, double vel, Rng rng)
    {
        var y = Buffer(sr, 2.6);
        double[] freqs = { 393, 577, 671, 811, 1013, 1233, 1587, 1979 };
        var osc = new Osc[freqs.Length];
        for (int k = 0; k < osc.Length; k++) osc[k] = new Osc(rng.Unit());
        var hp = new Svf();
        var lp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / sr;
            double m = 0;
            for (int k = 0; k < osc.Length; k++) m += osc[k].Pulse(freqs[k], sr, 0.5);
            double src = m / osc.Length * 0.5 + rng.Noise();
            // The upper limit follows the sample rate when that is low: 12000 Hz at 44100, but
            // 9261 Hz at 22050.
            double v = lp.Low(hp.High(src, 3500, 0.7, sr), Math.Min(12000, sr * 0.42), 0.7, sr);
            // A fifth of the level fades within a fraction of a second as the stroke, and the rest
            // carries the wash. About 2 % is left when the buffer ends.
            double env = Math.Exp(-t / 0.7) * 0.8 + 0.2 * Math.Exp(-t / 0.08);
            y[i] = v * env * AttackRamp(t, 0.002) * vel;
        }
        return y;
    }

    /// <summary>Small songbird: quick whistled chirps sweeping up and down.</summary>
    public static double[] Chirp(int sr, double baseHz, int count, double vel, Rng rng)
    {
        double each = 0.075, gap = 0.05;
        // A chirp and its gap take 0.125 s, so three chirps need 0.425 s including the tail. A
        // count of 0 gives 0.05 s of silence.
        var y = Buffer(sr, count * (each + gap) + 0.05);
        var osc = new Osc();
        for (int c = 0; c < count; c++)
        {
            // The start is shifted by less than 12 ms, well within the 50 ms gap, so chirps sound
            // uneven but don't overlap.
            double start = c * (each + gap) + rng.Range(0, 0.012);
            double up = baseHz * rng.Range(0.95, 1.1);
            double peak = up * rng.Range(1.35, 1.6);
            // Truncating the index can put the first sample slightly before the start, where x is
            // just below 0; the squared envelope keeps that value close to zero.
            for (int i = (int)(start * sr); i < y.Length; i++)
            {
                double t = (double)i / sr - start;
                if (t > each) break;
                double x = t / each;
                // Half a sine carries the pitch up to the peak and back, while a 38 Hz warble
                // moves it by up to 400 Hz either way.
                double f = up + (peak - up) * Math.Sin(Math.PI * x) + 400 * Math.Sin(Dsp.Tau * 38 * t);
                double env = Math.Sin(Math.PI * x);
                y[i] += osc.Sine(f, sr) * env * env * vel;
            }
        }
        return y;
    }
}
