using System.Numerics;
using Hyogen.Desktop.Host;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;

namespace Hyogen.Tests.Desktop;

public sealed class GroundSignatureTests
{
    private sealed class Ground
    {
        public readonly World World = new Hyogen.Platform.Engine().World;
        public readonly SpriteRenderer Sea;
        public readonly TileLayer Layer;
        public readonly TileSet Tiles = new(["daiti"]);
        public readonly GroundSignature Signature = new();
        public Vector2 Target;
        public float Zoom = 40f;

        public Ground()
        {
            Sea = World.Create("scene", new Vector3(1, 1, 5)).AddBehaviour(new SpriteRenderer { Sprite = "scenery.sea", Size = new Vector2(2), Order = -10 });
            Layer = World.Create("Ground").AddBehaviour(new TileLayer(new Grid(), 4, 4));
        }

        public bool Frame()
        {
            Signature.Begin(1280, 720, Target, Zoom, Color.White);
            Signature.Add(Layer);
            if (Sea.Object.Exists() && SpritePlacement.Of(Sea) is { } place)
            {
                Signature.Add(Sea, place);
            }
            return Signature.End();
        }
    }

    private static readonly Dictionary<string, Action<Ground>> Changes = new()
    {
        { "camera moved", g => g.Target += new Vector2(0.01f, 0) },
        { "zoomed", g => g.Zoom *= 1.1f },
        { "tile set", g => g.Layer.SetTile(1, 2, g.Tiles.Get("daiti")) },
        { "backdrop moved", g => g.Sea.Object.Position += new Vector3(0, 0.5f, 0) },
        { "backdrop tinted", g => g.Sea.Tint = new Color(0.5f, 0.5f, 1f) },
        { "backdrop swapped", g => g.Sea.Sprite = "scenery.shore" },
        { "backdrop mirrored", g => g.Sea.FlipX = true },
        { "backdrop gone", g => g.World.Destroy(g.Sea.Object) },
        { "forced", g => g.Signature.Invalidate() },
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Reports_a_change_once_then_rests(string what)
    {
        var g = new Ground();
        Assert.True(g.Frame());
        Assert.False(g.Frame());
        Changes[what](g);
        Assert.True(g.Frame(), what);
        Assert.False(g.Frame(), what);
    }
}

public sealed class RoundedShapesTests
{
    [Theory]
    [InlineData(3, 0)]
    [InlineData(6, 0)]
    [InlineData(12, 2)]
    [InlineData(20, 1)]
    public void Corner_mask_is_clear_outside_the_curve_and_solid_within(int outer, int ring)
    {
        var mask = RoundedShapes.CornerMask(outer, ring);
        var at = (int x, int y) => mask[y * outer + x];
        // The square's own corner lies beyond the curve; the pixel at the centre's side of the edge is covered.
        Assert.Equal(0, at(0, 0));
        // Where the curve meets the straight edge the mask must be as solid as the edge, or a notch shows.
        Assert.InRange(at(outer - 1, 0), 240, 255);
        Assert.InRange(at(0, outer - 1), 240, 255);
        // A ring leaves the middle of the box open; a filled corner covers it.
        Assert.Equal(ring > 0 ? 0 : 255, at(outer - 1, outer - 1));
        // Mirror symmetry: each quarter is drawn by flipping one mask, so it must not lean.
        for (var y = 0; y < outer; y++)
        {
            for (var x = 0; x < outer; x++)
            {
                Assert.Equal(at(x, y), at(y, x));
            }
        }
    }
}
