using System.Globalization;
using System.Numerics;
using Hyogen.Actors;
using Hyogen.Data;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;

namespace Hyogen.Battle;

/// <summary>A release on the field: where on the screen, and the world point under it.</summary>
public readonly record struct TapPoint(Vector2 Screen, Vector2 World)
{
    public Vector3 World3 => new(World, 0);
}

public sealed partial class map
{
    public const int NinjaSelection = 6;
    public const int SpellSelection = UnitCatalogue.LightningChangeUnit;
    public const int UnitLimit = 20;
    public const int LongestTapFrames = 49;
    public const int ButtonPressFrames = 200;
    public const float LimitedHitLength = 100f;
    public const int StructureBuildHp = 20;
    public const int TutorialTowerBuildHp = 3;
    public const float StructureDrop = 0.02f;
    public const float SpellHintSeconds = 3f;
    public const string UnitLimitText = "ユニットは最大20体までしか\n出撃出来ません";
    public const string NoLightningText = "ライトニングはもう打てません";
    public const string LightningHintText = "画面をタップした場所にライトニングを打ちます";

    private static readonly Color Affordable = Color.White;
    private static readonly Color SelectedAffordable = new(0.3f, 1f, 0.3f);
    private static readonly Color SelectedShort = new(1f, 0.3f, 0.3f);
    private static readonly Color FaceAffordable = new(0.2f, 0.29f, 0.45f);
    private static readonly Color FaceShort = new(0.1f, 0.11f, 0.14f);

    /// <summary>The signs that show a pause and a refused tap; none in a scene built without them.</summary>
    public BattleSigns? Signs { get; set; }

    /// <summary>A tap that placed nothing: flash its cell and go on with the frame.</summary>
    private bool Refuse(TapPoint tap)
    {
        if (Tmap != null)
        {
            var c = Tmap.CellCenter(Tmap.CellOf(tap.World3));
            Signs?.Refuse(new Vector2(c.X, c.Y));
        }
        return true;
    }

    /// <summary>Carries the online battle's remote calls; none offline.</summary>
    public IBattleRemote? Remote { get; set; }

    /// <summary>The handler a control of the screen is bound to, by its name.</summary>
    public Action Handler(string name) => name switch
    {
        "ExitQuestion" => ExitQuestion,
        "ExitNo" => ExitNo,
        "HomeReturn" => HomeReturn,
        "timeScale" => timeScale,
        "Syukaku" => Syukaku,
        "PushexitBt" => PushexitBt,
        "PushBar" => PushBar,
        "PushYumi" => PushYumi,
        "PushKnight" => PushKnight,
        "Pushwiz" => Pushwiz,
        "Pushfaily" => Pushfaily,
        "Pushninja" => Pushninja,
        "Pushking" => Pushking,
        "Pushbaba" => Pushbaba,
        "Pushuma" => Pushuma,
        "PushWall" => PushWall,
        "PushyumiL" => PushyumiL,
        "Pushseiji" => Pushseiji,
        "PushDoragon" => PushDoragon,
        "PushArch" => PushArch,
        "PushTaiho" => PushTaiho,
        "PushTower" => PushTower,
        "PushLightning" => PushLightning,
        _ => throw new ArgumentException($"the battle has no handler named {name}", nameof(name)),
    };

    public void PushBar() => PushKind(1);
    public void PushYumi() => PushKind(2);
    public void PushKnight() => PushKind(3);
    public void Pushwiz() => PushKind(4);
    public void Pushfaily() => PushKind(5);
    public void Pushking() => PushKind(7);
    public void Pushbaba() => PushKind(8);
    public void Pushuma() => PushKind(9);
    public void PushWall() => PushKind(UnitCatalogue.WallChangeUnit);
    public void PushyumiL() => PushKind(11);
    public void Pushseiji() => PushKind(12);
    public void PushDoragon() => PushKind(13);
    public void PushArch() => PushKind(BallistaSelection);
    public void PushTaiho() => PushKind(CannonSelection);
    public void PushTower() => PushKind(TowerSelection);

    /// <summary>A unit, structure or wall button: select the kind, opening placement mode if needed.</summary>
    private void PushKind(int selection)
    {
        Pi.Play();
        if (GamenLockBool)
        {
            return;
        }
        if (selection == 1 && chuto == 0)
        {
            chuto = 1;
        }
        if (selection == TowerSelection && tow == TutorialTown && chuto == 3)
        {
            chuto = 4;
            Bgold = 500;
        }
        mousecount = ButtonPressFrames;
        PanelForSecondPress(selection);
        if (!HaitiBool || FreshShadowsNeeded)
        {
            HaitiBool = true;
            sakuteki();
        }
        ChangeUnit = selection;
        BtColor();
    }

    /// <summary>The ninja sees the field the other way round, so its shadows are laid afresh a moment later.</summary>
    public void Pushninja()
    {
        Pi.Play();
        if (GamenLockBool)
        {
            return;
        }
        PanelForSecondPress(NinjaSelection);
        mousecount = ButtonPressFrames;
        if (ChangeUnit != NinjaSelection)
        {
            HaitiBool = false;
            ChangeUnit = NinjaSelection;
            Invoke(nin, FreshShadowDelay);
        }
        BtColor();
    }

    public void PushLightning()
    {
        Pi.Play();
        if (GamenLockBool)
        {
            return;
        }
        mousecount = ButtonPressFrames;
        PanelForSecondPress(SpellSelection);
        if (!HaitiBool || FreshShadowsNeeded)
        {
            HaitiBool = false;
            Invoke(nin, FreshShadowDelay);
        }
        if (LightningCount <= 0)
        {
            Caution(NoLightningText, SpellHintSeconds, Color.Red);
        }
        else
        {
            Caution(LightningHintText, SpellHintSeconds, Color.Yellow);
        }
        ChangeUnit = SpellSelection;
        BtColor();
    }

    /// <summary>The × button: placement ends, the shadows go and the actors move again.</summary>
    public void PushexitBt()
    {
        Pi.Play();
        if (GamenLockBool)
        {
            return;
        }
        if (chuto is 2 or 5)
        {
            chuto++;
        }
        Hud.exitBt.Object.SetActive(false);
        ChangeUnit = 0;
        HaitiBool = false;
        BtColor();
        Hud.InfoGamen.SetActive(false);
    }

    /// <summary>The shadows left by the ninja or the spell follow other rules and must be replaced.</summary>
    private bool FreshShadowsNeeded => ChangeUnit == NinjaSelection || UnitCatalogue.IsSpellSelection(ChangeUnit);

    /// <summary>Pressing the selected button again tells about the kind; any other press closes that panel.</summary>
    private void PanelForSecondPress(int selection)
    {
        if (ChangeUnit == selection)
        {
            infogamen();
        }
        else
        {
            Hud.InfoGamen.SetActive(false);
        }
    }

    /// <summary>Colours every button by what the own purse affords; the selected one green or red.</summary>
    public void BtColor()
    {
        foreach (var b in Hud.UnitButtons)
        {
            var spell = b.Kind.ChangeUnit == UnitCatalogue.LightningChangeUnit;
            var can = spell ? LightningCount > 0 : Bgold >= b.Kind.Cost;
            var selected = b.Kind.ChangeUnit == ChangeUnit || (spell && UnitCatalogue.IsSpellSelection(ChangeUnit));
            b.Background.Color = selected ? (can ? SelectedAffordable : SelectedShort) : (can ? Affordable : Grey);
            b.Face.Color = can ? FaceAffordable : FaceShort;
            b.Picture.Color = can ? Color.White : Grey;
        }
    }

    /// <summary>
    /// Counts this device's units on the field; at the limit says so. The count is also kept in
    /// <see cref="PlayerInt"/>.
    /// </summary>
    public bool UnitOver()
    {
        var tag = OwnTag;
        var count = 0;
        foreach (var o in World.EachWithTag(tag))
        {
            if (o.Layer == BattleLayers.Unit && !o.IsDestroyed)
            {
                count++;
            }
        }
        PlayerInt = count;
        if (count >= UnitLimit)
        {
            Caution(UnitLimitText);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Taps on the field for the current selection. The camera step runs after this, so the press bookkeeping
    /// read here is as it stood at the end of the last frame. False ends the frame routine.
    /// </summary>
    private bool HandleTaps()
    {
        var input = Engine.Input.Field;
        if (!input.PointerReleased || mousecount > LongestTapFrames || scrollStartflag || Gliding)
        {
            return true;
        }
        var tap = new TapPoint(input.PointerPosition, Camera.ScreenToWorld(input.PointerPosition));
        return ChangeUnit switch
        {
            TowerSelection or BallistaSelection or CannonSelection => TapStructure(tap),
            UnitCatalogue.WallChangeUnit => TapWall(tap),
            SpellSelection => TapLightning(tap),
            _ when UnitCatalogue.BySelectionNumber(ChangeUnit) is { UnitNo: not null } kind => TapUnit(kind, tap),
            _ => true,
        };
    }

    private bool TapUnit(UnitKind kind, TapPoint tap)
    {
        if (kind.ChangeUnit == 1)
        {
            if (chuto == 6)
            {
                chuto = 7;
                Hud.cauntionText.Enabled = false;
                Hud.YubiMark.SetActive(false);
            }
            else if (chuto == 1)
            {
                chuto = 2;
            }
        }
        if (Bgold < kind.Cost)
        {
            Caution(GoldShortText);
            return false;
        }
        if (UnitOver())
        {
            return false;
        }
        if (Tmap == null || !HitsField(tap, limited: kind.Placement.Ground == GroundRule.PlainGround)
            || !CellFree(Tmap.CellOf(tap.World3), kind.Placement.Ground))
        {
            return Refuse(tap);
        }
        touchPositionb = tap.World;
        if (OnlneMode)
        {
            if (!SendRemote(kind.RemoteCalls[0], touchPositionb, OwnSide))
            {
                return true;
            }
        }
        else
        {
            var unit = Instantiate(Templates.ForKind(kind.InternalName), tap.World3).Require<c4>();
            unit.SetSide(1);
            unit.UnitNo = kind.UnitNo!.Value;
        }
        Bgold -= kind.Cost;
        goldtext();
        Pi.Play();
        if (kind.InternalName == "baba")
        {
            Pi.Play();
        }
        return true;
    }

    /// <summary>Watch-towers, ballistas and cannons: built on the cell's centre, no unit limit.</summary>
    private bool TapStructure(TapPoint tap)
    {
        var kind = UnitCatalogue.BySelectionNumber(ChangeUnit)!;
        var tower = ChangeUnit == TowerSelection;
        if (tower && tow == TutorialTown && chuto == 4)
        {
            Bgold = 2000;
        }
        if (Bgold < kind.Cost)
        {
            Caution(GoldShortText);
            return false;
        }
        if (Tmap == null || Objmap == null || !HitsField(tap, limited: false))
        {
            return Refuse(tap);
        }
        var cell = Tmap.CellOf(tap.World3);
        if (!CellFree(cell, GroundRule.AnyGround))
        {
            return Refuse(tap);
        }
        var centre = Objmap.CellCenter(cell);
        if (OnlneMode)
        {
            var sent = tower
                ? SendRemote("Otower", new Vector2(centre.X, centre.Y), OwnSide)
                : SendRemote(kind.RemoteCalls[0], OwnSide, cell.X, cell.Y, 0);
            if (!sent)
            {
                return true;
            }
        }
        else
        {
            BuildStructure(kind, cell, new Vector3(centre.X, centre.Y - StructureDrop, 0));
        }
        Bgold -= kind.Cost;
        goldtext();
        Pi.Play();
        return true;
    }

    private void BuildStructure(UnitKind kind, Cell cell, Vector3 at)
    {
        var template = kind.ChangeUnit switch
        {
            TowerSelection => Templates.tower,
            BallistaSelection => Templates.arch,
            _ => Templates.taiho,
        };
        var actor = Instantiate(template, at).Require<c4>();
        actor.SetSide(1);
        actor.UnitNo = kind.UnitNo!.Value;
        actor.hp = StructureBuildHp;
        actor.TaihouNaositeiru = true;
        switch (kind.ChangeUnit)
        {
            case TowerSelection when tow == TutorialTown && chuto >= 3:
                // The tutorial's tower is finished in a few seconds so the lesson can go on.
                actor.hp = TutorialTowerBuildHp;
                if (chuto == 4)
                {
                    chuto = 5;
                }
                break;
            case BallistaSelection:
                Objmap!.SetTile(cell, Tiles.canonBase);
                break;
            case CannonSelection:
                Objmap!.SetTile(cell, Tiles.taihoBase);
                break;
        }
    }

    private bool TapLightning(TapPoint tap)
    {
        if (LightningCount <= 0)
        {
            Caution(NoLightningText);
            return false;
        }
        if (!HitsField(tap, limited: true))
        {
            return Refuse(tap);
        }
        touchPositionb = tap.World;
        if (OnlneMode)
        {
            if (!SendRemote("Olight", touchPositionb, OwnSide))
            {
                return true;
            }
        }
        else
        {
            Instantiate(Deployment.llight, tap.World3).Require<lightning>().PorE = 1;
        }
        LightningCount--;
        Hud.lightLabel.Text = LightningCount.ToString(CultureInfo.InvariantCulture);
        // The button greys as the last charge goes, not only at the next change of gold.
        BtColor();
        return true;
    }

    /// <summary>
    /// Whether the ray from the camera through the tap meets something other than a shadow cell. The ground layer
    /// is made hit-testable the first time, so a tap on open ground meets it.
    /// </summary>
    private bool HitsField(TapPoint tap, bool limited)
    {
        if (Daitimap != null && Daitimap.Object.GetBehaviour<TileLayerCollider>() == null)
        {
            Daitimap.Object.AddBehaviour<TileLayerCollider>();
        }
        var hit = Engine.System<PhysicsWorld>()?.RaycastFromCamera(Camera, tap.Screen, limited ? LimitedHitLength : float.PositiveInfinity);
        return hit != null && hit.Layer != BattleLayers.Shadow;
    }

    /// <summary>No wall, building or enemy wall on the cell, and ground that suits the kind.</summary>
    public bool CellFree(Cell cell, GroundRule ground)
    {
        if (Tmap == null || Objmap == null || Twallmap == null || Daitimap == null)
        {
            return false;
        }
        if (Tmap.HasTile(cell) || Objmap.HasTile(cell) || Twallmap.HasTile(cell))
        {
            return false;
        }
        var tile = Daitimap.GetTile(cell);
        return ground switch
        {
            GroundRule.PlainGround => tile == Tiles.daiti,
            GroundRule.AnyGround => tile != null,
            _ => true,
        };
    }

    /// <summary>Sends an online call; without a connection nothing is sent and nothing is paid.</summary>
    private bool SendRemote(string call, params object[] args)
    {
        if (Remote == null)
        {
            Engine.Log.Warn($"battle: no connection to send {call}");
            return false;
        }
        Remote.Send(call, args);
        return true;
    }
}
