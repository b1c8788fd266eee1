namespace LayoutGen;

/// <summary>What every drafted layout must satisfy before it is written.</summary>
public static class Checks
{
    private static readonly string[] PlayerBases = ["Psiro", "Pie", "Ppub"];
    private static readonly string[] EnemyBases = ["Esiro", "Tie", "Tpub"];

    public static bool IsEnemyBuilding(string tile) =>
        tile is "Esiro" or "Tie" or "Tpub" or "Tfarm" or "Tdoukutu" or "canonBase" or "taihoBase";

    public static void Validate(Layout layout)
    {
        var problems = new List<string>();
        if (layout.Count("Psiro") != 1)
        {
            problems.Add($"needs exactly one player castle, has {layout.Count("Psiro")}");
        }
        if (!EnemyBases.Any(b => layout.Count(b) > 0))
        {
            problems.Add("the enemy has no castle, house or pub");
        }
        if (!PlayerBases.Any(b => layout.Count(b) > 0))
        {
            problems.Add("the player has no castle, house or pub");
        }
        foreach (var unreachable in Unreachable(layout))
        {
            problems.Add($"{layout.Object(unreachable.X, unreachable.Y)} at ({unreachable.X}, {unreachable.Y}) cannot be reached");
        }
        if (problems.Count > 0)
        {
            throw new InvalidOperationException($"{layout.Name}: " + string.Join("; ", problems));
        }
    }

    /// <summary>
    /// Enemy buildings a unit could not walk to from the player castle. Walls count as open (they can be broken);
    /// objects block, since units cannot walk through buildings or fields, but a building is reached from a neighbour.
    /// </summary>
    public static IEnumerable<Cell> Unreachable(Layout layout)
    {
        var castle = layout.Objects().FirstOrDefault(o => o.Tile == "Psiro").Cell;
        var seen = new bool[Layout.Width, Layout.Height];
        var queue = new Queue<Cell>();
        queue.Enqueue(castle);
        seen[castle.X, castle.Y] = true;
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var n in new[] { new Cell(c.X + 1, c.Y), new Cell(c.X - 1, c.Y), new Cell(c.X, c.Y + 1), new Cell(c.X, c.Y - 1) })
            {
                if (!layout.HasGround(n.X, n.Y) || seen[n.X, n.Y])
                {
                    continue;
                }
                seen[n.X, n.Y] = true;
                if (layout.Object(n.X, n.Y) is null)
                {
                    queue.Enqueue(n);
                }
            }
        }
        return layout.Objects().Where(o => IsEnemyBuilding(o.Tile) && !seen[o.Cell.X, o.Cell.Y]).Select(o => o.Cell).ToList();
    }
}
