namespace Kerbside.Engine.Animation;

public enum AnimationParameterType { Bool, Float, Int, Trigger }

public enum AnimationTest
{
    /// <summary>A bool is true, or a trigger is set (and is used up when its rule is taken).</summary>
    IsSet,
    /// <summary>A bool is false, or a trigger is not set.</summary>
    IsNotSet,
    Greater,
    Less,
    Equal,
    NotEqual,
}

/// <summary>One test of a rule: a named parameter against a threshold. A rule naming a parameter the
/// driver does not have never holds.</summary>
public readonly record struct AnimationCondition(string Parameter, AnimationTest Test, float Threshold = 0)
{
    public static AnimationCondition If(string parameter) => new(parameter, AnimationTest.IsSet);
    public static AnimationCondition IfNot(string parameter) => new(parameter, AnimationTest.IsNotSet);
    public static AnimationCondition Greater(string parameter, float value) => new(parameter, AnimationTest.Greater, value);
    public static AnimationCondition Less(string parameter, float value) => new(parameter, AnimationTest.Less, value);
    public static AnimationCondition Equal(string parameter, int value) => new(parameter, AnimationTest.Equal, value);
    public static AnimationCondition NotEqual(string parameter, int value) => new(parameter, AnimationTest.NotEqual, value);
}

/// <summary>"Be in <see cref="State"/> while every condition holds." Rules are tried in the order they
/// were added; the first that holds wins, so earlier rules take priority.</summary>
public sealed class AnimationRule
{
    internal AnimationRule(string state, AnimationCondition[] conditions, string? rateParameter)
    {
        State = state;
        Conditions = conditions;
        RateParameter = rateParameter;
    }

    public string State { get; }
    public IReadOnlyList<AnimationCondition> Conditions { get; }
    /// <summary>A float parameter that scales how fast the state plays while this rule holds it.</summary>
    public string? RateParameter { get; }

    public override string ToString() =>
        $"{State} <- {string.Join(" & ", Conditions.Select(c => $"{c.Parameter} {c.Test} {c.Threshold}"))}";
}

/// <summary>A state of the figure: how long one cycle of its motion lasts and whether it repeats.</summary>
public sealed class AnimationStateInfo
{
    internal AnimationStateInfo(string name, float cycleSeconds, bool looping)
    {
        Name = name;
        CycleSeconds = cycleSeconds;
        Looping = looping;
    }

    public string Name { get; }
    /// <summary>Seconds for one cycle at rate 1 (a stride, a wave of the hand, a fall).</summary>
    public float CycleSeconds { get; set; }
    /// <summary>Repeats (phase wraps) or plays once and holds its last pose (phase stays at 1).</summary>
    public bool Looping { get; set; }
    /// <summary>Rate multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;
}
