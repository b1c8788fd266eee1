/*
 * Checks the healing of walls and buildings and the popups that announce it. The tests set
 * tatemonotime and the hit points by hand, then step the field and compare the gain with the
 * number shown. The last test follows a popup by itself from its creation to its removal.
 */
using Hyogen.Actors;
using Hyogen.Battle;
using Hyogen.Platform.Objects;

namespace Hyogen.Tests.Buildings;

/// <summary>Walls and buildings regain 3 % of their maximum every 3.5 s, with no cap, and show what they regained.</summary>
public sealed class RegenerationTests
{
    /// <summary>
    /// The gain is 3 % of the maximum cut to a whole number: 500 gives 15 and 300 gives 9, while 30
    /// gives 0.9 and so nothing. From 499 of 500 the result is 514, above the maximum; at exactly
    /// 500 nothing is added.
    /// </summary>
    [Theory]
    [InlineData("arch", 500, 400, 415)]
    [InlineData("ie", 500, 499, 514)]
    [InlineData("ie", 30, 10, 10)]
    [InlineData("Wall", 300, 100, 109)]
    [InlineData("ie", 500, 500, 500)]
    public void Every_three_and_a_half_seconds_a_damaged_building_regains_three_percent_of_its_maximum(string kind, int maxHp, int hp, int expected)
    {
        var field = new BuildingField();
        var t = field.Map.Templates;
        var actor = kind switch
        {
            "arch" => field.Place(t.arch, 1, 100),
            "Wall" => field.Place(t.Wall, 1, 10),
            _ => field.Place(t.ie, 0),
        };
        actor.MaxHp = maxHp;
        actor.hp = hp;
        actor.tatemonotime = 3.49f;

        field.Step();

        Assert.Equal(expected, actor.hp);
        Assert.True(actor.tatemonotime < 0.1f);
        var shown = field.Shown().Select(p => p.value).ToList();
        // Being damaged decides whether a popup appears, not the size of the gain, so the case
        // with 10 of 30 still shows a 0.
        Assert.Equal(hp < maxHp ? new List<int> { expected - hp } : new List<int>(), shown);
        Assert.All(field.Shown(), p => Assert.Equal(PopupTemplates.HitPointColour, p.Object.GetBehaviourInChildren<Platform.Rendering.WorldText>()!.Color));
        Assert.Equal(actor.hp < actor.MaxHp, actor.hptext!.Enabled);

        // Nothing more until the next 3.5 s have passed.
        field.Battle.Host.RunGameSeconds(3.4f);
        Assert.Equal(expected, actor.hp);
    }

    [Fact]
    public void An_unfinished_ballista_does_not_regenerate()
    {
        var field = new BuildingField();
        var ballista = field.Place(field.Map.Templates.arch, 1, 100);
        ballista.MaxHp = 500;
        ballista.TaihouNaositeiru = true;
        ballista.hp = 20;
        ballista.time = 0;
        ballista.tatemonotime = 3.47f;

        field.Step();

        Assert.Equal(20, ballista.hp);
        Assert.Empty(field.Shown());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Popups_show_their_number_rise_and_fade_and_leave_after_a_second(bool gold)
    {
        var field = new BuildingField();
        var template = gold ? field.Popups.GoldADD : field.Popups.HpADD;
        var popup = goldADD.Show(field.World, template, new System.Numerics.Vector3(1, 2, 0), 130);
        field.Step();
        var label = popup.GetBehaviourInChildren<Platform.Rendering.WorldText>()!;
        Assert.Equal("130", label.Text);
        // Fading has already begun after one step, so alpha is set back to 1 before the colours
        // are compared.
        Assert.Equal(gold ? PopupTemplates.GoldColour : PopupTemplates.HitPointColour, label.Color with { A = 1 });
        var y = popup.Position.Y;

        field.Step(10);
        // Ten steps are 0.2 s, so the popup climbs half a unit per second.
        Assert.Equal(y + 0.1f, popup.Position.Y, 3);
        Assert.Equal(1f, popup.Position.X);
        field.Step(30);
        Assert.True(label.Color.A < 0.5f);
        // This makes 51 steps or 1.02 s in all, just past the popup's life of one second.
        field.Step(10);
        Assert.False(popup.Exists());
    }
}
