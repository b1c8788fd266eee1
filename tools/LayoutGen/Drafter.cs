using Hyogen.Platform.Randomness;

namespace LayoutGen;

public enum Terrain
{
    Plain,
    Farmland,
    Snow,
    DeepSnow,
    Marsh,
    Mountain,
    Lake,
    River,
    Pass,
    DriftIce,
}

[Flags]
public enum Coast
{
    None = 0,
    North = 1,
    South = 2,
    West = 4,
}

/// <summary>
/// A few parameters per town from which its first draft is made. <see cref="EnemyLv"/>, when given, is the strength
/// the enemy's buildings are drafted at instead of <see cref="TownLv"/>: the stars the map shows, where the town shows
/// more than its troops fight at.
/// </summary>
public sealed record TownRecipe(int No, string Name, int TownLv, ulong Seed, Terrain Terrain, Coast Coast = Coast.None, int Caves = 0,
    int? EnemyLv = null);

/// <summary>
/// How much the enemy holds in a town of a given troop strength; walls go from none (0) to double lines and a closed
/// ring (5). Enemy farms only in the one-star towns, where the farm is the prize of the battle: a farm out-earns
/// every other building, and with one the enemy's income in a weak town was twice the player's before its troops'
/// scaling even counted. From six stars up the troops' own scaling carries the strength, and one castle is all the
/// enemy holds: its houses, pubs and castles each buy a unit every few seconds once the purse allows, so in the strong
/// towns, whose purse is always full, the count of them sets how fast the enemy reaches its twenty units. Played as a
/// campaign, a grown army took none of the seven bases of a seven-star town with two castles in 900 s; with one
/// castle a house is added a star from six stars on, and a second castle at eight stars made a wall again.
/// </summary>
public sealed record Strength(int Castles, int Houses, int Pubs, int Farms, int Ballistas, int Cannons, int WallPlan)
{
    public static Strength For(int townLv) => townLv switch
    {
        <= 0 => new(0, 1, 0, 0, 0, 0, 0),
        1 => new(0, 2, 0, 1, 0, 0, 0),
        2 => new(1, 1, 0, 0, 0, 0, 1),
        3 => new(1, 1, 1, 0, 1, 0, 1),
        4 => new(1, 2, 1, 0, 1, 0, 2),
        5 => new(1, 2, 2, 0, 2, 1, 3),
        6 => new(1, 2, 2, 0, 2, 1, 3),
        7 => new(1, 3, 2, 0, 2, 1, 3),
        _ => new(1, 4, 2, 0, 2, 1, 3),
    };
}

/// <summary>
/// Drafts a town: the player holds the left (west) edge, the enemy the right (east); north is up. The player's
/// castle sits mid-height near the left edge with plain ground all round it, so every kind can be placed there.
/// </summary>
public sealed class Drafter
{
    private const int EnemyZoneLeft = 15;

    // Spawners stand at the back of the enemy side, so a wave walks a while before it reaches the player.
    private const int SpawnerZoneLeft = 17;
    private const int EnemyZoneRight = 23;

    private readonly TownRecipe recipe;
    private readonly Strength strength;
    private readonly SeededRandom random;
    private readonly Layout layout;
    private readonly bool[,] keepPlain = new bool[Layout.Width, Layout.Height];
    private readonly List<Cell> enemyBuildings = [];
    private readonly List<Cell> enemyBases = [];
    private readonly List<int> wallLines = [];
    private int landBottom;
    private int landTop;
    private int landLeft;
    private int middle;

    private Drafter(TownRecipe recipe)
    {
        this.recipe = recipe;
        strength = Strength.For(recipe.EnemyLv ?? recipe.TownLv);
        random = new SeededRandom(recipe.Seed);
        layout = new Layout(recipe.Name);
    }

    public static Layout Draft(TownRecipe recipe)
    {
        var drafter = new Drafter(recipe);
        drafter.Run();
        return drafter.layout;
    }

    private void Run()
    {
        foreach (var c in Layout.AllCells())
        {
            layout.SetGround(c.X, c.Y, "daiti");
        }
        ShapeCoast();
        var castle = new Cell(landLeft + 3, middle);
        PlanPlayerSide(castle);
        PaintTerrain();
        PlacePlayerSide(castle);
        PlaceEnemyBuildings();
        BuildEnemyWalls();
        PlaceTurrets();
        PlaceMidFieldRice();
        if (recipe.Terrain == Terrain.DeepSnow)
        {
            ClearSnowAroundEnemy();
        }
    }

    private bool Chance(float p) => random.Value() < p;

    private void ShapeCoast()
    {
        landBottom = recipe.Coast.HasFlag(Coast.South) ? 4 : 0;
        landTop = recipe.Coast.HasFlag(Coast.North) ? 17 : Layout.Height - 1;
        landLeft = recipe.Coast.HasFlag(Coast.West) ? 3 : 0;
        middle = (landBottom + landTop) / 2;
        if (recipe.Coast.HasFlag(Coast.North))
        {
            var depth = Wander(Layout.Width, 1, 3);
            for (var x = 0; x < Layout.Width; x++)
            {
                var beach = Layout.Height - 1 - depth[x];
                for (var y = beach + 1; y < Layout.Height; y++)
                {
                    layout.SetGround(x, y, null);
                }
                layout.SetGround(x, beach, "suna");
                if (recipe.Terrain == Terrain.DriftIce)
                {
                    FreezeShore(x, beach, +1);
                }
            }
        }
        if (recipe.Coast.HasFlag(Coast.South))
        {
            var depth = Wander(Layout.Width, 1, 3);
            for (var x = 0; x < Layout.Width; x++)
            {
                for (var y = 0; y < depth[x]; y++)
                {
                    layout.SetGround(x, y, null);
                }
                layout.SetGround(x, depth[x], "suna");
            }
        }
        if (recipe.Coast.HasFlag(Coast.West))
        {
            var depth = Wander(Layout.Height, 1, 2);
            for (var y = 0; y < Layout.Height; y++)
            {
                for (var x = 0; x < depth[y]; x++)
                {
                    layout.SetGround(x, y, null);
                }
                if (layout.HasGround(depth[y], y))
                {
                    layout.SetGround(depth[y], y, "suna");
                }
            }
        }
    }

    // Ice on the beach and floes on the sea just off it.
    private void FreezeShore(int x, int beach, int seaward)
    {
        if (Chance(0.6f))
        {
            layout.SetGround(x, beach, "koori");
        }
        var floe = beach + seaward;
        if (Layout.Inside(x, floe) && Chance(0.45f))
        {
            layout.SetGround(x, floe, "koori");
        }
    }

    /// <summary>A coastline depth per column that moves by at most one step between neighbours.</summary>
    private int[] Wander(int length, int min, int max)
    {
        var d = new int[length];
        d[0] = random.Range(min, max + 1);
        for (var i = 1; i < length; i++)
        {
            d[i] = Math.Clamp(d[i - 1] + random.Range(-1, 2), min, max);
        }
        return d;
    }

    private Cell ClampToLand(int x, int y) => new(x, Math.Clamp(y, landBottom + 1, landTop - 1));

    private Cell playerHouse;
    private Cell? playerPub;

    private void PlanPlayerSide(Cell castle)
    {
        var up = Chance(0.5f) ? 1 : -1;
        playerHouse = ClampToLand(castle.X + 3, castle.Y + 6 * up);
        if (recipe.TownLv >= 4)
        {
            playerPub = ClampToLand(castle.X + 3, castle.Y - 6 * up);
        }
        Protect(castle, 3);
        Protect(playerHouse, 2);
        if (playerPub is { } pub)
        {
            Protect(pub, 2);
        }
    }

    private void Protect(Cell centre, int radius)
    {
        foreach (var c in Layout.AllCells().Where(c => c.Chebyshev(centre) <= radius && layout.HasGround(c.X, c.Y)))
        {
            keepPlain[c.X, c.Y] = true;
            layout.SetGround(c.X, c.Y, "daiti");
        }
    }

    private void Paint(int x, int y, string? tile)
    {
        if (Layout.Inside(x, y) && !keepPlain[x, y] && layout.Ground(x, y) == "daiti")
        {
            layout.SetGround(x, y, tile);
        }
    }

    private void Blob(float cx, float cy, float radius, string? tile)
    {
        foreach (var c in Layout.AllCells())
        {
            var dx = c.X - cx;
            var dy = c.Y - cy;
            if (dx * dx + dy * dy <= radius * radius + random.Value() * radius)
            {
                Paint(c.X, c.Y, tile);
            }
        }
    }

    private void Blobs(int count, float minRadius, float maxRadius, string tile, int left = 7)
    {
        for (var i = 0; i < count; i++)
        {
            Blob(random.Range(left, Layout.Width), random.Range(landBottom, landTop + 1),
                minRadius + random.Value() * (maxRadius - minRadius), tile);
        }
    }

    private void PaintTerrain()
    {
        switch (recipe.Terrain)
        {
            case Terrain.Plain:
            case Terrain.DriftIce:
                Blobs(2, 1.5f, 2.5f, "yuki");
                Blobs(1, 1f, 1.5f, "suna");
                break;
            case Terrain.Farmland:
                Blobs(1, 1.5f, 2f, "numa");
                Blobs(1, 1.5f, 2f, "yuki");
                break;
            case Terrain.Snow:
                Blobs(6, 2f, 3f, "yuki", left: 5);
                break;
            case Terrain.DeepSnow:
                PaintDeepSnow();
                break;
            case Terrain.Marsh:
                PaintMarsh();
                break;
            case Terrain.Mountain:
                PaintRidges(3);
                Blobs(2, 1.5f, 2f, "yuki");
                break;
            case Terrain.Lake:
                PaintLake();
                Blobs(2, 1.5f, 2f, "yuki");
                break;
            case Terrain.River:
                PaintRiver();
                Blobs(2, 1.5f, 2f, "yuki");
                break;
            case Terrain.Pass:
                PaintPass();
                break;
        }
    }

    // Snow everywhere but on the cleared roads: foot soldiers can stand only on the roads and around the bases.
    private void PaintDeepSnow()
    {
        foreach (var c in Layout.AllCells().Where(c => c.Y != middle && c.X != 17 && c.X != 9))
        {
            Paint(c.X, c.Y, "yuki");
        }
    }

    private void ClearSnowAroundEnemy()
    {
        foreach (var b in enemyBuildings)
        {
            foreach (var c in Layout.AllCells().Where(c => c.Chebyshev(b) <= 1 && layout.Ground(c.X, c.Y) == "yuki"))
            {
                layout.SetGround(c.X, c.Y, "daiti");
            }
        }
    }

    private void PaintMarsh()
    {
        for (var i = 0; i < 7; i++)
        {
            var cx = random.Range(8, Layout.Width);
            var cy = random.Range(landBottom, landTop + 1);
            Blob(cx, cy, 1.5f + random.Value(), "numa");
            if (i < 3 && cx < 21 && !keepPlain[cx, cy])
            {
                // A pond in the wettest part of the marsh.
                layout.SetGround(cx, cy, null);
                if (Chance(0.5f) && !keepPlain[cx + 1, cy])
                {
                    layout.SetGround(cx + 1, cy, null);
                }
            }
        }
    }

    private void PaintRidges(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = random.Range(8, 23);
            var y = random.Range(landBottom + 1, landTop);
            var length = random.Range(6, 10);
            var dx = random.Range(-1, 2);
            for (var s = 0; s < length; s++)
            {
                var tip = s == 0 || s == length - 1;
                Paint(x, y, tip ? "yuki" : "iwa");
                Paint(x + 1, y, "iwa");
                y += 1;
                x = Math.Clamp(x + (Chance(0.5f) ? dx : 0), 7, 23);
                if (y > landTop)
                {
                    break;
                }
            }
        }
    }

    private void PaintLake()
    {
        var cx = 12 + random.Range(-1, 2);
        var cy = middle + random.Range(-2, 3);
        var rx = 3f;
        var ry = 2f + random.Value();
        foreach (var c in Layout.AllCells())
        {
            var e = Sq((c.X - cx) / rx) + Sq((c.Y - cy) / ry);
            if (e <= 1f)
            {
                Paint(c.X, c.Y, null);
            }
            else if (e <= 1.9f)
            {
                Paint(c.X, c.Y, "suna");
            }
        }
    }

    private static float Sq(float v) => v * v;

    // A river from edge to edge with three fords, the only dry crossings.
    private void PaintRiver()
    {
        var fords = new[] { middle, middle - 6, middle + 6 };
        var x = 11 + random.Range(0, 2);
        for (var y = 0; y < Layout.Height; y++)
        {
            if (y % 3 == 0 && y > 0)
            {
                var next = Math.Clamp(x + random.Range(-1, 2), 10, 12);
                // Widen on a bend so the water has no diagonal gap to slip through.
                Paint(Math.Min(x, next), y, null);
                Paint(Math.Max(x, next) + 1, y, null);
                x = next;
            }
            if (fords.Contains(y))
            {
                continue;
            }
            Paint(x, y, null);
            Paint(x + 1, y, null);
            if (Chance(0.5f))
            {
                Paint(x - 1, y, "suna");
            }
            if (Chance(0.5f))
            {
                Paint(x + 2, y, "suna");
            }
        }
    }

    // Rock on both sides of a road that narrows at the summit; snow on the peaks.
    private void PaintPass()
    {
        foreach (var c in Layout.AllCells().Where(c => c.X >= 6))
        {
            var half = c.X is >= 11 and <= 14 ? 2 : 4;
            var off = Math.Abs(c.Y - middle);
            if (off >= half + 4)
            {
                Paint(c.X, c.Y, "yuki");
            }
            else if (off >= half)
            {
                Paint(c.X, c.Y, "iwa");
            }
        }
    }

    private void PlacePlayerSide(Cell castle)
    {
        layout.Place(castle.X, castle.Y, "Psiro");
        layout.Place(playerHouse.X, playerHouse.Y, "Pie");
        if (playerPub is { } pub)
        {
            layout.Place(pub.X, pub.Y, "Ppub");
        }
        // In the strong towns the player's castle comes with ballistas in front of it, so the first waves meet a
        // defence and the battle is a fight, not a rout.
        var ballistas = recipe.TownLv >= 7 ? 3 : recipe.TownLv >= 5 ? 2 : 0;
        foreach (var (dx, dy) in new[] { (4, 0), (4, -2), (5, 2) }.Take(ballistas))
        {
            layout.TryPlace(castle.X + dx, castle.Y + dy * (playerHouse.Y > castle.Y ? 1 : -1), "PcanonBase");
        }
        // Paddies beside the castle: the first harvest is close to home.
        var side = playerHouse.Y > castle.Y ? 1 : -1;
        foreach (var (dx, dy) in new[] { (2, 2), (3, 2), (2, 3), (3, 3), (2, -3), (3, -3) })
        {
            layout.TryPlace(castle.X + dx, castle.Y + dy * side, "ineBase");
        }
        // Every town gives the player a farm: without it the enemy's income is out of reach from the first minute.
        {
            var farm = ClampToLand(castle.X - 2, castle.Y - 4 * side);
            if (!layout.TryPlace(Math.Max(farm.X, landLeft), farm.Y, "Pfarm"))
            {
                layout.TryPlace(castle.X + 1, castle.Y - 5 * side, "Pfarm");
            }
        }
    }

    private bool EnemySite(Cell c) =>
        c.X >= EnemyZoneLeft && c.X <= EnemyZoneRight && c.Y > landBottom && c.Y < landTop &&
        layout.IsOpen(c.X, c.Y) && Layout.AllCells().Where(n => n.Chebyshev(c) == 1).All(n => layout.HasGround(n.X, n.Y));

    /// <summary>The open enemy site nearest to a target point; seeded jitter breaks ties between equal cells.</summary>
    private Cell? NearestSite(Cell target, Func<Cell, bool> allowed)
    {
        var best = default(Cell?);
        var bestScore = float.MaxValue;
        foreach (var c in Layout.AllCells().Where(c => EnemySite(c) && allowed(c)))
        {
            var score = MathF.Sqrt(Sq(c.X - target.X) + Sq(c.Y - target.Y)) + random.Value() * 0.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The open enemy site farthest from every enemy building placed so far, so buildings spread out.</summary>
    private Cell? SpreadSite(Func<Cell, float> bias)
    {
        foreach (var spacing in new[] { 3, 2 })
        {
            var best = default(Cell?);
            var bestScore = float.MinValue;
            foreach (var c in Layout.AllCells().Where(EnemySite))
            {
                var nearest = enemyBuildings.Count == 0 ? 6 : enemyBuildings.Min(b => b.Chebyshev(c));
                if (nearest < spacing)
                {
                    continue;
                }
                var score = Math.Min(nearest, 6) + bias(c) + random.Value() * 0.9f;
                if (score > bestScore)
                {
                    bestScore = score;
                    best = c;
                }
            }
            if (best is not null)
            {
                return best;
            }
        }
        return null;
    }

    private void PlaceEnemy(Cell? site, string tile, bool isBase)
    {
        if (site is not { } c)
        {
            throw new InvalidOperationException($"{recipe.Name}: no room left for {tile}");
        }
        layout.Place(c.X, c.Y, tile);
        enemyBuildings.Add(c);
        if (isBase)
        {
            enemyBases.Add(c);
        }
    }

    private void PlaceEnemyBuildings()
    {
        var castleTargets = strength.Castles switch
        {
            1 => new[] { new Cell(21, middle) },
            2 => [new Cell(21, middle + 4), new Cell(20, middle - 4)],
            _ => [],
        };
        foreach (var target in castleTargets)
        {
            PlaceEnemy(NearestSite(ClampToLand(target.X, target.Y), c => enemyBuildings.All(b => b.Chebyshev(c) >= 5)), "Esiro", true);
        }
        for (var i = 0; i < strength.Houses; i++)
        {
            // Without a castle the first house is the heart of the enemy side: put it at the back.
            var site = enemyBuildings.Count == 0
                ? NearestSite(new Cell(21, middle), _ => true)
                : SpreadSite(c => BackBias(c) + c.X * 0.15f);
            PlaceEnemy(site, "Tie", true);
        }
        for (var i = 0; i < strength.Pubs; i++)
        {
            PlaceEnemy(SpreadSite(BackBias), "Tpub", true);
        }
        for (var i = 0; i < strength.Farms; i++)
        {
            PlaceEnemy(SpreadSite(c => Math.Abs(c.Y - middle) * 0.3f), "Tfarm", false);
        }
        for (var i = 0; i < recipe.Caves; i++)
        {
            var site = SpreadSite(c => (layout.Ground(c.X, c.Y) == "iwa" ? 3 : 0) + c.X * 0.2f);
            PlaceEnemy(site, "Tdoukutu", false);
            layout.SetGround(site!.Value.X, site.Value.Y, "iwa");
        }
    }

    private static float BackBias(Cell c) => c.X >= SpawnerZoneLeft ? 0 : -10;

    private void WallColumn(int x, int gapCount)
    {
        wallLines.Add(x);
        var gaps = new List<int>();
        if (gapCount >= 1)
        {
            gaps.Add(middle + 2 + random.Range(0, 3));
        }
        if (gapCount >= 2)
        {
            gaps.Add(middle - 3 - random.Range(0, 3));
        }
        var walled = Enumerable.Range(landBottom, landTop - landBottom + 1)
            .Where(y => !gaps.Any(g => y == g || y == g + 1) && layout.IsOpen(x, y)).ToHashSet();
        // A piece cut off by a gap next to the shore or a rock closes nothing and reads as a stray block.
        foreach (var y in walled.Where(y => walled.Contains(y - 1) || walled.Contains(y + 1)))
        {
            layout.TryWall(x, y, enemy: true);
        }
    }

    private void Ring(Cell centre, bool gate, bool bracketOnly)
    {
        foreach (var c in Layout.AllCells().Where(c => c.Chebyshev(centre) == 2))
        {
            var dx = c.X - centre.X;
            var dy = c.Y - centre.Y;
            if (bracketOnly && dx > 0)
            {
                continue;
            }
            if (gate && dx == 2 && dy == 0)
            {
                continue;
            }
            layout.TryWall(c.X, c.Y, enemy: true);
        }
    }

    private void BuildEnemyWalls()
    {
        var main = enemyBases[0];
        switch (strength.WallPlan)
        {
            case 1:
                foreach (var b in enemyBases.Take(2))
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        layout.TryWall(b.X - 2, b.Y + dy, enemy: true);
                    }
                }
                break;
            case 2:
                WallColumn(14, 2);
                break;
            case 3:
                WallColumn(14, 2);
                Ring(main, gate: false, bracketOnly: true);
                break;
            case 4:
                WallColumn(14, 1);
                Ring(main, gate: true, bracketOnly: false);
                break;
            case 5:
                WallColumn(12, 2);
                WallColumn(14, 1);
                Ring(main, gate: false, bracketOnly: false);
                if (enemyBases.Count > 1)
                {
                    Ring(enemyBases[1], gate: false, bracketOnly: true);
                }
                break;
        }
    }

    // Ballistas and cannons stand just in front of the bases they guard, never in a gap of a wall line.
    private void PlaceTurrets()
    {
        var turrets = new List<Cell>();
        var kinds = Enumerable.Repeat("canonBase", strength.Ballistas).Concat(Enumerable.Repeat("taihoBase", strength.Cannons)).ToList();
        for (var i = 0; i < kinds.Count; i++)
        {
            var guarded = enemyBases[i % enemyBases.Count];
            var target = new Cell(guarded.X - 2, guarded.Y + (i % 2 == 0 ? 1 : -1));
            var site = NearestSite(target, c =>
                !wallLines.Contains(c.X) && turrets.All(t => t.Chebyshev(c) >= 3) && enemyBuildings.All(b => b.Chebyshev(c) >= 1));
            if (site is not { } s)
            {
                throw new InvalidOperationException($"{recipe.Name}: no room left for {kinds[i]}");
            }
            layout.Place(s.X, s.Y, kinds[i]);
            turrets.Add(s);
        }
    }

    private void PlaceMidFieldRice()
    {
        var pairs = recipe.Terrain == Terrain.Farmland ? 5 : 1 + random.Range(0, 2);
        for (var i = 0; i < pairs * 8 && pairs > 0; i++)
        {
            var x = random.Range(8, 11);
            var y = random.Range(landBottom + 1, landTop);
            if (Enumerable.Range(-1, 4).All(dx => Enumerable.Range(-1, 3).All(dy => layout.IsOpen(x + dx, y + dy))))
            {
                layout.Place(x, y, "ineBase");
                layout.Place(x + 1, y, "ineBase");
                pairs--;
            }
        }
    }
}
