namespace Hyogen.Platform.Animation;

/// <summary>Holds when every named bool parameter has the wanted value.</summary>
public sealed class AnimatorCondition
{
    private readonly (string Parameter, bool Value)[] terms;

    private AnimatorCondition((string Parameter, bool Value)[] terms) => this.terms = terms;

    public IReadOnlyList<(string Parameter, bool Value)> Terms => terms;

    public static AnimatorCondition IsTrue(string parameter) => new([(parameter, true)]);

    public static AnimatorCondition IsFalse(string parameter) => new([(parameter, false)]);

    public static AnimatorCondition All(params (string Parameter, bool Value)[] terms) => new(terms.ToArray());

    public override string ToString() => string.Join(" and ", terms.Select(t => $"{t.Parameter} is {(t.Value ? "true" : "false")}"));
}

/// <summary>
/// A state of an animator: the clip it plays and the condition under which it plays. Among the states whose
/// condition holds, the lowest <see cref="Order"/> wins (ties: the one added first).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, AnimatorCondition? condition = null, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        Name = name;
        Clip = clip;
        Condition = condition;
        Order = order;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Null: the state is only played as the default.</summary>
    public AnimatorCondition? Condition { get; }

    public int Order { get; }

    public override string ToString() => Name;
}
