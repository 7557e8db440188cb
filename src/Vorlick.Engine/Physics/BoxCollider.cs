using System.Numerics;

namespace Vorlick.Engine;

/// <summary>A rectangle of <see cref="size"/> around <see cref="ShapeCollider.offset"/>, scaled and rotated with its object.</summary>
public sealed class BoxCollider : ShapeCollider
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    private protected override Shape Build()
    {
        var t = transform;
        var s = t.lossyScale;
        return Shape.Box(WorldCenter(), new Vector2(_size.X * s.X, _size.Y * s.Y) * 0.5f, t.rotation);
    }
}
