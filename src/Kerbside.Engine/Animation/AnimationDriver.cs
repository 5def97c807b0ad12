using Kerbside.Engine.Core;

namespace Kerbside.Engine.Animation;

/// <summary>
/// A small animation state machine on a node, driven by named parameters. The game sets bools,
/// floats, ints and triggers; each frame (in <see cref="Update"/>, on game time) the driver picks the
/// state of the first rule that holds (or <see cref="DefaultState"/>), then advances that state's
/// time. A procedural figure reads <see cref="State"/> and <see cref="Phase"/> (plus
/// <see cref="PreviousState"/> and <see cref="Blend"/> to ease between poses) and poses itself,
/// best in LateUpdate, when every driver has taken this frame's parameters.
/// Parameters the driver was not given are ignored without an error, as are set calls of the wrong type.
/// A state entered through a trigger that does not loop plays to its end before the rules are
/// consulted again; only a rule earlier in the list can cut it short.
/// </summary>
public sealed class AnimationDriver : Behaviour
{
    /// <summary>State names of the person figure (<see cref="UsePersonRules"/>).</summary>
    public const string Idle = "idle", Walk = "walk", Text = "text", Wave = "wave", Dead = "dead";

    private sealed class Parameter(AnimationParameterType type, float value)
    {
        public readonly AnimationParameterType Type = type;
        public float Value = value;
    }

    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationStateInfo> _states = new(StringComparer.Ordinal);
    private readonly List<AnimationRule> _rules = new();
    private AnimationStateInfo? _current;
    private int _heldByRule = -1;
    private string? _rateParameter;
    private float _blend = 1f;

    /// <summary>The state when no rule holds; the first state added unless set.</summary>
    public string? DefaultState { get; set; }
    /// <summary>Seconds to ease from the previous pose into a new state (<see cref="Blend"/> 0 → 1).</summary>
    public float BlendSeconds { get; set; } = 0.2f;
    /// <summary>Overall rate multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public string State => _current?.Name ?? "";
    /// <summary>Seconds of (rate-scaled) motion since the state was entered.</summary>
    public float StateTime { get; private set; }
    /// <summary>Cycles played in this state: <see cref="StateTime"/> / cycle length.</summary>
    public float NormalizedTime { get; private set; }
    /// <summary>Where in its cycle the state is, 0..1: wraps for looping states, stops at 1 for the others.</summary>
    public float Phase { get; private set; }
    public string PreviousState { get; private set; } = "";
    /// <summary>The previous state's phase when it was left.</summary>
    public float PreviousPhase { get; private set; }
    /// <summary>0 just after a change of state, 1 once <see cref="BlendSeconds"/> have passed.</summary>
    public float Blend => _blend;

    /// <summary>Raised on a change of state with (from, to).</summary>
    public event Action<string, string>? StateChanged;

    public IReadOnlyCollection<AnimationStateInfo> States => _states.Values;
    public IReadOnlyList<AnimationRule> Rules => _rules;

    // ---------- set-up ----------

    public AnimationDriver DefineBool(string name, bool value = false) => Define(name, AnimationParameterType.Bool, value ? 1 : 0);
    public AnimationDriver DefineFloat(string name, float value = 0) => Define(name, AnimationParameterType.Float, value);
    public AnimationDriver DefineInt(string name, int value = 0) => Define(name, AnimationParameterType.Int, value);
    public AnimationDriver DefineTrigger(string name) => Define(name, AnimationParameterType.Trigger, 0);

    private AnimationDriver Define(string name, AnimationParameterType type, float value)
    {
        _parameters[name] = new Parameter(type, value);
        return this;
    }

    /// <summary>Adds a state (or returns the one of that name).</summary>
    public AnimationStateInfo AddState(string name, float cycleSeconds = 1f, bool looping = true)
    {
        if (_states.TryGetValue(name, out var existing)) return existing;
        var state = new AnimationStateInfo(name, cycleSeconds, looping);
        _states[name] = state;
        DefaultState ??= name;
        return state;
    }

    /// <summary>Adds a rule: be in <paramref name="state"/> while all conditions hold. Later rules rank lower.</summary>
    public AnimationRule AddRule(string state, params AnimationCondition[] conditions) => AddRule(state, null, conditions);

    /// <summary>As <see cref="AddRule(string, AnimationCondition[])"/>, with the state's rate taken from a float parameter.</summary>
    public AnimationRule AddRule(string state, string? rateParameter, params AnimationCondition[] conditions)
    {
        AddState(state);
        var rule = new AnimationRule(state, conditions.ToArray(), rateParameter);
        _rules.Add(rule);
        return rule;
    }

    /// <summary>
    /// The person figure. Bools "isDead", "isWalking", "isWaving", "isTexting" and the float "Speed";
    /// states and their rules, first match wins:
    /// "dead" while isDead (plays once, then lies still);
    /// "walk" while isWalking;
    /// "walk" while Speed &gt; 0.1, its stride rate scaled by Speed;
    /// "wave" while isWaving; "text" while isTexting; otherwise "idle".
    /// </summary>
    public AnimationDriver UsePersonRules()
    {
        DefineBool("isDead").DefineBool("isWalking").DefineBool("isWaving").DefineBool("isTexting").DefineFloat("Speed");
        AddState(Idle, 3f);
        AddState(Walk, 1.1f);
        AddState(Text, 2f);
        AddState(Wave, 1f);
        AddState(Dead, 0.8f, looping: false);
        DefaultState = Idle;
        AddRule(Dead, AnimationCondition.If("isDead"));
        AddRule(Walk, AnimationCondition.If("isWalking"));
        AddRule(Walk, "Speed", AnimationCondition.Greater("Speed", 0.1f));
        AddRule(Wave, AnimationCondition.If("isWaving"));
        AddRule(Text, AnimationCondition.If("isTexting"));
        return this;
    }

    // ---------- parameters ----------

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, AnimationParameterType.Bool, value ? 1 : 0);
    public void SetFloat(string name, float value) => Set(name, AnimationParameterType.Float, float.IsNaN(value) ? 0 : value);
    public void SetInteger(string name, int value) => Set(name, AnimationParameterType.Int, value);
    public void SetTrigger(string name) => Set(name, AnimationParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimationParameterType.Trigger, 0);

    public bool GetBool(string name) => Get(name, AnimationParameterType.Bool) != 0;
    public float GetFloat(string name) => Get(name, AnimationParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimationParameterType.Int);
    /// <summary>Whether the trigger is set and not yet used up.</summary>
    public bool GetTrigger(string name) => Get(name, AnimationParameterType.Trigger) != 0;

    private void Set(string name, AnimationParameterType type, float value)
    {
        if (name != null && _parameters.TryGetValue(name, out var p) && p.Type == type) p.Value = value;
    }

    private float Get(string name, AnimationParameterType type) =>
        name != null && _parameters.TryGetValue(name, out var p) && p.Type == type ? p.Value : 0;

    // ---------- running ----------

    /// <summary>Jumps to a state now, from its start.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var info)) return;
        _heldByRule = -1;
        _rateParameter = null;
        Enter(info);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Applies the rules and moves the current state on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        ApplyRules();
        if (_current == null) return;
        float rate = Speed * _current.Speed;
        if (_rateParameter != null) rate *= Math.Max(0, GetFloat(_rateParameter));
        StateTime += dt * rate;
        NormalizedTime = _current.CycleSeconds > 0 ? StateTime / _current.CycleSeconds : 1;
        Phase = _current.Looping ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Min(1, NormalizedTime);
        _blend = BlendSeconds > 0 ? Math.Min(1, _blend + dt / BlendSeconds) : 1;
    }

    private void ApplyRules()
    {
        int winner = -1;
        for (int i = 0; i < _rules.Count && winner < 0; i++)
            if (Holds(_rules[i])) winner = i;

        if (_heldByRule >= 0)
        {
            bool finished = _current == null || _current.Looping || NormalizedTime >= 1;
            if (!finished && (winner < 0 || winner >= _heldByRule)) return;
            _heldByRule = -1;
        }

        if (winner < 0)
        {
            _rateParameter = null;
            if (DefaultState != null && _states.TryGetValue(DefaultState, out var fallback) && fallback != _current) Enter(fallback);
            return;
        }

        var rule = _rules[winner];
        var target = _states[rule.State];
        _rateParameter = rule.RateParameter;
        if (UseTriggers(rule))
        {
            // A trigger asks for a fresh start, even of the state already playing.
            Enter(target);
            if (!target.Looping) _heldByRule = winner;
        }
        else if (target != _current)
        {
            Enter(target);
        }
    }

    private bool Holds(AnimationRule rule)
    {
        // Indexed, not foreach: the list's boxed enumerator would cost every rule of every figure each frame.
        var conditions = rule.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c.Parameter == null || !_parameters.TryGetValue(c.Parameter, out var p)) return false;
            bool ok = c.Test switch
            {
                AnimationTest.IsSet => p.Value != 0,
                AnimationTest.IsNotSet => p.Value == 0,
                AnimationTest.Greater => p.Value > c.Threshold,
                AnimationTest.Less => p.Value < c.Threshold,
                AnimationTest.Equal => p.Value == c.Threshold,
                _ => p.Value != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>Uses up the triggers a winning rule tested; true if it had any.</summary>
    private bool UseTriggers(AnimationRule rule)
    {
        bool any = false;
        var conditions = rule.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c.Test != AnimationTest.IsSet || !_parameters.TryGetValue(c.Parameter, out var p) || p.Type != AnimationParameterType.Trigger) continue;
            p.Value = 0;
            any = true;
        }
        return any;
    }

    private void Enter(AnimationStateInfo state)
    {
        string from = State;
        PreviousState = from;
        PreviousPhase = Phase;
        _current = state;
        StateTime = 0;
        NormalizedTime = 0;
        Phase = 0;
        _blend = from.Length == 0 ? 1 : 0;
        StateChanged?.Invoke(from, state.Name);
    }
}
