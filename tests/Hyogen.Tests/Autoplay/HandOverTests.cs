/*
 * Runs a battle in which an AutoplayPlayer, wrapped in a HandOver, supplies the host's input, and
 * checks when it gives the pointer up. Playing sets up that battle and lets it run; each test then
 * either acts as a person or wins the battle. Afterwards the hand must be idle and clicks must
 * work as usual.
 */
using System.Numerics;
using Hyogen.Autoplay;
using Hyogen.Battle;
using Hyogen.Platform.Input;
using Hyogen.Platform.Ui;
using Hyogen.Tests.Battle;

namespace Hyogen.Tests.Autoplay;

/// <summary>The self-playing hand in the host's place, and the person taking the pointer back.</summary>
public sealed class HandOverTests
{
    private static (ResultBattle Battle, AutoplayPlayer Player) Playing()
    {
        var b = new ResultBattle(3);
        var player = new AutoplayPlayer(b.Battle.Engine);
        b.Battle.Host.Hand = new HandOver(player.NextHand);
        // Gives the hand time to press something, which the takeover test requires before it
        // interferes.
        b.Battle.Host.Frames(240);
        return (b, player);
    }

    public static TheoryData<string, Action<Hyogen.Platform.Hosting.HeadlessHost>> TakeOvers => new()
    {
        { "a key", h => h.PressKey(Key.Space) },
        { "a click", h => h.Tap(new Vector2(640, 300)) },
        { "the wheel", h => { h.Wheel(1); h.Frame(); } },
        { "a finger", h => h.TouchTap(new Vector2(640, 300)) },
    };

    [Theory]
    [MemberData(nameof(TakeOvers))]
    public void The_person_takes_over_at_once_and_the_hand_stops_for_good(string what, Action<Hyogen.Platform.Hosting.HeadlessHost> act)
    {
        var (b, player) = Playing();
        var host = b.Battle.Host;
        Assert.True(player.Stats.ButtonPresses > 0, "the hand played");
        act(host);
        Assert.True(host.Hand!.TakenOver, what);
        // The total is taken after the takeover and must stand still for 600 frames, so a hand
        // that merely paused and resumed within them would be caught.
        var pressed = player.Stats.ButtonPresses + player.Stats.Taps;
        host.Frames(600);
        Assert.Equal(pressed, player.Stats.ButtonPresses + player.Stats.Taps);

        // The person's own clicks reach the screen.
        b.Battle.Click(b.Hud.SyukakuBt);
        Assert.False(b.Map.syukaku);
    }

    [Fact]
    public void At_the_result_the_hand_lets_go_and_the_persons_pointer_answers_it()
    {
        var (b, _) = Playing();
        b.Win();
        b.Battle.Host.Frames(2);
        // Here no person has touched anything: the result alone must end the hand's play, or it
        // could compete with the click that follows.
        Assert.False(b.Battle.Host.Hand!.Playing);
        b.Battle.Click(b.Hud.ReturnBt);
        Assert.Equal(HyogenGame.HomeScene, b.Battle.Engine.Scenes.Current);
    }
}
