using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Timing;

namespace Hyogen.Actors;

/// <summary>
/// A rice field on the battlefield: it grows one stage every 5 s outside placement mode and pays its harvest, 50
/// gold, to the side whose soldier cuts it once it is ripe.
/// </summary>
public sealed partial class ine : Behaviour
{
    public const int LastStage = 7;
    public const float GrowSeconds = 5f;
    public const int HarvestPopupValue = 50;

    // Growth pictures by stage; the young ones share a picture and grow in size instead.
    public string i0 = "ine.young";
    public string i1 = "ine.young";
    public string i2 = "ine.young";
    public string i3 = "ine.young";
    public string i4 = "ine.young";
    public string i5 = "ine.young";
    public string i6 = "ine.ripe";
    public string i7 = "ine.ripe";

    /// <summary>The popup shown on harvest; the battle's gold popup when the template names none.</summary>
    public ObjectTemplate? goldADD;

    /// <summary>Growth stage 0..7; ripe at 6 or more. A field laid out on the map starts ripe.</summary>
    public int hp = LastStage;

    public float time;
    public Battle.map? m;

    private SpriteRenderer? sprite;

    protected override void Start()
    {
        // The harvest search finds fields by this tag, whatever the template set.
        Object.Tag = c4.FieldTag;
        m ??= World.Find("Main Camera")?.GetBehaviour<Battle.map>();
        sprite = Object.GetBehaviourInChildren<SpriteRenderer>();
        if (m is { OnlneMode: true })
        {
            hp = LastStage;
        }
        hp = Math.Clamp(hp, 0, LastStage);
        Show(hp);
    }

    protected override void FixedStep()
    {
        if (m is { ActorsPaused: true })
        {
            return;
        }
        time += Clock.FixedDelta;
        if (time > GrowSeconds)
        {
            time = 0;
            if (hp <= 6)
            {
                hp += 1;
            }
            Show(hp);
        }
    }

    /// <summary>Harvest: the harvester has already reset the stage and paid; the field shows it.</summary>
    public void inekari()
    {
        Show(1);
        goldADD ??= new Battle.PopupTemplates().GoldADD;
        Actors.goldADD.Show(World, goldADD, Object.Position, HarvestPopupValue);
    }

    public string SpriteOf(int stage) => stage switch
    {
        <= 0 => i0,
        1 => i1,
        2 => i2,
        3 => i3,
        4 => i4,
        5 => i5,
        6 => i6,
        _ => i7,
    };

    private void Show(int stage)
    {
        if (sprite == null)
        {
            return;
        }
        sprite.Sprite = SpriteOf(stage);
        var size = stage >= 6 ? 1f : 0.4f + 0.1f * Math.Max(stage, 0);
        sprite.Size = new System.Numerics.Vector2(size, size);
    }
}
