using System.Globalization;
using Hyogen.Data;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Objects;

namespace Hyogen.Services;

/// <summary>
/// Matchmaking: connects, enters the lobby, joins any open room or creates its own two-player room, and once two
/// players are in one room writes the online hand-over keys and loads the battle on both devices. Lives on the
/// home controller's object, so a search goes on across the home screens and ends with the scene.
/// </summary>
public sealed class Launcher : Behaviour, INetworkCallbacks, IMatchmaking
{
    public const string RoomPrefix = "Testroom";
    public const int RoomNumberFrom = 1000;
    public const int RoomNumberTo = 9999;
    public const int RoomPlayers = 2;
    public const int CreateRetries = 3;

    private int createFailures;

    /// <summary>The version this build's devices give the service and the server expects by default; devices of
    /// another version never meet.</summary>
    public const string GameVersion = "test";

    /// <summary>The game version this device gives the service.</summary>
    public string game = GameVersion;

    private INetworkService Network => Engine.Network;

    protected override void Start() => Network.AddCallbackTarget(this);

    protected override void OnDestroyed() => Network.RemoveCallbackTarget(this);

    public void Connect()
    {
        if (!Engine.App.InternetReachable)
        {
            return;
        }
        Network.AddCallbackTarget(this);
        createFailures = 0;
        if (Network.IsConnected)
        {
            Network.Disconnect();
            return;
        }
        Network.Connect(game);
        Engine.Log.Info("接続");
    }

    public void OnJoinedLobby()
    {
        Engine.Log.Info("ロビーに入る");
        Network.JoinRandomRoom();
    }

    public void OnJoinRandomFailed(string reason)
    {
        Engine.Log.Info("入室失敗");
        var name = RoomPrefix + World.Random.Range(RoomNumberFrom, RoomNumberTo).ToString(CultureInfo.InvariantCulture);
        Network.CreateRoom(name, new RoomOptions(IsVisible: true, MaxPlayers: RoomPlayers));
    }

    /// <summary>A room that cannot be made (its name was just taken by another device) sends the search back to a
    /// random join, which finds that room if it is still open or makes one of another name; a few tries, then the
    /// search waits for the player's cancel as before, so a server that refuses every room is not asked for ever.</summary>
    public void OnCreateRoomFailed(string reason)
    {
        Engine.Log.Info($"部屋作成失敗: {reason}");
        if (++createFailures > CreateRetries)
        {
            return;
        }
        Network.JoinRandomRoom();
    }

    public void OnJoinedRoom()
    {
        // With one player this device has just made the room: it waits for the other.
        if (Network.CurrentRoom?.PlayerCount == RoomPlayers)
        {
            StartBattle(onlinePlayer: 0);
        }
    }

    public void OnPlayerEnteredRoom(NetPlayer player) => StartBattle(onlinePlayer: 1);

    public void OnDisconnected(string reason) => Disconnected();

    /// <summary>Ends the connection; also how the home screen cancels a search.</summary>
    public void Disconnected()
    {
        Network.Disconnect();
        Engine.Log.Info("ネットワーク切断");
    }

    void IMatchmaking.Disconnect() => Disconnected();

    private void StartBattle(int onlinePlayer)
    {
        var store = Engine.Store;
        store.SetInt(SaveKeys.City, Battle.map.OnlineTown);
        store.SetInt(SaveKeys.Online, 1);
        store.SetInt(SaveKeys.OnlinePlayer, onlinePlayer);
        Network.LoadScene(HyogenGame.BattleScene);
    }
}
