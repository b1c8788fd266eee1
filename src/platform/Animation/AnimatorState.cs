namespace Hyogen.Platform.Animation;

/// <summary>Holds when every named bool parameter has the wanted value.</summary>
public sealed class AnimatorCondition
{
    private AnimatorCondition(IReadOnlyList<(string Parameter, bool Value)> terms) => Terms = terms;

    public IReadOnlyList<(string Parameter, bool Value)> Terms { get; }

    public static AnimatorCondition IsTrue(string parameter) => new([(parameter, true)]);

    public static AnimatorCondition IsFalse(string parameter) => new([(parameter, false)]);

    public static AnimatorCondition All(params (string Parameter, bool Value)[] terms) => new(terms.ToArray());

    public bool Holds(Func<string, bool> getBool)
    {
        foreach (var (parameter, value) in Terms)
        {
            if (getBool(parameter) != value)
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() => string.Join(" and ", Terms.Select(t => $"{t.Parameter} is {(t.Value ? "true" : "false")}"));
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
