namespace Vorlick.SoundGen;

/// <summary>One note of a written part: onset and length in beats, pitch as a MIDI note number.</summary>
public readonly record struct Note(double Beat, int Midi, double Beats);

/// <summary>A chord by name ("F", "Dm", "C7", "Bb", "A7"): root pitch class and intervals.</summary>
public sealed class Chord
{
    public readonly int Root;
    public readonly int[] Intervals;

    private Chord(int root, int[] intervals) { Root = root; Intervals = intervals; }

    public static Chord Parse(string name)
    {
        int i = 0;
        int pc = Score.PitchClass(name[i++]);
        if (i < name.Length && name[i] == '#') { pc++; i++; }
        else if (i < name.Length && name[i] == 'b') { pc--; i++; }
        string q = name[i..];
        int[] iv = q switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            _ => throw new FormatException($"unknown chord quality '{q}' in '{name}'"),
        };
        return new Chord(((pc % 12) + 12) % 12, iv);
    }

    /// <summary>The root placed in [lowest, lowest + 12).</summary>
    public int RootIn(int lowest) => lowest + ((Root - lowest) % 12 + 12) % 12;

    /// <summary>Chord tones in close position around <paramref name="centre"/> (each within half an octave of it), lowest first.</summary>
    public int[] Around(int centre)
    {
        var notes = new int[Intervals.Length];
        for (int k = 0; k < Intervals.Length; k++)
        {
            int pc = (Root + Intervals[k]) % 12;
            notes[k] = centre - 6 + ((pc - (centre - 6)) % 12 + 12) % 12;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>Four notes for an arpeggio: the close chord around <paramref name="centre"/>, topped by its lowest note an octave up when the chord has only three.</summary>
    public int[] Arpeggio(int centre)
    {
        int[] close = Around(centre);
        if (close.Length >= 4) return close[..4];
        return new[] { close[0], close[1], close[2], close[0] + 12 };
    }
}

/// <summary>Reads written parts: tokens "C5:0.5", "Bb4:1", "F#5:.25", "r:1" (rest), bars separated by '|'.</summary>
public static class Score
{
    public static int PitchClass(char letter) => letter switch
    {
        'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
        _ => throw new FormatException($"not a note letter: {letter}"),
    };

    public static int Midi(string name)
    {
        int i = 0;
        int pc = PitchClass(name[i++]);
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    /// <summary>Parses a part that starts at <paramref name="startBeat"/>; every bar must add up to <paramref name="beatsPerBar"/>.</summary>
    public static List<Note> Parse(string text, double startBeat = 0, double beatsPerBar = 4)
    {
        var notes = new List<Note>();
        double beat = startBeat;
        int bar = 0;
        foreach (string barText in text.Split('|'))
        {
            string trimmed = barText.Trim();
            if (trimmed.Length == 0) continue;
            double barStart = beat;
            foreach (string token in trimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':');
                if (colon < 0) throw new FormatException($"token without length: {token}");
                double len = double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                string pitch = token[..colon];
                if (pitch != "r") notes.Add(new Note(beat, Midi(pitch), len));
                beat += len;
            }
            if (Math.Abs(beat - barStart - beatsPerBar) > 1e-9)
                throw new FormatException($"bar {bar + 1} holds {beat - barStart} beats: {trimmed}");
            bar++;
        }
        return notes;
    }
}

/// <summary>A looping song: tracks as long as the loop, and note placement that wraps tails past the end back to the start.</summary>
public sealed class Song
{
    public readonly int Sr;
    public readonly double Bpm;
    public readonly int Bars;
    public readonly int Length;

    public Song(int sr, double bpm, int bars)
    {
        Sr = sr;
        Bpm = bpm;
        Bars = bars;
        double exact = bars * 4 * 60.0 / bpm * sr;
        Length = (int)Math.Round(exact);
        if (Math.Abs(exact - Length) > 1e-6) throw new ArgumentException("the loop must be a whole number of samples");
    }

    public double SecPerBeat => 60.0 / Bpm;

    public double Seconds(double beats) => beats * SecPerBeat;

    public double[] Track() => new double[Length];

    /// <summary>Places a rendered note at <paramref name="beat"/> (plus a small offset in seconds for feel).</summary>
    public void Put(double[] track, double beat, double[] sound, double gain, double offsetSec = 0)
    {
        int start = (int)Math.Round((beat * SecPerBeat + offsetSec) * Sr);
        Dsp.MixWrapped(track, sound, start, gain);
    }
}
