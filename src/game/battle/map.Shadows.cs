using System.Numerics;

namespace Hyogen.Battle;

public sealed partial class map
{
    public const float ShadowDepth = -15f;
    public const float FreshShadowDelay = 0.05f;

    public DeploymentTemplates Deployment { get; } = new();

    /// <summary>The side this device places for: the player side, except for the joiner of an online battle.</summary>
    public int OwnSide => !OnlneMode || OnleneMaster ? 1 : 0;

    public string OwnTag => Actors.c4.TagOf(OwnSide);

    /// <summary>Offline, the battle waits while the player is placing.</summary>
    public bool ActorsPaused => HaitiBool && !OnlneMode;

    /// <summary>Lays a shadow cell on every cell of the field, row by row.</summary>
    public void sakuteki()
    {
        // Online the field reopens after a check, also one that ended the battle: the dialog keeps the × away.
        Hud.exitBt.Object.SetActive(!ResultShown);
        if (Objmap == null)
        {
            return;
        }
        for (var y = 0; y <= 21; y++)
        {
            for (var x = 0; x <= 24; x++)
            {
                var c = Objmap.CellCenter(x, y);
                Instantiate(Deployment.saku, new Vector3(c.X, c.Y, ShadowDepth));
            }
        }
    }

    public void sak() => nin();

    /// <summary>Placement mode on with a fresh set of shadow cells.</summary>
    public void nin()
    {
        HaitiBool = true;
        sakuteki();
    }
}
