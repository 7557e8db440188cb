using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Game.Interface;

/// <summary>The fade in progress.</summary>
public enum eFade
{
    None = 0,
    Out = 1,
    In = 2,
}

/// <summary>
/// The opening fade: a full-screen cover with an opening that grows from nothing to beyond the screen (fade
/// in) or shrinks back to nothing (fade out), centred on a target it follows every frame: a scene object
/// (the monkey) or an interface object (the mode button). One fade at a time; <see cref="CheckFade"/> tells
/// the interface whether the view is open enough to be used.
/// </summary>
public sealed class FadeManager : Singleton<FadeManager>
{
    /// <summary>The opening; its position (canvas units) and size are driven here.</summary>
    public UIRect? Fade_Target;
    /// <summary>The cover, kept at the screen's size and pinned at (0, 0, 0).</summary>
    public UIRect? Fade_Background;
    /// <summary>Gives the screen size for the cover.</summary>
    public UIRect? Screen_Obj;
    /// <summary>What draws the cover with its opening (follows <see cref="Fade_Target"/>).</summary>
    public ScreenCover? cover;

    private Transform? target;
    private bool isCanvas;
    private float during;
    private new float time;
    private float fadeValue = 7500f;
    private eFade isFade = eFade.None;

    /// <summary>The fade in progress (None when idle).</summary>
    public eFade fade => isFade;
    /// <summary>The opening's full width and height.</summary>
    public float FadeValue => fadeValue;

    protected override void Start()
    {
        time = 1f;
        if (Fade_Target != null)
        {
            Fade_Target.anchoredPosition = Vector2.Zero;
            Fade_Target.sizeDelta = Vector2.Zero;
        }
        PinCover();
        Show();
    }

    public void StartFadeIn(Transform obj, bool canvas, float t, float delay) => Fade(eFade.In, obj, canvas, t, delay);

    public void StartFadeOut(Transform obj, bool canvas, float t, float delay) => Fade(eFade.Out, obj, canvas, t, delay);

    // Fades asked for with a delay, in the order they were asked, with the game time each begins at: entries
    // of a list with room for several instead of a routine and a wait per fade (the monkey's fade at every
    // death, reset and clear).
    private struct PendingFade
    {
        public eFade kind;
        public Transform obj;
        public bool canvas;
        public float t;
        public double at;
    }

    [NotCopied] private readonly List<PendingFade> _pending = new(8);

    /// <summary>Begins the fade now, or after <paramref name="delay"/> seconds of game time.</summary>
    private void Fade(eFade kind, Transform obj, bool canvas, float t, float delay)
    {
        if (delay > 0)
        {
            _pending.Add(new PendingFade { kind = kind, obj = obj, canvas = canvas, t = t, at = scene.time.time + delay });
            return;
        }
        Begin(kind, obj, canvas, t);
    }

    private void Begin(eFade kind, Transform obj, bool canvas, float t)
    {
        isFade = kind;
        target = obj;
        isCanvas = canvas;
        during = t;
        time = kind == eFade.In ? 0f : t;
    }

    /// <summary>Begins the delayed fades that are due, in the order they were asked for.</summary>
    protected override void Update()
    {
        if (_pending.Count == 0) return;
        double now = scene.time.time + 1e-6;
        int w = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (now >= p.at) Begin(p.kind, p.obj, p.canvas, p.t);
            else _pending[w++] = p;
        }
        _pending.RemoveRange(w, _pending.Count - w);
    }

    /// <summary>Whether the interface may be used: the opening is nearly full, or an endless run's result is showing.</summary>
    public bool CheckFade()
    {
        if (Fade_Target != null)
        {
            var s = Fade_Target.sizeDelta;
            if (s.X >= fadeValue * 0.9f && s.Y >= fadeValue * 0.9f) return true;
        }
        var gm = GameManager.instance;
        return gm.isInfinite && gm.GameState == eGameState.Over;
    }

    protected override void LateUpdate()
    {
        if (isFade != eFade.None && Fade_Target != null)
        {
            Place();
            Fade_Target.sizeDelta = new Vector2(fadeValue, fadeValue) * (time / during);
            PinCover();
            float dt = scene.time.deltaTime;
            if (isFade == eFade.In)
            {
                time += dt;
                if (time >= during)
                {
                    time = during;
                    Fade_Target.sizeDelta = new Vector2(fadeValue, fadeValue);
                    isFade = eFade.None;
                }
            }
            else
            {
                time -= dt;
                if (time <= 0)
                {
                    time = 0;
                    Fade_Target.sizeDelta = Vector2.Zero;
                    isFade = eFade.None;
                }
            }
        }
        Show();
    }

    private void Place()
    {
        if (target == null || Fade_Target == null) return;
        if (isCanvas)
        {
            var p = target.position;
            Fade_Target.anchoredPosition = new Vector2(p.X, p.Y);
            return;
        }
        var cam = Engine.Camera.Main(scene);
        var canvasComp = Fade_Target.gameObject.GetComponentInParent<Canvas>();
        if (cam == null || canvasComp == null) return;
        var sp = cam.WorldToScreenPoint(target.position);
        Fade_Target.anchoredPosition = canvasComp.ScreenToCanvasPoint(new Vector2(sp.X, sp.Y));
    }

    private void PinCover()
    {
        if (Fade_Background == null) return;
        Fade_Background.transform.localPosition = Vector3.Zero;
        if (Screen_Obj != null) Fade_Background.sizeDelta = Screen_Obj.size;
    }

    private void Show()
    {
        if (cover == null || Fade_Target == null) return;
        cover.center = Fade_Target.anchoredPosition;
        cover.openingSize = Fade_Target.sizeDelta;
    }
}
