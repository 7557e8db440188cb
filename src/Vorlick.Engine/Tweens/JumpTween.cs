using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A jump arc: the point moves from its start to <see cref="end"/> by the ease, and on top of that its y rises
/// by <see cref="power"/> × 4s(1 − s), where s runs from 0 to 1 within each of the <see cref="jumps"/> equal
/// jumps (raw time, not eased). The offset is 0 at each jump's start and end and exactly <see cref="power"/> at
/// its middle; a negative power dips instead. The last step lands exactly on the end point.
/// </summary>
internal sealed class JumpTween : TweenNode
{
    internal TweenProperty<Vector3> property = null!;
    internal Vector3 from;
    internal Vector3 end;
    internal float power;
    internal int jumps = 1;

    protected override void Begin() => from = property.Get(target!);

    protected override void Evaluate(double local, bool atEnd, bool final)
    {
        float u = Normalized(local, atEnd);
        if (u >= 1f) { property.Set(target!, end); return; }
        float e = EaseOf(u);
        var p = from + (end - from) * e;
        float x = u * jumps;
        float s = x - MathF.Floor(x);
        p.Y += power * 4f * s * (1f - s);
        property.Set(target!, p);
    }

    internal override void Clear()
    {
        base.Clear();
        property = null!;
        from = end = default;
        power = 0f;
        jumps = 1;
    }
}
