namespace LayoutGen;

/// <summary>
/// Reads a hand-drawn layout: one string per row, top row first (the north edge), one character per cell.
/// Ground: '~' water (no ground), '.' daiti, ',' yuki, ':' suna, ';' numa, '^' iwa, '_' koori.
/// Objects and walls stand on daiti (caves on iwa): C/c castle, H/h house, P/p pub, F/f farm, D/d cave,
/// B/b ballista, T/t cannon, r rice field, W/w wall; upper case is the player's side, lower case the enemy's.
/// </summary>
public static class Sketch
{
    public static Layout Read(string name, string[] rows, int columns = Layout.Width)
    {
        if (rows.Length != Layout.Height)
        {
            throw new ArgumentException($"{name}: {rows.Length} rows, expected {Layout.Height}", nameof(rows));
        }
        var layout = new Layout(name);
        for (var row = 0; row < rows.Length; row++)
        {
            if (rows[row].Length != columns)
            {
                throw new ArgumentException($"{name}: row {row} has {rows[row].Length} cells, expected {columns}", nameof(rows));
            }
            var y = Layout.Height - 1 - row;
            for (var x = 0; x < columns; x++)
            {
                Apply(layout, x, y, rows[row][x], name);
            }
        }
        return layout;
    }

    private static void Apply(Layout layout, int x, int y, char ch, string name)
    {
        string? ground = ch switch
        {
            '~' => null,
            ',' => "yuki",
            ':' => "suna",
            ';' => "numa",
            '^' or 'D' or 'd' => "iwa",
            '_' => "koori",
            _ => "daiti",
        };
        layout.SetGround(x, y, ground);
        switch (ch)
        {
            case '~' or '.' or ',' or ':' or ';' or '^' or '_':
                return;
            case 'W':
                layout.TryWall(x, y, enemy: false);
                return;
            case 'w':
                layout.TryWall(x, y, enemy: true);
                return;
        }
        var tile = ch switch
        {
            'C' => "Psiro",
            'c' => "Esiro",
            'H' => "Pie",
            'h' => "Tie",
            'P' => "Ppub",
            'p' => "Tpub",
            'F' => "Pfarm",
            'f' => "Tfarm",
            'D' => "Pdoukutu",
            'd' => "Tdoukutu",
            'B' => "PcanonBase",
            'b' => "canonBase",
            'T' => "PtaihoBase",
            't' => "taihoBase",
            'r' => "ineBase",
            _ => throw new ArgumentException($"{name}: unknown sketch character '{ch}' at ({x}, {y})", nameof(ch)),
        };
        layout.Place(x, y, tile);
    }

    /// <summary>The layout drawn back as a sketch, for reviewing drafts on the console.</summary>
    public static IEnumerable<string> Draw(Layout layout)
    {
        for (var y = Layout.Height - 1; y >= 0; y--)
        {
            var chars = new char[Layout.Width];
            for (var x = 0; x < Layout.Width; x++)
            {
                chars[x] = CharOf(layout, x, y);
            }
            yield return new string(chars);
        }
    }

    private static char CharOf(Layout layout, int x, int y)
    {
        if (layout.PlayerWall(x, y))
        {
            return 'W';
        }
        if (layout.EnemyWall(x, y))
        {
            return 'w';
        }
        return layout.Object(x, y) switch
        {
            "Psiro" => 'C',
            "Esiro" => 'c',
            "Pie" => 'H',
            "Tie" => 'h',
            "Ppub" => 'P',
            "Tpub" => 'p',
            "Pfarm" => 'F',
            "Tfarm" => 'f',
            "Pdoukutu" => 'D',
            "Tdoukutu" => 'd',
            "PcanonBase" => 'B',
            "canonBase" => 'b',
            "PtaihoBase" => 'T',
            "taihoBase" => 't',
            "ineBase" => 'r',
            _ => layout.Ground(x, y) switch
            {
                null => '~',
                "yuki" => ',',
                "suna" => ':',
                "numa" => ';',
                "iwa" => '^',
                "koori" => '_',
                _ => '.',
            },
        };
    }
}
