/*
 * Checks what a battle looks like when it opens: strength, purses, gold cap, visible buttons, and
 * the actors made by the layout scan. The harness writes the save keys before the scene loads,
 * because the map takes its settings from the store. Tests that need only those settings look
 * after the first frame, while those about actors or a missing layout call Scanned() to run past
 * the delayed scan.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Tests.Battle;

public class BattleSetupTests
{
    /// <summary>
    /// Town 3 has strength 0, town 12 has -2 and town 1 has 10; strength and enemy purse are set
    /// per town, so a purse may even start below zero, as in town 12.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 200, 200, "敵軍 200")]
    [InlineData(12, -2, 700, -5000, "敵軍 -5000")]
    [InlineData(1, 10, 200, 200, "敵軍 200")]
    public void A_campaign_battle_starts_with_the_towns_strength_and_purses(int town, int townLv, int ownGold, int enemyGold, string enemyLabel)
    {
        // The tutorial town holds the own purse at 700 from its first frame; the label follows at the next refresh.
        var b = new BattleHarness(town);
        Assert.False(b.Map.OnlneMode);
        Assert.Equal(town, b.Map.tow);
        Assert.Equal(townLv, b.Map.TownLv);
        Assert.Equal(ownGold, b.Map.Bgold);
        Assert.Equal(enemyGold, b.Map.Rgold);
        Assert.Equal("自軍 200/2000", b.Hud.bgtx.Text);
        Assert.Equal(enemyLabel, b.Hud.rgtx.Text);
        Assert.True(b.Hud.RgoldText.ActiveInHierarchy);
        Assert.Equal(3, b.Map.LightningCount);
        Assert.Null(b.Map.SetupProblem);
    }

    [Fact]
    public void An_online_battle_caps_gold_at_2000_and_hides_the_enemy_purse_and_toggles()
    {
        // The town passed here is not used: online, the harness stores 100 as the city. The saved
        // cap of 5000 is cut to 2000, and the default onlinePlayer of 1 makes this side the
        // master.
        var b = new BattleHarness(0, s => s.SetInt(SaveKeys.MaxGold, 5000), online: true);
        Assert.True(b.Map.OnlneMode);
        Assert.True(b.Map.OnleneMaster);
        Assert.Equal(0, b.Map.TownLv);
        Assert.Equal(2000, b.Map.MaxGold);
        Assert.False(b.Hud.RgoldText.ActiveInHierarchy);
        Assert.False(b.Hud.SyukakuBt.Object.ActiveInHierarchy);
        Assert.False(b.Hud.TimeScaleBt.Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_gold_cap_comes_from_the_save_offline()
    {
        var b = new BattleHarness(3, s => s.SetInt(SaveKeys.MaxGold, 2600));
        Assert.Equal("自軍 200/2600", b.Hud.bgtx.Text);
    }

    /// <summary>
    /// The third row stores 2 for the lightning, which counts as not bought: the check is for 1,
    /// not for any value above zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false, false, false)]
    [InlineData(1, 1, 1, true, true, true)]
    [InlineData(2, 1, 0, false, true, false)]
    public void Special_buttons_show_only_when_their_key_is_exactly_1(int light, int king, int dragon, bool showLight, bool showKing, bool showDragon)
    {
        var b = new BattleHarness(3, s =>
        {
            s.SetInt(SaveKeys.LightningBought, light);
            s.SetInt(SaveKeys.KingBought, king);
            s.SetInt(SaveKeys.DragonBought, dragon);
        });
        Assert.Equal(showLight, b.Hud.lightBt.Object.ActiveSelf);
        Assert.Equal(showKing, b.Hud.kingBt.Object.ActiveSelf);
        Assert.Equal(showDragon, b.Hud.doraBt.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(57)]
    [InlineData(-3)]
    public void A_town_without_a_layout_says_so_and_offers_the_way_home(int town)
    {
        var b = new BattleHarness(town).Scanned();
        Assert.NotNull(b.Map.SetupProblem);
        Assert.True(b.Hud.cauntionText.Enabled);
        // The invariant culture fixes how the minus sign of -3 is written, whatever the machine's
        // settings.
        Assert.Contains(town.ToString(System.Globalization.CultureInfo.InvariantCulture), b.Hud.cauntionText.Text);
        Assert.True(b.Hud.ReturnBt.Object.ActiveInHierarchy);
        Assert.Empty(b.Engine.World.FindAll<c4>());
        // The way home works here without opening the leave dialog first.
        b.Click(b.Hud.ReturnBt);
        Assert.Equal(HyogenGame.HomeScene, b.Engine.Scenes.Current);
    }

    [Fact]
    public void The_scan_waits_a_tenth_of_a_second_and_scales_hit_points_by_the_towns_strength()
    {
        var b = new BattleHarness(1);
        // One frame has run, which is less than the scan's delay, so the field has no actors yet.
        Assert.Empty(b.Engine.World.FindAll<c4>());
        b.Scanned();
        var actors = b.Engine.World.FindAll<c4>().ToList();
        Assert.NotEmpty(actors);
        // PorE is 0 for the enemy's side and 1 for the player's; both castles are clones of the
        // same template, so the name alone does not tell them apart.
        var enemyCastle = actors.First(a => a.Object.Name == "siro(Clone)" && a.PorE == 0);
        // The scan doubles it in the strongest town, and the castle's own start raises it twice more.
        Assert.Equal(map.Scale(10, map.Scale(10, 2 * TemplateStats.Castle.MaxHp)), enemyCastle.hp);
        Assert.Equal("Enemy", enemyCastle.Object.Tag);
        Assert.Equal(BattleLayers.Building, enemyCastle.Object.Layer);
        var playerCastle = actors.First(a => a.Object.Name == "siro(Clone)" && a.PorE == 1);
        // The player's castle gets no bonus from the town's strength: twice the template's hit
        // points, less 50.
        Assert.Equal(2 * TemplateStats.Castle.MaxHp - 50, playerCastle.hp);
        Assert.All(actors.Where(a => a.Object.Layer == BattleLayers.Wall), w => Assert.Equal(10, w.UnitNo));
        // The camera stands over the player's castle.
        Assert.Equal(playerCastle.Object.Position.X, b.Map.pos.X, 3);
        Assert.Equal(map.CameraDepth, b.Map.pos.Z);
    }

    /// <summary>
    /// A level adds a tenth of the value: level 5 turns 1000 into 1500, level -2 turns 50 into 40,
    /// and level 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(-2, 50, 40)]
    [InlineData(5, 1000, 1500)]
    [InlineData(10, 1000, 2000)]
    [InlineData(0, 490, 490)]
    [InlineData(-2, 1000, 800)]
    public void Troop_scaling_truncates_in_single_precision(int townLv, int value, int expected) =>
        Assert.Equal(expected, map.Scale(townLv, value));

    [Fact]
    public void Gold_above_the_cap_is_held_at_the_cap_and_the_label_turns_red_until_spent()
    {
        var b = new BattleHarness(3);
        b.Map.Bgold = 2500;
        // Bgold can be set past the cap; it is goldtext() that cuts it back, 2500 to 2000 here, so
        // it has to run after each change to the purse.
        b.Map.goldtext();
        Assert.Equal(2000, b.Map.Bgold);
        Assert.Equal(Color.Red, b.Hud.bgtx.Color);
        b.Map.Bgold -= 50;
        b.Map.goldtext();
        Assert.Equal(Color.White, b.Hud.bgtx.Color);
        Assert.Equal("自軍 1950/2000", b.Hud.bgtx.Text);
    }
}
