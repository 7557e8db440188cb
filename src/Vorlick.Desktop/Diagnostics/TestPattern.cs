using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Desktop.Diagnostics;

/// <summary>
/// The host's test pattern (--test-pattern): a scene whose picture is known exactly, for checking the
/// window's drawing by eye or by test. The camera sees 9 × 16 units (60 view pixels per unit at 540 × 960)
/// over a grey background. One 2 × 2 texel texture, point-filtered, has red, green, blue and yellow
/// quadrants (top-left, top-right, bottom-left, bottom-right); five copies of it, each 2 units wide, show
/// it plain, mirrored left-right, mirrored top-bottom, turned a quarter counter-clockwise, and hung from
/// its lower-left corner; a white square at half opacity shows the blending: its left half is opaque white
/// tinted to half alpha, its right half a texture whose texels are half transparent. Over the top of that
/// square an overlay in interface-canvas space (1080 × 1920) puts a small cyan square. In the top-right
/// corner a one-unit square is red in the first frame; in the second its texture is repainted orange, so
/// from then on it shows whether changed textures are uploaded again.
/// </summary>
public static class TestPattern
{
    public const float CameraSize = 8f;
    public static readonly Engine.Color Background = Engine.Color.FromBytes(51, 51, 51);
    public static readonly Vector2 Plain = new(-2f, 4f);
    public static readonly Vector2 MirroredX = new(2f, 4f);
    public static readonly Vector2 MirroredY = new(-2f, -1f);
    public static readonly Vector2 Turned = new(2f, -1f);
    /// <summary>The lower-left corner of the copy whose pivot is its lower-left corner.</summary>
    public static readonly Vector2 Hung = new(-3f, -6f);
    /// <summary>The centre of the half-transparent white square (2 units wide, 2 high).</summary>
    public static readonly Vector2 HalfWhite = new(2f, -5f);

    /// <summary>The centre of the repainted square (1 unit wide).</summary>
    public static readonly Vector2 Repainted = new(3.5f, 7f);
    public static readonly Engine.Color RepaintedColor = Engine.Color.FromBytes(255, 128, 0);

    public static readonly Vector2 CanvasSize = new(1080, 1920);
    /// <summary>The centre of the overlay's cyan square in canvas units (y up); it is 60 units wide.</summary>
    public static readonly Vector2 CanvasMark = new(780, 450);
    public const float CanvasMarkSize = 60;

    public static void Configure(GameApp app) => app.AddScene("Test Pattern", Build);

    /// <summary>Adds the pattern's canvas overlay to a host.</summary>
    public static void Attach(VorlickHost host) => host.overlays.Add(new Overlay());

    private sealed class Overlay : Rendering.IDrawOverlay
    {
        private readonly DrawList _list = new();

        public Overlay()
        {
            _list.Add(Texture.White, new Rect(0, 0, 1, 1), CanvasMark, new Vector2(0.5f, 0.5f),
                new Vector2(CanvasMarkSize, CanvasMarkSize), 0f, new Engine.Color(0, 1, 1, 1), 0, 0);
        }

        public DrawList? Collect(Scene scene, out Rect area)
        {
            area = new Rect(0, 0, CanvasSize.X, CanvasSize.Y);
            return _list;
        }
    }

    public static Texture Quadrants()
    {
        var px = new byte[]
        {
            255, 0, 0, 255,    0, 255, 0, 255,
            0, 0, 255, 255,    255, 255, 0, 255,
        };
        return new Texture("test-quadrants", 2, 2, px) { smooth = false };
    }

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = Background;

        var tex = Quadrants();
        var centred = Sprite.Whole(tex, 2f);
        var corner = new Sprite("test-quadrants-corner", tex, new Rect(0, 0, 2, 2), Vector2.Zero, 2f);
        Add(scene, "Plain", centred, Plain, 0f, false, false);
        Add(scene, "MirroredX", centred, MirroredX, 0f, true, false);
        Add(scene, "MirroredY", centred, MirroredY, 0f, false, true);
        Add(scene, "Turned", centred, Turned, 90f, false, false);
        Add(scene, "Hung", corner, Hung, 0f, false, false);

        var tinted = scene.CreateObject("HalfWhiteTinted");
        tinted.transform.localPosition = new Vector3(HalfWhite.X - 0.5f, HalfWhite.Y, 0);
        tinted.transform.localScale = new Vector3(1, 2, 1);
        var tr = tinted.AddComponent<SpriteRenderer>();
        tr.sprite = Sprite.Whole(Texture.White, 1f);
        tr.color = new Engine.Color(1, 1, 1, 0.5f);

        var seeThrough = new Texture("test-half-alpha", 1, 1, new byte[] { 255, 255, 255, 128 }) { smooth = false };
        var texel = scene.CreateObject("HalfWhiteTexels");
        texel.transform.localPosition = new Vector3(HalfWhite.X + 0.5f, HalfWhite.Y, 0);
        texel.transform.localScale = new Vector3(1, 2, 1);
        texel.AddComponent<SpriteRenderer>().sprite = Sprite.Whole(seeThrough, 1f);

        var repaint = scene.CreateObject("Repainted");
        repaint.transform.localPosition = new Vector3(Repainted, 0);
        var canvas = new Texture("test-repainted", 1, 1, new byte[] { 255, 0, 0, 255 }) { smooth = false, keepsPixels = true };
        repaint.AddComponent<SpriteRenderer>().sprite = Sprite.Whole(canvas, 1f);
        repaint.AddComponent<Repaint>().texture = canvas;
    }

    /// <summary>Repaints its texture in the second frame.</summary>
    private sealed class Repaint : Component
    {
        public Texture? texture;

        protected override void Update()
        {
            if (time.frameCount != 2 || texture == null) return;
            texture.pixels[0] = 255;
            texture.pixels[1] = 128;
            texture.pixels[2] = 0;
            texture.MarkChanged();
        }
    }

    private static void Add(Scene scene, string name, Sprite sprite, Vector2 at, float degrees, bool flipX, bool flipY)
    {
        var go = scene.CreateObject(name);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localRotation = degrees;
        go.transform.localScale = new Vector3(2, 2, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.flipX = flipX;
        r.flipY = flipY;
    }
}
