using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// A particle effect on a scene object: bursts and continuous emission of small quads that fly, fall, spin,
/// grow or shrink and change colour over their life. The scene's <see cref="ParticleSystemSystem"/> advances
/// every active effect in the advance step of the frame, on game time (or on unscaled time with
/// <see cref="useUnscaledTime"/>); random draws come from the scene's generator.
/// <para>
/// Playing: <see cref="Play"/> starts the effect's clock at 0; over <see cref="duration"/> seconds it emits
/// <see cref="emissionRate"/> particles per second and fires its <see cref="bursts"/>; with <see cref="loop"/>
/// the clock starts over at the end, otherwise emission ends and the particles die out.
/// <see cref="Stop"/> ends emission (and with true removes every particle at once). With
/// <see cref="playOnAwake"/> the effect plays whenever its object becomes active; deactivating the object
/// stops it and removes its particles, so a pooled effect object starts afresh each time it is handed out.
/// </para>
/// <para>
/// Drawing: in the world draw list with the renderer's sorting layer and order (bounds cover the live
/// particles). An effect under an interface canvas is drawn by the canvas instead: it is found there when
/// it becomes active (<see cref="drawInWorld"/> turns false), and the canvas draws it with
/// <see cref="CollectInto"/> in its place in the canvas's order (over what comes before it in the tree,
/// under what comes after), with the alpha of the canvas groups above it and cut by a rect clip above it.
/// Under a canvas the object's world values are canvas units, so sizes, speeds and gravity are in canvas
/// units too. The sorting layer and order do not count there.
/// </para>
/// The particles live in a preallocated array of <see cref="maxParticles"/>; a running effect allocates
/// nothing. A copy of a template effect has the same settings and its own particles.
/// </summary>
public sealed class ParticleEffect : Renderer, IAdvancing
{
    // ---------------- Settings ----------------

    /// <summary>The image of each particle (null: a flat white square tinted by the particle colour).</summary>
    public Sprite? sprite;
    /// <summary>At most this many particles live at once; emission beyond it is dropped.</summary>
    public int maxParticles = 100;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    /// <summary>Start a new cycle at the end of each one instead of ending emission.</summary>
    public bool loop;
    /// <summary>Play whenever the object becomes active.</summary>
    public bool playOnAwake = true;
    /// <summary>Advance on unscaled frame time, so the effect runs on while the time scale is 0.</summary>
    public bool useUnscaledTime;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    public ParticleShape shape = ParticleShape.Point;
    public float shapeRadius;
    public Vector2 shapeSize;

    /// <summary>The direction particles leave in, degrees counter-clockwise from +x in the object's space (90: up).</summary>
    public float direction = 90f;
    /// <summary>The full width in degrees of the cone around <see cref="direction"/> (360: every direction).</summary>
    public float spread = 360f;

    public ParticleRange startLifetime = 1f;
    /// <summary>Units per second.</summary>
    public ParticleRange startSpeed = 2f;
    /// <summary>Units: the side of the white square, or the larger side of the sprite.</summary>
    public ParticleRange startSize = 0.2f;
    /// <summary>Degrees.</summary>
    public ParticleRange startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public ParticleRange angularVelocity = 0f;
    public Color startColor = Color.White;
    /// <summary>When not empty, each particle takes one of these colours at random instead of <see cref="startColor"/>.</summary>
    public Color[] startColors = Array.Empty<Color>();

    /// <summary>Downward acceleration in units per second² (down on the screen, also for local particles of a turned object).</summary>
    public float gravity;
    /// <summary>Velocity damping per second: speed falls by the factor e^(−drag·t).</summary>
    public float drag;
    /// <summary>Multiplies the start size over the normalized age 0..1 (null: constant).</summary>
    public AnimationCurve? sizeOverLife;
    /// <summary>Multiplies the start colour over the normalized age 0..1 (null: constant).</summary>
    public ColorGradient? colorOverLife;

    private bool _drawInWorld = true;

    // ---------------- Running state ----------------

    [NotCopied] private Particle[] _particles = Array.Empty<Particle>();
    [NotCopied] private int _count;
    [NotCopied] private bool _emitting;
    [NotCopied] private bool _playing;
    [NotCopied] private float _time;
    [NotCopied] private double _rateCarry;
    [NotCopied] private bool _inWorld;
    [NotCopied] private bool _inSystem;
    // Box of the live particles' positions in simulation space, and their largest reach from a position.
    [NotCopied] private Vector2 _min, _max;
    [NotCopied] private float _reach;

    /// <summary>
    /// Whether the world draw list draws this effect (true) or something else draws it through
    /// <see cref="CollectInto"/> (false: an effect under an interface canvas, which turns it false itself
    /// when it becomes active under one).
    /// </summary>
    public bool drawInWorld
    {
        get => _drawInWorld;
        set
        {
            if (_drawInWorld == value) return;
            _drawInWorld = value;
            if (!value && _inWorld) { scene.GetSystem<RenderSystem>().Remove(this); _inWorld = false; }
            else if (value && _inSystem) { scene.GetSystem<RenderSystem>().Add(this); _inWorld = true; }
        }
    }

    /// <summary>Played and not stopped: emitting, or done emitting while particles still live.</summary>
    public bool isPlaying => _emitting || (_playing && _count > 0);
    /// <summary>Emitting new particles (played, not stopped, and within the duration or looping).</summary>
    public bool isEmitting => _emitting;
    /// <summary>Any particle alive.</summary>
    public bool isAlive => _count > 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float cycleTime => _time;
    /// <summary>The live particles (in simulation space), in no particular order.</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    // ---------------- Control ----------------

    /// <summary>Starts emitting from the start of a cycle. Does nothing while already emitting; particles
    /// still alive from before stay.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsureBuffer();
        _emitting = true;
        _playing = true;
        _time = 0f;
        _rateCarry = 0.0;
    }

    /// <summary>Ends emission; the live particles die out, or with <paramref name="clearParticles"/> are removed now.</summary>
    public void Stop(bool clearParticles = false)
    {
        _emitting = false;
        _playing = false;
        if (clearParticles) _count = 0;
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as far as <see cref="maxParticles"/> allows), playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_particles.Length != maxParticles) EnsureBuffer();
        var emitter = Affine2D.FromTransform(transform);
        var s = transform.lossyScale;
        float emitScale = (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
        var rot = transform.rotation;
        for (int i = 0; i < count; i++) if (!Spawn(in emitter, emitScale, rot)) break;
    }

    // ---------------- Lifecycle ----------------

    protected internal override void Awake() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        if (_drawInWorld && UnderCanvas()) _drawInWorld = false;
        if (_drawInWorld) { scene.GetSystem<RenderSystem>().Add(this); _inWorld = true; }
        scene.GetSystem<ParticleSystemSystem>().Add(this);
        _inSystem = true;
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (_inWorld) { scene.GetSystem<RenderSystem>().Remove(this); _inWorld = false; }
        scene.GetSystem<ParticleSystemSystem>().Remove(this);
        _inSystem = false;
        Stop(true);
    }

    private bool UnderCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>The copy gets the settings (its own curve, gradient and arrays) and no particles.</summary>
    protected internal override void CopyTo(Component target)
    {
        base.CopyTo(target);
        var t = (ParticleEffect)target;
        if (sizeOverLife != null) t.sizeOverLife = new AnimationCurve(sizeOverLife.keys.ToArray());
        if (colorOverLife != null) t.colorOverLife = colorOverLife.Clone();
    }

    /// <summary>
    /// Makes the particle buffer for <see cref="maxParticles"/> now (before a run) rather than at the first
    /// <see cref="Play"/> or <see cref="Emit"/>.
    /// </summary>
    public void Prepare() => EnsureBuffer();

    private void EnsureBuffer()
    {
        int n = Math.Max(maxParticles, 0);
        if (_particles.Length == n) return;
        var next = new Particle[n];
        if (_count > n) _count = n;
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    // ---------------- Simulation ----------------

    /// <summary>Whether a step would change anything (emitting or particles alive).</summary>
    internal bool needsStep => _emitting || _count > 0;

    bool IAdvancing.needsAdvance => needsStep;
    void IAdvancing.AdvanceFrame(float deltaTime, float unscaledDeltaTime) => Step(useUnscaledTime ? unscaledDeltaTime : deltaTime);

    /// <summary>One step of <paramref name="dt"/> seconds: the live particles age, move and die; then the
    /// clock runs on and emits what falls in the elapsed part of the cycle.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        if (_particles.Length != maxParticles) EnsureBuffer();
        var t = transform;
        Vector2 g = new(0f, -gravity);
        if (simulationSpace == ParticleSimulationSpace.Local && gravity != 0f)
        {
            // World down expressed in the object's local units.
            float rad = -t.rotation * (MathF.PI / 180f);
            float c = MathF.Cos(rad), sn = MathF.Sin(rad);
            var s = t.lossyScale;
            var r = new Vector2(-g.Y * sn, g.Y * c);
            g = new Vector2(s.X == 0f ? 0f : r.X / s.X, s.Y == 0f ? 0f : r.Y / s.Y);
        }
        float damp = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        var curve = sizeOverLife;
        var buf = _particles;

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        float reach = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref buf[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buf[i] = buf[--_count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * damp;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            p.size = curve == null ? p.startSize : p.startSize * curve.Evaluate(p.age / p.lifetime);
            min = Vector2.Min(min, p.position);
            max = Vector2.Max(max, p.position);
            float a = MathF.Abs(p.size);
            if (a > reach) reach = a;
        }
        _min = min; _max = max; _reach = reach;

        if (!_emitting) return;
        var emitter = Affine2D.FromTransform(t);
        var ls = t.lossyScale;
        float emitScale = (MathF.Abs(ls.X) + MathF.Abs(ls.Y)) * 0.5f;
        float rot = t.rotation;
        float end = MathF.Max(duration, 0.001f);
        float t0 = _time, remaining = dt;
        for (int guard = 0; guard < 1000; guard++)
        {
            float t1 = t0 + remaining;
            if (t1 < end)
            {
                EmitSpan(t0, t1, in emitter, emitScale, rot);
                _time = t1;
                return;
            }
            EmitSpan(t0, end, in emitter, emitScale, rot);
            remaining = t1 - end;
            if (!loop)
            {
                _time = end;
                _emitting = false;
                return;
            }
            t0 = 0f;
            _time = 0f;
            if (!(remaining > 0f)) return;
        }
    }

    private void EmitSpan(float t0, float t1, in Affine2D emitter, float emitScale, float rot)
    {
        int n = 0;
        if (emissionRate > 0f && t1 > t0)
        {
            // A carried fraction; the small allowance keeps float frame times from dropping a due particle.
            _rateCarry += emissionRate * (double)(t1 - t0);
            int whole = (int)Math.Floor(_rateCarry + 1e-3);
            if (whole > 0) { _rateCarry -= whole; n += whole; }
        }
        var b = bursts;
        for (int i = 0; i < b.Length; i++)
        {
            int fired = b[i].FiredBefore(t1) - b[i].FiredBefore(t0);
            if (fired > 0) n += fired * Math.Max(b[i].count, 0);
        }
        for (int i = 0; i < n; i++) if (!Spawn(in emitter, emitScale, rot)) break;
    }

    private bool Spawn(in Affine2D emitter, float emitScale, float emitterRotation)
    {
        if (_count >= _particles.Length) return false;
        var rnd = scene.random;
        Vector2 offset = default;
        switch (shape)
        {
            case ParticleShape.Circle when shapeRadius > 0f:
                {
                    float ang = rnd.Value * MathF.Tau;
                    float r = shapeRadius * MathF.Sqrt(rnd.Value);
                    offset = new Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
                    break;
                }
            case ParticleShape.Box:
                offset = new Vector2((rnd.Value - 0.5f) * shapeSize.X, (rnd.Value - 0.5f) * shapeSize.Y);
                break;
        }
        float deg = spread > 0f ? direction + rnd.Range(-0.5f, 0.5f) * spread : direction;
        float rad = deg * (MathF.PI / 180f);
        var vel = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * startSpeed.Pick(rnd);
        float life = MathF.Max(startLifetime.Pick(rnd), 1e-4f);
        float size = startSize.Pick(rnd);
        float rotation = startRotation.Pick(rnd);
        float spin = angularVelocity.Pick(rnd);
        var colour = startColors.Length > 0 ? startColors[rnd.Range(0, startColors.Length)] : startColor;

        Vector2 pos;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = emitter.Apply(offset);
            vel = new Vector2(emitter.a * vel.X + emitter.b * vel.Y, emitter.c * vel.X + emitter.d * vel.Y);
            size *= emitScale;
            rotation += emitterRotation;
        }
        else pos = offset;

        if (_count == 0)
        {
            _min = new Vector2(float.PositiveInfinity);
            _max = new Vector2(float.NegativeInfinity);
            _reach = 0f;
        }
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = vel;
        p.age = 0f;
        p.lifetime = life;
        p.startSize = size;
        p.size = sizeOverLife == null ? size : size * sizeOverLife.Evaluate(0f);
        p.rotation = rotation;
        p.angularVelocity = spin;
        p.startColor = colour;
        _min = Vector2.Min(_min, pos);
        _max = Vector2.Max(_max, pos);
        float a = MathF.Abs(p.size);
        if (a > _reach) _reach = a;
        return true;
    }

    // ---------------- Drawing ----------------

    /// <summary>How far a quad reaches from its particle's position, per unit of size.</summary>
    private float ReachPerSize()
    {
        var sp = sprite;
        if (sp == null) return 0.70711f;
        float w = sp.source.width, h = sp.source.height, m = MathF.Max(w, h);
        if (!(m > 0f)) return 0f;
        float px = MathF.Max(sp.pivot.X, 1f - sp.pivot.X) * w / m;
        float py = MathF.Max(sp.pivot.Y, 1f - sp.pivot.Y) * h / m;
        return MathF.Sqrt(px * px + py * py);
    }

    /// <summary>World bounds of the live particles' quads (a point at the object when none live).</summary>
    public override Bounds bounds
    {
        get
        {
            var t = transform;
            var p = t.position;
            if (_count == 0) return new Bounds(p, Vector3.Zero);
            float reach = _reach * ReachPerSize();
            Vector2 min = _min, max = _max;
            if (simulationSpace == ParticleSimulationSpace.Local)
            {
                var m = Affine2D.FromTransform(t);
                var c0 = m.Apply(min.X, min.Y); var c1 = m.Apply(max.X, min.Y);
                var c2 = m.Apply(min.X, max.Y); var c3 = m.Apply(max.X, max.Y);
                min = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
                max = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
                var s = t.lossyScale;
                reach *= MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            }
            var r = new Vector2(reach);
            min -= r; max += r;
            var c = (min + max) * 0.5f;
            var size = max - min;
            return new Bounds(new Vector3(c.X, c.Y, p.Z), new Vector3(size.X, size.Y, 0f));
        }
    }

    public override void Collect(DrawList list)
    {
        if (!_drawInWorld) return;
        CollectInto(list, Affine2D.Identity, sortingLayer, sortingOrder);
    }

    /// <summary>
    /// Adds one quad per live particle to <paramref name="list"/>. <paramref name="map"/> takes the space of
    /// the object's world values (the world, or canvas units for an object under a canvas) to the list's
    /// space; <paramref name="alpha"/> multiplies every particle's opacity (a canvas group's alpha). The
    /// world draw list calls it with the identity and the renderer's sorting layer and order.
    /// </summary>
    public void CollectInto(DrawList list, in Affine2D map, int layer, int order, float alpha = 1f)
    {
        if (_count == 0 || alpha <= 0f) return;
        var m = simulationSpace == ParticleSimulationSpace.Local ? map * Affine2D.FromTransform(transform) : map;
        float sx = MathF.Sqrt(m.a * m.a + m.c * m.c);
        if (!(sx > 0f)) return;
        float sy = m.determinant / sx;
        float baseRot = m.rotationDegrees;

        Texture texture;
        Rect source;
        Vector2 origin;
        float perSize;
        var sp = sprite;
        if (sp != null)
        {
            texture = sp.texture;
            source = sp.source;
            origin = new Vector2(sp.pivot.X * source.width, (1f - sp.pivot.Y) * source.height);
            float longest = MathF.Max(source.width, source.height);
            if (!(longest > 0f)) return;
            perSize = 1f / longest;
        }
        else
        {
            texture = Texture.White;
            source = new Rect(0, 0, 1, 1);
            origin = new Vector2(0.5f, 0.5f);
            perSize = 1f;
        }

        var gradient = colorOverLife;
        var buf = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref buf[i];
            var colour = p.startColor;
            if (gradient != null) colour *= gradient.Evaluate(p.age / p.lifetime);
            colour.a *= alpha;
            if (colour.a <= 0f || p.size == 0f) continue;
            float k = p.size * perSize;
            ref var it = ref list.Add();
            it.texture = texture;
            it.source = source;
            it.position = m.Apply(p.position);
            it.origin = origin;
            it.scale = new Vector2(k * sx, k * sy);
            it.rotation = (baseRot + p.rotation) * (MathF.PI / 180f);
            it.color = colour;
            it.layer = layer;
            it.order = order;
        }
    }
}
