using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

/// <summary>
/// The lightning spell where it was cast. So far it only records the side that cast it: the strike itself (what it
/// hits and how hard) is not built yet and comes with the rest of the combat rules.
/// </summary>
public sealed class lightning : Behaviour
{
    /// <summary>Side that cast the spell: 1 player, 0 enemy.</summary>
    public int PorE;
}
