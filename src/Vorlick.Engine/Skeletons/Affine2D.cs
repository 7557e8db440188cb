using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A 2D affine map: (x, y) goes to (a·x + b·y + tx, c·x + d·y + ty). Bones keep their world transform in
/// this form (relative to the skeleton's own origin); drawing composes it with the object's transform.
/// </summary>
public readonly struct Affine2D
{
    public readonly float a, b, c, d, tx, ty;

    public Affine2D(float a, float b, float c, float d, float tx, float ty)
    {
        this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty;
    }

    public static Affine2D Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>Scale first, then rotate (degrees, counter-clockwise), then move: the same order as <see cref="Transform"/>.</summary>
    public static Affine2D FromTRS(float x, float y, float rotationDegrees, float scaleX, float scaleY)
    {
        if (rotationDegrees == 0f) return new Affine2D(scaleX, 0, 0, scaleY, x, y);
        float rad = rotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Affine2D(cos * scaleX, -sin * scaleY, sin * scaleX, cos * scaleY, x, y);
    }

    /// <summary>The world placement of a scene object (position, z rotation, lossy scale).</summary>
    public static Affine2D FromTransform(Transform t)
    {
        var p = t.position;
        var s = t.lossyScale;
        return FromTRS(p.X, p.Y, t.rotation, s.X, s.Y);
    }

    /// <summary><c>m * n</c> applies <paramref name="n"/> first, then <paramref name="m"/>.</summary>
    public static Affine2D operator *(in Affine2D m, in Affine2D n) => new(
        m.a * n.a + m.b * n.c, m.a * n.b + m.b * n.d,
        m.c * n.a + m.d * n.c, m.c * n.b + m.d * n.d,
        m.a * n.tx + m.b * n.ty + m.tx, m.c * n.tx + m.d * n.ty + m.ty);

    public Vector2 Apply(Vector2 p) => new(a * p.X + b * p.Y + tx, c * p.X + d * p.Y + ty);
    public Vector2 Apply(float x, float y) => new(a * x + b * y + tx, c * x + d * y + ty);

    /// <summary>Rotation of the x axis, in degrees counter-clockwise.</summary>
    public float rotationDegrees => MathF.Atan2(c, a) * (180f / MathF.PI);

    public float determinant => a * d - b * c;
}
