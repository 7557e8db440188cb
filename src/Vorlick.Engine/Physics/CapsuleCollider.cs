using System.Numerics;

namespace Vorlick.Engine;

public enum CapsuleDirection { Vertical, Horizontal }

/// <summary>
/// A capsule filling <see cref="SizedCollider.size"/> (0.5 × 1 unless set) around
/// <see cref="ShapeCollider.offset"/>: for a vertical capsule two half circles of diameter size.x joined by
/// straight sides (a horizontal one turned on its side). When the length is not more than the width it is a
/// circle. Scaled and rotated with its object.
/// </summary>
public sealed class CapsuleCollider : SizedCollider
{
    private CapsuleDirection _direction = CapsuleDirection.Vertical;

    public CapsuleCollider() : base(new Vector2(0.5f, 1f)) { }

    public CapsuleDirection direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; ShapeChanged(); } }
    }

    private protected override Shape Build()
    {
        var scaled = ScaledSize();
        float w = MathF.Abs(scaled.X), h = MathF.Abs(scaled.Y);
        float across = _direction == CapsuleDirection.Vertical ? w : h;
        float along = _direction == CapsuleDirection.Vertical ? h : w;
        float r = across * 0.5f;
        float halfSeg = MathF.Max(0f, along * 0.5f - r);
        var c = WorldCenter();
        var axis = _direction == CapsuleDirection.Vertical ? Vector2.UnitY : Vector2.UnitX;
        float rot = transform.rotation;
        if (rot != 0f)
        {
            float rad = rot * (MathF.PI / 180f);
            float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            axis = new Vector2(axis.X * cs - axis.Y * sn, axis.X * sn + axis.Y * cs);
        }
        return Shape.Capsule(c - axis * halfSeg, c + axis * halfSeg, r);
    }
}
