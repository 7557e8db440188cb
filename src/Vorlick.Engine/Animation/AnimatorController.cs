namespace Vorlick.Engine;

public enum AnimatorParameterType { Trigger, Bool, Float, Int }

public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public readonly struct AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        this.name = name; this.type = type; this.defaultValue = defaultValue;
    }

    public readonly string name;
    public readonly AnimatorParameterType type;
    /// <summary>Bools and triggers: 1 true, 0 false.</summary>
    public readonly float defaultValue;
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(int parameter, ConditionMode mode, float threshold)
    {
        this.parameter = parameter; this.mode = mode; this.threshold = threshold;
    }

    public readonly int parameter;
    public readonly ConditionMode mode;
    public readonly float threshold;
}

/// <summary>
/// A state of a controller: a clip (or none), played at <see cref="speed"/>, with the transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _controller;
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, int index)
    {
        _controller = controller;
        this.name = name;
        this.clip = clip;
        this.index = index;
    }

    public string name { get; }
    public AnimationClip? clip { get; }
    public int index { get; }
    public float speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> outgoing => transitions;

    /// <summary>A transition from this state to <paramref name="to"/>; give it conditions or an exit time.</summary>
    public AnimatorTransition To(AnimatorState to)
    {
        var t = new AnimatorTransition(_controller, to);
        transitions.Add(t);
        return t;
    }

    /// <summary>When the clip has played to its end, go on to <paramref name="next"/>.</summary>
    public AnimatorState Then(AnimatorState next)
    {
        To(next).AtExitTime(1f);
        return this;
    }

    public override string ToString() => $"AnimatorState({name})";
}

/// <summary>
/// A move to <see cref="destination"/> taken when every condition holds (and, with an exit time, once the
/// state has played that fraction of its clip). Triggers in the conditions are used up when it is taken.
/// The switch is immediate: the destination's clip starts from its beginning.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    internal readonly List<AnimatorCondition> conditions = new(1);

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        this.destination = destination;
    }

    public AnimatorState destination { get; }
    public IReadOnlyList<AnimatorCondition> conditionList => conditions;
    public bool hasExitTime { get; private set; }
    /// <summary>Fraction of the state's clip (1: its end) after which the transition may be taken.</summary>
    public float exitTime { get; private set; }
    /// <summary>For transitions from any state: whether it may restart the state it leads to (default true).</summary>
    public bool canTransitionToSelf { get; set; } = true;

    /// <summary>Taken when the trigger is set (declared as a trigger when the controller has no such parameter).</summary>
    public AnimatorTransition OnTrigger(string trigger) => Add(trigger, AnimatorParameterType.Trigger, ConditionMode.If, 0f);

    /// <summary>Requires the bool to have <paramref name="value"/>.</summary>
    public AnimatorTransition WhenBool(string name, bool value) =>
        Add(name, AnimatorParameterType.Bool, value ? ConditionMode.If : ConditionMode.IfNot, 0f);

    /// <summary>Requires the float (or int) to compare with <paramref name="threshold"/> as <paramref name="mode"/> says.</summary>
    public AnimatorTransition When(string name, ConditionMode mode, float threshold) =>
        Add(name, AnimatorParameterType.Float, mode, threshold);

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition NotToSelf()
    {
        canTransitionToSelf = false;
        return this;
    }

    private AnimatorTransition Add(string name, AnimatorParameterType type, ConditionMode mode, float threshold)
    {
        int p = _controller.IndexOf(name);
        if (p < 0) p = _controller.AddParameter(name, type, 0f);
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }
}

/// <summary>
/// The shared definition of an animator: parameters (triggers, bools, floats, ints), states with clips,
/// transitions between them and from any state, and the state an animator starts in. Build it once and
/// give it to every animator that behaves the same way (template copies share it).
/// <code>
/// var c = new AnimatorController();
/// var idle = c.AddState("Idle");
/// var pulse = c.AddState("Click", clickClip).Then(idle);
/// c.FromAnyState(pulse).OnTrigger("Click");
/// animator.controller = c;
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorTransition> anyState = new();

    public IReadOnlyList<AnimatorParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyState;

    /// <summary>The state an animator starts in (the first state added unless set).</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Where in the default state's clip an animator starts, as a fraction (1: its last frame).</summary>
    public float defaultStateTime { get; set; }

    public int IndexOf(string parameter) => _byName.TryGetValue(parameter, out int i) ? i : -1;

    public int AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        if (_byName.TryGetValue(name, out int existing)) return existing;
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        _byName[name] = _parameters.Count - 1;
        return _parameters.Count - 1;
    }

    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorParameterType.Trigger, 0f); return this; }
    public AnimatorController AddBool(string name, bool defaultValue = false) { AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f); return this; }
    public AnimatorController AddFloat(string name, float defaultValue = 0f) { AddParameter(name, AnimatorParameterType.Float, defaultValue); return this; }
    public AnimatorController AddInt(string name, int defaultValue = 0) { AddParameter(name, AnimatorParameterType.Int, defaultValue); return this; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"the controller already has a state '{name}'", nameof(name));
        var s = new AnimatorState(this, name, clip, _states.Count);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == name) return _states[i];
        return null;
    }

    /// <summary>A transition checked in every state (before the state's own), e.g. a trigger that opens a popup.</summary>
    public AnimatorTransition FromAnyState(AnimatorState to)
    {
        var t = new AnimatorTransition(this, to);
        anyState.Add(t);
        return t;
    }
}
