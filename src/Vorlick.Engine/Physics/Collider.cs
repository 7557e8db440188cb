namespace Vorlick.Engine;

/// <summary>Base of every trigger collider. The physics system reports when two colliders begin to overlap.</summary>
public abstract class Collider : Component
{
    public bool isTrigger = true;
}
