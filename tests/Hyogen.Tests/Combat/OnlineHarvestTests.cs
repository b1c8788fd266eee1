/*
 * Sets up an online battle with a ripe field and an idle player's knight, lets one enemy actor
 * choose between them, and checks the choice. The offline rule differs: there side 0 harvests
 * without permission, and its knights do too.
 */
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Tests.Buildings;

namespace Hyogen.Tests.Combat;

/// <summary>Online the enemy side harvests by the player's rule: only soldiers and the grandmother, and only when allowed.</summary>
public sealed class OnlineHarvestTests
{
    [Theory]
    [InlineData("heisi", true, true)]
    [InlineData("baba", true, true)]
    [InlineData("knight", true, false)]
    [InlineData("heisi", false, false)]
    public void Online_an_enemy_harvests_only_as_a_soldier_or_grandmother_and_only_when_allowed(string kind, bool allowed, bool harvests)
    {
        var field = new BuildingField(online: true);
        var m = field.Map;
        m.syukaku = allowed;
        var at = m.Objmap!.CellCenter(field.FreeCell());
        var rice = field.World.Instantiate(m.Templates.ine, at).Require<ine>();
        rice.m = m;
        rice.hp = 7;
        var player = field.Place(m.Templates.knight, 1, 3);
        // The knight ends up 5 from the actor and the rice 1, so distance favours the rice and
        // only the harvest rule can turn the actor away.
        player.Object.Position = at with { X = at.X + 4f };
        player.agent!.IsStopped = true;
        player.Enabled = false;
        var actor = field.Place(m.Templates.ForKind(kind), 0, Hyogen.Data.UnitCatalogue.ByInternalName(kind)!.UnitNo ?? 0);
        actor.Object.Position = at with { X = at.X - 1f };

        field.Step(2);

        Assert.Same(harvests ? rice.Object : player.Object, actor.target);
    }
}
