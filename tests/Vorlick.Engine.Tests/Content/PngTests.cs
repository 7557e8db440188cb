/*
 * Sends random pixels through the PNG writer and back, then damages a valid image in several ways
 * and checks the error each one raises. Damaged picks the bytes for a named fault, the test stores
 * them in the temporary folder, and ContentStore.LoadTexture has to turn the decoder's failure
 * into a ContentException that names the file. The names in DamagedFiles must match the cases in
 * Damaged, or the switch throws.
 */
using System.Buffers.Binary;
using Vorlick.Engine;

namespace Vorlick.Engine.Tests.Content;

/// <summary>PNG images written and read back, and damaged ones loaded through a throw-away content folder.</summary>
public sealed class PngTests : IDisposable
{
    private readonly Storage.TempFolder _folder = new();

    private string _root => _folder.Path;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The fixed seed repeats the same bytes on each run. Noise in all four channels, alpha
    /// included, makes a swapped row or channel show up.
    /// </summary>
    private static byte[] Pixels(int width, int height, int seed)
    {
        var rgba = new byte[width * height * 4];
        new Random(seed).NextBytes(rgba);
        return rgba;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(64, 3)]
    public void Written_image_reads_back_texel_for_texel(int width, int height)
    {
        var rgba = Pixels(width, height, width * 31 + height);
        // No step here creates "sub", so Png.Write has to make the missing folder itself.
        var path = Path.Combine(_root, "sub", "round.png");
        Png.Write(path, width, height, rgba);
        var (w, h, back) = Png.Decode(File.ReadAllBytes(path));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void Too_small_a_pixel_buffer_is_refused()
    {
        // One byte short of the 64 that 4 × 4 RGBA texels need.
        Assert.Throws<ArgumentException>(() => Png.Encode(4, 4, new byte[4 * 4 * 4 - 1]));
    }

    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "empty", "not a PNG file" },
        { "text", "not a PNG file" },
        { "jpeg", "not a PNG file" },
        { "signature only", "damaged" },
        { "cut in the header", "damaged" },
        { "cut in the pixels", "damaged" },
        { "header of 9000 × 20", "9000 × 20" },
        { "no width", "damaged" },
    };

    private static byte[] Damaged(string kind)
    {
        // The cuts follow the PNG layout: 8 bytes are the bare signature, and 20 add the header
        // chunk's length, type and width but stop before the height.
        var good = Png.Encode(40, 30, Pixels(40, 30, 3));
        return kind switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "{\"not\": \"an image\"}"u8.ToArray(),
            // a JPEG start: the decoder would take it for a JPEG and read past the end
            "jpeg" => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0 },
            "signature only" => good[..8],
            "cut in the header" => good[..20],
            "cut in the pixels" => good[..(good.Length / 2)],
            "header of 9000 × 20" => HeaderSize(good, 9000, 20),
            "no width" => HeaderSize(good, 0, 30),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>The image with another size written into its header (the pixels stay as they are).</summary>
    private static byte[] HeaderSize(byte[] good, int width, int height)
    {
        // Width and height sit at offsets 16 and 20, after the 8-byte signature and the chunk's
        // length and type, and are big-endian. The copy keeps the caller's array intact. The
        // chunk's checksum is not recomputed.
        var b = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_image_gives_a_content_error_naming_the_file_and_the_fault(string kind, string fault)
    {
        Directory.CreateDirectory(Path.Combine(_root, "art"));
        File.WriteAllBytes(Path.Combine(_root, "art", "bad.png"), Damaged(kind));
        var store = new ContentStore(_root);
        // Loading runs as a task with a time limit, so a decoder that loops on bad input fails the
        // test instead of hanging the run. If no ContentException is thrown, the failed assertion
        // comes out of Wait inside an AggregateException.
        var task = Task.Run(() => Assert.Throws<ContentException>(() => store.LoadTexture("art/bad.png")));
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), $"{kind}: loading did not finish");
        var e = task.Result;
        Assert.Contains("art/bad.png", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.IsType<InvalidDataException>(e.InnerException);
    }
}
