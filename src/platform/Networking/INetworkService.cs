namespace Hyogen.Platform.Networking;

/// <summary>A player of a room, numbered by the server.</summary>
public sealed record NetPlayer(int Number, bool IsLocal);

/// <summary>What a room looks like from inside.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, int MasterNumber);

public sealed record RoomOptions(bool IsVisible = true, int MaxPlayers = 2);

public enum NetworkState
{
    Disconnected,
    Connecting,
    InLobby,
    Joining,
    InRoom,
    Disconnecting,
}

/// <summary>
/// What the networking service tells the objects that listen to it. Every callback runs on the main loop, at the
/// start of a frame, never from another thread.
/// </summary>
public interface INetworkCallbacks
{
    void OnJoinedLobby()
    {
    }

    void OnJoinRandomFailed(string reason)
    {
    }

    void OnCreateRoomFailed(string reason)
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    /// <summary>Any end of the connection: asked for, refused by the server, or lost.</summary>
    void OnDisconnected(string reason)
    {
    }
}

/// <summary>
/// A real-time multiplayer service: connect with a version string, a lobby, random joining, rooms with a visibility
/// flag and a player limit, a master client, scene loading on every device of the room, and calls to all players
/// through the server, carried out on the step the server gives them.
/// </summary>
public interface INetworkService
{
    NetworkState State { get; }

    bool IsConnected { get; }

    /// <summary>True on the device that created the current room.</summary>
    bool IsMasterClient { get; }

    NetPlayer? LocalPlayer { get; }

    RoomInfo? CurrentRoom { get; }

    /// <summary>The steps of the room's scene, once a scene was loaded through <see cref="LoadScene"/>.</summary>
    Lockstep? Lockstep { get; }

    /// <summary>The engine whose scenes the service loads; called once by the engine it was given to.</summary>
    void Attach(Engine engine);

    void AddCallbackTarget(INetworkCallbacks target);

    void RemoveCallbackTarget(INetworkCallbacks target);

    /// <summary>Connects with the settings' server; the lobby is entered by itself once the server accepts.</summary>
    void Connect(string gameVersion);

    void Disconnect();

    void JoinRandomRoom();

    void CreateRoom(string name, RoomOptions options);

    /// <summary>Loads a scene for the room: with the room's seed, its fixed steps given by the server.</summary>
    void LoadScene(string name);

    /// <summary>Sends a call to every player of the room, this device included.</summary>
    void Send(string name, IReadOnlyList<CallArg> args);

    /// <summary>Delivers what has arrived: callbacks, confirmed steps. Called by the engine at the start of a frame.</summary>
    void Poll();
}
