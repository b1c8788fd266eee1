/*
 * Keeps rooms by name in one dictionary, locked on itself, and completes each call before
 * returning, so MatchServer carries on at once instead of queueing the answer.
 */
namespace Hyogen.Server.Lobby;

/// <summary>The lobby of one node on its own: every room is its own, so it only keeps the names unique.</summary>
public sealed class LocalLobby : IRoomLobby
{
    private readonly Dictionary<string, ListedRoom> rooms = new(StringComparer.Ordinal);

    public ValueTask<bool> Register(ListedRoom room)
    {
        lock (rooms)
        {
            return ValueTask.FromResult(rooms.TryAdd(room.Name, room));
        }
    }

    public ValueTask Close(string name)
    {
        lock (rooms)
        {
            // A closed room stays in the dictionary, so its name remains taken until Forget; an
            // unknown name changes nothing.
            if (rooms.TryGetValue(name, out var room))
            {
                rooms[name] = room with { Open = false };
            }
        }
        return ValueTask.CompletedTask;
    }

    public ValueTask Forget(string name)
    {
        lock (rooms)
        {
            rooms.Remove(name);
        }
        return ValueTask.CompletedTask;
    }

    public ValueTask<ListedRoom?> FindOpen(string askingNode)
    {
        lock (rooms)
        {
            // MatchServer registers and asks under the same node name, so its own search gets null
            // here.
            return ValueTask.FromResult(rooms.Values.FirstOrDefault(r => r.Open && r.Node != askingNode));
        }
    }
}
