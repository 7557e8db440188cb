using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's x and y. <see cref="orthographicSize"/>
/// is half the view's height in world units; the width follows the screen's aspect.
/// Screen points are pixels of the game view, origin lower left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.12f, 0.16f, 1f);
    public bool isMain = true;

    public float aspect => scene.screen.height <= 0 ? 9f / 16f : (float)scene.screen.width / scene.screen.height;

    /// <summary>The part of the world in view.</summary>
    public Rect viewRect
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize, w = h * aspect;
            return new Rect(p.X - w, p.Y - h, w * 2, h * 2);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => scene.screen.height / (orthographicSize * 2f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = viewRect;
        float ppu = pixelsPerUnit;
        return new Vector3((world.X - v.xMin) * ppu, (world.Y - v.yMin) * ppu, world.Z - transform.position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = viewRect;
        float ppu = pixelsPerUnit;
        return new Vector3(v.xMin + screen.X / ppu, v.yMin + screen.Y / ppu, transform.position.Z + screen.Z);
    }

    /// <summary>The scene's main camera: the first live one marked main, else any.</summary>
    public static Camera? Main(Scene scene)
    {
        if (scene.TryGetSystem<CameraSystem>(out var cs) && cs.main != null && !cs.main.isDestroyed) return cs.main;
        var c = scene.FindComponent<Camera>();
        return c;
    }

    protected internal override void Awake()
    {
        var cs = scene.GetSystem<CameraSystem>();
        if (isMain && (cs.main == null || cs.main.isDestroyed)) cs.main = this;
    }
}

/// <summary>Remembers the scene's main camera.</summary>
public sealed class CameraSystem : SceneSystem
{
    public override int order => SystemOrder.Rendering;

    public Camera? main;
}
