using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.ArtGen;

/// <summary>
/// The game's icon: the monkey's face (the main skin's head and face as the climber's art draws them) on a
/// rounded square of jungle green, drawn anew at each size so that every one is sharp. Written as PNGs for
/// the window and the Linux desktop, as an .ico for Windows and an .icns for macOS.
/// </summary>
public static class Icon
{
    /// <summary>The square PNG sizes, in pixels.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    /// <summary>The sizes the Windows icon holds (Windows shows 256 at most).</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The design square around the head (body units, y up): the tuft on top to the chin, ears inside.</summary>
    private const float Half = 0.42f;
    private static readonly Vector2 Centre = new(0f, Characters.FaceY + 0.04f);

    public static Image Draw(int size)
    {
        float ppu = size / (2f * Half);
        var frame = new Box(Centre.X - Half, Centre.Y - Half, Centre.X + Half, Centre.Y + Half);
        var c = new Canvas(frame, ppu);
        // The face slot hangs at the head bone: a canvas on the same texels with its origin there.
        var face = new Canvas(new Box(frame.x0, frame.y0 - Characters.FaceY, frame.x1, frame.y1 - Characters.FaceY), ppu);

        var tile = S.RoundBox(Centre.X, Centre.Y, Half * 0.94f, Half * 0.94f, Half * 0.3f);
        c.Fill(tile, Paint.Radial(Centre.X - 0.1f, Centre.Y + 0.16f, Half * 1.5f, Pal.LeafLight, Pal.LeafDark));
        c.Fill(tile.Minus(tile.Offset(-Half * 0.05f)), Pal.LeafDeep.A(0.6f));

        var look = Characters.Looks().First(l => l.name == "Monkey_Main");
        Characters.MonkeyFace(c, face, look);
        return c.image;
    }

    /// <summary>Writes vorlick-SIZE.png for every size into <paramref name="pngDir"/>, and vorlick.ico and vorlick.icns into <paramref name="packageDir"/>.</summary>
    public static void Write(string pngDir, string packageDir)
    {
        Directory.CreateDirectory(pngDir);
        Directory.CreateDirectory(packageDir);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in Sizes.Concat(new[] { 1024 }))
        {
            var im = Draw(size);
            pngs[size] = Png.Encode(size, size, im.ToBytes());
            if (Sizes.Contains(size)) File.WriteAllBytes(Path.Combine(pngDir, $"vorlick-{size}.png"), pngs[size]);
        }
        File.WriteAllBytes(Path.Combine(packageDir, "vorlick.ico"), IconFiles.Ico(IcoSizes.Select(s => (s, pngs[s])).ToList()));
        File.WriteAllBytes(Path.Combine(packageDir, "vorlick.icns"), IconFiles.Icns(pngs));
    }
}

/// <summary>The icon containers of Windows (.ico) and macOS (.icns), each holding PNG images.</summary>
public static class IconFiles
{
    /// <summary>
    /// An .ico file: a 6-byte header (0, type 1, count), one 16-byte entry per image (width and height with
    /// 0 for 256, colour count 0, reserved 0, planes 1, 32 bits per pixel, byte size, offset), then the
    /// images, here PNG files (read by Windows since Vista).
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size < 1 || size > 256) throw new ArgumentException($"an .ico image is 1 to 256 pixels a side, not {size}");
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The .icns element types that hold a PNG, with the pixel size of each (the @2x ones are the retina forms).</summary>
    public static readonly (string type, int pixels)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    };

    /// <summary>
    /// An .icns file: "icns" and the file's byte length (big-endian), then elements of a four-letter type,
    /// their length with the 8-byte head, and a PNG. <paramref name="pngs"/> maps pixel sizes to PNG files;
    /// every type whose size is there is written.
    /// </summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var elements = IcnsTypes.Where(t => pngs.ContainsKey(t.pixels)).Select(t => (t.type, png: pngs[t.pixels])).ToList();
        int length = 8 + elements.Sum(e => 8 + e.png.Length);
        var o = new byte[length];
        int at = 0;
        void Tag(string type) { for (int i = 0; i < 4; i++) o[at++] = (byte)type[i]; }
        void BigEndian(int v) { o[at++] = (byte)(v >> 24); o[at++] = (byte)(v >> 16); o[at++] = (byte)(v >> 8); o[at++] = (byte)v; }
        Tag("icns");
        BigEndian(length);
        foreach (var (type, png) in elements)
        {
            Tag(type);
            BigEndian(8 + png.Length);
            png.CopyTo(o, at);
            at += png.Length;
        }
        return o;
    }
}
