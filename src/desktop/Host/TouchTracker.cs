using System.Numerics;
using Hyogen.Platform.Input;

namespace Hyogen.Desktop.Host;

/// <summary>Turns the device's list of fingers down into touches with phases, from the previous frame's list.</summary>
internal sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> previous = new();
    private readonly Dictionary<int, Vector2> current = new();
    private readonly List<Touch> touches = new();

    /// <summary>This frame's touches: new ids began, known ids moved or stayed, missing ids ended (once).</summary>
    public IReadOnlyList<Touch> Update(IReadOnlyList<(int Id, Vector2 Position)> down)
    {
        touches.Clear();
        current.Clear();
        foreach (var (id, position) in down)
        {
            if (!current.TryAdd(id, position))
            {
                continue;
            }
            var phase = !previous.TryGetValue(id, out var before) ? TouchPhase.Began
                : before == position ? TouchPhase.Stationary
                : TouchPhase.Moved;
            touches.Add(new Touch(id, phase, position));
        }
        foreach (var (id, position) in previous)
        {
            if (!current.ContainsKey(id))
            {
                touches.Add(new Touch(id, TouchPhase.Ended, position));
            }
        }
        previous.Clear();
        foreach (var (id, position) in current)
        {
            previous[id] = position;
        }
        return touches;
    }
}
