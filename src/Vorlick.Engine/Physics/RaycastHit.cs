using System.Numerics;

namespace Vorlick.Engine;

/// <summary>What a ray met first: the collider, the point and the distance from the ray's origin (no hit: collider null).</summary>
public struct RaycastHit
{
    public Collider? collider;
    public Vector2 point;
    public float distance;

    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit hit) => hit.collider != null;
}
