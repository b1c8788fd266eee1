using System.Numerics;
using Hyogen.Actors;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Battle;

public class ShadowCellTests
{
    private static bool Shadowed(DeploymentField f, Cell cell)
    {
        var c = f.Centre(cell);
        return f.World.FindAll<SakuCollider>().Any(s => Vector2.Distance(new Vector2(s.Object.Position.X, s.Object.Position.Y), c) < 0.01f);
    }

    [Fact]
    public void The_grid_covers_every_cell_above_the_field_and_lifts_only_in_own_sight()
    {
        var f = new DeploymentField();
        f.Sight(f.Centre(DeploymentField.Middle), side: 1, radius: 1.2f);
        f.Sight(f.Centre(DeploymentField.At(-8, 0)), side: 0, radius: 1.2f);
        f.Press("PushBar");

        var cells = f.World.FindAll<SakuCollider>().Select(s => s.Object).ToList();
        Assert.All(cells, o => Assert.Equal((12, -15f), (o.Layer, o.Position.Z)));
        // The own range of 1.2 reaches into the middle cell and its eight neighbours, no further.
        Assert.Equal(25 * 22 - 9, cells.Count);
        Assert.False(Shadowed(f, DeploymentField.Middle));
        Assert.False(Shadowed(f, DeploymentField.At(1, 1)));
        Assert.True(Shadowed(f, DeploymentField.At(2, 0)));
        Assert.True(Shadowed(f, DeploymentField.At(-8, 0)));

        // Cells stay for as long as placement lasts, and all go within two steps once it ends.
        f.B.Host.RunGameSeconds(1f);
        Assert.Equal(25 * 22 - 9, f.Shadows);
        f.Map.HaitiBool = false;
        f.B.Host.RunGameSeconds(0.04f);
        Assert.Equal(0, f.Shadows);
    }

    [Fact]
    public void With_the_ninja_only_the_opponents_sight_stays_dark()
    {
        var f = new DeploymentField();
        f.Sight(f.Centre(DeploymentField.Middle), side: 1, radius: 1.2f);
        f.Sight(f.Centre(DeploymentField.At(-8, 0)), side: 0, radius: 1.2f);
        f.Press("PushBar");
        f.Press("Pushninja");

        Assert.True(f.Map.HaitiBool);
        Assert.Equal(6, f.Map.ChangeUnit);
        Assert.Equal(9, f.Shadows);
        Assert.True(Shadowed(f, DeploymentField.At(-8, 0)));
        Assert.True(Shadowed(f, DeploymentField.At(-7, 0)));

        // So the ninja goes where other units cannot, but not into the enemy's sight.
        f.Ground(DeploymentField.At(3, 3), "daiti");
        f.Ground(DeploymentField.At(-7, 0), "daiti");
        f.Tap(DeploymentField.At(3, 3));
        f.Tap(DeploymentField.At(-7, 0));
        Assert.Single(f.Clones("ninja"));

        // Back to a plain unit: a fresh grid with the plain rule.
        f.Press("PushYumi");
        Assert.True(Shadowed(f, DeploymentField.At(0, -3)));
        // The ninja placed there sees around itself like every actor.
        Assert.False(Shadowed(f, DeploymentField.At(3, 3)));
        Assert.False(Shadowed(f, DeploymentField.At(1, 0)));
    }

    [Fact]
    public void The_spell_clears_every_shadow()
    {
        var f = new DeploymentField();
        f.Press("PushBar");
        Assert.Equal(25 * 22, f.Shadows);
        f.Press("PushLightning");
        Assert.True(f.Map.HaitiBool);
        Assert.Equal(0, f.Shadows);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    public void Online_each_device_sees_by_its_own_side(int onlinePlayer, int lookoutSide, bool lifted)
    {
        var f = new DeploymentField(online: true, onlinePlayer: onlinePlayer);
        f.Sight(f.Centre(DeploymentField.Middle), lookoutSide, radius: 0.4f);
        f.Press("PushKnight");
        Assert.Equal(!lifted, Shadowed(f, DeploymentField.Middle));
    }
}
