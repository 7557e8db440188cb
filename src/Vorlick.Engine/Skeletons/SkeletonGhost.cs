using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// An after-image trail for the <see cref="SkeletonAnimation"/> on the same object. While
/// <see cref="ghostingEnabled"/> is set it records the skeleton's pose every <see cref="spawnInterval"/>
/// seconds of game time, as it stands in the world at that moment, and draws the recorded poses behind the
/// skeleton in <see cref="color"/>, oldest furthest back. Each copy starts at <see cref="color"/>'s alpha and
/// loses <see cref="fadeSpeed"/> of it per second; at most <see cref="maxCopies"/> are kept (a new one
/// replaces the oldest). Switching ghosting off records nothing more and lets the copies fade out.
/// A copy takes the colour the trail had when it was recorded and keeps each part's own alpha, so hidden
/// slots stay hidden. Copies live in buffers made once, so the trail allocates nothing while it runs.
/// </summary>
public sealed class SkeletonGhost : Component
{
    /// <summary>Whether new copies are recorded.</summary>
    public bool ghostingEnabled;
    /// <summary>The one colour of the copies (multiplies the textures); its alpha is the newest copy's.</summary>
    public Color color = Color.White;
    /// <summary>Seconds of game time between recorded copies.</summary>
    public float spawnInterval = 1f / 30f;
    /// <summary>Alpha a copy loses per second.</summary>
    public float fadeSpeed = 4f;
    /// <summary>The most copies drawn at once.</summary>
    public int maxCopies = 10;

    [NotCopied] internal SkeletonAnimation? owner;
    [NotCopied] private Copy[] _copies = Array.Empty<Copy>();
    [NotCopied] private int _first;
    [NotCopied] private int _count;
    [NotCopied] private float _timer;

    /// <summary>How many copies are alive (drawn) now.</summary>
    public int copyCount => _count;

    /// <summary>The alpha of copy <paramref name="i"/>, 0 the oldest.</summary>
    public float CopyAlpha(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return _copies[(_first + i) % _copies.Length].alpha;
    }

    /// <summary>Drops every copy at once.</summary>
    public void Clear() { _count = 0; _first = 0; _timer = 0f; }

    protected internal override void Awake()
    {
        var anim = GetComponent<SkeletonAnimation>();
        if (anim != null) { anim.ghost = this; owner = anim; }
    }

    protected internal override void OnDisable() => Clear();

    internal void Step(SkeletonAnimation anim, float deltaTime)
    {
        if (!isActiveAndEnabled) return;
        // Fade; every copy fades at the same rate, so the oldest goes first.
        float fade = fadeSpeed * deltaTime;
        for (int i = 0; i < _count; i++) _copies[(_first + i) % _copies.Length].alpha -= fade;
        while (_count > 0 && _copies[_first].alpha <= 0f)
        {
            _first = (_first + 1) % _copies.Length;
            _count--;
        }
        if (!ghostingEnabled) { _timer = 0f; return; }
        // _timer is the time left until the next copy; the first copy comes in the frame ghosting is
        // switched on. A small tolerance keeps an interval of whole frames from slipping a frame.
        if (_timer <= 1e-5f)
        {
            Record(anim);
            _timer += spawnInterval;
            if (_timer < 0f) _timer = 0f;
        }
        _timer -= deltaTime;
    }

    private void Record(SkeletonAnimation anim)
    {
        int cap = Math.Max(1, maxCopies);
        var sk = anim.skeleton;
        int slots = sk.slots.Count;
        if (_copies.Length != cap || (_copies.Length > 0 && _copies[0].quads.Length < slots))
        {
            _copies = new Copy[cap];
            for (int i = 0; i < cap; i++) _copies[i] = new Copy(slots);
            _first = 0; _count = 0;
        }
        int at;
        if (_count < cap) { at = (_first + _count) % cap; _count++; }
        else { at = _first; _first = (_first + 1) % cap; }
        var copy = _copies[at];
        copy.alpha = 1f;
        copy.quadCount = 0;
        var toWorld = anim.skeletonToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < slots; i++)
        {
            var slot = sk.slots[i];
            var att = slot.attachment;
            if (att == null) continue;
            float partAlpha = sk.color.a * slot.color.a * att.color.a;
            if (partAlpha <= 0f) continue;
            var m = toWorld * slot.bone.world * att.local;
            if (!Skeleton.IsDrawable(m)) continue;
            ref var q = ref copy.quads[copy.quadCount++];
            Skeleton.Fill(ref q, att, m);
            q.color = new Color(color.r, color.g, color.b, color.a * partAlpha);
            Skeleton.Encapsulate(att, m, ref min, ref max);
        }
        copy.min = min;
        copy.max = max;
    }

    /// <summary>Adds the copies' quads, oldest first, so they sort behind the skeleton's own quads.</summary>
    internal void Emit(DrawList list, int layer, int order)
    {
        for (int k = 0; k < _count; k++)
        {
            var copy = _copies[(_first + k) % _copies.Length];
            float alpha = copy.alpha;
            for (int i = 0; i < copy.quadCount; i++)
            {
                ref var src = ref copy.quads[i];
                ref var it = ref list.Add();
                it.texture = src.texture;
                it.source = src.source;
                it.position = src.position;
                it.origin = src.origin;
                it.scale = src.scale;
                it.rotation = src.rotation;
                it.flipX = src.flipX;
                it.flipY = src.flipY;
                it.color = new Color(src.color.r, src.color.g, src.color.b, src.color.a * alpha);
                it.layer = layer;
                it.order = order;
            }
        }
    }

    internal bool GetBounds(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        bool any = false;
        for (int k = 0; k < _count; k++)
        {
            var copy = _copies[(_first + k) % _copies.Length];
            if (copy.quadCount == 0) continue;
            min = Vector2.Min(min, copy.min);
            max = Vector2.Max(max, copy.max);
            any = true;
        }
        return any;
    }

    private sealed class Copy
    {
        public readonly DrawItem[] quads;
        public int quadCount;
        public float alpha;
        public Vector2 min, max;
        public Copy(int slots) { quads = new DrawItem[slots]; }
    }
}
