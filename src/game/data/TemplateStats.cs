using System.Collections.Frozen;
using System.Numerics;

namespace Hyogen.Data;

/// <summary>
/// The values an actor's template carries before any start-up or scaling touches them (guards included: an enemy
/// ninja wears the same guards as an untrained player one). <see cref="AtSpeed"/> is the
/// animation speed factor; <see cref="Range"/> (the actor's <c>syatei</c>) is the shooting range of ranged kinds and
/// structures and the melee reach otherwise; <see cref="Sight"/> is the radius of the scouting range, which is what
/// lets the player place near the actor; <see cref="Projectile"/> names the projectile template a ranged kind launches.
/// </summary>
public sealed record TemplateStat(
    string Name,
    int MaxHp,
    int At = 0,
    float Range = 0,
    float Scale = 1f,
    float AtSpeed = 0,
    float MoveSpeed = 0,
    bool Flies = false,
    bool HitsFlyers = false,
    string? Projectile = null,
    float Sight = 0,
    Vector2? SpriteSize = null,
    int MagicGuard = 0,
    int YumiDef = 0)
{
    /// <summary>Drawn size in cells; square by <see cref="Scale"/> unless the art is not square.</summary>
    public Vector2 Size => SpriteSize ?? new Vector2(Scale, Scale);
}

/// <summary>
/// The template values of every kind that the rules leave open, in one table.
///
/// Units. Their hit points, attack and attack speed are the actor's own defaults for a fresh save, so an enemy unit
/// of a weak town fights like an untrained player unit and the town's troop strength alone makes it harder; the
/// animation speed is the stored attack speed × 0.014 like the player's (70 → 0.98). The battle king and the dragon
/// are the home screen's figures (1000/70, 2000/200). Speeds are cells per second: the cavalry and the ninja are the
/// fast raiders, the knight and the heavy kinds slow. Ranges are the home screen's (3 archer, fairy, wizard, sage;
/// 4.5 sniper; 4 cannon; 5 ballista); melee kinds carry the routine's strike distance. Only the fairy flies: the
/// dragon has a navigation agent like every walker, so it walks and every unit can fight it. The ranged kinds and
/// the ballista's bolts hit flyers; melee kinds and the cannon's bombs do not, so the fairy cannot be hit from the
/// ground.
///
/// Buildings. A town's troop strength raises them by 10 % a star (enemy buildings three times over, by the layout
/// scan and twice at start-up), so the base values are modest: a castle must survive a few minutes of a full army in
/// a weak town, and a player's 490-point ballista must be worth its 500 gold.
///
/// Scouting ranges. A unit sees a little around itself, so the player can reinforce where the army stands; a base
/// sees farther, the finished watch-tower farthest (it exists to open ground for placement). A wall sees only its
/// own cell, so walls cannot be chained across the field to open it up.
/// </summary>
public static class TemplateStats
{
    private const float MeleeReach = 0.7f;
    private const float UnitSight = 2.5f;

    /// <summary>The stored attack speed a kind without save keys animates at: the one its information panel shows.</summary>
    private const int DragonAttackSpeed = 60;

    // Castles anchor the result: the sturdiest building.
    public static readonly TemplateStat Castle = new("siro", 1000, Scale: 1.6f, Sight: 4f);

    // Houses and pubs are the enemy's spawners and count for the result: weaker than a castle so an attack pays off.
    public static readonly TemplateStat House = new("ie", 500, Scale: 1.2f, Sight: 3.5f);
    public static readonly TemplateStat Pub = new("pub", 500, Scale: 1.2f, Sight: 3.5f);

    // The farm earns the most (130 every 8 s) but counts for nothing: fragile, a tempting side target.
    public static readonly TemplateStat Farm = new("farm", 400, Scale: 1.2f, Sight: 3f);
    public static readonly TemplateStat Cave = new("doukutu", 800, Scale: 1.4f, Sight: 3f);

    // Ballista and cannon: the player's layout ones start at 490, so a maximum of 500 leaves them nearly full. The
    // attacks are those the information panel states (50 and 30 at level 0), so the panel never promises another
    // number than the one the structure hits with; the cannon's blast, which hits a crowd, makes up for its figure.
    public static readonly TemplateStat Ballista = new("arch", 500, At: 50, Range: 5f, HitsFlyers: true, Projectile: "ArchYa", Sight: 2f);
    public static readonly TemplateStat Cannon = new("taiho", 500, At: 30, Range: 4f, Projectile: "tama", Sight: 2f);

    // The tower itself sees like a structure; its far sight is the finished tower's own range.
    public static readonly TemplateStat Tower = new("tower", 500, Scale: 1.2f, Sight: 1.5f, SpriteSize: new Vector2(1f, 1.5f));

    /// <summary>How far a finished watch-tower opens the field for placement.</summary>
    public const float TowerSight = 5f;

    // A wall holds a few soldiers for a while; a built wall starts at 10 and grows back to this by regeneration.
    public static readonly TemplateStat Wall = new("Wall", 300, Sight: 0.4f);

    public static readonly TemplateStat Heisi = Unit(SaveKeys.Heisi, "heisi", 1.0f, MeleeReach);
    public static readonly TemplateStat Yumi = Unit(SaveKeys.Yumi, "yumi", 0.9f, 3f, projectile: "ya");
    public static readonly TemplateStat Knight = Unit(SaveKeys.Knight, "knight", 0.7f, MeleeReach);
    public static readonly TemplateStat Wiz = Unit(SaveKeys.Wiz, "wiz", 0.8f, 3f, projectile: "fireball");
    public static readonly TemplateStat Faily = Unit(SaveKeys.Faily, "faily", 1.2f, 3f, projectile: "ya", flies: true, sight: 3f);
    public static readonly TemplateStat Ninja = Unit(SaveKeys.Ninja, "ninja", 1.5f, MeleeReach);
    public static readonly TemplateStat King = Unit(SaveKeys.King, "king", 0.8f, MeleeReach);
    public static readonly TemplateStat Baba = Unit(SaveKeys.Ba, "baba", 1.3f, MeleeReach);
    public static readonly TemplateStat Uma = Unit(SaveKeys.Uma, "uma", 1.6f, MeleeReach, size: new Vector2(1.5f, 1.25f));
    public static readonly TemplateStat YumiL = Unit(SaveKeys.YumiL, "yumiL", 0.8f, 4.5f, projectile: "ya");
    public static readonly TemplateStat Seiji = Unit(SaveKeys.Seiji, "seiji", 0.8f, 3f, projectile: "wind");

    public static readonly TemplateStat Doragon = new("doragon", 2000, 200, MeleeReach, 2f, AtSpeedOf(DragonAttackSpeed), 0.9f,
        Sight: UnitSight, SpriteSize: new Vector2(2f, 2f));

    /// <summary>Every kind with a template, by template name.</summary>
    public static readonly FrozenDictionary<string, TemplateStat> ByName = new[]
    {
        Castle, House, Pub, Farm, Cave, Ballista, Cannon, Tower, Wall,
        Heisi, Yumi, Knight, Wiz, Faily, Ninja, King, Baba, Uma, YumiL, Seiji, Doragon,
    }.ToFrozenDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>The animation speed factor of a stored attack speed, in single precision.</summary>
    public static float AtSpeedOf(int storedAttackSpeed) => storedAttackSpeed * 0.014f;

    /// <exception cref="ArgumentException">No kind has a template of this name.</exception>
    public static TemplateStat Of(string name) =>
        name is not null && ByName.TryGetValue(name, out var stat)
            ? stat
            : throw new ArgumentException($"no template values for the kind \"{name}\"", nameof(name));

    private static TemplateStat Unit(string prefix, string name, float moveSpeed, float range, string? projectile = null,
        bool flies = false, float sight = UnitSight, Vector2? size = null)
    {
        var hp = SaveDefaults.StatDefault(prefix, UnitStat.HP, StatReader.Actor);
        var at = SaveDefaults.StatDefault(prefix, UnitStat.AT, StatReader.Actor);
        var speed = AtSpeedOf(SaveDefaults.StatDefault(prefix, UnitStat.AS, StatReader.Actor));
        return new TemplateStat(name, hp, at, range, 1f, speed, moveSpeed, flies, HitsFlyers: projectile != null, projectile, sight, size,
            SaveDefaults.StatDefault(prefix, UnitStat.MagicGuard, StatReader.Actor),
            SaveDefaults.StatDefault(prefix, UnitStat.YumiDef, StatReader.Actor));
    }
}
