namespace LayoutGen;

/// <summary>The layouts drawn by hand rather than drafted from a recipe. Legend: see <see cref="Sketch"/>.</summary>
public static class HandDesigns
{
    /// <summary>
    /// The tutorial town: a small island strip, grass all round the castle so the first soldiers go anywhere near
    /// it, rice fields beside it for the harvest hint, and the one enemy house far to the right, beyond the first
    /// view, where the last hint sends the player.
    /// </summary>
    public static Layout Honbetu() => Sketch.Read("honbetu",
    [
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
        "~::::::::~~~~~~~:::::::~~",
        ":........:::::::.......::",
        ".........................",
        "....H...................,",
        "......rr..............,,,",
        "......rr...............,,",
        ".....................h.,,",
        "...C.....................",
        "...............,.........",
        "..............,,,........",
        "......rr..............f..",
        ".........................",
        ":.......:::::.........:::",
        "~:::::::~~~~~:::::::::~~~",
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
        "~~~~~~~~~~~~~~~~~~~~~~~~~",
    ]);

    /// <summary>
    /// The capital: a river with three bridges, a city wall with three gates, a walled inner fortress with the
    /// castle and a cannon inside, two houses and two pubs without. Its troops are twice as strong as a plain
    /// town's, so it holds few bases: with three castles, eleven bases and a cave its twenty units stood before the
    /// first gate at once and no army of the campaign took a single base. The cannon in the fortress makes it the
    /// last hard step: without it the campaign's army took the capital at every first try.
    /// </summary>
    public static Layout Sapporo() => Sketch.Read("sapporo",
    [
        ",,,.....,,.~..........,,,",
        ",,......,..~..w........,,",
        ".F.........~..w.........,",
        "..............w..........",
        "...........~..w..........",
        ".....H.....~rrw..........",
        "...........~.........b.h.",
        "......rr..~~..w..........",
        "......rr..~...w.p.wwwww..",
        "..........~.......wt..w..",
        "...C...B.......b..w.c.w..",
        "..........~.......w...w..",
        "..........~...w.p.wwwww..",
        "......rr..~.r.w..........",
        "..........~.r..........h.",
        ".....P...~~...w..........",
        ".........~....w..........",
        ".........~....w..........",
        "..............w.......^^^",
        "^,,......~....w.......^^^",
        "^^,......~....w.......^^^",
        "^^^......~.,,,........^^^",
    ]);

    /// <summary>
    /// The two-player field: the player's half is drawn here and mirrored onto the right with the sides swapped,
    /// so both players start with the same ground, bases, fields and walls. No ballistas or cannons: the scan gives
    /// the player's a fixed strength and the enemy's a scaled one, which would favour one side.
    /// </summary>
    public static Layout Online()
    {
        var half = Sketch.Read("online-half",
        [
            ",,,........,,",
            ",,..........,",
            ".........^^..",
            ".F.......^^..",
            "..........^..",
            ".....H......r",
            "............r",
            ".............",
            ".....rr.W....",
            ".....rr.W.:::",
            "..........:~~",
            "...C......:~~",
            "........W.:::",
            "........W....",
            ".....rr......",
            "............r",
            "............r",
            ".....P...;...",
            "........;;;..",
            "........;;...",
            ",,..........,",
            ",,,........,,",
        ], columns: 13);
        var field = half.MirroredWithSidesSwapped("online");
        field.CopyColumns(half, 13);
        return field;
    }
}
