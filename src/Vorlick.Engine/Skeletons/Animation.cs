namespace Vorlick.Engine;

/// <summary>How a key's value moves on to the next key's value.</summary>
public enum CurveKind : byte
{
    /// <summary>Straight interpolation between the two keys.</summary>
    Linear,
    /// <summary>The value holds until the next key.</summary>
    Stepped,
}

/// <summary>
/// A named, keyframed animation: timelines of bone rotation, translation and scale and of slot colour and
/// attachment. Bone values are relative to the setup pose (rotation and translation are added, scale
/// multiplies); slot colours and attachments are absolute. A timeline does nothing before its first key and
/// holds its last key's value after it.
/// </summary>
public sealed class Animation
{
    private readonly Timeline[] _timelines;
    private readonly int[] _colorKeyedSlots;
    private readonly int[] _attachmentKeyedSlots;

    internal Animation(string name, float duration, Timeline[] timelines)
    {
        this.name = name;
        this.duration = duration;
        _timelines = timelines;
        var colours = new List<int>();
        var attachments = new List<int>();
        foreach (var t in timelines)
        {
            if (t is ColorTimeline ct && !colours.Contains(ct.slot)) colours.Add(ct.slot);
            else if (t is AttachmentTimeline at && !attachments.Contains(at.slot)) attachments.Add(at.slot);
        }
        _colorKeyedSlots = colours.ToArray();
        _attachmentKeyedSlots = attachments.ToArray();
    }

    public string name { get; }
    /// <summary>Seconds; a looping animation wraps at this time, a non-looping one holds its pose from it on.</summary>
    public float duration { get; }
    public int timelineCount => _timelines.Length;

    /// <summary>Poses the skeleton at <paramref name="time"/> seconds into this animation (already wrapped or clamped).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        var tl = _timelines;
        for (int i = 0; i < tl.Length; i++) tl[i].Apply(skeleton, time);
    }

    /// <summary>
    /// Undoes what this animation keyed on the slots, and only that: a slot whose colour it keys returns to
    /// its setup colour, a slot whose attachment it keys to its setup attachment. A slot keyed by attachment
    /// alone keeps the colour the game gave it (a part hidden by colour stays hidden), and one keyed by
    /// colour alone keeps its attachment.
    /// </summary>
    internal void ResetKeyedSlots(Skeleton skeleton)
    {
        for (int i = 0; i < _colorKeyedSlots.Length; i++) skeleton.SetSlotColorToSetup(_colorKeyedSlots[i]);
        for (int i = 0; i < _attachmentKeyedSlots.Length; i++) skeleton.SetSlotAttachmentToSetup(_attachmentKeyedSlots[i]);
    }
}

/// <summary>Keys of one value of one bone or slot, in time order.</summary>
internal abstract class Timeline
{
    protected readonly float[] times;
    protected readonly CurveKind[] curves;

    protected Timeline(float[] times, CurveKind[] curves) { this.times = times; this.curves = curves; }

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The last key at or before <paramref name="time"/>, or −1 before the first key.</summary>
    protected int KeyAt(float time)
    {
        var t = times;
        if (time < t[0]) return -1;
        int lo = 0, hi = t.Length - 1;
        if (time >= t[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The last key at or before <paramref name="time"/> and how far toward the next one it lies (<see cref="Alpha"/>); false before the first key.</summary>
    protected bool Find(float time, out int key, out float alpha)
    {
        key = KeyAt(time);
        alpha = key < 0 ? 0f : Alpha(key, time);
        return key >= 0;
    }

    /// <summary>How far between key <paramref name="key"/> and the next one <paramref name="time"/> lies (0 for the last key or a stepped key).</summary>
    protected float Alpha(int key, float time)
    {
        if (key >= times.Length - 1 || curves[key] == CurveKind.Stepped) return 0f;
        float span = times[key + 1] - times[key];
        return span <= 0f ? 1f : (time - times[key]) / span;
    }
}

internal abstract class BoneTimeline : Timeline
{
    public readonly int bone;
    protected BoneTimeline(int bone, float[] times, CurveKind[] curves) : base(times, curves) { this.bone = bone; }
}

internal abstract class SlotTimeline : Timeline
{
    public readonly int slot;
    protected SlotTimeline(int slot, float[] times, CurveKind[] curves) : base(times, curves) { this.slot = slot; }
}

/// <summary>Degrees added to the bone's setup rotation, interpolated as written (no wrapping: 0 to 360 is a full turn).</summary>
internal sealed class RotateTimeline : BoneTimeline
{
    private readonly float[] _angles;
    public RotateTimeline(int bone, float[] times, CurveKind[] curves, float[] angles) : base(bone, times, curves) { _angles = angles; }

    public override void Apply(Skeleton skeleton, float time)
    {
        if (!Find(time, out int k, out float a)) return;
        float v = _angles[k];
        if (a > 0f) v += (_angles[k + 1] - v) * a;
        var b = skeleton.BoneAt(bone);
        b.rotation = b.data.rotation + v;
    }
}

/// <summary>Two values of a bone keyed together (x and y), interpolated each on its own.</summary>
internal abstract class BonePairTimeline : BoneTimeline
{
    private readonly float[] _x, _y;
    protected BonePairTimeline(int bone, float[] times, CurveKind[] curves, float[] x, float[] y) : base(bone, times, curves) { _x = x; _y = y; }

    public sealed override void Apply(Skeleton skeleton, float time)
    {
        if (!Find(time, out int k, out float a)) return;
        float x = _x[k], y = _y[k];
        if (a > 0f) { x += (_x[k + 1] - x) * a; y += (_y[k + 1] - y) * a; }
        Pose(skeleton.BoneAt(bone), x, y);
    }

    /// <summary>Puts the values at this time on the bone.</summary>
    protected abstract void Pose(Bone b, float x, float y);
}

/// <summary>Units added to the bone's setup position.</summary>
internal sealed class TranslateTimeline : BonePairTimeline
{
    public TranslateTimeline(int bone, float[] times, CurveKind[] curves, float[] x, float[] y) : base(bone, times, curves, x, y) { }

    protected override void Pose(Bone b, float x, float y)
    {
        b.x = b.data.x + x;
        b.y = b.data.y + y;
    }
}

/// <summary>Factors that multiply the bone's setup scale.</summary>
internal sealed class ScaleTimeline : BonePairTimeline
{
    public ScaleTimeline(int bone, float[] times, CurveKind[] curves, float[] x, float[] y) : base(bone, times, curves, x, y) { }

    protected override void Pose(Bone b, float x, float y)
    {
        b.scaleX = b.data.scaleX * x;
        b.scaleY = b.data.scaleY * y;
    }
}

/// <summary>The slot's colour, absolute.</summary>
internal sealed class ColorTimeline : SlotTimeline
{
    private readonly Color[] _colors;
    public ColorTimeline(int slot, float[] times, CurveKind[] curves, Color[] colors) : base(slot, times, curves) { _colors = colors; }

    public override void Apply(Skeleton skeleton, float time)
    {
        if (!Find(time, out int k, out float a)) return;
        skeleton.SlotAt(slot).color = a > 0f ? Color.LerpUnclamped(_colors[k], _colors[k + 1], a) : _colors[k];
    }
}

/// <summary>The slot's attachment by name (null hides the slot); always stepped.</summary>
internal sealed class AttachmentTimeline : SlotTimeline
{
    private readonly string?[] _names;
    public AttachmentTimeline(int slot, float[] times, string?[] names) : base(slot, times, new CurveKind[times.Length]) { _names = names; }

    public override void Apply(Skeleton skeleton, float time)
    {
        int k = KeyAt(time);
        if (k < 0) return;
        skeleton.SlotAt(slot).SetAttachment(_names[k]);
    }
}
