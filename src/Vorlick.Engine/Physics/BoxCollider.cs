using System.Numerics;

namespace Vorlick.Engine;

/// <summary>A rectangle of <see cref="SizedCollider.size"/> (1 × 1 unless set) around <see cref="ShapeCollider.offset"/>, scaled and rotated with its object.</summary>
public sealed class BoxCollider : SizedCollider
{
    public BoxCollider() : base(Vector2.One) { }

    private protected override Shape Build() => Shape.Box(WorldCenter(), ScaledSize() * 0.5f, transform.rotation);
}
