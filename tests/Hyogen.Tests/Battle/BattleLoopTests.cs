/*
 * Checks the controls that stay available through a battle: game speed, the harvest switch, timed
 * cautions and the leave dialog with its online reward. Tests either click HUD buttons through the
 * harness, which waits until a button takes presses, or call the map's handlers directly to get
 * past the button. Results are read from the map's flags, the HUD texts, the engine clock and the
 * save store.
 */
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Tests.Battle;

public class BattleLoopTests
{
    [Fact]
    public void Speed_toggles_between_single_and_double_but_not_under_the_screen_lock()
    {
        var b = new BattleHarness(3);
        b.Click(b.Hud.TimeScaleBt);
        Assert.Equal(2f, b.Engine.Clock.TimeScale);
        Assert.Equal("２倍速", b.Hud.TimeScaleLabel.Text);
        Assert.Equal(Color.Yellow, b.Hud.TimeScaleLabel.Color);
        b.Click(b.Hud.TimeScaleBt);
        Assert.Equal(1f, b.Engine.Clock.TimeScale);
        Assert.Equal("１倍速", b.Hud.TimeScaleLabel.Text);
        b.Map.GamenLockBool = true;
        // The handler is called directly, so it is the method itself that must respect the lock
        // and leave the speed at 1.
        b.Map.timeScale();
        Assert.Equal(1f, b.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Harvest_toggles_even_under_the_screen_lock()
    {
        var b = new BattleHarness(3);
        b.Map.GamenLockBool = true;
        // Harvesting starts switched on, so the first call turns it off; unlike the speed, it
        // ignores the lock.
        b.Map.Syukaku();
        Assert.False(b.Map.syukaku);
        Assert.Equal("収穫NG", b.Hud.SyuukakuText.Text);
        Assert.Equal(Color.Red, b.Hud.SyuukakuText.Color);
        b.Map.Syukaku();
        Assert.True(b.Map.syukaku);
        Assert.Equal("収穫OK", b.Hud.SyuukakuText.Text);
    }

    [Fact]
    public void A_caution_hides_itself_after_two_seconds_of_game_time_and_turns_red()
    {
        var b = new BattleHarness(3);
        // The second argument is the duration in game seconds: at 2.9 the caution still shows, at
        // 3.1 it is gone and its colour is back to red.
        b.Map.Caution("画面をタップした場所にライトニングを打ちます", 3f, Color.Yellow);
        b.Host.RunGameSeconds(2.9f);
        Assert.True(b.Hud.cauntionText.Enabled);
        Assert.Equal(Color.Yellow, b.Hud.cauntionText.Color);
        b.Host.RunGameSeconds(0.2f);
        Assert.False(b.Hud.cauntionText.Enabled);
        Assert.Equal(Color.Red, b.Hud.cauntionText.Color);
    }

    [Fact]
    public void The_leave_dialog_locks_the_screen_and_cancel_releases_it()
    {
        var b = new BattleHarness(3).Scanned();
        b.Click(b.Hud.ExitBt);
        Assert.True(b.Map.GamenLockBool);
        Assert.True(b.Map.HaitiBool);
        Assert.Equal(map.LeaveText, b.Hud.InfoText.Text);
        Assert.True(b.Hud.ReturnBt.Object.ActiveInHierarchy);
        Assert.True(b.Hud.CancelBt.Object.ActiveInHierarchy);
        b.Click(b.Hud.CancelBt);
        Assert.False(b.Map.GamenLockBool);
        Assert.False(b.Map.HaitiBool);
        Assert.False(b.Hud.InfoGamen.ActiveSelf);
        Assert.False(b.Hud.ReturnBt.Object.ActiveSelf);
    }

    /// <summary>
    /// Both conditions are needed for the reward: 70 seconds offline and 30 seconds online each
    /// leave the purse at 10, and only 70 seconds online makes it 15.
    /// </summary>
    [Theory]
    [InlineData(false, 70f, 0, "スタート画面に戻ります\nよろしいですか？")]
    [InlineData(true, 30f, 0, "スタート画面に戻ります\nよろしいですか？")]
    [InlineData(true, 70f, 5, "エメラルドを5個獲得して")]
    public void Leaving_an_online_battle_after_a_minute_pays_five_emeralds(bool online, float seconds, int emeralds, string shown)
    {
        // Starting from 10 emeralds tells a reward that is added from one that overwrites the
        // balance.
        var b = new BattleHarness(3, s => s.SetInt(SaveKeys.Emeralds, 10), online: online);
        b.Host.RunGameSeconds(seconds);
        b.Click(b.Hud.ExitBt);
        Assert.Contains(shown, b.Hud.InfoText.Text);
        b.Click(b.Hud.ReturnBt);
        Assert.Equal(10 + emeralds, b.Store.GetInt(SaveKeys.Emeralds, 0));
        Assert.Equal(HyogenGame.HomeScene, b.Engine.Scenes.Current);
    }
}
