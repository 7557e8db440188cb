/*
 * Builds the two looping music tracks as sample arrays by placing synthesised notes on a beat
 * grid. Each theme creates a Song and a Mixer, turns its bar strings into timed chords with
 * Changes, and looks those up through ChordAt while generating parts. A part asks the mixer for a
 * bus, writes its notes into the returned array, and is heard only through that shared array. Mix
 * therefore has to come last: it reads the registered buses, sums them, and adds the reverb from
 * Reverb.WetLoop. Random generators are shared within a part group, so the order of draws
 * influences the notes that follow.
 */
namespace Vorlick.SoundGen;

/// <summary>Groups a song's tracks with their levels and reverb sends, and mixes them down as a seamless loop.</summary>
public sealed class Mixer
{
    private readonly Song _song;
    /// <summary>
    /// Track is the very array handed to the caller by Bus, so notes written after registration are
    /// still heard. Gain and send are fixed at registration.
    /// </summary>
    private readonly List<(double[] Track, double Gain, double Send)> _buses = new();

    public Mixer(Song song) => _song = song;

    /// <summary>
    /// Notes go into the returned array without the bus gain, which is applied only in Mix. Keep
    /// the reference and write into it before Mix runs; a different array would not be heard.
    /// </summary>
    public double[] Bus(double gain, double send)
    {
        var t = _song.Track();
        _buses.Add((t, gain, send));
        return t;
    }

    /// <summary>
    /// Sums the buses into a dry signal and a reverb feed, then lays the room over the dry part.
    /// The result is neither normalised nor limited, so loud passages may exceed full scale.
    /// </summary>
    public double[] Mix(double rt60, double dampHz, double predelayMs, double wetGain)
    {
        // Both tracks serve as accumulators, so they have to start silent and be as long as the
        // bus tracks, since one index runs over them all.
        var dry = _song.Track();
        var send = _song.Track();
        foreach (var (track, gain, s) in _buses)
            for (int i = 0; i < dry.Length; i++)
            {
                dry[i] += track[i] * gain;
                // The send is taken after the bus gain, so turning a bus down also lowers its
                // reverb. With gain 0.55 and send 0.22, a sample of 1 adds 0.55 to dry and 0.121
                // to the feed.
                send[i] += track[i] * gain * s;
            }
        // The second pass that WetLoop keeps already contains the tail of the loop's end, so
        // reverb from the last bar rings over the first bar and the seam is not cut off.
        double[] wet = Reverb.WetLoop(send, _song.Sr, rt60, dampHz, predelayMs);
        for (int i = 0; i < dry.Length; i++) dry[i] += wet[i] * wetGain;
        return dry;
    }
}

/// <summary>The two music loops. Each is written bar by bar; the last bar leads back into the first.</summary>
public static class Music
{
    /// <summary>
    /// Splits each four-beat bar evenly among its chords and returns them in time order. In
    /// MainTheme, bar 6 is "Gm C", so it yields Gm at beat 24 and C at beat 26, two beats each. A
    /// blank bar string adds no entry.
    /// </summary>
    private static List<(double Beat, double Beats, Chord Chord)> Changes(string[] bars)
    {
        var list = new List<(double, double, Chord)>();
        for (int b = 0; b < bars.Length; b++)
        {
            string[] parts = bars[b].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double each = 4.0 / parts.Length;
            for (int k = 0; k < parts.Length; k++) list.Add((b * 4 + k * each, each, Chord.Parse(parts[k])));
        }
        return list;
    }

    /// <summary>
    /// Scans for the chord whose half-open span holds the beat. Both ends are shifted by 1e-9, so a
    /// beat that rounding leaves just short of a boundary still gets the new chord. A beat outside
    /// the spans falls back to the last chord, and an empty list throws.
    /// </summary>
    private static Chord ChordAt(List<(double Beat, double Beats, Chord Chord)> changes, double beat)
    {
        foreach (var c in changes)
            if (beat >= c.Beat - 1e-9 && beat < c.Beat + c.Beats - 1e-9) return c.Chord;
        return changes[^1].Chord;
    }

    private static double Hz(int midi) => Dsp.MidiToHz(midi);

    /// <summary>
    /// Menu music: a cheerful jungle groove in F major at 120 BPM, 16 bars (32 s). Marimba tune over a kalimba
    /// ostinato, then a wooden flute answers over marimba off-beats; congas, shaker, clave and a round bass throughout.
    /// </summary>
    public static double[] MainTheme(int sr)
    {
        var song = new Song(sr, 120, 16);
        var mix = new Mixer(song);
        // Read twice: by Changes for the harmony and again by the bass loop. There must be 16
        // entries to match the song length and the loops below, with one or two chords each,
        // separated by a single space.
        string[] bars =
        {
            "F", "Dm", "Bb", "C", "F", "Dm", "Gm C", "F",
            "Bb", "C", "Am", "Dm", "Bb", "C", "Gm", "C7",
        };
        var changes = Changes(bars);

        // Each bar adds up to four beats, so the eight bars fill beats 0 to 32, where tuneB takes
        // over. The closing C5 and D5 are a pickup into it. Changing one duration shifts the notes
        // after it.
        string tuneA =
            "C5:.5 A4:.5 C5:.5 F5:1 E5:.5 F5:.5 G5:.5 | A5:1.5 G5:.5 F5:.5 D5:.5 r:1 | " +
            "D5:.5 F5:.5 Bb5:1 A5:.5 G5:.5 F5:.5 D5:.5 | E5:1.5 G5:.5 C5:1 r:1 | " +
            "C5:.5 A4:.5 C5:.5 F5:1 E5:.5 F5:.5 A5:.5 | C6:1.5 A5:.5 F5:.5 A5:.5 G5:1 | " +
            "Bb5:.5 A5:.5 G5:.5 F5:.5 E5:.5 D5:.5 E5:.5 G5:.5 | F5:2 r:1 C5:.5 D5:.5";
        string tuneB =
            "F5:1 D5:.5 F5:.5 Bb5:1.5 A5:.5 | G5:1 E5:.5 G5:.5 C6:1.5 Bb5:.5 | " +
            "A5:1 E5:.5 A5:.5 C6:1 A5:.5 G5:.5 | F5:1.5 E5:.5 D5:1 A4:1 | " +
            "D5:.5 F5:.5 Bb5:.5 D6:1 C6:.5 Bb5:.5 A5:.5 | G5:1.5 E5:.5 C5:1 E5:.5 G5:.5 | " +
            "Bb5:1 A5:.5 G5:.5 D5:1 G5:.5 A5:.5 | Bb5:1.5 G5:.5 E5:1 G4:.5 Bb4:.5";

        // Melody: marimba in the first half, flute in the second.
        var rMel = Rng.For("Bgm_Main", 1);
        // The generator also serves the flute and the off-beat chords, so adding or removing a
        // draw here changes the variation in those parts too.
        var marimba = mix.Bus(0.55, 0.22);
        foreach (var n in Score.Parse(tuneA))
            song.Put(marimba, n.Beat, Inst.Marimba(sr, Hz(n.Midi), rMel.Range(0.85, 1.0), rMel), 1, rMel.Range(-0.004, 0.004));
        var flute = mix.Bus(0.42, 0.3);
        // The flute is asked for 92 percent of the written length, which separates successive
        // notes: a one-beat note lasts 0.46 s out of 0.5 s.
        foreach (var n in Score.Parse(tuneB, 32))
            song.Put(flute, n.Beat, Inst.Flute(sr, Hz(n.Midi), song.Seconds(n.Beats) * 0.92, rMel.Range(0.85, 1.0), rMel), 1);

        // Kalimba ostinato in eighths over the chord tones.
        var rKal = Rng.For("Bgm_Main", 2);
        var kalimba = mix.Bus(0.3, 0.25);
        // Indexes into the array from Arpeggio, which therefore needs at least four tones.
        int[] arp = { 0, 2, 3, 2, 1, 2, 3, 2 };
        double[] arpVel = { 0.6, 0.38, 0.5, 0.38, 0.52, 0.38, 0.5, 0.4 };
        for (int e = 0; e < 16 * 8; e++)
        {
            double beat = e * 0.5;
            int[] tones = ChordAt(changes, beat).Arpeggio(66);
            // The ostinato drops to 70 percent once the flute enters at beat 32. At e = 66 the
            // beat is 33 and the pattern value 0.5, giving 0.35 before the random factor.
            double v = arpVel[e % 8] * (beat >= 32 ? 0.7 : 1) * rKal.Range(0.9, 1.05);
            song.Put(kalimba, beat, Inst.Kalimba(sr, Hz(tones[arp[e % 8]]), v, rKal), 1, rKal.Range(-0.003, 0.003));
        }

        // Marimba off-beat chords under the flute.
        var stabs = mix.Bus(0.28, 0.2);
        for (int b = 8; b < 16; b++)
            foreach (double off in new[] { 0.5, 1.5, 2.5, 3.5 })
            {
                double beat = b * 4 + off;
                foreach (int m in ChordAt(changes, beat).Around(65))
                    song.Put(stabs, beat, Inst.Marimba(sr, Hz(m), 0.5 * rMel.Range(0.85, 1.0), rMel, 0.7), 1, rMel.Range(0, 0.006));
            }

        // Pad holds the harmony softly.
        var rPad = Rng.For("Bgm_Main", 3);
        var pad = mix.Bus(0.2, 0.35);
        foreach (var c in changes)
            foreach (int m in c.Chord.Around(62))
                song.Put(pad, c.Beat, Inst.Pad(sr, Hz(m), song.Seconds(c.Beats) - 0.05, 0.5, rPad, 1000), 1);

        // Bass: root, fifth and octave in a bouncing figure; the last bar walks up to the tonic.
        var rBass = Rng.For("Bgm_Main", 4);
        var bass = mix.Bus(0.65, 0.03);
        for (int b = 0; b < 16; b++)
        {
            string[] parts = bars[b].Split(' ');
            var figure = new List<(double Beat, int Midi, double Beats, double Vel)>();
            if (b == 15)
            {
                // Fixed pitches that spell out C7: C (36), G (43), B flat (46) and E (40). The
                // final E is the leading tone of F, the chord the loop restarts on, so revise
                // these if the last or first chord changes.
                figure.Add((0, 36, 0.9, 0.9)); figure.Add((1.5, 36, 0.4, 0.6)); figure.Add((2, 43, 0.9, 0.8));
                figure.Add((3, 46, 0.4, 0.65)); figure.Add((3.5, 40, 0.45, 0.7));
            }
            else if (parts.Length == 1)
            {
                int r = Chord.Parse(parts[0]).RootIn(36);
                figure.Add((0, r, 0.9, 0.9)); figure.Add((1.5, r, 0.4, 0.6)); figure.Add((2, r + 7, 0.9, 0.8));
                figure.Add((3, r + 12, 0.4, 0.6)); figure.Add((3.5, r + 7, 0.4, 0.6));
            }
            else
            {
                // The second root enters on beat 2, the same point where Changes switches chords
                // in a split bar.
                int r1 = Chord.Parse(parts[0]).RootIn(36), r2 = Chord.Parse(parts[1]).RootIn(36);
                figure.Add((0, r1, 0.9, 0.9)); figure.Add((1, r1 + 7, 0.4, 0.6)); figure.Add((2, r2, 0.9, 0.9));
                figure.Add((3, r2 + 7, 0.4, 0.6)); figure.Add((3.5, r2 + 12, 0.4, 0.6));
            }
            foreach (var f in figure)
                song.Put(bass, b * 4 + f.Beat, Inst.BassRound(sr, Hz(f.Midi), song.Seconds(f.Beats), f.Vel * rBass.Range(0.92, 1.0), rBass), 1);
        }

        // Drums and hand percussion.
        var rDr = Rng.For("Bgm_Main", 5);
        var kick = mix.Bus(0.75, 0);
        var clap = mix.Bus(0.6, 0.25);
        var shaker = mix.Bus(0.3, 0.1);
        var conga = mix.Bus(0.42, 0.15);
        var clave = mix.Bus(0.26, 0.2);
        var crash = mix.Bus(0.22, 0.2);
        // The pattern spans two bars, in beats 0 to 8. Even bars play 0, 1.5 and 3; odd bars play
        // 5 and 6 moved back by four, which gives beats 1 and 2.
        double[] clavePattern = { 0, 1.5, 3, 5, 6 };
        for (int b = 0; b < 16; b++)
        {
            double bar = b * 4;
            double[] kicks = b % 2 == 0 ? new[] { 0, 1.5, 2 } : new[] { 0, 2, 2.75 };
            foreach (double k in kicks) song.Put(kick, bar + k, Inst.Kick(sr, k == 0 || k == 2 ? 0.95 : 0.65, rDr), 1);
            foreach (double c in new[] { 1.0, 3.0 }) song.Put(clap, bar + c, Inst.Clap(sr, rDr.Range(0.8, 0.95), rDr), 1, rDr.Range(0, 0.004));
            for (int s = 0; s < 16; s++)
            {
                double[] sv = { 0.45, 0.22, 0.6, 0.25 };
                // Every second sixteenth is late by 0.035 beat, 17.5 ms at this tempo, for a light
                // swing.
                double swing = s % 2 == 1 ? 0.035 : 0;
                song.Put(shaker, bar + s * 0.25 + swing, Inst.Shaker(sr, sv[s % 4] * rDr.Range(0.85, 1.1), rDr), 1);
            }
            foreach (double c in clavePattern)
                if (c >= (b % 2) * 4 && c < (b % 2) * 4 + 4)
                    song.Put(clave, bar + c - (b % 2) * 4, Inst.Woodblock(sr, 1250, 0.7, rDr), 1);

            // The last bar of each half replaces the closing conga pair with a fill: four hits
            // from beat 3 in bar 7, and five hits from beat 2.75 with rising velocity, 0.45 to
            // 0.77, in bar 15.
            bool fill = b == 7 || b == 15;
            var hits = new List<(double Beat, double F, double Vel, bool Slap)>
            {
                (0.5, 262, 0.22, false), (1.0, 262, 0.55, true), (2.5, 262, 0.22, false),
            };
            if (!fill) { hits.Add((3.0, 262, 0.6, false)); hits.Add((3.5, 196, 0.62, false)); }
            else if (b == 7)
            {
                hits.Add((3.0, 262, 0.55, false)); hits.Add((3.25, 262, 0.5, true));
                hits.Add((3.5, 196, 0.6, false)); hits.Add((3.75, 196, 0.65, false));
            }
            else
            {
                double[] fb = { 2.75, 3.0, 3.25, 3.5, 3.75 };
                double[] ff = { 330, 262, 262, 196, 196 };
                for (int k = 0; k < fb.Length; k++) hits.Add((fb[k], ff[k], 0.45 + 0.08 * k, k == 2));
            }
            foreach (var h in hits)
                song.Put(conga, bar + h.Beat, Inst.Hand(sr, h.F, h.Vel * rDr.Range(0.9, 1.05), rDr, h.Slap), 1, rDr.Range(-0.004, 0.004));
            if (b >= 8)
                for (int e = 0; e < 8; e++)
                {
                    bool hi = e % 2 == 1;
                    song.Put(conga, bar + e * 0.5, Inst.Hand(sr, hi ? 520 : 390, (hi ? 0.34 : 0.22) * rDr.Range(0.85, 1.05), rDr, false, 0.08), 1, rDr.Range(-0.003, 0.003));
                }
        }
        song.Put(crash, 0, Inst.Crash(sr, 0.8, rDr), 1);
        song.Put(crash, 32, Inst.Crash(sr, 0.6, rDr), 1);

        // Birds far off in the canopy.
        var rBird = Rng.For("Bgm_Main", 6);
        // A low gain with a high send makes the birds sound distant, because much of what is heard
        // is the room.
        var birds = mix.Bus(0.08, 0.7);
        foreach (var (beat, hz, count) in new[] { (6.5, 3100.0, 3), (19.0, 3600.0, 2), (38.5, 2900.0, 4), (53.0, 3400.0, 3) })
            song.Put(birds, beat, Inst.Chirp(sr, hz, count, 1, rBird), 1);

        // Runs after the last Put, since notes added later would miss the mix.
        return mix.Mix(1.6, 5000, 18, 0.9);
    }

    /// <summary>
    /// Climbing music: a driving groove in D minor at 150 BPM, 24 bars (38.4 s). Four-on-the-floor kick, congas and
    /// hats, an octave-pumping bass and a plucked arpeggio; the tune passes from marimba to a bright lead and then to
    /// both, and a snare roll in the last bar leads back to the top.
    /// </summary>
    public static double[] IngameTheme(int sr)
    {
        var song = new Song(sr, 150, 24);
        var mix = new Mixer(song);
        // One chord per bar, 24 in all. The bass parses the whole string as a single chord, so a
        // split bar such as "Gm C" does not fit here.
        string[] bars =
        {
            "Dm", "Bb", "F", "C", "Dm", "Bb", "F", "C",
            "Gm", "Dm", "Bb", "A", "Gm", "Dm", "Bb", "A7",
            "Dm", "Bb", "F", "C", "Gm", "Bb", "A", "A",
        };
        var changes = Changes(bars);

        string a1 =
            "A5:.75 A5:.75 G5:.5 A5:.5 C6:.5 A5:1 | F5:.75 F5:.75 D5:.5 F5:.5 Bb5:.5 F5:1 | " +
            "C6:.75 C6:.75 Bb5:.5 A5:.5 G5:.5 A5:1 | G5:.75 E5:.75 C5:.5 E5:.5 G5:.5 E5:1";
        string a2 =
            "A5:.75 A5:.75 G5:.5 A5:.5 C6:.5 A5:1 | F5:.75 F5:.75 D5:.5 F5:.5 Bb5:.5 F5:1 | " +
            "C6:.5 D6:.5 C6:.5 A5:.5 F5:.5 A5:.5 C6:1 | E6:1.5 D6:.5 C6:.5 Bb5:.5 G5:1";
        string b =
            "D6:1.5 Bb5:.5 G5:1 Bb5:1 | A5:1.5 F5:.5 D5:1 F5:1 | F5:.5 G5:.5 A5:.5 Bb5:.5 D6:1 C6:.5 Bb5:.5 | " +
            "C#6:1.5 B5:.5 A5:1 E5:1 | D6:1.5 Bb5:.5 G5:1 D6:1 | F6:1.5 E6:.5 D6:1 A5:1 | " +
            "Bb5:.5 A5:.5 Bb5:.5 D6:.5 F6:1 D6:.5 C6:.5 | E6:2 C#6:1 A5:.5 E5:.5";
        // Follows a1 in the last section, and its closing two-beat rest leaves room for the snare
        // roll at the end of bar 23.
        string c2 =
            "D6:.5 C6:.5 Bb5:.5 A5:.5 G5:.5 A5:.5 Bb5:.5 D6:.5 | F6:1 D6:.5 Bb5:.5 F5:1 D6:1 | " +
            "E6:.5 C#6:.5 A5:.5 C#6:.5 E6:.5 C#6:.5 A5:.5 E5:.5 | A5:2 r:2";

        var rMel = Rng.For("Bgm_Ingame", 1);
        var marimba = mix.Bus(0.5, 0.18);
        var lead = mix.Bus(0.32, 0.22);
        foreach (var n in Score.Parse(a1 + " | " + a2))
            song.Put(marimba, n.Beat, Inst.Marimba(sr, Hz(n.Midi), rMel.Range(0.88, 1.0), rMel, 1.2), 1, rMel.Range(-0.003, 0.003));
        foreach (var n in Score.Parse(b, 32))
            song.Put(lead, n.Beat, Inst.Lead(sr, Hz(n.Midi), song.Seconds(n.Beats) * 0.9, rMel.Range(0.88, 1.0), rMel), 1);
        foreach (var n in Score.Parse(a1 + " | " + c2, 64))
        {
            song.Put(lead, n.Beat, Inst.Lead(sr, Hz(n.Midi), song.Seconds(n.Beats) * 0.85, rMel.Range(0.85, 0.95), rMel), 1);
            // Doubles the lead an octave higher at roughly half velocity. The offset is a constant
            // here, not a random draw as in the first section.
            song.Put(marimba, n.Beat, Inst.Marimba(sr, Hz(n.Midi + 12), 0.55 * rMel.Range(0.88, 1.0), rMel), 1, 0.004);
        }

        // Plucked sixteenth arpeggio, opening up section by section.
        var rArp = Rng.For("Bgm_Ingame", 2);
        var pluck = mix.Bus(0.28, 0.15);
        int[] arp = { 0, 1, 2, 1, 3, 1, 2, 1 };
        double[] arpVel = { 0.7, 0.4, 0.55, 0.4, 0.65, 0.4, 0.55, 0.45 };
        for (int s = 0; s < 24 * 16; s++)
        {
            double beat = s * 0.25;
            int bar = s / 16;
            // Silences the last two beats of the loop, steps 376 to 383, under the snare roll. The
            // skip comes before the random draw, so these steps consume none.
            if (bar == 23 && beat - bar * 4 >= 2) continue;
            int[] tones = ChordAt(changes, beat).Arpeggio(67);
            // The cutoff rises at bars 8 and 16, in step with the song's three eight-bar sections.
            double cutoff = bar < 8 ? 1600 : bar < 16 ? 2300 : 3200;
            song.Put(pluck, beat, Inst.Pluck(sr, Hz(tones[arp[s % 8]]), song.Seconds(0.22), arpVel[s % 8] * rArp.Range(0.9, 1.05), rArp, cutoff), 1);
        }

        // Pad, ducked on every kick so the groove breathes.
        var rPad = Rng.For("Bgm_Ingame", 3);
        // The pad is rendered apart and shaped as a whole before it goes to a bus.
        var pad = song.Track();
        foreach (var c in changes)
            foreach (int m in c.Chord.Around(62))
                song.Put(pad, c.Beat, Inst.Pad(sr, Hz(m), song.Seconds(c.Beats) - 0.04, 0.5, rPad, 1300), 1);
        double spb = song.SecPerBeat;
        for (int i = 0; i < pad.Length; i++)
        {
            double t = (double)i / sr;
            // The fractional part of the beat position, turned back into seconds. At t = 1 s with
            // 0.4 s per beat the position is 2.5, so 0.2 s have passed. It comes from the beat
            // grid, not from the kick track.
            double sinceKick = (t / spb - Math.Floor(t / spb)) * spb;
            // The level is 0.45 right on the beat, about 0.94 after 0.2 s, and almost full just
            // before the next beat.
            pad[i] *= 1 - 0.55 * Math.Exp(-sinceKick / 0.09);
        }
        var padBus = mix.Bus(0.15, 0.35);
        // Mix reads only arrays handed out by Bus, so the finished pad has to be copied into one.
        Array.Copy(pad, padBus, pad.Length);

        // Bass: octave pump in the outer sections, a gallop in the middle, and an A7 run up to the top.
        var rBass = Rng.For("Bgm_Ingame", 4);
        var bass = mix.Bus(0.5, 0.02);
        for (int bar = 0; bar < 24; bar++)
        {
            int r = Chord.Parse(bars[bar]).RootIn(36);
            var figure = new List<(double Beat, int Midi, double Beats, double Vel)>();
            if (bar == 23)
            {
                figure.Add((0, r, 0.4, 0.9)); figure.Add((0.5, r + 12, 0.4, 0.6)); figure.Add((1, r, 0.4, 0.85)); figure.Add((1.5, r + 12, 0.4, 0.6));
                // A, C sharp, E and G climb through the tones of A7, whose pull resolves into the
                // D minor of bar 0.
                figure.Add((2, 45, 0.45, 0.85)); figure.Add((2.5, 49, 0.45, 0.8)); figure.Add((3, 52, 0.45, 0.85)); figure.Add((3.5, 55, 0.45, 0.9));
            }
            else if (bar >= 8 && bar < 16)
            {
                for (int beat = 0; beat < 4; beat++)
                {
                    // Each beat is a long note followed by two short ones at 0.5 and 0.75, the
                    // gallop rhythm. Only the final short note of the bar jumps up an octave.
                    figure.Add((beat, r, 0.42, 0.9));
                    figure.Add((beat + 0.5, r, 0.2, 0.6));
                    figure.Add((beat + 0.75, beat == 3 ? r + 12 : r, 0.2, 0.65));
                }
            }
            else
            {
                for (int e = 0; e < 8; e++)
                    figure.Add((e * 0.5, e % 2 == 0 ? r : r + 12, 0.38, e % 2 == 0 ? (e % 4 == 0 ? 0.95 : 0.82) : 0.6));
            }
            foreach (var f in figure)
                song.Put(bass, bar * 4 + f.Beat, Inst.BassDrive(sr, Hz(f.Midi), song.Seconds(f.Beats), f.Vel * rBass.Range(0.93, 1.0), rBass), 1);
        }

        // Drums.
        var rDr = Rng.For("Bgm_Ingame", 5);
        var kick = mix.Bus(0.8, 0);
        var snare = mix.Bus(0.9, 0.2);
        var clap = mix.Bus(0.6, 0.25);
        var hats = mix.Bus(0.3, 0.05);
        var conga = mix.Bus(0.32, 0.12);
        var toms = mix.Bus(0.5, 0.15);
        var crash = mix.Bus(0.3, 0.2);
        var tamb = mix.Bus(0.3, 0.1);
        var congaHits = new (double Beat, double F, double Vel, bool Slap)[]
        {
            (0.75, 300, 0.42, true), (1.5, 220, 0.5, false), (2.25, 300, 0.32, false), (2.5, 300, 0.48, false),
            (3.0, 220, 0.42, false), (3.5, 300, 0.5, false), (3.75, 220, 0.35, false),
        };
        for (int bar = 0; bar < 24; bar++)
        {
            double b0 = bar * 4;
            bool last = bar == 23;
            bool tomFill = bar == 7 || bar == 15;
            foreach (double k in last ? new[] { 0.0, 1, 2, 3.5 } : new[] { 0.0, 1, 2, 3 })
                song.Put(kick, b0 + k, Inst.Kick(sr, k == 0 ? 1.0 : 0.9, rDr, 0.2, 50), 1);
            // The last bar keeps only the hit on beat 1, because the roll starts on beat 2.
            foreach (double s in last ? new[] { 1.0 } : new[] { 1.0, 3.0 })
            {
                song.Put(snare, b0 + s, Inst.Snare(sr, 0.85 * rDr.Range(0.93, 1.0), rDr), 1);
                if (bar >= 16) song.Put(clap, b0 + s, Inst.Clap(sr, 0.8, rDr), 1, 0.003);
            }
            // A quiet extra hit just before the next bar, on odd bars only. Bars 7, 15 and 23 are
            // left out because a fill or the roll occupies that spot.
            if (bar % 2 == 1 && !last && !tomFill) song.Put(snare, b0 + 3.75, Inst.Snare(sr, 0.22, rDr, 0.08), 1);
            if (last)
                for (int k = 0; k < 8; k++)
                    song.Put(snare, b0 + 2 + k * 0.25, Inst.Snare(sr, 0.35 + 0.6 * k / 7.0, rDr, 0.09), 1);

            for (int s = 0; s < 16; s++)
            {
                double beat = s * 0.25;
                // Hats make way for the roll and the tom fills; the conga loop below uses the same
                // limits, so change them together.
                if ((last && beat >= 2) || (tomFill && beat >= 3)) continue;
                // From bar 8 the hat opens on each off-beat eighth (s = 2, 6, 10, 14) and uses
                // velocity 0.5 in place of the pattern's 0.65.
                bool openSpot = bar >= 8 && s % 4 == 2;
                double[] hv = { 0.5, 0.22, 0.65, 0.24 };
                song.Put(hats, b0 + beat, Inst.Hat(sr, (openSpot ? 0.5 : hv[s % 4]) * rDr.Range(0.85, 1.05), rDr, openSpot), 1);
            }
            foreach (var h in congaHits)
            {
                if ((last && h.Beat >= 2) || (tomFill && h.Beat >= 3)) continue;
                double v = h.Vel * (bar < 8 ? 0.8 : 1) * rDr.Range(0.88, 1.05);
                song.Put(conga, b0 + h.Beat, Inst.Hand(sr, h.F, v, rDr, h.Slap, 0.15), 1, rDr.Range(-0.003, 0.003));
            }
            if (tomFill)
            {
                // Four falling pitches, one per sixteenth of beat 3, with velocity rising from 0.7
                // to 0.91, lead into the section that starts in the next bar.
                double[] tf = { 196, 165, 131, 110 };
                for (int k = 0; k < 4; k++) song.Put(toms, b0 + 3 + k * 0.25, Inst.Tom(sr, tf[k], 0.7 + 0.07 * k, rDr), 1);
            }
            if (bar >= 16 && !last)
                for (int e = 0; e < 4; e++) song.Put(tamb, b0 + e + 0.5, Inst.Tambourine(sr, 0.8, rDr), 1);
        }
        // Beats 0, 32 and 64 are the starts of the three sections, bars 0, 8 and 16.
        foreach (double at in new[] { 0.0, 32, 64 }) song.Put(crash, at, Inst.Crash(sr, 0.8, rDr), 1);

        return mix.Mix(1.2, 6000, 12, 0.7);
    }
}
