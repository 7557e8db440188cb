using System.Numerics;

namespace Vorlick.Engine;

/// <summary>What a track of a clip drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position x, y, z (an interface element's anchored position moves with it).</summary>
    PositionX, PositionY, PositionZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Local rotation about z in degrees.</summary>
    Rotation,
    /// <summary>A channel of the colour of the object's graphic (image, text), sprite renderer or other colour target.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The alpha of the object's canvas group, or else of its graphic, sprite renderer or alpha target.</summary>
    Alpha,
    /// <summary>The object's active flag: on at values of 0.5 and more.</summary>
    Active,
    /// <summary>An interface rectangle's size delta.</summary>
    SizeX, SizeY,
    /// <summary>An image's fill amount.</summary>
    FillAmount,
}

/// <summary>One keyframed value of a clip: a curve over the clip's seconds driving a property of the animator's
/// object (<see cref="path"/> "") or of a descendant ("Panel/Title", searched by child names).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path ?? string.Empty;
        this.property = property;
        this.curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public string path { get; }
    public AnimatedProperty property { get; }
    public AnimationCurve curve { get; }
}

/// <summary>
/// A clip authored in code: keyframed tracks of local position, scale, rotation, colour, alpha, active
/// flag, size and fill of an object and its children. A clip is shared data (many animators may play it).
/// Its length is its last key's time unless set. The fluent helpers make straight-line (linear) keys; pass
/// an <see cref="AnimationCurve"/> for other shapes (<see cref="KeyCurves"/> makes stepped and smooth ones).
/// <code>
/// var open = new AnimationClip("PopupOpen")
///     .Scale("", (0f, 0.6f), (0.18f, 1.08f), (0.28f, 1f))
///     .Alpha("", (0f, 0f), (0.15f, 1f))
///     .PositionY("Panel", (0f, -300f), (0.28f, 0f));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private float _length = -1f;

    public AnimationClip(string name, bool loop = false)
    {
        this.name = name;
        this.loop = loop;
    }

    public string name { get; }
    /// <summary>A looping clip starts over at its end; otherwise it holds its last frame.</summary>
    public bool loop { get; set; }
    public IReadOnlyList<AnimationTrack> tracks => _tracks;

    /// <summary>Seconds the clip lasts: set, or the time of the latest key of any track.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float l = 0f;
            for (int i = 0; i < _tracks.Count; i++) l = MathF.Max(l, _tracks[i].curve.endTime);
            return l;
        }
        set => _length = value;
    }

    public AnimationClip Track(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _tracks.Add(new AnimationTrack(path, property, curve));
        return this;
    }

    public AnimationClip Track(string path, AnimatedProperty property, params (float time, float value)[] keys) =>
        Track(path, property, KeyCurves.Linear(keys));

    public AnimationClip PositionX(string path, params (float time, float value)[] keys) => Track(path, AnimatedProperty.PositionX, keys);
    public AnimationClip PositionY(string path, params (float time, float value)[] keys) => Track(path, AnimatedProperty.PositionY, keys);

    /// <summary>Local position x and y together.</summary>
    public AnimationClip Position(string path, params (float time, Vector2 value)[] keys)
    {
        var xs = new (float, float)[keys.Length];
        var ys = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++) { xs[i] = (keys[i].time, keys[i].value.X); ys[i] = (keys[i].time, keys[i].value.Y); }
        return Track(path, AnimatedProperty.PositionX, xs).Track(path, AnimatedProperty.PositionY, ys);
    }

    /// <summary>Uniform scale in x and y.</summary>
    public AnimationClip Scale(string path, params (float time, float value)[] keys)
    {
        var c = KeyCurves.Linear(keys);
        return Track(path, AnimatedProperty.ScaleX, c).Track(path, AnimatedProperty.ScaleY, c);
    }

    public AnimationClip Rotation(string path, params (float time, float degrees)[] keys) => Track(path, AnimatedProperty.Rotation, keys);

    public AnimationClip Alpha(string path, params (float time, float value)[] keys) => Track(path, AnimatedProperty.Alpha, keys);

    /// <summary>All four colour channels.</summary>
    public AnimationClip Color(string path, params (float time, Color value)[] keys)
    {
        var r = new (float, float)[keys.Length];
        var g = new (float, float)[keys.Length];
        var b = new (float, float)[keys.Length];
        var a = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = keys[i].time; var c = keys[i].value;
            r[i] = (t, c.r); g[i] = (t, c.g); b[i] = (t, c.b); a[i] = (t, c.a);
        }
        return Track(path, AnimatedProperty.ColorR, r).Track(path, AnimatedProperty.ColorG, g)
            .Track(path, AnimatedProperty.ColorB, b).Track(path, AnimatedProperty.ColorA, a);
    }

    /// <summary>Switches an object on or off at the given times (stepped).</summary>
    public AnimationClip Active(string path, params (float time, bool on)[] keys)
    {
        var k = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = (keys[i].time, keys[i].on ? 1f : 0f);
        return Track(path, AnimatedProperty.Active, KeyCurves.Steps(k));
    }

    public override string ToString() => $"AnimationClip({name}, {length}s, {_tracks.Count} tracks)";
}

/// <summary>Curves for clip tracks from (time, value) keys.</summary>
public static class KeyCurves
{
    /// <summary>Straight lines between the keys (constant before the first and after the last).</summary>
    public static AnimationCurve Linear(params (float time, float value)[] keys)
    {
        var sorted = Sorted(keys);
        var k = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inT = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outT = i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : 0f;
            k[i] = new Keyframe(sorted[i].time, sorted[i].value, inT, outT);
        }
        return new AnimationCurve(k);
    }

    /// <summary>Each key's value holds until the next key's time.</summary>
    public static AnimationCurve Steps(params (float time, float value)[] keys)
    {
        var sorted = Sorted(keys);
        var k = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) k[i] = new Keyframe(sorted[i].time, sorted[i].value, float.PositiveInfinity, float.PositiveInfinity);
        return new AnimationCurve(k);
    }

    /// <summary>Eases in and out of every key (flat tangents).</summary>
    public static AnimationCurve Smooth(params (float time, float value)[] keys)
    {
        var sorted = Sorted(keys);
        var k = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) k[i] = new Keyframe(sorted[i].time, sorted[i].value);
        return new AnimationCurve(k);
    }

    private static (float time, float value)[] Sorted((float time, float value)[] keys)
    {
        // Stable: two keys at one time make a jump (the later one wins from that time on).
        var s = ((float time, float value)[])keys.Clone();
        for (int i = 1; i < s.Length; i++)
        {
            var k = s[i];
            int j = i - 1;
            while (j >= 0 && s[j].time > k.time) { s[j + 1] = s[j]; j--; }
            s[j + 1] = k;
        }
        return s;
    }

    private static float Slope((float time, float value) a, (float time, float value) b) =>
        b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;
}
