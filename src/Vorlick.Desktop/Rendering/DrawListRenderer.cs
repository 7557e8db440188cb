using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorlick.Engine;
using Texture = Vorlick.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vorlick.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw lists with a SpriteBatch. A list is drawn in its own order (the engine sorted it);
/// SpriteBatch batches neighbouring quads of one texture. Engine textures are uploaded on first use, by id,
/// and stay on the graphics card for the renderer's life (a stage change or a screen unused for a while
/// brings no upload back); only a texture that keeps its pixels and changes them is uploaded again. Their
/// pixels are premultiplied once, on upload, so that smooth filtering does not darken edges (item colours
/// are premultiplied to match), and the engine's copy is then let go (<see cref="Texture.ReleasePixels"/>).
/// Every list goes through <see cref="Draw(DrawList, Matrix, System.Numerics.Vector2)"/>: the world with the
/// camera's matrix, later lists (an interface canvas, a full-screen cover) with theirs. Items marked
/// <see cref="DrawItem.clipped"/> are cut to their clip rectangle with the graphics card's scissor test; a
/// new batch starts where the clip changes.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private sealed class Uploaded
    {
        public Texture2D gpu = null!;
        public int version;
        public int uploads;
    }

    private readonly GraphicsDevice _device;
    private readonly Logger _log;
    private readonly SpriteBatch _batch;
    private readonly Dictionary<int, Uploaded> _textures = new();
    private readonly HashSet<int> _failed = new();
    private readonly Texture2D _white;
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private byte[] _scratch = Array.Empty<byte>();
    private Texture? _lastTexture;
    private Uploaded? _lastUploaded;

    public DrawListRenderer(GraphicsDevice device, Logger log)
    {
        _device = device;
        _log = log;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XnaColor.White });
    }

    /// <summary>
    /// Fills the whole viewport with an opaque colour. (A clear would not do: on OpenGL it clears the whole
    /// back buffer, the bars beside the view included.)
    /// </summary>
    public void Fill(XnaColor color)
    {
        var vp = _device.Viewport;
        color.A = 255;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_white, new XnaRectangle(0, 0, vp.Width, vp.Height), color);
        _batch.End();
    }

    /// <summary>Engine textures now held on the graphics card.</summary>
    public int texturesHeld => _textures.Count;
    /// <summary>Uploads done so far (first uploads and re-uploads after a change).</summary>
    public int uploads { get; private set; }
    /// <summary>Uploads of a texture the graphics card already held (a texture that keeps and changes its pixels).</summary>
    public int uploadsAgain { get; private set; }
    /// <summary>Bytes of texels held on the graphics card.</summary>
    public long bytesHeld { get; private set; }
    /// <summary>Quads handed to the SpriteBatch in the current frame.</summary>
    public int itemsDrawn { get; private set; }
    /// <summary>SpriteBatch Begin/End pairs in the current frame (a new one starts when the filter changes).</summary>
    public int batchesBegun { get; private set; }

    /// <summary>Starts a frame: the counts are reset.</summary>
    public void BeginFrame()
    {
        itemsDrawn = 0;
        batchesBegun = 0;
    }

    /// <summary>One line on the textures of the renderer's life: held, their size, uploads and the textures uploaded more than once.</summary>
    public string Describe()
    {
        int twice = 0;
        foreach (var up in _textures.Values) if (up.uploads > 1) twice++;
        return $"Textures: {_textures.Count} held ({bytesHeld / (1024.0 * 1024.0):0.0} MB), {uploads} uploads, {twice} uploaded more than once";
    }

    /// <summary>Draws a list through <paramref name="transform"/>, which maps the list's space to viewport pixels.</summary>
    public void Draw(DrawList list, Matrix transform) => Draw(list, transform, System.Numerics.Vector2.Zero);

    /// <summary>
    /// Draws a list through <paramref name="transform"/>, with <paramref name="shift"/> taken off every item's
    /// position first (the matrix must expect that; it keeps numbers small far from the world's origin).
    /// </summary>
    public void Draw(DrawList list, Matrix transform, System.Numerics.Vector2 shift)
    {
        var items = list.items;
        if (items.Length == 0) return;
        SamplerState? sampler = null;
        bool begun = false;
        bool clipOn = false;
        var scissor = default(XnaRectangle);
        var lastClip = default(Rect);
        var lastScissor = default(XnaRectangle);
        bool haveLast = false;
        var viewport = _device.Viewport.Bounds;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var texture = it.texture;
            if (texture == null || it.color.a <= 0f) continue;
            var cut = default(XnaRectangle);
            if (it.clipped)
            {
                if (!haveLast || !it.clip.Equals(lastClip))
                {
                    lastClip = it.clip;
                    lastScissor = ScissorFor(it.clip, transform, shift, viewport);
                    haveLast = true;
                }
                cut = lastScissor;
                if (cut.Width <= 0 || cut.Height <= 0) continue;
            }
            var gpu = Resolve(texture);
            if (gpu == null) continue;

            // Whole texels for SpriteBatch; a fractional region is widened or narrowed to whole texels and
            // the scale corrected, so that the quad's corners stay exactly where the item puts them.
            var src = it.source;
            int ix = (int)MathF.Round(src.x), iy = (int)MathF.Round(src.y);
            int iw = (int)MathF.Round(src.x + src.width) - ix, ih = (int)MathF.Round(src.y + src.height) - iy;
            if (iw <= 0 || ih <= 0 || src.width <= 0f || src.height <= 0f) continue;
            float kx = src.width / iw, ky = src.height / ih;

            var wanted = texture.smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
            if (!begun || !ReferenceEquals(wanted, sampler) || it.clipped != clipOn || (clipOn && cut != scissor))
            {
                if (begun) _batch.End();
                clipOn = it.clipped;
                scissor = cut;
                if (clipOn) _device.ScissorRectangle = cut;
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, wanted, DepthStencilState.None, clipOn ? _scissored : RasterizerState.CullNone, null, transform);
                sampler = wanted;
                begun = true;
                batchesBegun++;
            }

            // The item maps texel (u, v) to position + R(rotation)·((u − ox)·sx, (oy − v)·sy) with y up.
            // SpriteBatch maps it to position + R(rotation)·((u − ox)·sx', (v − oy)·sy'), so sy' = −sy;
            // a flip mirrors about the origin, which is the same as turning that axis's scale around.
            float sx = it.scale.X * kx, sy = -it.scale.Y * ky;
            if (it.flipX) sx = -sx;
            if (it.flipY) sy = -sy;
            var c = it.color;
            float a = Math.Clamp(c.a, 0f, 1f);
            var tint = new XnaColor(c.r * a, c.g * a, c.b * a, a);
            _batch.Draw(gpu,
                new XnaVector2(it.position.X - shift.X, it.position.Y - shift.Y),
                new XnaRectangle(ix, iy, iw, ih),
                tint,
                it.rotation,
                new XnaVector2(it.origin.X / kx, it.origin.Y / ky),
                new XnaVector2(sx, sy),
                SpriteEffects.None,
                0f);
            itemsDrawn++;
        }
        if (begun) _batch.End();
    }

    /// <summary>
    /// The scissor rectangle (back-buffer pixels, y down) that cuts a list's items to <paramref name="clip"/>
    /// (list units): the clip's corners through the list's matrix (which maps to pixels of the viewport),
    /// moved by the viewport's place in the back buffer, rounded to whole pixels and kept inside the viewport.
    /// Empty when the clip lies outside the viewport.
    /// </summary>
    public static XnaRectangle ScissorFor(Rect clip, in Matrix transform, System.Numerics.Vector2 shift, XnaRectangle viewport)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? clip.xMin : clip.xMax;
            float y = (k & 2) == 0 ? clip.yMin : clip.yMax;
            var p = XnaVector2.Transform(new XnaVector2(x - shift.X, y - shift.Y), transform);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        int left = Math.Clamp((int)MathF.Round(minX) + viewport.X, viewport.Left, viewport.Right);
        int top = Math.Clamp((int)MathF.Round(minY) + viewport.Y, viewport.Top, viewport.Bottom);
        int right = Math.Clamp((int)MathF.Round(maxX) + viewport.X, viewport.Left, viewport.Right);
        int bottom = Math.Clamp((int)MathF.Round(maxY) + viewport.Y, viewport.Top, viewport.Bottom);
        return new XnaRectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>The graphics-card copy of an engine texture, uploaded or refreshed as needed; null when it cannot be made.</summary>
    private Texture2D? Resolve(Texture texture)
    {
        Uploaded? up;
        if (ReferenceEquals(texture, _lastTexture)) up = _lastUploaded;
        else
        {
            _textures.TryGetValue(texture.id, out up);
            _lastTexture = texture;
            _lastUploaded = up;
        }
        if (up != null && (up.version == texture.version || texture.pixelsReleased)) return up.gpu;
        if (texture.width <= 0 || texture.height <= 0 || texture.pixels.Length < texture.width * texture.height * 4)
        {
            if (_failed.Add(texture.id)) _log.Error($"Texture '{texture.name}' ({texture.width}x{texture.height}) has no usable pixels; it is not drawn.");
            return null;
        }
        try
        {
            if (up == null)
            {
                up = new Uploaded { gpu = new Texture2D(_device, texture.width, texture.height, false, SurfaceFormat.Color) };
                _textures[texture.id] = up;
                _lastUploaded = up;
                bytesHeld += (long)texture.width * texture.height * 4;
            }
            else uploadsAgain++;
            Upload(up.gpu, texture);
            up.version = texture.version;
            up.uploads++;
            uploads++;
            return up.gpu;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            if (_failed.Add(texture.id)) _log.Error($"Texture '{texture.name}' ({texture.width}x{texture.height}) cannot be uploaded: {e.Message}");
            if (up != null) { up.gpu.Dispose(); _textures.Remove(texture.id); }
            _lastTexture = null;
            _lastUploaded = null;
            return null;
        }
    }

    /// <summary>
    /// Premultiplies and uploads. A texture that lets its pixels go is premultiplied in place (its pixels are
    /// dropped right after); one that keeps them goes through a scratch buffer of its own size.
    /// </summary>
    private void Upload(Texture2D gpu, Texture texture)
    {
        int n = texture.width * texture.height * 4;
        if (!texture.keepsPixels)
        {
            var pixels = texture.pixels;
            Premultiply(pixels, pixels, n);
            gpu.SetData(pixels, 0, n);
            texture.ReleasePixels();
            return;
        }
        if (_scratch.Length < n) _scratch = new byte[n];
        Premultiply(texture.pixels, _scratch, n);
        gpu.SetData(_scratch, 0, n);
    }

    /// <summary>Straight-alpha RGBA to premultiplied RGBA, rounded to the nearest byte.</summary>
    public static void Premultiply(byte[] straight, byte[] premultiplied, int length)
    {
        for (int i = 0; i < length; i += 4)
        {
            int a = straight[i + 3];
            if (a == 255)
            {
                premultiplied[i] = straight[i];
                premultiplied[i + 1] = straight[i + 1];
                premultiplied[i + 2] = straight[i + 2];
            }
            else
            {
                premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
                premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
                premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            }
            premultiplied[i + 3] = (byte)a;
        }
    }

    public void Dispose()
    {
        foreach (var up in _textures.Values) up.gpu.Dispose();
        _textures.Clear();
        _white.Dispose();
        _scissored.Dispose();
        _batch.Dispose();
    }
}
