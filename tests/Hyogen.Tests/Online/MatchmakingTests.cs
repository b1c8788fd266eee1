using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Home;
using Hyogen.Platform.Diagnostics;
using Hyogen.Desktop.Net;
using Hyogen.Platform.Networking;
using Hyogen.Services;

namespace Hyogen.Tests.Online;

/// <summary>Matchmaking on a real server, the hand-over keys, and the ends of a battle: the opponent leaving, our own
/// connection dropping.</summary>
public sealed class MatchmakingTests
{
    [Fact]
    public void The_joiner_and_the_creator_write_their_keys_and_share_one_room()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, a, b) = online.Pair();
        Assert.Equal((100, 1, 1), (a.Store.GetInt(SaveKeys.City, 0), a.Store.GetInt(SaveKeys.Online, 0), a.Store.GetInt(SaveKeys.OnlinePlayer, -1)));
        Assert.Equal((100, 1, 0), (b.Store.GetInt(SaveKeys.City, 0), b.Store.GetInt(SaveKeys.Online, 0), b.Store.GetInt(SaveKeys.OnlinePlayer, -1)));
        Assert.True(a.Client.IsMasterClient);
        Assert.False(b.Client.IsMasterClient);
        Assert.Matches("^Testroom[1-9][0-9]{3}$", creator.Room);
        Assert.Equal(creator.Room, joiner.Room);
        Assert.True(creator.Map().OnleneMaster);
        Assert.Equal(0, joiner.Map().OwnSide);
        Assert.Contains("接続", a.Log.ToString(), StringComparison.Ordinal);
        Assert.Contains("ロビーに入る", a.Log.ToString(), StringComparison.Ordinal);
        Assert.Contains("入室失敗", a.Log.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("入室失敗", b.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_random_joins_that_fail_at_once_make_two_rooms_that_both_wait()
    {
        // Whether both joins reach the server before either device has made its room is a race of real sockets: on a
        // busy machine the second join can find the first device's new room. Such a try shows nothing and is made
        // again; a server that put two failed joins into one room would lose every try.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            if (TwoFailedJoins())
            {
                return;
            }
        }
        Assert.Fail("two random joins never both failed: the second always found the first device's room");
    }

    private static bool TwoFailedJoins()
    {
        using var online = new OnlineFixture();
        var a = online.Device();
        var b = online.Device();
        var first = new OnlineBattleRun(a.Engine, 60, autoplay: false);
        var second = new OnlineBattleRun(b.Engine, 60, autoplay: false);
        // Both ask for a random room before either has heard back, so neither finds the other's room.
        OnlineFixture.Until(() => a.Client.State == NetworkState.Joining, first);
        OnlineFixture.Until(() => b.Client.State == NetworkState.Joining, second);
        // Neither device hears back until the server has turned both away.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (online.Server.FailedJoins < 2)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the server never answered both joins");
            Thread.Sleep(1);
        }
        OnlineFixture.Until(() => a.Client.CurrentRoom != null && b.Client.CurrentRoom != null, first, second);
        if (a.Client.CurrentRoom!.Name == b.Client.CurrentRoom!.Name)
        {
            return false;
        }
        for (var i = 0; i < 100; i++)
        {
            first.Step();
            second.Step();
            Thread.Sleep(1);
        }
        Assert.NotEqual(a.Client.CurrentRoom!.Name, b.Client.CurrentRoom!.Name);
        Assert.Equal((1, 1), (a.Client.CurrentRoom.PlayerCount, b.Client.CurrentRoom.PlayerCount));
        Assert.Equal(2, online.Server.RoomCount);
        Assert.Null(first.Battle);
        Assert.Null(second.Battle);

        // A third device finds one of them; a room that empties is forgotten.
        var c = online.Device();
        var third = new OnlineBattleRun(c.Engine, 60, autoplay: false);
        OnlineFixture.Until(() => third.Battle != null && (first.Battle != null || second.Battle != null), first, second, third);
        var waiting = first.Battle == null ? first : second;
        waiting.Launcher.Disconnected();
        OnlineFixture.Until(() => online.Server.RoomCount == 1, first, second, third);
        return true;
    }

    [Fact]
    public void A_room_name_already_taken_sends_the_search_back_until_it_has_a_room()
    {
        using var online = new OnlineFixture();
        // Two devices with the same random source draw the same room name; the first one's room is full by then.
        var a = online.Device(seed: 77);
        var first = new OnlineBattleRun(a.Engine, 60, autoplay: false);
        OnlineFixture.Until(() => a.Client.CurrentRoom != null, first);
        var taken = a.Client.CurrentRoom!.Name;
        var c = online.Device();
        var third = new OnlineBattleRun(c.Engine, 60, autoplay: false);
        OnlineFixture.Until(() => first.Battle != null && third.Battle != null, first, third);

        var b = online.Device(seed: 77);
        var second = new OnlineBattleRun(b.Engine, 60, autoplay: false);
        OnlineFixture.Until(() => b.Client.CurrentRoom != null, first, second, third);
        Assert.NotEqual(taken, b.Client.CurrentRoom!.Name);
        Assert.Contains("部屋作成失敗", b.Log.ToString(), StringComparison.Ordinal);
        Assert.Equal(2, online.Server.RoomCount);
    }

    [Fact]
    public void A_device_of_another_version_is_refused_with_the_reason()
    {
        using var online = new OnlineFixture();
        var a = online.Device();
        var run = new OnlineBattleRun(a.Engine, 60, autoplay: false, gameVersion: "1.1");
        OnlineFixture.Until(() => run.Finished, run);
        Assert.Equal("no-server", run.Outcome);
        Assert.Contains("version \"1.1\" is not the server's \"test\"", a.Client.LastDisconnectReason, StringComparison.Ordinal);
        Assert.Contains("ネットワーク切断", a.Log.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(70, true)]
    public void The_opponent_leaving_before_the_minute_sends_home_and_after_it_wins(int seconds, bool result)
    {
        // The leaving counts at the step the server had confirmed when it heard of it: its clock must not run on
        // ahead of a device the loaded machine slows.
        using var online = new OnlineFixture(pacedByDevices: true);
        var (creator, joiner, _, b) = online.Pair();
        online.Run(() => creator.Steps!.Step >= seconds * 50, creator, joiner);
        b.Client.Dispose();
        online.Run(() => creator.Map().OnlinePlayerDisconnect, creator);
        var m = creator.Map();
        Assert.True(m.GamenLockBool);
        Assert.True(m.Hud.ReturnBt.Object.ActiveSelf);
        Assert.False(m.Hud.ExitBt.Object.ActiveSelf);
        Assert.False(m.Hud.CancelBt.Object.ActiveSelf);
        if (result)
        {
            Assert.StartsWith(map.OpponentLeftWinText, m.Hud.InfoText.Text, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(map.OpponentLeftText, m.Hud.InfoText.Text);
        }
        // The headless line says the same: a win by the opponent's leaving, though both sides' buildings stand.
        online.Run(() => creator.Finished, creator);
        using var line = System.Text.Json.JsonDocument.Parse(creator.Describe());
        Assert.Equal((result ? "victory" : "opponent-left", result ? "creator" : null),
            (line.RootElement.GetProperty("result").GetString(), line.RootElement.GetProperty("winner").GetString()));
    }

    [Fact]
    public void A_game_that_ends_mid_battle_lets_its_opponent_know_at_once_not_after_the_timeout()
    {
        // Paced, so that the time measured is the news of the leaving, not the joiner running the steps the server
        // confirmed while the loaded machine held it back (the leaving is told once it has run them).
        using var online = new OnlineFixture(pacedByDevices: true);
        var (_, joiner, a, _) = online.Pair();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // What the window does as it closes; the process then exits without another frame.
        a.Engine.Shutdown();
        online.Run(() => joiner.Map().OnlinePlayerDisconnect, joiner);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"told after {watch.Elapsed.TotalSeconds:0.0} s, the connection's timeout");
        Assert.Equal(map.OpponentLeftText, joiner.Map().Hud.InfoText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_opponent_leaving_once_the_battle_is_decided_changes_neither_result_nor_reward(bool winnerLeaves)
    {
        using var online = new OnlineFixture();
        var (creator, joiner, a, b) = online.Pair(autoplay: true);
        OnlineFixture.Until(() => creator.Finished && joiner.Finished, creator, joiner);
        Assert.Equal("result", creator.Outcome);
        var creatorWon = OnlineBattleRun.Winner(a.Engine, creator.Map()) == "creator";
        var (leaving, staying, stays) = creatorWon == winnerLeaves ? (a, b, joiner) : (b, a, creator);

        // The one who leaves has read the result and gone home; the other still looks at its own.
        leaving.Engine.Shutdown();
        LeavingChangesNothing(stays, staying);
    }

    [Fact]
    public void An_opponent_who_left_at_its_result_is_told_to_a_device_behind_only_once_it_has_got_there()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, a, b) = online.Pair(autoplay: true);
        // The creator runs ahead to its result and goes home; the joiner, stalled meanwhile, has all of it to run.
        OnlineFixture.Until(() => creator.Finished, creator);
        Assert.Equal("result", creator.Outcome);
        var creatorResult = creator.Map().Hud.InfoText.Text;
        a.Engine.Shutdown();
        OnlineFixture.Until(() => joiner.Finished, joiner);

        // The same end on both, the loser's consolation or the winner's one item, and no win by the leaving on top.
        var creatorWon = creatorResult.StartsWith(map.ConqueredText, StringComparison.Ordinal);
        var shown = joiner.Map().Hud.InfoText.Text;
        Assert.True(creatorWon ? shown == map.OnlineDefeatText : shown.StartsWith(map.ConqueredText, StringComparison.Ordinal),
            $"the creator read \"{creatorResult}\", the joiner \"{shown}\"");
        Assert.Equal(creatorWon ? 0 : 1, b.Store.Entries().Count(e => e.Key.Length > 1 && e.Key[0] is 'w' or 'd' && char.IsDigit(e.Key[1])));
        LeavingChangesNothing(joiner, b);
    }

    /// <summary>Runs a device whose battle is over until it is told its opponent left; that changes neither its
    /// result nor its save. (The steps before it may: the battle goes on under the result.)</summary>
    private static void LeavingChangesNothing(OnlineBattleRun stays, Device staying)
    {
        (string Text, List<KeyValuePair<string, Platform.Store.StoredValue>> Saved)? told = null;
        var watch = new LeaveWatch(() => told ??= (stays.Map().Hud.InfoText.Text, staying.Store.Entries().ToList()));
        staying.Client.AddCallbackTarget(watch);
        stays.Steps!.MaxStepsPerFrame = int.MaxValue;
        var before = (Text: "", Saved: new List<KeyValuePair<string, Platform.Store.StoredValue>>());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (told == null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            before = (stays.Map().Hud.InfoText.Text, staying.Store.Entries().ToList());
            stays.Host.Frame();
        }
        Assert.NotNull(told);
        Assert.Equal(before.Text, told.Value.Text);
        Assert.Equal(before.Saved, told.Value.Saved);
    }

    /// <summary>Called after the battle's own handler, in the same delivery.</summary>
    private sealed class LeaveWatch(Action left) : INetworkCallbacks
    {
        public void OnPlayerLeftRoom(NetPlayer player) => left();
    }

    [Fact]
    public void An_opponent_who_left_before_the_battle_listened_is_still_noticed()
    {
        // Paced: a leaving the server heard of past the minute would be a win, not the way home.
        using var online = new OnlineFixture(pacedByDevices: true);
        var (creator, joiner, a, b) = online.Pair();
        // As if the joiner had gone while the battle was loading, before its controller listened to the room.
        a.Client.RemoveCallbackTarget(creator.Map());
        b.Client.Dispose();
        online.Run(() => creator.Map().OnlinePlayerDisconnect, creator);
        Assert.Equal(map.OpponentLeftText, creator.Map().Hud.InfoText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_search_whose_server_is_gone_or_never_there_stops_saying_it_searches(bool serverAnswersFirst)
    {
        using var online = new OnlineFixture();
        var address = serverAnswersFirst ? online.Address : new ServerAddress("127.0.0.1", FreeUdpPort());
        using var client = new LiteNetClient(address, Log.ToWriter(new StringWriter()));
        var h = new Tests.Home.HomeHarness(Tests.Home.HomeHarness.AfterTutorial, network: client);
        h.Press("OnlineBtPush");
        Assert.Equal(StageSelect.OnlineCancelLabel, h.Text("OnlineBt"));
        if (serverAnswersFirst)
        {
            FramesUntil(h, () => client.CurrentRoom != null);
            online.Server.Stop();
        }
        FramesUntil(h, () => !h.Home.OnlineSwitc);
        Assert.Equal(StageSelect.OnlineButtonLabel, h.Text("OnlineBt"));
        Assert.Equal(StageSelect.OnlineOfflineText, h.Text("CityInfot"));
        Assert.False(h.Shown("tapmark"));
        // The button starts a fresh search again.
        h.Press("OnlineBtPush");
        Assert.True(h.Home.OnlineSwitc);
    }

    [Fact]
    public void A_search_pressed_while_the_cancelled_one_still_closes_begins_once_it_has_closed()
    {
        using var online = new OnlineFixture();
        using var client = new LiteNetClient(online.Address, Log.ToWriter(new StringWriter()));
        var h = new Tests.Home.HomeHarness(Tests.Home.HomeHarness.AfterTutorial, network: client);
        h.Press("OnlineBtPush");
        FramesUntil(h, () => client.CurrentRoom != null);
        // Cancel and press again within one frame: the old connection has not closed yet.
        h.Home.OnlineBtPush();
        h.Home.OnlineBtPush();
        Assert.Equal(NetworkState.Disconnecting, client.State);
        FramesUntil(h, () => client.CurrentRoom != null && client.State != NetworkState.Disconnecting);
        Assert.True(h.Home.OnlineSwitc);
        Assert.StartsWith(StageSelect.OnlineSearchText, h.Text("CityInfot"), StringComparison.Ordinal);
    }

    private static void FramesUntil(Tests.Home.HomeHarness h, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the screen never got there");
            h.Host.Frames(1);
            Thread.Sleep(5);
        }
    }

    private static int FreeUdpPort()
    {
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void Our_own_connection_dropping_mid_battle_says_so_and_offers_the_way_home()
    {
        using var online = new OnlineFixture();
        var (creator, joiner, a, _) = online.Pair();
        var emeralds = a.Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        online.Server.Stop();
        OnlineFixture.Until(() => creator.Map().OwnConnectionLost && joiner.Map().OwnConnectionLost, creator, joiner);
        foreach (var m in new[] { creator.Map(), joiner.Map() })
        {
            Assert.Equal(map.ConnectionLostText, m.Hud.InfoText.Text);
            Assert.True(m.Hud.ReturnBt.Object.ActiveSelf);
            Assert.False(m.Hud.CancelBt.Object.ActiveSelf);
        }
        creator.Map().HomeReturn();
        creator.Host.Frame();
        Assert.Equal(HyogenGame.HomeScene, a.Engine.Scenes.Current);
        Assert.Equal(emeralds, a.Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds));
    }
}
