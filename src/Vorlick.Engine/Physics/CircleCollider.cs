using System.Numerics;

namespace Vorlick.Engine;

/// <summary>A circle of <see cref="radius"/> around <see cref="ShapeCollider.offset"/>; the radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider : ShapeCollider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    private protected override Shape Build()
    {
        var s = transform.lossyScale;
        return Shape.Circle(WorldCenter(), _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
