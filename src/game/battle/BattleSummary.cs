using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Hyogen.Actors;
using Hyogen.Data;
using Hyogen.Platform.Objects;

namespace Hyogen.Battle;

/// <summary>What one side holds on the field at a moment.</summary>
public sealed record SideCounts(int Units, int Castles, int Houses, int Pubs, int Gold);

/// <summary>
/// A battle's state in a few numbers, and a hash of everything that decides how it goes on: every actor's kind,
/// side, hit points and exact position, both purses, and the tiles. Two runs with the same seed and inputs give the
/// same hash; a single differing bit gives another.
/// </summary>
public static class BattleSummary
{
    public static SideCounts Count(World world, map controller, int side)
    {
        int units = 0, castles = 0, houses = 0, pubs = 0;
        foreach (var a in world.FindAll<c4>())
        {
            if (a.PorE != side)
            {
                continue;
            }
            if (a.Object.Layer == BattleLayers.Unit)
            {
                units++;
            }
            switch (a.Object.Name)
            {
                case "siro(Clone)": castles++; break;
                case "ie(Clone)": houses++; break;
                case "pub(Clone)": pubs++; break;
            }
        }
        return new SideCounts(units, castles, houses, pubs, side == 1 ? controller.Bgold : controller.Rgold);
    }

    public static string Hash(World world, map controller)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // Actors by their order of creation, numbered among themselves: a screen that builds more or fewer interface
        // objects leaves the hash of the same fight alone.
        var rank = 0;
        foreach (var a in world.FindAll<c4>().OrderBy(a => a.Object.Serial))
        {
            var p = a.Object.Position;
            sb.Append(inv, $"{rank++}:{a.Object.Name}:{a.PorE}:{a.UnitNo}:{a.hp}:{a.MaxHp}:");
            sb.Append(inv, $"{BitConverter.SingleToInt32Bits(p.X)}:{BitConverter.SingleToInt32Bits(p.Y)};");
        }
        sb.Append(inv, $"|{controller.Bgold}|{controller.Rgold}|{controller.LightningCount}|");
        foreach (var layer in new[] { controller.Tmap, controller.Twallmap, controller.Objmap })
        {
            if (layer == null)
            {
                continue;
            }
            foreach (var (cell, tile) in layer.FilledCells())
            {
                sb.Append(inv, $"{cell.X},{cell.Y}={tile.Name};");
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }
}
