/*
 * Checks the camera's mapping between screen pixels and world units, and the pointer's state from
 * frame to frame. Each test builds its own host through TestWorld, so no state passes between
 * them. Pointer events go in through the host and are read from the engine's input after a frame
 * has run.
 */
using System.Numerics;
using Hyogen.Platform.Rendering;

namespace Hyogen.Platform.Tests.Core;

public class CameraAndInputTests
{
    /// <summary>
    /// The orthographic size is half the visible height, so screen y = 0 maps to 4 + 8 = 12 and the
    /// left edge to 3 - 8 * 1280 / 720 = -11.2222.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 3, 4)]
    [InlineData(0, 0, -11.2222, 12)]
    [InlineData(1280, 720, 17.2222, -4)]
    public void Screen_points_map_to_world_points_and_back(float sx, float sy, float wx, float wy)
    {
        var host = TestWorld.Host();
        var cam = host.Engine.World.Create("Main Camera", new Vector3(3, 4, -10)).AddBehaviour(new Camera { OrthographicSize = 8 });
        var world = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        var back = cam.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void Pointer_edges_follow_the_held_state()
    {
        var host = TestWorld.Host();
        var input = host.Engine.Input;
        host.PointerDown(new Vector2(5, 5));
        host.Frame();
        Assert.True(input.PointerPressed && input.PointerHeld);
        host.Frame();
        Assert.False(input.PointerPressed);
        Assert.True(input.PointerHeld);
        host.PointerUp();
        host.Frame();
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
    }
}
