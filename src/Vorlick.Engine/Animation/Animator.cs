namespace Vorlick.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Advances on game time (stands still at time scale 0).</summary>
    Normal,
    /// <summary>Advances on unscaled frame time (goes on while the game is paused at time scale 0).</summary>
    UnscaledTime,
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object, driven by named parameters.
/// <para>
/// Each frame, in the advance step (the scene's <see cref="AnimatorSystem"/>, after tweens), an active and
/// enabled animator: advances its state's time by the frame's game time (or unscaled time) × <see cref="speed"/>
/// × the state's speed; takes at most one transition, checking the transitions from any state first and then
/// the current state's, in the order they were added (the first whose conditions all hold and whose exit
/// time has passed); uses up the triggers that transition tested; and writes the current clip's values at
/// the state's time. A transition first lets the state it leaves write its values at its time (at most its
/// clip's end), then starts its destination's clip from the beginning (the time past an exit time carries
/// over). In its first frame an animator enters the controller's default state at
/// <see cref="AnimatorController.defaultStateTime"/>.
/// </para>
/// <para>
/// Triggers stay set until a transition uses them or <see cref="ResetTrigger"/> clears them, so a trigger
/// set and reset before the animator's next frame never fires. A clip that does not loop writes its values
/// up to and including the frame it reaches its end, then leaves the properties alone (tweens and code may
/// change them) until the next state starts. Parameters keep their values while the object is inactive.
/// Missing parameters are reported in the log and ignored; tracks whose object is missing write nothing.
/// </para>
/// <code>
/// var a = popup.AddComponent&lt;Animator&gt;();
/// AnimatorPresets.Popup(a, openClip, closeClip);
/// a.SetTrigger("Open"); a.SetBool("IsPopup", true);
/// </code>
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    [NotCopied] private float[] _values = Array.Empty<float>();
    [NotCopied] private AnimatorState? _state;
    [NotCopied] private float _time;
    [NotCopied] private bool _fresh;
    [NotCopied] private bool _settled;
    [NotCopied] private Binding[]?[] _bindings = Array.Empty<Binding[]?>();

    private struct Binding
    {
        public Transform? transform;
        public object? target;
    }

    /// <summary>The definition this animator plays; setting it starts over (parameters back to their defaults).</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _values = Array.Empty<float>();
            _state = null;
            _bindings = Array.Empty<Binding[]?>();
            // Parameters and tracks are made ready now, so that an object first shown during a run (a
            // progress marker at the run's start) allocates nothing at its first step. A track whose object
            // is not there yet is bound when its state is entered.
            if (value != null && !gameObject.isTemplateMember)
            {
                EnsureValues(value);
                BindAll(value);
            }
        }
    }

    /// <summary>The state being played (null before the first frame).</summary>
    public AnimatorState? currentState => _state;
    public string currentStateName => _state?.name ?? string.Empty;
    /// <summary>Seconds into the current state (times the speeds).</summary>
    public float stateTime => _time;

    /// <summary>How far the current state's clip has played (1: its end; beyond 1 for states that went on).</summary>
    public float normalizedTime
    {
        get
        {
            float len = _state?.clip?.length ?? 0f;
            return len > 0f ? _time / len : 1f;
        }
    }

    public bool IsInState(string stateName) => _state != null && _state.name == stateName;

    protected internal override void OnEnable() => scene.GetSystem<AnimatorSystem>().Add(this);
    protected internal override void OnDisable() => scene.GetSystem<AnimatorSystem>().Remove(this);

    // ---------------- Parameters ----------------

    public bool HasParameter(string name) => _controller != null && _controller.IndexOf(name) >= 0;

    public void SetTrigger(string name) => Write(name, 1f);
    public void ResetTrigger(string name) => Write(name, 0f);
    /// <summary>Whether the trigger is set and not yet used.</summary>
    public bool GetTrigger(string name) => Read(name) != 0f;
    public void SetBool(string name, bool value) => Write(name, value ? 1f : 0f);
    public bool GetBool(string name) => Read(name) != 0f;
    public void SetFloat(string name, float value) => Write(name, value);
    public float GetFloat(string name) => Read(name);
    public void SetInteger(string name, int value) => Write(name, value);
    public int GetInteger(string name) => (int)Read(name);

    private int Index(string name)
    {
        var c = _controller;
        if (c == null) { log.Warning($"Animator on '{this.name}' has no controller (parameter '{name}')"); return -1; }
        int i = c.IndexOf(name);
        if (i < 0) { log.Warning($"Animator on '{this.name}': parameter '{name}' does not exist"); return -1; }
        EnsureValues(c);
        return i;
    }

    private void Write(string name, float v)
    {
        int i = Index(name);
        if (i >= 0) _values[i] = v;
    }

    private float Read(string name)
    {
        int i = Index(name);
        return i >= 0 ? _values[i] : 0f;
    }

    private void EnsureValues(AnimatorController c)
    {
        var ps = c.parameters;
        if (_values.Length == ps.Count) return;
        var v = new float[ps.Count];
        int keep = Math.Min(_values.Length, v.Length);
        Array.Copy(_values, v, keep);
        for (int i = keep; i < v.Length; i++) v[i] = ps[i].defaultValue;
        _values = v;
    }

    // ---------------- Playing ----------------

    /// <summary>Jumps to a state at a fraction of its clip; it is written from there in the next frame.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateName);
        if (s == null) { log.Warning($"Animator on '{name}': state '{stateName}' does not exist"); return; }
        Enter(s, normalizedTime * (s.clip?.length ?? 0f));
        _fresh = true;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (the animator system does this every frame).</summary>
    public void Step(float deltaTime)
    {
        var c = _controller;
        if (c == null) return;
        EnsureValues(c);
        if (_bindings.Length == 0) BindAll(c);
        if (_state == null)
        {
            var d = c.defaultState;
            if (d == null) return;
            Enter(d, c.defaultStateTime * (d.clip?.length ?? 0f));
        }
        else if (!_fresh) _time += deltaTime * speed * _state.speed;
        _fresh = false;

        var tr = Choose(c);
        if (tr != null)
        {
            float carry = 0f;
            if (tr.hasExitTime) carry = MathF.Max(0f, _time - tr.exitTime * (_state!.clip?.length ?? 0f));
            var conds = tr.conditions;
            for (int i = 0; i < conds.Count; i++)
                if (c.parameters[conds[i].parameter].type == AnimatorParameterType.Trigger) _values[conds[i].parameter] = 0f;
            // The state being left writes where it got to (its last frame when it ran out), so a clip that
            // ends between two frames still leaves its end values behind.
            if (!_settled) Sample();
            Enter(tr.destination, carry);
        }
        if (!_settled) Sample();
    }

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _time = time;
        _settled = false;
    }

    private AnimatorTransition? Choose(AnimatorController c)
    {
        var any = c.anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && t.destination == _state) continue;
            if (Holds(t)) return t;
        }
        var own = _state!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.hasExitTime)
        {
            float len = _state!.clip?.length ?? 0f;
            if (len > 0f && _time < t.exitTime * len) return false;
        }
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var k = conds[i];
            float v = _values[k.parameter];
            bool ok = k.mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > k.threshold,
                ConditionMode.Less => v < k.threshold,
                ConditionMode.Equals => v == k.threshold,
                _ => v != k.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Sample()
    {
        var s = _state!;
        var clip = s.clip;
        if (clip == null) { _settled = true; return; }
        float len = clip.length;
        float t = _time;
        if (clip.loop && len > 0f)
        {
            t %= len;
            if (t < 0f) t += len;
        }
        else if (t >= len) { t = len; _settled = true; }
        else if (t < 0f) t = 0f;

        var b = Bind(s);
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            ref var bd = ref b[i];
            if (bd.transform == null || bd.transform.gameObject.isDestroyed) continue;
            Apply(tr.property, bd, tr.curve.Evaluate(t));
        }
    }

    /// <summary>
    /// Starts over: every parameter back to its default and no state, so the next step enters the default
    /// state from its beginning (a pooled object handed out again starts as a fresh copy would).
    /// </summary>
    public void ResetState()
    {
        var c = _controller;
        if (c != null && _values.Length == c.parameters.Count)
        {
            // The same array, back to the defaults: a pooled object handed out again allocates nothing.
            for (int i = 0; i < _values.Length; i++) _values[i] = c.parameters[i].defaultValue;
        }
        else _values = Array.Empty<float>();
        _state = null;
        _time = 0f;
        _fresh = false;
        _settled = false;
    }

    /// <summary>Finds the tracks' objects again (after the hierarchy under the animator changed).</summary>
    public void Rebind() => _bindings = Array.Empty<Binding[]?>();

    /// <summary>
    /// Binds every state's tracks at the first step, so that entering a state later (a hedgehog's warning
    /// in a run) finds its objects without allocating. A state with a track whose object is missing is left
    /// to bind, and say so, when it is entered.
    /// </summary>
    private void BindAll(AnimatorController c)
    {
        var states = c.states;
        if (states.Count == 0) return;
        _bindings = new Binding[]?[states.Count];
        for (int i = 0; i < states.Count; i++)
            if (states[i].clip != null) Bind(states[i], quiet: true);
    }

    private Binding[] Bind(AnimatorState s, bool quiet = false)
    {
        int n = _controller!.states.Count;
        if (_bindings.Length < n) Array.Resize(ref _bindings, n);
        var b = _bindings[s.index];
        if (b != null) return b;
        var tracks = s.clip!.tracks;
        b = new Binding[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var t = tr.path.Length == 0 ? transform : transform.Find(tr.path);
            if (t == null)
            {
                if (quiet) return b;
                log.Warning($"Animator on '{name}': clip '{s.clip.name}' animates '{tr.path}', which is not there");
                continue;
            }
            b[i].transform = t;
            b[i].target = TargetFor(t.gameObject, tr.property);
        }
        _bindings[s.index] = b;
        return b;
    }

    private static object? TargetFor(GameObject go, AnimatedProperty p)
    {
        switch (p)
        {
            case AnimatedProperty.ColorR: case AnimatedProperty.ColorG: case AnimatedProperty.ColorB: case AnimatedProperty.ColorA:
                return (object?)go.GetComponent<Graphic>() ?? (object?)go.GetComponent<SpriteRenderer>() ?? go.GetComponent<ITweenColorTarget>();
            case AnimatedProperty.Alpha:
                return (object?)go.GetComponent<CanvasGroup>() ?? (object?)go.GetComponent<Graphic>() ?? (object?)go.GetComponent<SpriteRenderer>()
                    ?? (object?)go.GetComponent<ITweenAlphaTarget>() ?? go.GetComponent<ITweenColorTarget>();
            case AnimatedProperty.SizeX: case AnimatedProperty.SizeY:
                return go.GetComponent<UIRect>();
            case AnimatedProperty.FillAmount:
                return go.GetComponent<Image>();
            default:
                return null;
        }
    }

    private static void Apply(AnimatedProperty p, in Binding b, float v)
    {
        var t = b.transform!;
        switch (p)
        {
            case AnimatedProperty.PositionX: { var q = t.localPosition; if (q.X != v) { q.X = v; t.localPosition = q; } break; }
            case AnimatedProperty.PositionY: { var q = t.localPosition; if (q.Y != v) { q.Y = v; t.localPosition = q; } break; }
            case AnimatedProperty.PositionZ: { var q = t.localPosition; if (q.Z != v) { q.Z = v; t.localPosition = q; } break; }
            case AnimatedProperty.ScaleX: { var q = t.localScale; if (q.X != v) { q.X = v; t.localScale = q; } break; }
            case AnimatedProperty.ScaleY: { var q = t.localScale; if (q.Y != v) { q.Y = v; t.localScale = q; } break; }
            case AnimatedProperty.ScaleZ: { var q = t.localScale; if (q.Z != v) { q.Z = v; t.localScale = q; } break; }
            case AnimatedProperty.Rotation: if (t.localRotation != v) t.localRotation = v; break;
            case AnimatedProperty.Active:
                {
                    bool on = v >= 0.5f;
                    if (t.gameObject.activeSelf != on) t.gameObject.SetActive(on);
                    break;
                }
            case AnimatedProperty.ColorR: case AnimatedProperty.ColorG: case AnimatedProperty.ColorB: case AnimatedProperty.ColorA:
                SetChannel(b.target, p - AnimatedProperty.ColorR, v);
                break;
            case AnimatedProperty.Alpha:
                switch (b.target)
                {
                    case CanvasGroup g: g.alpha = v; break;
                    case ITweenAlphaTarget a: a.alpha = v; break;
                    default: SetChannel(b.target, 3, v); break;
                }
                break;
            case AnimatedProperty.SizeX:
                if (b.target is UIRect rx) { var sd = rx.sizeDelta; if (sd.X != v) { sd.X = v; rx.sizeDelta = sd; } }
                break;
            case AnimatedProperty.SizeY:
                if (b.target is UIRect ry) { var sd = ry.sizeDelta; if (sd.Y != v) { sd.Y = v; ry.sizeDelta = sd; } }
                break;
            case AnimatedProperty.FillAmount:
                if (b.target is Image img) img.fillAmount = v;
                break;
        }
    }

    private static void SetChannel(object? target, int channel, float v)
    {
        switch (target)
        {
            case ITweenColorTarget ct: { var c = ct.color; Set(ref c, channel, v); ct.color = c; break; }
            case SpriteRenderer sr: Set(ref sr.color, channel, v); break;
        }
    }

    private static void Set(ref Color c, int channel, float v)
    {
        switch (channel)
        {
            case 0: c.r = v; break;
            case 1: c.g = v; break;
            case 2: c.b = v; break;
            default: c.a = v; break;
        }
    }
}
