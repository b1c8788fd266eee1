/*
 * Places two walls by taps, taps the first cell again and lets 0.12 game seconds pass, then checks
 * that this wall and its tile are gone while the neighbour keeps both.
 */
using Hyogen.Platform.Objects;

namespace Hyogen.Tests.Battle;

public sealed class WallTakeBackTests
{
    [Fact]
    public void A_wall_taken_back_leaves_the_field_and_its_neighbour_stands()
    {
        var f = new DeploymentField();
        f.SightOverMiddle();
        f.Press("PushWall");
        f.Tap(DeploymentField.Middle);
        f.Tap(DeploymentField.At(1, 0));
        var walls = f.Clones("Wall");
        Assert.Equal(2, walls.Count);
        // The smaller X picks out the wall on Middle, so the test does not depend on the order in
        // which Clones lists them.
        var (taken, neighbour) = walls[0].Position.X < walls[1].Position.X ? (walls[0], walls[1]) : (walls[1], walls[0]);

        f.Tap(DeploymentField.Middle);
        f.B.Host.RunGameSeconds(0.12f);

        Assert.False(taken.Exists());
        Assert.True(neighbour.Exists());
        Assert.Null(f.Map.Tmap!.GetTile(DeploymentField.Middle));
        Assert.NotNull(f.Map.Tmap.GetTile(DeploymentField.At(1, 0)));
    }
}
