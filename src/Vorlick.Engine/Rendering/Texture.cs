using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// An image the host uploads to the graphics card. Pixels are RGBA bytes, top row first, straight alpha.
/// Changing <see cref="pixels"/> and calling <see cref="MarkChanged"/> makes the host upload it again; that
/// needs <see cref="keepsPixels"/>, because the window host drops the pixels of every other texture once the
/// graphics card holds them (<see cref="ReleasePixels"/>). Headless, nothing is uploaded and pixels stay.
/// </summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        id = Interlocked.Increment(ref _nextId);
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
    }

    public int id { get; }
    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>The pixels; empty once <see cref="ReleasePixels"/> has run.</summary>
    public byte[] pixels { get; private set; }
    /// <summary>The pixels stay in memory after upload, so that they can be changed and uploaded again.</summary>
    public bool keepsPixels { get; init; }
    /// <summary>Whether the pixels were let go after upload (the graphics card holds the only copy).</summary>
    public bool pixelsReleased { get; private set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the host re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }
    /// <summary>Linear filtering (smooth) or point filtering (crisp pixels).</summary>
    public bool smooth { get; set; } = true;

    public void MarkChanged() => version++;

    /// <summary>Lets go of the pixels (the host has uploaded them); does nothing for a texture that keeps them.</summary>
    public void ReleasePixels()
    {
        if (keepsPixels) return;
        pixels = Array.Empty<byte>();
        pixelsReleased = true;
    }

    /// <summary>A 1 × 1 white texture, the base of flat-coloured quads.</summary>
    public static Texture White { get; } = new("white", 1, 1, new byte[] { 255, 255, 255, 255 }) { keepsPixels = true };
}

/// <summary>A region of a texture with a pivot and a size in world units (texels / pixelsPerUnit).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect source, Vector2 pivot, float pixelsPerUnit, Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.source = source;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>A sprite over a whole texture, pivot at its centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit, string? name = null) =>
        new(name ?? texture.name, texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string name { get; }
    public Texture texture { get; }
    /// <summary>The region in texels, x from the left and y from the top of the texture.</summary>
    public Rect source { get; }
    /// <summary>The pivot as a fraction of the region, (0, 0) lower left, (1, 1) upper right.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in texels (left, bottom, right, top) for sliced interface images.</summary>
    public Vector4 border { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 size => new(source.width / pixelsPerUnit, source.height / pixelsPerUnit);
}
