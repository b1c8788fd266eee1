namespace Hyogen.Server.Lobby;

/// <summary>
/// A room as the lobby knows it: its name, the node it lives on and where players reach that node, and the token
/// that node lets a sent joiner in with.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record ListedRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] string Node,
    [property: Id(2)] string Host,
    [property: Id(3)] int Port,
    [property: Id(4)] string Token,
    [property: Id(5)] bool Open);

/// <summary>
/// The rooms of every node: their names (unique across the nodes) and which of them a random join may enter. A room
/// itself lives on its node; the lobby only says where. Calls may finish later, on another thread.
/// </summary>
public interface IRoomLobby
{
    /// <summary>Takes the room's name for it; false when a room of that name lives on any node.</summary>
    ValueTask<bool> Register(ListedRoom room);

    /// <summary>A random join no longer enters it (full, or gone quiet).</summary>
    ValueTask Close(string name);

    /// <summary>The room is gone; its name is free.</summary>
    ValueTask Forget(string name);

    /// <summary>An open room on a node other than <paramref name="askingNode"/> (whose own rooms it knows best), or null.</summary>
    ValueTask<ListedRoom?> FindOpen(string askingNode);
}
