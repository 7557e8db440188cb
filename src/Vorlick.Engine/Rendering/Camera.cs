using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// An orthographic camera looking down the z axis at its object's x and y, turned with its object about z.
/// <see cref="orthographicSize"/> is half the view's height in world units; the width follows the screen's
/// aspect. Screen points are pixels of the game view, origin lower left, y up. When the object is turned by
/// <see cref="rotation"/> degrees the view turns with it: the world is seen turned the other way, and the
/// world/screen conversions follow (a point straight above the camera in its own frame is straight above
/// the screen's centre).
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.12f, 0.16f, 1f);
    public bool isMain = true;

    public float aspect => scene.screen.height <= 0 ? 9f / 16f : (float)scene.screen.width / scene.screen.height;

    /// <summary>The view's turn about its centre in degrees, counter-clockwise (the object's world rotation).</summary>
    public float rotation => transform.rotation;

    /// <summary>The view's own rectangle before it is turned: centred on the camera, 2 × orthographic size high.</summary>
    public Rect viewFrame
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize, w = h * aspect;
            return new Rect(p.X - w, p.Y - h, w * 2, h * 2);
        }
    }

    /// <summary>The part of the world in view: the axis-aligned box around the turned view (the view itself when unturned).</summary>
    public Rect viewRect
    {
        get
        {
            var f = viewFrame;
            float rot = rotation;
            if (rot == 0f) return f;
            float rad = rot * (MathF.PI / 180f);
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            float hw = f.width * 0.5f, hh = f.height * 0.5f;
            float ew = hw * c + hh * s, eh = hw * s + hh * c;
            var centre = f.center;
            return new Rect(centre.X - ew, centre.Y - eh, ew * 2, eh * 2);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => scene.screen.height / (orthographicSize * 2f);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float h = orthographicSize, w = h * aspect;
        float ppu = pixelsPerUnit;
        float dx = world.X - p.X, dy = world.Y - p.Y;
        float rot = rotation;
        if (rot != 0f)
        {
            // Into the camera's own frame: turn back by its rotation.
            float rad = rot * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            (dx, dy) = (dx * c + dy * s, -dx * s + dy * c);
        }
        return new Vector3((dx + w) * ppu, (dy + h) * ppu, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float h = orthographicSize, w = h * aspect;
        float ppu = pixelsPerUnit;
        float dx = screen.X / ppu - w, dy = screen.Y / ppu - h;
        float rot = rotation;
        if (rot != 0f)
        {
            float rad = rot * (MathF.PI / 180f);
            float c = MathF.Cos(rad), s = MathF.Sin(rad);
            (dx, dy) = (dx * c - dy * s, dx * s + dy * c);
        }
        return new Vector3(p.X + dx, p.Y + dy, p.Z + screen.Z);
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
