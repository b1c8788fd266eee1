using System.Globalization;
using System.Numerics;
using System.Text;
using Hyogen.Actors;
using Hyogen.Data;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Tiles;

namespace Hyogen.Battle;

/// <summary>
/// The online battle's side of the room: the calls both devices carry out on the step the server gave them, the
/// sender test, the opponent leaving, our own connection dropping, and the state both devices hash to find out
/// whether they still agree.
/// </summary>
public sealed partial class map : INetworkCallbacks
{
    public const string ConnectionLostText = "サーバーとの接続が切れました\nホームに戻ります";
    public const string DesyncText = "対戦相手と戦況がずれました";
    public const float DesyncNoticeSeconds = 3f;
    public const string StalledText = "通信が不安定です";

    /// <summary>Real seconds without a confirmed step before the player is told the connection is struggling.</summary>
    public const double StallNoticeSeconds = 1.0;

    /// <summary>The room's steps; null offline.</summary>
    public Lockstep? myPV { get; private set; }

    /// <summary>The room creator's player number, whose calls are the player side's.</summary>
    private int masterNumber;

    /// <summary>Calls refused on arrival: malformed, or for a side that is not their sender's.</summary>
    public int RefusedCalls { get; private set; }

    public bool OwnConnectionLost { get; private set; }

    /// <summary>Joins the room's steps: the calls come in through them and the shared state goes out as hashes.</summary>
    private void StartOnline()
    {
        var net = Engine.Network;
        Remote ??= new NetworkBattleRemote(net);
        masterNumber = net.CurrentRoom?.MasterNumber ?? (OnleneMaster ? net.LocalPlayer?.Number ?? 0 : 0);
        net.AddCallbackTarget(this);
        myPV = net.Lockstep;
        if (myPV == null)
        {
            Engine.Log.Warn("battle: an online battle without a room's steps; no call will arrive");
            return;
        }
        myPV.Bind(Receive, SharedState);
        myPV.Desynced += ShowDesync;
        Object.AddBehaviour(new StallWatch(this, myPV));
    }

    /// <summary>
    /// Watches the room every frame: a stall of the server's steps is shown once per stall; an opponent or a
    /// connection that went while the battle was still loading (before anything listened) is caught here.
    /// </summary>
    private sealed class StallWatch(map battle, Lockstep steps) : Behaviour
    {
        private bool told;

        protected override void Frame()
        {
            var net = Engine.Network;
            if (!battle.OwnConnectionLost && !net.IsConnected)
            {
                battle.OnDisconnected("the connection was gone when the battle started");
            }
            else if (!battle.OnlinePlayerDisconnect && net.CurrentRoom is { PlayerCount: < 2 })
            {
                battle.OnPlayerLeftRoom(new NetPlayer(0, false));
            }
            var stalled = steps.SecondsSinceConfirmation > StallNoticeSeconds;
            if (stalled && !told && !battle.GamenLockBool)
            {
                // Shown on game time, which stands still with the battle: it goes two seconds after the steps come back.
                battle.Caution(StalledText, 2f, Color.Yellow);
            }
            told = stalled;
        }
    }

    /// <summary>The scene is going: no more callbacks or calls for this controller.</summary>
    private void StopOnline()
    {
        if (!OnlneMode)
        {
            return;
        }
        Engine.Network.RemoveCallbackTarget(this);
        if (myPV != null)
        {
            myPV.Unbind();
            myPV.Desynced -= ShowDesync;
        }
    }

    /// <summary>
    /// A call as the server handed it back, on its step. Malformed calls are refused here too, whatever the server
    /// let through; then the sender test: the side must be the sender's, 1 for the room's creator, 0 for the other.
    /// </summary>
    public void Receive(RemoteCall call)
    {
        if (OnlineCalls.Problem(call.Name, call.Args) is { } problem)
        {
            Refuse(call, problem);
            return;
        }
        var senderSide = call.Sender == masterNumber ? 1 : 0;
        if (OnlineCalls.SideOf(call.Name, call.Args) != senderSide)
        {
            Refuse(call, $"side is not the sender's ({senderSide})");
            return;
        }
        var a = call.Args;
        switch (call.Name)
        {
            case "Otower": Otower(a[0].Point, a[1].Int); break;
            case "Olight": Olight(a[0].Point, a[1].Int); break;
            case "Oarch": Oarch(a[0].Int, a[1].Int, a[2].Int, a[3].Int); break;
            case "Otaiho": Otaiho(a[0].Int, a[1].Int, a[2].Int, a[3].Int); break;
            case "Owall": Owall(a[0].Int, a[1].Int, a[2].Int, a[3].Int); break;
            case "OwallDell": OwallDell(a[0].Int, a[1].Int, a[2].Int, a[3].Int); break;
            default: PlaceUnit(call.Name, a[0].Point, a[1].Int); break;
        }
    }

    private void Refuse(RemoteCall call, string problem)
    {
        RefusedCalls++;
        Engine.Log.Warn($"battle: call refused, {problem}: {call}");
    }

    public void Oheisi(Vector2 pos, int pore) => PlaceUnit("Oheisi", pos, pore);
    public void Oyumi(Vector2 pos, int pore) => PlaceUnit("Oyumi", pos, pore);
    public void Oknight(Vector2 pos, int pore) => PlaceUnit("Oknight", pos, pore);
    public void Owiz(Vector2 pos, int pore) => PlaceUnit("Owiz", pos, pore);
    public void Ofaily(Vector2 pos, int pore) => PlaceUnit("Ofaily", pos, pore);
    public void Oninja(Vector2 pos, int pore) => PlaceUnit("Oninja", pos, pore);
    public void Oking(Vector2 pos, int pore) => PlaceUnit("Oking", pos, pore);
    public void Obaba(Vector2 pos, int pore) => PlaceUnit("Obaba", pos, pore);
    public void Ouma(Vector2 pos, int pore) => PlaceUnit("Ouma", pos, pore);
    public void Oseiji(Vector2 pos, int pore) => PlaceUnit("Oseiji", pos, pore);
    public void OyumiL(Vector2 pos, int pore) => PlaceUnit("OyumiL", pos, pore);
    public void Odoragon(Vector2 pos, int pore) => PlaceUnit("Odoragon", pos, pore);

    private void PlaceUnit(string call, Vector2 pos, int pore)
    {
        var kind = UnitCatalogue.Kinds.First(k => k.RemoteCalls[0] == call);
        var unit = Instantiate(Templates.ForKind(kind.InternalName), new Vector3(pos, 0)).Require<c4>();
        unit.SetSide(pore);
        unit.UnitNo = kind.UnitNo!.Value;
    }

    public void Otower(Vector2 pos, int pore) =>
        UnderConstruction(Templates.tower, new Vector3(pos, 0), pore, UnitCatalogue.BySelectionNumber(TowerSelection)!);

    public void Oarch(int pore, int px, int py, int pz) => BuildOnCell(BallistaSelection, Tiles.canonBase, pore, new Cell(px, py));

    public void Otaiho(int pore, int px, int py, int pz) => BuildOnCell(CannonSelection, Tiles.taihoBase, pore, new Cell(px, py));

    private void BuildOnCell(int selection, TileAsset baseTile, int pore, Cell cell)
    {
        if (Objmap == null)
        {
            return;
        }
        var kind = UnitCatalogue.BySelectionNumber(selection)!;
        var centre = Objmap.CellCenter(cell);
        var template = selection == BallistaSelection ? Templates.arch : Templates.taiho;
        UnderConstruction(template, new Vector3(centre.X, centre.Y - StructureDrop, 0), pore, kind);
        Objmap.SetTile(cell, baseTile);
    }

    private void UnderConstruction(ObjectTemplate template, Vector3 at, int pore, UnitKind kind)
    {
        var actor = Instantiate(template, at).Require<c4>();
        actor.SetSide(pore);
        actor.UnitNo = kind.UnitNo!.Value;
        actor.hp = StructureBuildHp;
        actor.TaihouNaositeiru = true;
    }

    /// <summary>The creator's walls go onto "wall", the joiner's onto "twall", each shaped with its own tiles.</summary>
    public void Owall(int pore, int px, int py, int pz)
    {
        var (layer, shapes) = pore == 1 ? (Tmap, Tiles.w) : (Twallmap, Tiles.tw);
        if (layer == null)
        {
            return;
        }
        var cell = new Cell(px, py);
        var actor = Instantiate(Templates.Wall, layer.CellCenter(cell)).Require<c4>();
        actor.SetSide(pore);
        ShapeWall(layer, shapes, cell);
        actor.UnitNo = UnitCatalogue.BuiltWallUnitNo;
        actor.hp = BuiltWallHp;
        Invoke(p, NavigationRebuildDelay);
    }

    public void OwallDell(int po, int px, int py, int pz)
    {
        var layer = po == 1 ? Tmap : po == 0 ? Twallmap : null;
        if (layer != null)
        {
            var cell = new Cell(px, py);
            layer.ClearTile(cell);
            RemoveWallActorAt(layer, cell);
        }
        Invoke(p, NavigationRebuildDelay);
    }

    public void Olight(Vector2 pos, int pore) =>
        Instantiate(Deployment.llight, new Vector3(pos, 0)).Require<lightning>().PorE = pore;

    public void OnPlayerLeftRoom(NetPlayer player)
    {
        // A battle already decided stays so: the loser who goes home first would otherwise hand the winner a second
        // item, and the winner who does would hand the loser a victory on top of its defeat.
        if (!OnlinePlayerDisconnect && !OwnConnectionLost && !ResultShown)
        {
            OpponentLeft();
        }
    }

    /// <summary>
    /// Our own connection is gone: the battle cannot go on (no step will be confirmed any more), so say so and
    /// offer the way home. A result already shown stays; nothing is written.
    /// </summary>
    public void OnDisconnected(string reason)
    {
        if (OwnConnectionLost || OnlinePlayerDisconnect || ResultShown)
        {
            return;
        }
        OwnConnectionLost = true;
        Engine.Log.Warn($"battle: the connection to the server was lost ({reason})");
        GamenLockBool = true;
        Hud.InfoGamen.SetActive(true);
        Hud.InfoPicture.Object.SetActive(false);
        SetPanelText(ConnectionLostText, picture: false, besideButtons: true);
        ShowOnlyReturn();
    }

    private void ShowDesync(long step) => Caution(DesyncText, DesyncNoticeSeconds, Color.Red);

    /// <summary>
    /// What both devices must agree on, as text: every actor in creation order with its kind, side, hit points and
    /// exact position, and the wall and object tiles. Purses and charges are left out: each device counts only
    /// its own.
    /// </summary>
    public string SharedState()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var i = 0;
        foreach (var a in World.FindAll<c4>().OrderBy(a => a.Object.Serial))
        {
            var pos = a.Object.Position;
            sb.Append(inv, $"{i++}:{a.Object.Name}:{a.PorE}:{a.UnitNo}:{a.hp}:{a.MaxHp}:");
            sb.Append(inv, $"{BitConverter.SingleToInt32Bits(pos.X)}:{BitConverter.SingleToInt32Bits(pos.Y)};");
        }
        foreach (var layer in new[] { Tmap, Twallmap, Objmap })
        {
            sb.Append('|');
            if (layer == null)
            {
                continue;
            }
            foreach (var (cell, tile) in layer.FilledCells())
            {
                sb.Append(inv, $"{cell.X},{cell.Y}={tile.Name};");
            }
        }
        return sb.ToString();
    }
}

/// <summary>Sends the battle's calls through the networking service, their arguments as points and integers.</summary>
public sealed class NetworkBattleRemote(INetworkService network) : IBattleRemote
{
    public void Send(string call, params object[] args) =>
        network.Send(call, args.Select(a => a switch
        {
            Vector2 v => CallArg.Of(v),
            int n => CallArg.Of(n),
            _ => throw new ArgumentException($"{call}: a call takes points and integers, not {a.GetType().Name}", nameof(args)),
        }).ToArray());
}
