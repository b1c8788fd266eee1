using System.Globalization;
using Hyogen.Actors;
using Hyogen.Tests.Actors;

namespace Hyogen.Tests.Combat;

/// <summary>Damage from a shot, a lightning or a blast shows on the unit's label at once, not at its next melee.</summary>
public sealed class HitLabelTests
{
    [Theory]
    [InlineData("heisi", 1, 1)]
    [InlineData("uma", 0, 9)]
    public void A_unit_hit_from_afar_shows_its_new_hit_points(string kind, int side, int unitNo)
    {
        var unit = new ActorField().Create(kind, side, unitNo);
        var before = unit.hp;
        unit.TakeDamage(7, c4.DeathDelay);
        Assert.Equal(before - 7, unit.hp);
        Assert.Equal((before - 7).ToString(CultureInfo.InvariantCulture), unit.hptext!.Text);
        Assert.Equal((float)(before - 7) / unit.MaxHp, unit.hptext.Meter!.Value, 4);
    }
}
