namespace Hyogen.Data;

/// <summary>The values an actor's template carries before any start-up or scaling touches them.</summary>
public sealed record TemplateStat(string Name, int MaxHp, int At = 0, float Range = 0, float Scale = 1f);

/// <summary>
/// The template values of the pre-placed and built actors that the rules leave open. A town's troop strength raises
/// them by 10 % a star (twice for enemy buildings, which are scaled by the layout scan and again at start-up), so
/// the base values are modest: a castle must survive a few minutes of a full army in a weak town, and a player's
/// 490-point ballista must be worth its 500 gold.
/// </summary>
public static class TemplateStats
{
    // Castles anchor the result: the sturdiest building.
    public static readonly TemplateStat Castle = new("siro", 1000, Scale: 1.6f);

    // Houses and pubs are the enemy's spawners and count for the result: weaker than a castle so an attack pays off.
    public static readonly TemplateStat House = new("ie", 500, Scale: 1.2f);
    public static readonly TemplateStat Pub = new("pub", 500, Scale: 1.2f);

    // The farm earns the most (130 every 8 s) but counts for nothing: fragile, a tempting side target.
    public static readonly TemplateStat Farm = new("farm", 400, Scale: 1.2f);
    public static readonly TemplateStat Cave = new("doukutu", 800, Scale: 1.4f);

    // Ballista and cannon: the player's layout ones start at 490, so a maximum of 500 leaves them nearly full.
    public static readonly TemplateStat Ballista = new("arch", 500, At: 50, Range: 5f);
    public static readonly TemplateStat Cannon = new("taiho", 500, At: 80, Range: 4f);
    public static readonly TemplateStat Tower = new("tower", 500, Scale: 1.2f);

    // A wall holds a few soldiers for a while; a built wall starts at 10 and grows back to this by regeneration.
    public static readonly TemplateStat Wall = new("Wall", 300);
}
