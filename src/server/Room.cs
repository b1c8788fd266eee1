using Hyogen.Platform.Networking;

namespace Hyogen.Server;

/// <summary>A player as the server knows it: numbered by the server, whatever the client says about itself.</summary>
internal sealed class Player(LiteNetLib.NetPeer peer, int number)
{
    public LiteNetLib.NetPeer Peer { get; } = peer;
    public int Number { get; } = number;
    public bool Connected { get; set; } = true;

    /// <summary>Waiting for the lobby's answer to a join or a new room; asking again meanwhile is refused.</summary>
    public bool Asking { get; set; }
    public Room? Room { get; set; }
    public bool SceneReady { get; set; }
    public RateLimit Calls { get; } = new(CallsPerSecond, CallBurst);
    public RateLimit Messages { get; } = new(MessagesPerSecond, MessageBurst);
    public long RefusedCount { get; set; }

    /// <summary>
    /// A tap is a press and a release, two frames at least, so a device at 60 frames a second sends no more than
    /// 30 calls a second: more is a flood, never a player.
    /// </summary>
    public const double CallsPerSecond = 30;
    public const double CallBurst = 60;

    /// <summary>Every kind of message; a client over this is cut off.</summary>
    public const double MessagesPerSecond = 120;
    public const double MessageBurst = 240;
}

/// <summary>A room: up to its limit of players, the first of them its master; a battle's steps once all are in.</summary>
internal sealed class Room(string name, bool visible, int maxPlayers, ulong seed, string token)
{
    public string Name { get; } = name;
    public bool Visible { get; } = visible;
    public int MaxPlayers { get; } = maxPlayers;
    public ulong Seed { get; } = seed;

    /// <summary>What a player another node sent here shows to be let in.</summary>
    public string Token { get; } = token;
    public List<Player> Players { get; } = new();
    public int MasterNumber { get; set; }

    /// <summary>Once full the room takes nobody else, even when a player leaves.</summary>
    public bool Closed { get; set; }

    /// <summary>When the room filled (stopwatch ticks): its battle should start soon after.</summary>
    public long ClosedAt { get; set; }

    public bool Started { get; set; }
    public long StartedAt { get; set; }
    public long Step { get; set; }

    /// <summary>Calls waiting for the next step, in the order they arrived.</summary>
    public List<RemoteCall> Pending { get; } = new();

    /// <summary>When each pending call reached the server's loop (stopwatch ticks).</summary>
    public List<long> PendingArrivals { get; } = new();

    /// <summary>The first report of each step, waiting for the other device's.</summary>
    public Dictionary<long, (int Player, string Hash)> Hashes { get; } = new();

    /// <summary>
    /// Joinable: visible, not full, and everyone in it heard from lately (the library pings every second), so a
    /// device that vanished without a word is not handed to the next player while its connection times out.
    /// </summary>
    public bool Open => Visible && !Closed && Players.Count < MaxPlayers && Players.All(p => p.Peer.TimeSinceLastPacket < SilentMilliseconds);

    public const int SilentMilliseconds = 2500;

    public int SideOf(Player p) => p.Number == MasterNumber ? 1 : 0;
}

/// <summary>A token bucket: so many a second on average, a burst on top.</summary>
internal sealed class RateLimit(double perSecond, double capacity)
{
    private readonly double burst = capacity;
    private double tokens = capacity;
    private long last = System.Diagnostics.Stopwatch.GetTimestamp();

    public bool Take()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        tokens = Math.Min(burst, tokens + (now - last) * perSecond / System.Diagnostics.Stopwatch.Frequency);
        last = now;
        if (tokens < 1)
        {
            return false;
        }
        tokens -= 1;
        return true;
    }
}
