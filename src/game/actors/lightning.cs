using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

/// <summary>
/// The lightning spell where it was cast, with the side that cast it; its strike is the <see cref="LightningStrike"/>
/// beside it on the same object.
/// </summary>
public sealed class lightning : Behaviour
{
    /// <summary>Side that cast the spell: 1 player, 0 enemy.</summary>
    public int PorE;
}
