// Drafts the town layouts under content/layouts. The committed files are the source of truth: they may be edited
// by hand in the map editor afterwards, and running this again overwrites such edits.
using System.Globalization;
using LayoutGen;

// The length test comes first, so args[0] and args[1] are read only when they exist. A leading
// dash is refused as a directory, so "LayoutGen --preview" alone prints the usage instead of
// creating a folder of that name.
if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--preview") || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: LayoutGen OUTPUT_DIR [--preview]");
    return 2;
}

var outDir = args[0];
var preview = args.Length == 2;
var layouts = new List<(int No, int TownLv, Layout Layout)>();
try
{
    foreach (var recipe in Towns.Drafted)
    {
        // Only recipes that set EnemyLv are compared here: nissyo is drafted at 5, so the city
        // catalogue must also show 5 stars for town 39.
        if (recipe.EnemyLv is { } shown && Hyogen.Data.CityCatalogue.Get(recipe.No).Stars != shown)
        {
            throw new InvalidOperationException($"{recipe.Name}: drafted at {shown} stars, but the map shows it with others");
        }
        layouts.Add((recipe.No, recipe.TownLv, Drafter.Draft(recipe)));
    }
    // Hand-drawn towns bring their number and TownLv as literals, and the town table check below
    // covers them like the drafted ones.
    layouts.Add((1, 10, HandDesigns.Sapporo()));
    layouts.Add((12, -2, HandDesigns.Honbetu()));
    layouts.Add((100, 0, HandDesigns.Online()));
    layouts.Sort((a, b) => a.No.CompareTo(b.No));
    // The recipes repeat the town table's strength so that they read on their own; they must not drift from it.
    foreach (var (no, townLv, layout) in layouts)
    {
        var fought = Hyogen.Data.CityCatalogue.BattleFor(no);
        // A town without a battle fails here too. Number 100 is excused from the name comparison
        // only; its TownLv must still match.
        if (fought is not { } f || f.TownLv != townLv || (no != 100 && f.Layout != layout.Name))
        {
            throw new InvalidOperationException($"{layout.Name}: town {no} with TownLv {townLv} does not match the town table");
        }
    }
    foreach (var (_, _, layout) in layouts)
    {
        // Drafting and checking finish for the whole list before the first write, so a failure
        // caught below returns 1 with the output directory untouched.
        Checks.Validate(layout);
    }
}
catch (Exception e) when (e is InvalidOperationException or ArgumentException)
{
    Console.Error.WriteLine($"layoutgen: {e.Message}");
    return 1;
}

Directory.CreateDirectory(outDir);
File.WriteAllText(Path.Combine(outDir, TiledWriter.TileSetFile), TiledWriter.TileSet());
Console.WriteLine("| No. | layout | TownLv | enemy castles | houses | pubs | farms | enemy walls | ballistas | cannons | caves | player bases |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var (no, townLv, layout) in layouts)
{
    // The number is padded to two digits, so town 2 named tesikaga becomes 02-tesikaga.tmj and
    // directory listings keep town order.
    var file = no == 100 ? "online.tmj" : string.Create(CultureInfo.InvariantCulture, $"{no:00}-{layout.Name}.tmj");
    File.WriteAllText(Path.Combine(outDir, file), TiledWriter.Map(layout));
    // Castles, houses and pubs count as player bases; the player's farms and caves do not.
    var playerBases = layout.Count("Psiro") + layout.Count("Pie") + layout.Count("Ppub");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {(no == 100 ? "online" : no)} | {layout.Name} | {townLv} | {layout.Count("Esiro")} | {layout.Count("Tie")} | {layout.Count("Tpub")} | {layout.Count("Tfarm")} | {layout.WallCount(enemy: true)} | {layout.Count("canonBase")} | {layout.Count("taihoBase")} | {layout.Count("Tdoukutu")} | {playerBases} |"));
    if (preview)
    {
        foreach (var row in Sketch.Draw(layout))
        {
            Console.WriteLine("    " + row);
        }
    }
}
return 0;
