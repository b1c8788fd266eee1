/*
 * Checks how the campaign map leads from a tapped town to a battle, and what holds the player back
 * on the way: no town chosen, a full inventory or an online search. Each test prepares the save,
 * presses elements by name and then reads the info text, the chosen town number and the current
 * scene. The town number is the state the steps share: a tap sets it, declining a warning clears
 * it to 0, and the battle start writes it to the save before the battle scene takes over. A second
 * class checks the layout of the town names.
 */
using System.Numerics;
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Home;

public class CampaignMapScreenTests
{
    /// <summary>
    /// Gives each slot of the family the value 1, counting from 1 up to and including SlotCount, so
    /// that no slot is free. It has to run in the harness's save action to be in place when the
    /// scene reads the save.
    /// </summary>
    private static void Fill(ISaveStore s, ItemFamily family)
    {
        for (var slot = 1; slot <= SaveKeys.SlotCount; slot++)
        {
            s.SetInt(SaveKeys.Slot(family, slot), 1);
        }
    }

    [Fact]
    public void A_town_tap_selects_it_and_shows_its_info()
    {
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            s.SetInt("kusiro", 3);
        });
        // The element is pressed as "Kusiro" while the save key is "kusiro". The 3 stored under
        // that key is the number the town's info text is built from.
        h.Press("Kusiro");
        Assert.Equal(24, h.Home.CityNo);
        Assert.Equal(CityCatalogue.Get(24).InfoText(3), h.Text("CityInfot"));
        Assert.Same(h.Home.Marker(24), h.Home.TargetCity);
        h.Press("startBt");
        Assert.Equal(HyogenGame.BattleScene, h.Engine.Scenes.Current);
        Assert.Equal(24, h.Store.GetInt(SaveKeys.City, 0));
    }

    /// <summary>
    /// The marker starts at town 12 and must move a limited distance each frame until it stands
    /// exactly on town 7, without jumping or overshooting.
    /// </summary>
    [Fact]
    public void The_army_marker_glides_to_the_chosen_town_at_its_pace()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        var home = h.Home;
        var from = new Vector2(home.player.Position.X, home.player.Position.Y);
        Assert.Equal(home.CampaignMap.TownPosition(12), from);
        h.Press("Nemuro");
        var target = home.CampaignMap.TownPosition(7);
        var step = StageSelect.PlayerStep * StageSelect.MapPoint;
        var last = new Vector2(home.player.Position.X, home.player.Position.Y);
        // The press itself lets time pass, so the marker has already left its start here. The
        // small factor in the loop only allows for float rounding, and 400 frames bound the wait
        // if the marker never arrives.
        Assert.NotEqual(from, last);
        for (var i = 0; i < 400 && last != target; i++)
        {
            h.Host.Frame();
            var now = new Vector2(home.player.Position.X, home.player.Position.Y);
            Assert.True(Vector2.Distance(now, last) <= step * 1.0001f);
            last = now;
        }
        Assert.Equal(target, last);
    }

    [Fact]
    public void Without_a_town_the_battle_start_asks_for_one()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        Assert.Equal(0, h.Home.CityNo);
        h.Press("CityEntry");
        Assert.Equal(StageSelect.NoTownText, h.Text("CityInfot"));
        Assert.Equal(HyogenGame.HomeScene, h.Engine.Scenes.Current);
    }

    /// <summary>
    /// When both families are full only one warning shows, and it is the one for weapons, as the
    /// third row expects.
    /// </summary>
    [Theory]
    [InlineData(true, false, StageSelect.WeaponsFullText)]
    [InlineData(false, true, StageSelect.ArmourFullText)]
    [InlineData(true, true, StageSelect.WeaponsFullText)]
    public void A_full_inventory_asks_first_and_yes_fights_anyway(bool weapons, bool armour, string warning)
    {
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            if (weapons)
            {
                Fill(s, ItemFamily.Weapon);
            }
            if (armour)
            {
                Fill(s, ItemFamily.Armour);
            }
        });
        h.Press("Ikeda", "startBt");
        Assert.Equal(warning, h.Text("CityInfot"));
        Assert.True(h.Shown("PlayOkBt"));
        Assert.True(h.Shown("PlayNgBt"));
        Assert.Equal(0, h.Home.we);
        h.Press("playok");
        Assert.Equal(HyogenGame.BattleScene, h.Engine.Scenes.Current);
        Assert.Equal(14, h.Store.GetInt(SaveKeys.City, 0));
    }

    [Fact]
    public void No_to_the_warning_drops_the_town()
    {
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            Fill(s, ItemFamily.Weapon);
        });
        // Declining clears the town, so the next start asks for one instead of repeating the
        // warning, although the inventory is still full.
        h.Press("Ikeda", "startBt", "playno");
        Assert.Equal(StageSelect.DeclinedText, h.Text("CityInfot"));
        Assert.Equal(0, h.Home.CityNo);
        Assert.False(h.Shown("PlayOkBt"));
        h.Press("startBt");
        Assert.Equal(StageSelect.NoTownText, h.Text("CityInfot"));
    }

    [Fact]
    public void Closing_the_info_keeps_the_town_for_the_battle_start()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Press("Obihiro", "PushCityInfoExitBt");
        Assert.False(h.Shown("CityInfo"));
        // Passes when the text's obstacle says that it is not a button; otherwise the close button
        // itself must be reported as hidden.
        Assert.Equal("it is hidden", h.Obstacle("CityInfot") is { } o && o.Contains("not a button") ? "it is hidden" : h.Obstacle("PushCityInfoExitBt"));
        h.Press("startBt");
        Assert.Equal(23, h.Store.GetInt(SaveKeys.City, 0));
    }

    [Fact]
    public void During_an_online_search_towns_answer_but_the_battle_start_refuses()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial);
        h.Press("OnlineBtPush");
        Assert.True(h.Home.OnlineSwitc);
        Assert.Equal(StageSelect.OnlineCancelLabel, h.Text("OnlineBt"));
        Assert.True(h.Shown("tapmark"));
        h.Press("Bihoro");
        // Nothing is stored for this town, so its text is built from 0. A tap replaces the search
        // message in the box but does not end the search.
        Assert.Equal(CityCatalogue.Get(30).InfoText(0), h.Text("CityInfot"));
        h.Press("startBt");
        Assert.Equal(StageSelect.CancelOnlineFirstText, h.Text("CityInfot"));
        Assert.Equal(HyogenGame.HomeScene, h.Engine.Scenes.Current);
        // A second press cancels the search.
        h.Press("OnlineBtPush");
        Assert.False(h.Home.OnlineSwitc);
        Assert.Equal(StageSelect.OnlineButtonLabel, h.Text("OnlineBt"));
        Assert.Equal(StageSelect.OnlineCancelledText, h.Text("CityInfot"));
    }

    [Fact]
    public void Yes_to_the_online_warning_starts_the_search_and_no_cancels_it()
    {
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            Fill(s, ItemFamily.Armour);
        });
        h.Press("OnlineBt");
        Assert.Equal(StageSelect.OnlineArmourFullText, h.Text("CityInfot"));
        // The switch is already on while the question is still open, so answering no has to turn
        // it off again, and yes only goes on to the search message.
        Assert.True(h.Home.OnlineSwitc);
        h.Press("playok");
        Assert.Equal(StageSelect.OnlineSearchText, h.Text("CityInfot"));
        Assert.False(h.Shown("PlayOkBt"));
        h.Press("OnlineBt");
        Assert.False(h.Home.OnlineSwitc);

        h.Press("OnlineBt", "playno");
        Assert.False(h.Home.OnlineSwitc);
        Assert.Equal(StageSelect.OnlineCancelledText, h.Text("CityInfot"));
    }

    [Fact]
    public void Offline_the_online_button_says_so()
    {
        var h = new HomeHarness(HomeHarness.AfterTutorial, online: false);
        h.Press("OnlineBt");
        Assert.Equal(StageSelect.OnlineOfflineText, h.Text("CityInfot"));
        Assert.False(h.Home.OnlineSwitc);
    }
}

/// <summary>
/// Guards the map's layout against names that would be read as belonging to a neighbouring town.
/// </summary>
public class CampaignMapNameTests
{
    [Fact]
    public void Every_town_name_stands_nearer_its_own_marker_than_any_other()
    {
        var h = new HomeHarness(s =>
        {
            HomeHarness.AfterTutorial(s);
            s.SetInt(CityCatalogue.Get(CityCatalogue.WestGateTownNumber).Key, 1);
        });
        h.Host.Frame();
        // Compares centres in canvas units, so neither the window's scale nor the different sizes
        // of names and markers shift the result. A marker's element is called by the town's key,
        // its label by the key with "Name" added.
        Vector2 Centre(string name)
        {
            var (min, size) = h.Driver.Find(name)!.CanvasRect();
            return min + size / 2;
        }
        var markers = CityCatalogue.Towns.ToDictionary(t => t.Number, t => Centre(t.Key));
        var misleading = new List<string>();
        foreach (var town in CityCatalogue.Towns)
        {
            var name = Centre(town.Key + "Name");
            var own = Vector2.Distance(name, markers[town.Number]);
            // A label 30 units from its own marker and 28 from another is reported; at equal
            // distance it is not. All such pairs are gathered first, so one failure lists every
            // misleading name.
            var nearer = CityCatalogue.Towns.Where(o => o.Number != town.Number && Vector2.Distance(name, markers[o.Number]) < own);
            misleading.AddRange(nearer.Select(o => $"{town.Name} nearer {o.Name}"));
        }
        Assert.Empty(misleading);
    }
}
