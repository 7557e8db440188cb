using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game.Players;

/// <summary>
/// A kept drawn line: a solid box along the line. When another line of the same tag that may be removed
/// (<see cref="canOnTrigger"/>) comes into its box, that line goes back to the pool; a line goes back itself
/// when it leaves the view.
/// </summary>
public sealed class Line : Component
{
    public float angle;
    /// <summary>Another line may remove this one.</summary>
    public bool canOnTrigger;
    public bool isSpawn;
    public bool canDespawn;

    /// <summary>The pool lines come from and go back to.</summary>
    public ObjectPool? pool;

    /// <summary>Stores the angle and puts the two end markers (the first two children) at their local places.</summary>
    public void OnSpawnLine(float angle_, Vector2 posA, Vector2 posB)
    {
        angle = angle_;
        var t = transform;
        if (t.childCount > 0) t.GetChild(0).localPosition = new Vector3(posA.X, posA.Y, 0f);
        if (t.childCount > 1) t.GetChild(1).localPosition = new Vector3(posB.X, posB.Y, 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (!go.CompareTag(gameObject.tag)) return;
        var line = go.GetComponent<Line>();
        if (line != null && line.canOnTrigger) Despawn(go);
    }

    protected override void OnBecameInvisible()
    {
        if (gameObject.activeInHierarchy) Despawn(gameObject);
    }

    private void Despawn(GameObject go)
    {
        if (pool != null && pool.Owns(go)) pool.Release(go);
        else scene.Destroy(go);
    }
}
