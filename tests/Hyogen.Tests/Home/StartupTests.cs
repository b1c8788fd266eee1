/*
 * Checks what the home screen shows and stores when the game starts from a given save. Most tests
 * fill the store in the harness's callback, so the values are there before the start reads them,
 * and fix the random draw that picks the advert. They then read elements by name, where Obstacle
 * gives the reason an element cannot be pressed, or null when it can. One test instead changes the
 * store after the launch and loads the home scene again, because a launch and a return home treat
 * the tutorial step differently.
 */
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Services;

namespace Hyogen.Tests.Home;

public class StartupTests
{
    [Fact]
    public void A_new_game_opens_on_the_map_with_the_welcome_and_only_the_tutorial_town()
    {
        var h = new HomeHarness();
        Assert.Equal(HyogenGame.HomeScene, h.Engine.Scenes.Current);
        Assert.Equal(StageSelect.WelcomeText, h.Text("CityInfot"));
        Assert.Equal("最大Gold量 2000", h.Text("MaxGoldText"));
        Assert.Equal("Gold増加量 0", h.Text("GoldADDText"));
        Assert.Equal("エメラルド 0", h.Text("EmeText"));
        Assert.False(h.Shown("Doutou"));
        Assert.False(h.Shown("Dousei"));
        Assert.True(h.Shown("honbetu"));
        Assert.Equal(CityCatalogue.TutorialTownNumber, h.Home.CityNo);
        Assert.True(h.Shown("tapmark"));
        Assert.False(h.Shown("Senden"));
        Assert.Equal(60, h.Engine.Clock.TargetFrameRate);

        // The tutorial town is chosen already: the battle start goes straight into its battle.
        h.Press("startBt");
        Assert.Equal(HyogenGame.BattleScene, h.Engine.Scenes.Current);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, h.Store.GetInt(SaveKeys.Online, -1));
        Assert.Equal(CityCatalogue.TutorialTownNumber, h.Store.GetInt(SaveKeys.City, 0));
    }

    /// <summary>
    /// Winning the tutorial town opens the east, and winning the pass opens east and west alike,
    /// even with the tutorial town unwon as in the last row. The tutorial town is preselected only
    /// while its own value is 0; otherwise CityNo stays 0, meaning no town is chosen.
    /// </summary>
    [Theory]
    // honbetu, nissyo: east shown, west shown, the tutorial town chosen.
    [InlineData(0, 0, false, false, true)]
    [InlineData(1, 0, true, false, false)]
    [InlineData(3, 1, true, true, false)]
    [InlineData(0, 1, true, true, true)]
    public void The_areas_open_with_the_tutorial_town_and_the_pass(int honbetu, int nissyo, bool east, bool west, bool preselected)
    {
        var h = new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.TutorialTown, honbetu);
            s.SetInt(SaveKeys.WestGateTown, nissyo);
            s.SetInt(SaveKeys.GameStart, 3);
        });
        Assert.Equal(east, h.Shown("Doutou"));
        Assert.Equal(west, h.Shown("Dousei"));
        Assert.Equal(preselected ? CityCatalogue.TutorialTownNumber : 0, h.Home.CityNo);
        // The pass belongs to the east, so it can be fought as soon as the east is open.
        Assert.Equal(east, h.Obstacle("Nissyo") == null);
        Assert.Equal(west ? null : "it is hidden", h.Obstacle("Sapporo"));
    }

    [Fact]
    public void Markers_are_red_until_won_and_blue_after()
    {
        var h = new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.TutorialTown, 1);
            // A value of 2 counts as won just as 1 does, while kusiro has no value and stays
            // unconquered.
            s.SetInt("obihiro", 2);
            s.SetInt(SaveKeys.GameStart, 3);
        });
        Assert.Equal(CityCatalogue.ConqueredColour, h.View("honbetu").Colour);
        Assert.Equal(CityCatalogue.ConqueredColour, h.View("obihiro").Colour);
        Assert.Equal(CityCatalogue.UnconqueredColour, h.View("kusiro").Colour);
    }

    /// <summary>
    /// The draws sit on the edges of the ranges: 39 still gives the house advert, 40 and 60 give
    /// nothing, 61 gives the interstitial. With the tutorial town unwon, even a draw of 0 shows
    /// nothing.
    /// </summary>
    [Theory]
    // honbetu, gamestart, draw: what the start shows.
    [InlineData(1, 3, 61, "interstitial")]
    [InlineData(1, 3, 100, "interstitial")]
    [InlineData(1, 2, 39, "house")]
    [InlineData(1, 3, 0, "house")]
    [InlineData(1, 3, 40, "nothing")]
    [InlineData(1, 3, 60, "nothing")]
    [InlineData(0, 3, 0, "nothing")]
    // The launch itself ends a tutorial whose battle was won, so the first home start may advertise.
    [InlineData(1, 1, 0, "house")]
    public void The_start_may_show_an_advert(int honbetu, int gamestart, int draw, string expected)
    {
        var h = new HomeHarness(s =>
            {
                s.SetInt(SaveKeys.TutorialTown, honbetu);
                s.SetInt(SaveKeys.GameStart, gamestart);
            },
            new FixedRandom(draw));
        // The interstitial is tested first, so a start that showed both would be reported as
        // "interstitial" and fail a "house" row.
        var shown = h.InterstitialsShown > 0 ? "interstitial" : h.Shown("Senden") ? "house" : "nothing";
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void The_house_advert_opens_its_page_over_the_map_and_closes()
    {
        var h = new HomeHarness(s =>
            {
                s.SetInt(SaveKeys.TutorialTown, 1);
                s.SetInt(SaveKeys.GameStart, 3);
            },
            new FixedRandom(0), GameSettings.Defaults with { HouseAdvertAddress = "https://example.org/other-game" });
        // The draw of 0 has put the house advert on the map at the start, so its button can be
        // pressed; this press swaps Senden for the larger Senden2.
        h.Press("sendeninfo");
        Assert.False(h.Shown("Senden"));
        Assert.True(h.Shown("Senden2"));
        // The page lies over the map: the towns under it cannot be tapped until it is closed.
        Assert.Equal("it is covered by \"Senden2\"", h.Obstacle("Rikubetu"));
        h.Press("SendePush");
        Assert.Equal(["https://example.org/other-game"], h.App.OpenedUrls);
        h.Press("Senden2ExitBt");
        Assert.False(h.Shown("Senden2"));
        Assert.Null(h.Obstacle("Rikubetu"));
    }

    [Fact]
    public void Without_an_address_the_house_advert_opens_nothing()
    {
        var h = new HomeHarness(s =>
            {
                s.SetInt(SaveKeys.TutorialTown, 1);
                s.SetInt(SaveKeys.GameStart, 3);
            },
            new FixedRandom(0));
        // No settings are passed, so there is no address to open. The second press must go through
        // without asking the app for a page.
        h.Press("sendeninfo", "SendePush");
        Assert.Empty(h.App.OpenedUrls);
    }

    [Fact]
    public void Home_after_the_tutorial_battle_shows_no_advert_before_step_2()
    {
        var h = new HomeHarness(random: new FixedRandom(0));
        // These values are written after the launch, so the launch cannot move GameStart on from
        // 1. The same values present at launch do show the house advert for a draw of 0.
        h.Store.SetInt(SaveKeys.TutorialTown, 1);
        h.Store.SetInt(SaveKeys.GameStart, 1);
        h.Engine.Scenes.Load(HyogenGame.HomeScene);
        // Lets the loaded scene run before its adverts are checked.
        h.Host.Frames(2);
        Assert.False(h.Shown("Senden"));
        Assert.Equal(0, h.InterstitialsShown);
    }

    [Fact]
    public void The_advert_gift_turns_the_house_advert_into_the_interstitial()
    {
        var settings = GameSettings.Defaults with { Gifts = [new("SPRING", 100), new("SNOW", 500, ChangesStartAdvert: true)] };
        var h = new HomeHarness(s =>
            {
                s.SetInt(SaveKeys.TutorialTown, 1);
                s.SetInt(SaveKeys.GameStart, 3);
                s.SetInt(SaveKeys.GiftFlag("SNOW"), 1);
            },
            new FixedRandom(10), settings);
        // A draw of 10 would normally give the house advert; the redeemed gift marked
        // ChangesStartAdvert replaces it.
        Assert.Equal(1, h.InterstitialsShown);
        Assert.False(h.Shown("Senden"));

        // An advert that has not loaded shows nothing, and nothing takes its place.
        var unloaded = new HomeHarness(s =>
            {
                s.SetInt(SaveKeys.TutorialTown, 1);
                s.SetInt(SaveKeys.GameStart, 3);
            },
            new FixedRandom(80), interstitialLoaded: false);
        // A draw of 80 picks the interstitial, which the harness reports as not loaded.
        Assert.Equal(0, unloaded.InterstitialsShown);
        Assert.False(unloaded.Shown("Senden"));
    }

    /// <summary>
    /// Versions 0.1 and 0.25 qualify, 0.26 does not, and a version that is not a number gets
    /// nothing. A granted start adds 100 emeralds (7 becomes 107) and sets the flag, which blocks a
    /// second grant.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0, true)]
    [InlineData("0.1", 0, true)]
    [InlineData("0.26", 0, false)]
    [InlineData("0.25", 1, false)]
    [InlineData("beta", 0, false)]
    public void Early_versions_are_compensated_once(string version, int alreadyGranted, bool granted)
    {
        var h = new HomeHarness(s =>
        {
            s.SetInt(SaveKeys.Emeralds, 7);
            s.SetInt(SaveKeys.EarlyVersionCompensation, alreadyGranted);
        }, version: version);
        Assert.Equal(granted ? 107 : 7, h.Store.GetInt(SaveKeys.Emeralds, 0));
        // A refused version leaves the flag at 0; it is 1 only after a grant, now or earlier.
        Assert.Equal(granted || alreadyGranted == 1 ? 1 : 0, h.Store.GetInt(SaveKeys.EarlyVersionCompensation, 0));
        Assert.Equal(granted, h.Shown("EmeraldsImage"));
        if (granted)
        {
            Assert.Equal(StageSelect.CompensationText, h.Text("EmeraldsText"));
            Assert.Equal("エメラルド 107", h.Text("EmeText"));
            h.Press("enee");
            Assert.False(h.Shown("EmeraldsImage"));
        }
    }

    [Fact]
    public void The_start_copies_the_store_into_the_controller()
    {
        // The five values all differ, so a key copied into the wrong field would show up. The
        // count stored under "date" belongs at index 53 of CityCounts.
        var h = new HomeHarness(s =>
        {
            s.SetInt("heisibu", 101);
            s.SetInt("seijiLv", 4);
            s.SetInt("taihoExp", 9);
            s.SetInt("date", 2);
            s.SetInt(SaveKeys.DailyUnitPrice, 40);
        });
        var home = h.Home;
        Assert.Equal(101, home.heisiBukiNo);
        Assert.Equal(4, home.seijiLV);
        Assert.Equal(9, home.taihoEXP);
        Assert.Equal(2, home.CityCounts[53]);
        Assert.Equal(40, home.DailyUnitPrice);
    }
}
