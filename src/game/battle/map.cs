using System.Numerics;
using Hyogen.Actors;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;
using Hyogen.Platform.Ui;

namespace Hyogen.Battle;

/// <summary>
/// The battle controller on the scene's main camera (moving it moves the camera). Split by concern: set-up and the
/// layout scan, the frame loop with gold and dialogs, camera and touch.
/// </summary>
public sealed partial class map : Behaviour
{
    // Mode and purses.
    public int tow;
    public int TownLv;
    public bool OnlneMode;
    public bool OnleneMaster;
    public int Bgold;
    public int Rgold;
    public int MaxGold;
    public int LightningCount;
    public bool syukaku;
    public bool timescale;
    public float tim;

    // Selection and screen state.
    public int ChangeUnit;
    public bool HaitiBool;
    public bool GamenLockBool;
    public int chuto;
    public int PlayerInt;
    public int E;
    public int P;

    // Scene references, wired by the scene builder.
    public GameObject? Inste;
    public GameObject? came;
    public required BattleTemplates Templates { get; init; }
    public required BattleHud Hud { get; init; }

    /// <summary>The 56 town layouts by town number, and the online one.</summary>
    public required IReadOnlyDictionary<int, GameObject> Layouts { get; init; }
    public required GameObject OnlineMap { get; init; }

    public TileLayer? Tmap;
    public TileLayer? Twallmap;
    public TileLayer? Daitimap;
    public TileLayer? Objmap;
    public required BattleTiles Tiles { get; init; }

    // Sound cues.
    public required AudioSource ken { get; init; }
    public required AudioSource honoo { get; init; }
    public required AudioSource Lare { get; init; }
    public required AudioSource Lege { get; init; }
    public required AudioSource Sakebi { get; init; }
    public required AudioSource Pi { get; init; }

    /// <summary>What went wrong while setting up, for the caution line; null when all is well.</summary>
    public string? SetupProblem { get; private set; }

    public Camera Camera => Object.Require<Camera>();

    public void kenBGM() => ken.Play();
    public void honooBGM() => honoo.Play();
    public void SakebiBGM() => Sakebi.Play();
    public void LaleBGM() => Lare.Play();
    public void LegeBGM() => Lege.Play();
    public void PiBgm() => Pi.Play();
}
