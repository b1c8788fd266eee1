using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

/// <summary>A rice field on the battlefield; it knows the battle controller that pays its harvest.</summary>
public sealed partial class ine : Behaviour
{
    public Battle.map? m;
}
