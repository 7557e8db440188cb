using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Base of everything that draws in the world. While active and enabled it is known to the scene's
/// <see cref="RenderSystem"/>, which asks it each drawn frame to add its quads for the camera's view.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Sorting layer: higher layers draw over lower ones.</summary>
    public int sortingLayer;
    /// <summary>Order within the layer: higher orders draw over lower ones.</summary>
    public int sortingOrder;

    protected internal override void OnEnable() => scene.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => scene.GetSystem<RenderSystem>().Remove(this);

    /// <summary>World bounds of what this renderer draws (for culling).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Adds this renderer's quads to the list; the list's view says what is visible.</summary>
    public abstract void Collect(DrawList list);
}

/// <summary>Keeps the scene's active renderers and builds the frame's sorted draw list for a camera.</summary>
public sealed class RenderSystem : SceneSystem
{
    private readonly List<Renderer> _renderers = new();

    public int rendererCount => _renderers.Count;
    public DrawList world { get; } = new();

    internal void Add(Renderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(Renderer r) => _renderers.Remove(r);

    /// <summary>Collects and sorts the quads that the camera sees.</summary>
    public DrawList BuildWorld(Camera? camera)
    {
        world.Clear();
        if (camera == null) return world;
        var view = camera.viewRect;
        world.view = view;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var b = r.bounds;
            if (b.max.X < view.xMin || b.min.X > view.xMax || b.max.Y < view.yMin || b.min.Y > view.yMax) continue;
            r.Collect(world);
        }
        world.Sort();
        return world;
    }
}
