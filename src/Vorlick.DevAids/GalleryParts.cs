using System.Numerics;
using Vorlick.Engine;
using Vorlick.Engine.Text;

namespace Vorlick.DevAids;

/// <summary>What a <see cref="GalleryTweenLoop"/> keeps tweening.</summary>
public enum GalleryMotion
{
    /// <summary>The object's x between <see cref="GalleryTweenLoop.from"/>.X and <see cref="GalleryTweenLoop.to"/>.X.</summary>
    MoveX,
    /// <summary>A whole turn of the local rotation.</summary>
    Rotate,
    /// <summary>The local scale between from and to.</summary>
    Scale,
    /// <summary>The alpha of the sprite renderer target between from.X and to.X.</summary>
    Fade,
    /// <summary>The colour of the sprite renderer target between <see cref="GalleryTweenLoop.colorA"/> and <see cref="GalleryTweenLoop.colorB"/>.</summary>
    Tint,
    /// <summary>A jump arc of height <see cref="GalleryTweenLoop.amount"/> between from and to.</summary>
    Jump,
    /// <summary>A shake of the local position of strength <see cref="GalleryTweenLoop.amount"/>.</summary>
    Shake,
    /// <summary>A sequence: move to to.X, grow by half and turn together, rest, change colour, come back to from.X and shrink back.</summary>
    Sequence,
    /// <summary>The value of the slider target between from.X and to.X.</summary>
    SliderValue,
    /// <summary>The fill amount of the image target between from.X and to.X.</summary>
    Fill,
    /// <summary>The alpha of the canvas group target between from.X and to.X.</summary>
    GroupFade,
}

/// <summary>
/// Keeps one tween (or sequence) of the gallery running: whenever the last one has ended it starts the next,
/// going back and forth between the two ends, after a short rest.
/// </summary>
public sealed class GalleryTweenLoop : Component
{
    public GalleryMotion motion;
    public Ease ease = Ease.InOutSine;
    public float duration = 1.2f;
    /// <summary>Seconds of rest before each run.</summary>
    public float rest = 0.25f;
    public Vector3 from, to;
    public float amount = 1f;
    public Color colorA = Color.White, colorB = Color.White;
    /// <summary>The component the tween drives, for the kinds that drive a component.</summary>
    public Component? target;

    [NotCopied] private Tween _tween;
    [NotCopied] private bool _forward = true;
    [NotCopied] private Vector3 _baseScale = Vector3.One;

    /// <summary>How many runs have been started.</summary>
    public int runs { get; private set; }

    /// <summary>Whether the current run is still going (its rest included).</summary>
    public bool isRunning => _tween.IsActive;

    protected override void Awake() => _baseScale = transform.localScale;

    protected override void Update()
    {
        if (_tween.IsActive) return;
        _tween = Next();
        _forward = !_forward;
        runs++;
    }

    private Tween Next()
    {
        var t = transform;
        var end = _forward ? to : from;
        switch (motion)
        {
            case GalleryMotion.MoveX:
                return t.TweenMoveX(end.X, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.Rotate:
                t.localRotation = 0f;
                return Tween.To(t, TransformTweens.LocalRotation, _forward ? 360f : -360f, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.Scale:
                return t.TweenScale(end, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.Fade:
                return ((SpriteRenderer)target!).TweenFade(end.X, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.Tint:
                return ((SpriteRenderer)target!).TweenColor(_forward ? colorB : colorA, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.Jump:
                return t.TweenJump(end, amount, 1, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.Shake:
                return t.TweenShakePosition(duration, amount, 14).SetDelay(rest);
            case GalleryMotion.Sequence:
                return BuildSequence();
            case GalleryMotion.SliderValue:
                return ((Slider)target!).TweenValue(end.X, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.Fill:
                return ((Image)target!).TweenFillAmount(end.X, duration).SetEase(ease).SetDelay(rest);
            case GalleryMotion.GroupFade:
                return ((CanvasGroup)target!).TweenFade(end.X, duration).SetEase(ease).SetDelay(rest);
            default:
                return default;
        }
    }

    private Tween BuildSequence()
    {
        var t = transform;
        float d = duration;
        t.localRotation = 0f;
        return scene.Sequence()
            .Append(t.TweenMoveX(to.X, d * 0.3f).SetEase(Ease.OutCubic))
            .Append(t.TweenScale(_baseScale * 1.5f, d * 0.2f).SetEase(Ease.OutQuad))
            .Join(Tween.To(t, TransformTweens.LocalRotation, 180f, d * 0.2f))
            .AppendInterval(d * 0.1f)
            .AppendCallback(static s => ((GalleryTweenLoop)s!).SwapColour(), this)
            .Append(t.TweenMoveX(from.X, d * 0.3f).SetEase(Ease.InOutQuad))
            .Join(t.TweenScale(_baseScale, d * 0.3f))
            .Join(Tween.To(t, TransformTweens.LocalRotation, 360f, d * 0.3f))
            .SetDelay(rest);
    }

    private void SwapColour()
    {
        if (target is SpriteRenderer r) r.color = r.color == colorA ? colorB : colorA;
    }
}

/// <summary>Switches a skeleton's animation and skin in turn and shows their names.</summary>
public sealed class GallerySkeletonShow : Component
{
    public SkeletonAnimation? figure;
    public UIText? animationLabel;
    public UIText? skinLabel;
    public string[] animations = Array.Empty<string>();
    public string[] skins = Array.Empty<string>();
    /// <summary>Seconds each animation plays before the next.</summary>
    public float animationPeriod = 1.6f;
    /// <summary>Switch the skin with every this many animations.</summary>
    public int animationsPerSkin = 2;

    [NotCopied] private float _timer;
    [NotCopied] private int _animation = -1;
    [NotCopied] private int _skin = -1;

    public int animationChanges { get; private set; }
    public int skinChanges { get; private set; }
    public string? currentAnimation => _animation >= 0 && _animation < animations.Length ? animations[_animation] : null;
    public string? currentSkin => _skin >= 0 && _skin < skins.Length ? skins[_skin] : null;

    protected override void Start() => Next();

    protected override void Update()
    {
        _timer += time.deltaTime;
        if (_timer < animationPeriod) return;
        _timer -= animationPeriod;
        Next();
    }

    private void Next()
    {
        if (figure == null || animations.Length == 0) return;
        _animation = (_animation + 1) % animations.Length;
        figure.state.SetAnimation(0, animations[_animation], true);
        animationChanges++;
        if (animationLabel != null) animationLabel.text = animations[_animation];
        if (skins.Length > 0 && (animationChanges - 1) % Math.Max(1, animationsPerSkin) == 0)
        {
            _skin = (_skin + 1) % skins.Length;
            figure.skeleton.SetSkin(skins[_skin]);
            skinChanges++;
            if (skinLabel != null) skinLabel.text = skins[_skin];
        }
    }
}

/// <summary>Moves the screen cover's round opening around a box (a slow figure of eight) and lets it breathe.</summary>
public sealed class GalleryCoverPath : Component
{
    public ScreenCover? cover;
    /// <summary>The box (canvas units) the opening's centre moves in.</summary>
    public Rect area;
    public float openingMin = 110f, openingMax = 170f;

    protected override void Update()
    {
        if (cover == null) return;
        float t = (float)time.time;
        var c = area.center;
        cover.center = new Vector2(c.X + area.width * 0.5f * MathF.Sin(t * 1.1f), c.Y + area.height * 0.5f * MathF.Sin(t * 2.2f));
        float k = 0.5f + 0.5f * MathF.Sin(t * 1.7f);
        float size = openingMin + (openingMax - openingMin) * k;
        cover.openingSize = new Vector2(size, size);
    }
}

/// <summary>Counts a number up and shows it with the culture's digit grouping, without making strings.</summary>
public sealed class GalleryCounter : Component
{
    public UIText? label;
    public double perSecond = 123457;
    [NotCopied] private double _value = 1000000;
    [NotCopied] private long _shown = -1;

    public long value => (long)_value;

    protected override void Update()
    {
        _value += perSecond * time.deltaTime;
        long v = (long)_value;
        if (v == _shown || label == null) return;
        _shown = v;
        Span<char> buf = stackalloc char[NumberText.MaxFormattedChars];
        int n = NumberText.FormatGrouped(v, buf);
        label.SetCharacters(buf[..n]);
    }
}

/// <summary>Clicks a button from code every so often, as a player would, and counts its clicks in a label.</summary>
public sealed class GalleryClicker : Component
{
    public Button? button;
    public UIText? countLabel;
    public float period = 0.9f;
    [NotCopied] private float _timer;

    public int clicks { get; private set; }

    protected override void Awake()
    {
        button?.onClick.AddListener(Clicked);
    }

    private void Clicked()
    {
        clicks++;
        countLabel?.SetNumber(clicks);
    }

    protected override void Update()
    {
        _timer += time.deltaTime;
        if (_timer < period || button == null) return;
        _timer -= period;
        button.Click();
    }
}

/// <summary>Steps a carousel on to its next cell every so often and shows which cell is centred.</summary>
public sealed class GalleryCarouselDriver : Component
{
    public ScrollSnap? carousel;
    public UIText? indexLabel;
    public float period = 1.1f;
    [NotCopied] private float _timer;
    [NotCopied] private int _direction = 1;

    public int moves { get; private set; }

    protected override void Update()
    {
        if (carousel == null) return;
        if (indexLabel != null) indexLabel.SetNumber(carousel.selectedIndex + 1);
        _timer += time.deltaTime;
        if (_timer < period) return;
        _timer -= period;
        int n = carousel.cellCount;
        if (n < 2) return;
        int next = carousel.selectedIndex + _direction;
        if (carousel.loop) next %= n; // a ring goes on round
        else if (next < 0 || next >= n) { _direction = -_direction; next = carousel.selectedIndex + _direction; }
        carousel.SelectIndex(next, 0.4f);
        moves++;
    }
}

/// <summary>Plays a one-shot particle effect again whenever it has been quiet for a moment.</summary>
public sealed class GalleryParticleReplay : Component
{
    public ParticleEffect? effect;
    public float period = 1.5f;
    [NotCopied] private float _timer;

    public int plays { get; private set; }

    protected override void Update()
    {
        if (effect == null || effect.loop) return;
        _timer += time.deltaTime;
        if (_timer < period) return;
        _timer -= period;
        effect.Play();
        plays++;
    }
}

/// <summary>Shows a slider's value as a whole percentage.</summary>
public sealed class GallerySliderReadout : Component
{
    public Slider? slider;
    public UIText? label;
    [NotCopied] private int _shown = -1;

    protected override void LateUpdate()
    {
        if (slider == null || label == null) return;
        int pct = (int)MathF.Round(slider.normalizedValue * 100f);
        if (pct == _shown) return;
        _shown = pct;
        Span<char> buf = stackalloc char[NumberText.MaxInt32Chars + 1];
        int n = NumberText.Format(pct, buf);
        buf[n++] = '%';
        label.SetCharacters(buf[..n]);
    }
}
