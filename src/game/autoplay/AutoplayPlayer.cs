using System.Numerics;
using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Input;
using Hyogen.Platform.Ui;

namespace Hyogen.Autoplay;

/// <summary>What the player has done so far, for summaries and tests.</summary>
public sealed class AutoplayStats
{
    public int ButtonPresses { get; internal set; }
    public int Taps { get; internal set; }
    public int Placements { get; internal set; }
    public int Refusals { get; internal set; }
    public int Flicks { get; internal set; }
    public int Walls { get; internal set; }

    private readonly Dictionary<int, int> placedKinds = new();

    /// <summary>Placements by selection number, over every battle this player has fought.</summary>
    public IReadOnlyDictionary<int, int> PlacedKinds => placedKinds;

    internal void Placed(int selection)
    {
        Placements++;
        placedKinds[selection] = placedKinds.GetValueOrDefault(selection) + 1;
    }
}

/// <summary>
/// A player of the battle that uses only a person's hand: it presses buttons, taps the field, flicks the camera and
/// turns the wheel, one pointer state per frame, and reads only what the screen shows (purse, shadows, actors,
/// caution line). Its plan is plain: harvest on, an army of mixed kinds saved up for and placed together at the edge
/// of the own ground nearest the enemy (held back while enemy units crowd its target, <see cref="WaveTiming"/>),
/// defenders when the enemy comes close to a base, walls in the way of an enemy dragon that nears a base, and other
/// walls only when the army is full. Before all that, a couple of soldiers by the rice fields near home: their
/// harvests pay more than any building.
/// It builds no watch-towers or ballistas: measured over many towns and seeds, the gold they cost won fewer battles
/// than the same gold in units. It has no random source: the same battle gets the same hand.
/// </summary>
public sealed class AutoplayPlayer
{
    /// <summary>Frames between looks at the field while there is nothing to do.</summary>
    public const int ThinkFrames = 20;

    /// <summary>Frames for the shadow cells of a fresh placement to settle before choosing a spot.</summary>
    public const int SettleFrames = 4;

    /// <summary>Refused taps in one visit before the player stops trying there.</summary>
    public const int RefusalsPerVisit = 3;

    /// <summary>How long a refused kind of placement is left alone.</summary>
    public const float BackoffSeconds = 5f;

    public const int TapsPerVisit = 8;

    /// <summary>
    /// Gold saved before an army is placed (or what fills the free places at <see cref="WaveGoldPerPlace"/> each):
    /// units that arrive together win fights that a trickle of single ones loses.
    /// </summary>
    public const int WaveGold = 1500;
    public const int WaveGoldPerPlace = 100;

    /// <summary>Taps of one wave: enough for the whole army at once.</summary>
    private const int WaveTaps = map.UnitLimit;
    public const int WheelNotches = 3;

    // A mouse press must be held this long before it drags the camera.
    private const int DragHoldFrames = 13;
    private const int StillCameraFrames = 150;
    private const float ThreatRadius = 6f;
    private const float CrowdRadius = 0.6f;
    private const int MaxWalls = 8;
    private const float WallPause = 25f;

    // A dragon that nears a base is walled off: it breaks a wall with one blow, and every blow on a wall costs it a
    // twentieth of its hit points, so twenty walls (600 gold) undo a dragon worth 2000.
    private const float DragonWallRadius = 8f;
    private const int DragonWallTaps = 4;
    private const int MaxDragonWalls = 40;
    private const float DragonWallPause = 1f;
    private const string DragonName = "doragon(Clone)";

    // Soldiers kept by the home fields; more would only queue for the same harvests.
    public const int Harvesters = 3;
    private const float HomeFieldRadius = 6f;
    private const float HarvesterRadius = 7f;
    private const int HarvesterKind = 1;

    // Distances to farms count half: taken, a farm earns more than any other building.
    private const float FarmPull = 0.5f;

    /// <summary>
    /// The order of the army's kinds: mostly cavalry, which strikes walls twice as hard and takes no recoil from them,
    /// with soldiers, archers and barbarians between; the battle king (when bought, else its button is not there and
    /// it is skipped) once a round. The soldier comes first: it is the one kind the tutorial equips.
    /// </summary>
    public static readonly IReadOnlyList<int> Mix = [1, 9, 2, 9, 8, 7, 9];

    private const int DragonKind = 13;

    // The spell strikes everything within a metre of the tap: worth it on a crowd, near home or anywhere in sight.
    private const int SpellCrowd = 4;
    private const float SpellCrowdRadius = 1f;
    private const float SpellPause = 6f;

    /// <summary>
    /// The defender: the sniper outranges every enemy kind, so it shoots the attackers from behind the base while they
    /// are busy there. It stands by the base, not out at the attackers, where it won far fewer battles. When the purse
    /// is short of one the player waits: a soldier or barbarian thrown in alone loses to the stronger towns' units and
    /// only keeps the purse from a wave.
    /// </summary>
    private static readonly int[] Defenders = [11];

    // Defenders stand this far behind the base from the threat: the attackers meet the base first and strike it,
    // while the snipers' longer reach finds them there. Placed at the base, the melee kinds reached the snipers.
    // Against a dragon they stand at the base, where the nearest of them takes its blows.
    private const float DefenderSetBack = 1f;

    /// <summary>
    /// Against a dragon by the base anything goes, the cheapest last: whatever stands nearest takes its blows while the
    /// snipers, ballistas and walls wear it down.
    /// </summary>
    private static readonly int[] DragonDefenders = [11, 1, 8];

    private readonly Engine engine;
    private readonly IEnumerator<HandFrame> routine;
    private Vector2 hand;
    private map? battle;
    private bool zoomed;
    private int mixIndex;
    private int wallsBuilt;
    private int dragonWalls;
    private float unitsAgainAt;
    private float structuresAgainAt;
    private float nextWallAt;
    private float nextSpellAt;
    private float nextDragonWallAt;

    public AutoplayPlayer(Engine engine)
    {
        this.engine = engine;
        hand = engine.Input.ScreenSize / 2;
        routine = Play().GetEnumerator();
    }

    public AutoplayStats Stats { get; } = new();

    /// <summary>The pointer for the coming frame; call once before each frame of the engine.</summary>
    public HandFrame NextFrame()
    {
        routine.MoveNext();
        return routine.Current;
    }

    /// <summary>
    /// The same as a hand for a host to hold in the person's place: none once the battle shows its result, so the
    /// person's pointer answers the result dialog.
    /// </summary>
    public HandFrame? NextHand()
    {
        if (FindBattle() is { ResultShown: true })
        {
            return null;
        }
        return NextFrame();
    }

    /// <summary>Where to place what: a structure, a fixed unit kind up to a count, defenders, or the army's mix.</summary>
    private sealed record Visit(Vector2 Focus, Vector2 Aim, int? Structure, bool Defence, int? Unit = null, int Taps = TapsPerVisit, bool AgainstDragon = false);

    private float Now => engine.Clock.Time;

    private HandFrame Rest() => new HandFrame(false, hand);

    private HandFrame Down(Vector2 at)
    {
        hand = at;
        return new HandFrame(true, at);
    }

    private HandFrame Up(Vector2 at)
    {
        hand = at;
        return new HandFrame(false, at);
    }

    private map? FindBattle()
    {
        var m = engine.World.Find("Main Camera")?.GetBehaviour<map>();
        if (m != battle)
        {
            // A new battle: its camera starts at the default zoom and no pause is owed.
            battle = m;
            zoomed = false;
            wallsBuilt = dragonWalls = mixIndex = 0;
            unitsAgainAt = structuresAgainAt = nextWallAt = nextSpellAt = nextDragonWallAt = 0;
        }
        return m;
    }

    private IEnumerable<HandFrame> Play()
    {
        while (true)
        {
            var m = FindBattle();
            if (m == null || m.GamenLockBool || m.Tmap == null)
            {
                yield return Rest();
                continue;
            }
            var sight = FieldSight.Look(m);
            if (!sight.OwnBases.Any() || !sight.EnemyCounting.Any())
            {
                // Before the layout has become actors, or after the end.
                yield return Rest();
                continue;
            }
            IEnumerable<HandFrame> act;
            if (m.HaitiBool)
            {
                // Placement left open pauses the battle: close it first.
                act = Press(m.Hud.exitBt);
            }
            else if (!zoomed)
            {
                zoomed = true;
                act = ZoomOut();
            }
            else if (!m.syukaku)
            {
                act = Press(m.Hud.SyukakuBt);
            }
            else if (Plan(m, sight) is { } visit)
            {
                act = Carry(m, visit);
            }
            else
            {
                act = Enumerable.Repeat(Rest(), ThinkFrames);
            }
            foreach (var f in act)
            {
                yield return f;
            }
        }
    }

    /// <summary>Chooses what to do next from the field, or nothing until the next look.</summary>
    private Visit? Plan(map m, FieldSight sight)
    {
        SeenActor? front = null;
        SeenActor? target = null;
        var best = float.MaxValue;
        foreach (var b in sight.OwnBases)
        {
            foreach (var e in sight.Enemy)
            {
                if (!e.Counts && e.Name != "farm(Clone)")
                {
                    continue;
                }
                var d = Vector2.DistanceSquared(e.Position, b.Position) * (e.Counts ? 1f : FarmPull);
                if (d < best)
                {
                    best = d;
                    front = b;
                    target = e;
                }
            }
        }
        if (front is not { } f || target is not { } t)
        {
            return null;
        }
        var gold = sight.Gold;

        if (DragonWall(sight) is { } wall)
        {
            return wall;
        }

        // Enemy units close to a base are answered there first.
        foreach (var b in sight.OwnBases)
        {
            var near = FieldSight.Nearest(sight.Enemy.Where(e => e.Layer == BattleLayers.Unit), b.Position);
            if (near is not { } threat || Vector2.Distance(threat.Position, b.Position) >= ThreatRadius || !CanPlaceUnits(sight))
            {
                continue;
            }
            var dragon = sight.Enemy.Any(e => e.Name == DragonName && Vector2.Distance(e.Position, b.Position) < ThreatRadius);
            if (Defender(m, gold, dragon) != null)
            {
                var stand = dragon ? b.Position : Behind(b.Position, threat.Position);
                return new Visit(b.Position, stand, null, Defence: true, AgainstDragon: dragon);
            }
        }

        if (Now >= nextSpellAt && Crowd(m, sight) is { } crowd)
        {
            return new Visit(crowd, crowd, map.SpellSelection, false);
        }

        if (Harvest(m, sight) is { } harvest)
        {
            return harvest;
        }

        // The dragon, when bought, as soon as the purse holds its price: alone it breaks a wave.
        if (CanPlaceUnits(sight) && Shown(m, DragonKind) && gold >= Cost(DragonKind))
        {
            return new Visit(Ahead(f.Position, t.Position), t.Position, null, false, DragonKind, Taps: 1);
        }

        var ahead = Ahead(f.Position, t.Position);
        if (Now >= structuresAgainAt)
        {
            if (Now >= nextWallAt && sight.OwnUnits >= map.UnitLimit && wallsBuilt < MaxWalls && gold >= 10 * Cost(UnitCatalogue.WallChangeUnit))
            {
                return new Visit(ahead, t.Position, UnitCatalogue.WallChangeUnit, false);
            }
        }
        if (CanPlaceUnits(sight) && !WaveTiming.Holds(sight, t.Position) && NextOfMix(m, gold) != null
            && gold >= Math.Min(WaveGold, (map.UnitLimit - sight.OwnUnits) * WaveGoldPerPlace))
        {
            return new Visit(ahead, t.Position, null, false, Taps: WaveTaps);
        }
        return null;
    }

    /// <summary>Walls on the open ground nearest an enemy dragon that has come close to a base.</summary>
    private Visit? DragonWall(FieldSight sight)
    {
        if (Now < structuresAgainAt || Now < nextDragonWallAt || dragonWalls >= MaxDragonWalls
            || sight.Gold < Cost(UnitCatalogue.WallChangeUnit))
        {
            return null;
        }
        foreach (var e in sight.Enemy)
        {
            if (e.Name == DragonName && FieldSight.Nearest(sight.OwnBases, e.Position) is { } home
                && Vector2.Distance(home.Position, e.Position) < DragonWallRadius)
            {
                return new Visit(e.Position, e.Position, UnitCatalogue.WallChangeUnit, false, Taps: DragonWallTaps, AgainstDragon: true);
            }
        }
        return null;
    }

    /// <summary>The middle of the thickest enemy crowd, while the spell has strikes left (its label shows them).</summary>
    private static Vector2? Crowd(map m, FieldSight sight)
    {
        if (!Shown(m, map.SpellSelection) || !int.TryParse(m.Hud.lightLabel.Text, out var left) || left <= 0)
        {
            return null;
        }
        var units = sight.Enemy.Where(e => e.Layer == BattleLayers.Unit).Select(e => e.Position).ToList();
        Vector2? best = null;
        var most = SpellCrowd - 1;
        foreach (var u in units)
        {
            var n = units.Count(v => Vector2.Distance(u, v) <= SpellCrowdRadius);
            if (n > most)
            {
                most = n;
                best = u;
            }
        }
        return best;
    }

    /// <summary>Soldiers for the rice fields by the own bases, while fewer than enough stand near them.</summary>
    private Visit? Harvest(map m, FieldSight sight)
    {
        var home = sight.Fields.Where(f => sight.OwnBases.Any(b => Vector2.Distance(b.Position, f) < HomeFieldRadius)).ToList();
        if (home.Count == 0 || !CanPlaceUnits(sight) || !Shown(m, HarvesterKind) || sight.Gold < Cost(HarvesterKind))
        {
            return null;
        }
        var near = sight.Own.Count(a => a.Layer == BattleLayers.Unit && a.Name is "heisi(Clone)" or "baba(Clone)"
            && home.Any(f => Vector2.Distance(a.Position, f) < HarvesterRadius));
        if (near >= Harvesters)
        {
            return null;
        }
        var field = home[0];
        return new Visit(field, field, null, false, HarvesterKind, Harvesters - near);
    }

    /// <summary>The point a little way past a base from a threat, where its defenders stand.</summary>
    private static Vector2 Behind(Vector2 home, Vector2 threat)
    {
        var d = home - threat;
        var length = d.Length();
        return length < 1e-3f ? home : home + d / length * DefenderSetBack;
    }

    /// <summary>A point a little way from a base toward the enemy, where the camera should look.</summary>
    private static Vector2 Ahead(Vector2 from, Vector2 toward)
    {
        var d = toward - from;
        var length = d.Length();
        return length < 1e-3f ? from : from + d / length * MathF.Min(3f, length / 2);
    }

    private bool CanPlaceUnits(FieldSight sight) => Now >= unitsAgainAt && sight.OwnUnits < map.UnitLimit;

    private static int Cost(int selection) => UnitCatalogue.BySelectionNumber(selection)!.Cost;

    private static bool Shown(map m, int selection) =>
        m.Hud.UnitButtons.Any(b => b.Kind.ChangeUnit == selection && b.Button.Object.ActiveInHierarchy);

    /// <summary>The next kind of the army's mix, when its button shows and the purse affords it; else wait.</summary>
    private int? NextOfMix(map m, int gold)
    {
        for (var i = 0; i < Mix.Count; i++)
        {
            var kind = Mix[(mixIndex + i) % Mix.Count];
            if (Shown(m, kind))
            {
                mixIndex = (mixIndex + i) % Mix.Count;
                return gold >= Cost(kind) ? kind : null;
            }
        }
        return null;
    }

    private static int? Defender(map m, int gold, bool againstDragon)
    {
        foreach (var kind in againstDragon ? DragonDefenders : Defenders)
        {
            if (Shown(m, kind) && gold >= Cost(kind))
            {
                return kind;
            }
        }
        return null;
    }

    /// <summary>One visit: look there, open placement with the kind, tap spots until done or refused, close it.</summary>
    private IEnumerable<HandFrame> Carry(map m, Visit visit)
    {
        foreach (var f in Focus(m, visit.Focus))
        {
            yield return f;
        }
        var refusedCells = new HashSet<Platform.Tiles.Cell>();
        var refusals = 0;
        for (var tap = 0; tap < visit.Taps && !m.GamenLockBool; tap++)
        {
            var sight = FieldSight.Look(m);
            int? choice = visit.Structure ?? (!CanPlaceUnits(sight) ? null : visit.Unit ?? (visit.Defence ? Defender(m, sight.Gold, visit.AgainstDragon) : NextOfMix(m, sight.Gold)));
            if (choice is not { } selection || (visit.Structure != null && tap > 0 && !visit.AgainstDragon) || sight.Gold < Cost(selection))
            {
                break;
            }
            if (m.ChangeUnit != selection || !m.HaitiBool)
            {
                foreach (var f in Press(m.Hud.ButtonOf(selection)))
                {
                    yield return f;
                }
                foreach (var f in Enumerable.Repeat(Rest(), SettleFrames))
                {
                    yield return f;
                }
                if (!m.HaitiBool || m.ChangeUnit != selection)
                {
                    break;
                }
                sight = FieldSight.Look(m);
            }
            var kind = UnitCatalogue.BySelectionNumber(selection)!;
            var unit = kind.UnitNo is > 0 and < 50;
            // The spell falls where it is tapped, shadows or not.
            var spot = selection == map.SpellSelection ? (default(Platform.Tiles.Cell), visit.Aim) : Spot(m, sight, kind, visit.Aim, refusedCells, unit);
            if (spot is not { } s)
            {
                Backoff(unit);
                break;
            }
            var goldBefore = m.Bgold;
            var screen = m.Camera.WorldToScreen(s.Centre);
            yield return Down(screen);
            yield return Up(screen);
            Stats.Taps++;
            if (m.Bgold == goldBefore - kind.Cost)
            {
                Stats.Placed(selection);
                refusals = 0;
                Placed(selection, visit);
                continue;
            }
            Stats.Refusals++;
            refusedCells.Add(s.Cell);
            var atLimit = m.Hud.cauntionText.Enabled && m.Hud.cauntionText.Text == map.UnitLimitText;
            // A refusal on the visit's last tap ends it like any other: without the pause the same visit comes back at once.
            if (!unit || atLimit || ++refusals >= RefusalsPerVisit || tap == visit.Taps - 1)
            {
                Backoff(unit);
                break;
            }
        }
        if (m.HaitiBool && !m.GamenLockBool)
        {
            foreach (var f in Press(m.Hud.exitBt))
            {
                yield return f;
            }
        }
    }

    private void Backoff(bool units)
    {
        if (units)
        {
            unitsAgainAt = Now + BackoffSeconds;
        }
        else
        {
            structuresAgainAt = Now + BackoffSeconds;
        }
    }

    private void Placed(int selection, Visit visit)
    {
        switch (selection)
        {
            case map.SpellSelection: nextSpellAt = Now + SpellPause; break;
            case UnitCatalogue.WallChangeUnit when visit.AgainstDragon:
                Stats.Walls++;
                dragonWalls++;
                nextDragonWallAt = Now + DragonWallPause;
                break;
            case UnitCatalogue.WallChangeUnit:
                Stats.Walls++;
                wallsBuilt++;
                nextWallAt = Now + WallPause;
                break;
            default:
                if (!visit.Defence && visit.Unit == null)
                {
                    mixIndex = (mixIndex + 1) % Mix.Count;
                }
                break;
        }
    }

    /// <summary>The open spot nearest the aim that shows on the screen clear of the panels; units avoid stacking.</summary>
    private (Platform.Tiles.Cell Cell, Vector2 Centre)? Spot(map m, FieldSight sight, UnitKind kind, Vector2 aim, HashSet<Platform.Tiles.Cell> refused, bool unit)
    {
        (Platform.Tiles.Cell, Vector2)? stacked = null;
        foreach (var (cell, centre) in sight.OpenCells(kind.Placement.Ground, aim))
        {
            if (refused.Contains(cell) || !OnScreen(m, centre))
            {
                continue;
            }
            if (unit && sight.Crowded(centre, CrowdRadius))
            {
                stacked ??= (cell, centre);
                continue;
            }
            return (cell, centre);
        }
        return stacked;
    }

    /// <summary>The part of the screen that shows the field, clear of the gold labels, buttons and the unit panel.</summary>
    private (Vector2 Min, Vector2 Max) ClearView()
    {
        var screen = engine.Input.ScreenSize;
        var scale = MathF.Min(screen.X / Canvas.Reference.X, screen.Y / Canvas.Reference.Y);
        var canvas = screen / scale;
        return (new Vector2(60, 110) * scale, new Vector2(canvas.X - 100, canvas.Y - 200) * scale);
    }

    private bool OnScreen(map m, Vector2 world)
    {
        var p = m.Camera.WorldToScreen(world);
        var (min, max) = ClearView();
        return p.X >= min.X && p.Y >= min.Y && p.X <= max.X && p.Y <= max.Y && UiSystem.HitTest(engine.World, p) == null;
    }

    private IEnumerable<HandFrame> Press(UiButton button)
    {
        if (!button.Object.ActiveInHierarchy || button.Object.GetBehaviour<UiRect>() is not { } rect)
        {
            yield break;
        }
        var (min, size) = rect.ScreenRect();
        var centre = min + size / 2;
        Stats.ButtonPresses++;
        yield return Down(centre);
        yield return Up(centre);
    }

    private IEnumerable<HandFrame> ZoomOut()
    {
        // At the screen's middle, where the wheel zooms the same whether it zooms about the pointer or the centre.
        hand = engine.Input.ScreenSize / 2;
        for (var i = 0; i < WheelNotches; i++)
        {
            yield return new HandFrame(false, hand, Wheel: -1);
        }
    }

    /// <summary>Flicks the camera until the point shows near the middle of the clear view.</summary>
    private IEnumerable<HandFrame> Focus(map m, Vector2 world)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var (min, max) = ClearView();
            var middle = (min + max) / 2;
            var off = m.Camera.WorldToScreen(world) - middle;
            if (MathF.Abs(off.X) < (max.X - min.X) * 0.3f && MathF.Abs(off.Y) < (max.Y - min.Y) * 0.3f)
            {
                yield break;
            }
            foreach (var f in Flick(m, middle, world - m.Camera.ScreenToWorld(middle)))
            {
                yield return f;
            }
            foreach (var f in UntilStill(m))
            {
                yield return f;
            }
        }
    }

    /// <summary>
    /// One flick that moves the camera by about this much: the camera glides against the finger by 0.8 of its
    /// movement and slows by 0.02 a frame, so a step s travels about 25 s² + s / 2.
    /// </summary>
    private IEnumerable<HandFrame> Flick(map m, Vector2 from, Vector2 travel)
    {
        static float Step(float distance)
        {
            var s = (-0.5f + MathF.Sqrt(0.25f + 100f * MathF.Abs(distance))) / 50f;
            return s < 0.05f ? 0 : MathF.CopySign(s, distance);
        }
        var step = new Vector2(Step(travel.X), Step(travel.Y));
        if (step == Vector2.Zero)
        {
            yield break;
        }
        var fingerWorld = -step / map.Scroll_distance_corecction;
        var to = m.Camera.WorldToScreen(m.Camera.ScreenToWorld(from) + fingerWorld);
        Stats.Flicks++;
        for (var i = 0; i < DragHoldFrames; i++)
        {
            yield return Down(from);
        }
        yield return Down(to);
        yield return Up(to);
    }

    private IEnumerable<HandFrame> UntilStill(map m)
    {
        var last = m.Object.Position;
        for (var i = 0; i < StillCameraFrames; i++)
        {
            yield return Rest();
            var now = m.Object.Position;
            if (now == last)
            {
                yield break;
            }
            last = now;
        }
    }
}
