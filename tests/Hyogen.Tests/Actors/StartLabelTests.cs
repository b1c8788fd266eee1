using System.Globalization;
using Hyogen.Actors;
using Hyogen.Data;

namespace Hyogen.Tests.Actors;

/// <summary>What an actor's label says once it has started: its hit points, or the base mark for a base of its own
/// side (online, of either side).</summary>
public class StartLabelTests
{
    [Theory]
    // kind, side, unit number, online, marked as a base
    [InlineData("heisi", 1, 1, false, false)]
    [InlineData("uma", 1, 9, true, false)]
    [InlineData("heisi", 0, 1, true, false)]
    [InlineData("Wall", 1, UnitCatalogue.LayoutWallUnitNo, false, false)]
    [InlineData("ie", 1, 0, false, true)]
    [InlineData("ie", 0, 0, false, false)]
    [InlineData("ie", 0, 0, true, true)]
    public void Only_a_base_is_marked_everything_else_shows_its_hit_points(string kind, int side, int unitNo, bool online, bool marked)
    {
        var actor = new ActorField(online: online).Create(kind, side, unitNo);
        var expected = marked ? c4.OwnBaseLabel : actor.hp.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, actor.hptext!.Text);
    }
}
