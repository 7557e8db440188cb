using StbImageSharp;
using StbImageWriteSharp;

namespace Vorlick.Engine;

/// <summary>
/// Reads and writes PNG images through the stb codecs. Pixels are RGBA bytes, top row first; any PNG the
/// decoder knows (grey, palette, RGB, with or without alpha, 8 or 16 bits, interlaced) reads as 8-bit RGBA.
/// </summary>
public static class Png
{
    /// <summary>The widest and tallest image loaded: larger ones are refused before their pixels are allocated.</summary>
    public const int MaxSide = 8192;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"image size {width} × {height} has no pixels");
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("pixel buffer is smaller than width × height × 4");
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>Decodes a PNG; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static (int width, int height, byte[] rgba) Decode(ReadOnlySpan<byte> file)
    {
        // Only PNG goes to the decoder: it also reads other formats, which the content never holds.
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        var bytes = file.ToArray();
        ImageResult image;
        try
        {
            using (var head = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(head) ?? throw new InvalidDataException("PNG has no readable image header");
                if (info.Width > MaxSide || info.Height > MaxSide)
                    throw new InvalidDataException($"PNG is {info.Width} × {info.Height} pixels; at most {MaxSide} a side is loaded");
            }
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage as exceptions with short or empty messages; any of them means bad data.
            throw new InvalidDataException($"PNG data is damaged ({Describe(e.Message)})", e);
        }
        if (image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 4)
            throw new InvalidDataException("PNG has no pixels");
        return (image.Width, image.Height, image.Data);
    }

    private static string Describe(string message)
    {
        var text = new string(message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (text.Length == 0) return "the file ends early or a chunk cannot be read";
        // An unknown critical chunk is named by its four letters alone.
        if (text.Length == 4 && text.All(char.IsAsciiLetter)) return $"unknown chunk '{text}'";
        return text;
    }
}
