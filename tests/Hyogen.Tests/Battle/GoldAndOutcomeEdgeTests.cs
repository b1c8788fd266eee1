/*
 * Checks two edges of a battle: the price of a placement, and what an outcome saves and shows.
 * Placement cases press a build button on a DeploymentField, set the purse, tap a cell, then read
 * clones, gold and caution. Outcome cases drive a ResultBattle to its end and compare the dialog
 * with the saved numbers.
 */
using Hyogen.Battle;
using Hyogen.Data;

namespace Hyogen.Tests.Battle;

/// <summary>Placing at exactly the price and one short; outcomes that follow one another or come online.</summary>
public sealed class GoldAndOutcomeEdgeTests
{
    [Theory]
    // handler, template, price; the purse holds exactly the price or one gold less
    [InlineData("PushBar", "heisi", 50, true)]
    [InlineData("PushBar", "heisi", 50, false)]
    [InlineData("PushWall", "Wall", 30, true)]
    [InlineData("PushWall", "Wall", 30, false)]
    [InlineData("PushTower", "tower", 350, true)]
    [InlineData("PushTower", "tower", 350, false)]
    [InlineData("PushArch", "arch", 500, true)]
    [InlineData("PushTaiho", "taiho", 700, false)]
    public void Placing_takes_exactly_the_price_and_one_gold_short_is_refused(string handler, string template, int price, bool enough)
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.Press(handler);
        // Set after the press and just before the tap, so the purse at payment is known: 50 for a
        // heisi leaves 0, while 49 buys nothing and stays 49.
        f.Map.Bgold = enough ? price : price - 1;
        f.Tap(DeploymentField.At(1, 1));
        Assert.Equal(enough ? 1 : 0, f.Clones(template).Count);
        Assert.Equal(enough ? 0 : price - 1, f.Map.Bgold);
        Assert.Equal(enough ? "" : map.GoldShortText, f.Caution);
    }

    [Fact]
    public void A_defeat_after_a_victory_shows_the_defeat_and_keeps_what_the_victory_granted()
    {
        var b = new ResultBattle(3);
        b.Win();
        Assert.Equal(1, b.Int("simizu"));
        Assert.Equal(4, b.Int("heisiExp"));

        // Lose runs on a battle already won, so the dialog text must change while simizu and
        // heisiExp stay as granted.
        b.CaptureAll(0);
        b.Map.Lose();

        b.AssertEnded(map.DefeatText);
        Assert.Equal(1, b.Int("simizu"));
        Assert.Equal(4, b.Int("heisiExp"));
    }

    [Fact]
    public void An_online_win_grants_a_rare_item_and_counts_no_conquest_whatever_town_the_save_names()
    {
        var b = new ResultBattle(0, s => s.SetInt(SaveKeys.City, 3), online: true);
        // Scripted rolls fix the prize: w1 must end as the first rare number plus 2.
        b.Random.Then(0, 2, 0);
        b.Win();
        Assert.Equal(0, b.Int("simizu"));
        Assert.Equal(0, b.Int("heisiExp"));
        Assert.Equal(ItemCatalogue.FirstNumber(ItemTier.Rare) + 2, b.Int("w1"));
        Assert.Equal(ItemCatalogue.RareColour, b.Hud.InfoText.Color);
    }
}
