using System.Numerics;
using Hyogen.Platform.Networking;
using LiteNetLib.Utils;

namespace Hyogen.Server.Protocol;

/// <summary>What a client sends, after the connection request.</summary>
public enum ClientMessage : byte
{
    JoinRandom = 1,
    CreateRoom = 2,
    LeaveRoom = 3,
    SceneReady = 4,
    Call = 5,
    Hash = 6,

    /// <summary>Enter a room another node sent the player to, with the room's token.</summary>
    JoinListed = 7,
}

/// <summary>What the server sends.</summary>
public enum ServerMessage : byte
{
    Welcome = 10,
    JoinRandomFailed = 11,
    CreateRoomFailed = 12,
    JoinedRoom = 13,
    PlayerEntered = 14,
    PlayerLeft = 15,
    Steps = 16,
    Desync = 17,
    Refused = 18,

    /// <summary>The room found lives on another node: host, port, room, token. The client goes there unseen.</summary>
    Redirect = 19,
}

/// <summary>
/// The encoding of every message between the game and its server, one byte of kind and then the fields, with the
/// limits a reader holds a sender to. Readers never trust a length: anything short, long or out of range is refused.
/// </summary>
public static class Wire
{
    /// <summary>Starts every connection request, so that stray datagrams and other programs are refused at once.</summary>
    public const string Magic = "hyogen-net-1";

    public const int MaxVersionLength = 32;
    public const int MaxRoomNameLength = 32;
    public const int MaxCallNameLength = 16;
    public const int MaxCallArgs = 6;
    public const int MaxReasonLength = 200;
    public const int MaxHashLength = 32;
    public const int MaxHostLength = 253;
    public const int MaxTokenLength = 64;

    /// <summary>The most calls one confirmation may carry; more wait for the next one.</summary>
    public const int MaxCallsPerConfirmation = 64;

    public static NetDataWriter ConnectRequest(string gameVersion)
    {
        var w = new NetDataWriter();
        PutString(w, Magic, Magic.Length);
        PutString(w, gameVersion, MaxVersionLength);
        return w;
    }

    public static bool TryReadConnectRequest(NetDataReader r, out string version)
    {
        version = "";
        return TryString(r, Magic.Length, out var magic) && magic == Magic
            && TryString(r, MaxVersionLength, out version) && r.EndOfData;
    }

    public static void PutArgs(NetDataWriter w, IReadOnlyList<CallArg> args)
    {
        w.Put((byte)args.Count);
        foreach (var a in args)
        {
            w.Put((byte)a.Kind);
            if (a.Kind == CallArgKind.Int)
            {
                w.Put(a.Int);
            }
            else
            {
                w.Put(a.Point.X);
                w.Put(a.Point.Y);
            }
        }
    }

    public static bool TryReadArgs(NetDataReader r, out CallArg[] args)
    {
        args = [];
        if (!r.TryGetByte(out var count) || count > MaxCallArgs)
        {
            return false;
        }
        var read = new CallArg[count];
        for (var i = 0; i < count; i++)
        {
            if (!r.TryGetByte(out var kind))
            {
                return false;
            }
            switch ((CallArgKind)kind)
            {
                case CallArgKind.Int when r.TryGetInt(out var v):
                    read[i] = CallArg.Of(v);
                    break;
                case CallArgKind.Point when r.TryGetFloat(out var x) && r.TryGetFloat(out var y):
                    read[i] = CallArg.Of(new Vector2(x, y));
                    break;
                default:
                    return false;
            }
        }
        args = read;
        return true;
    }

    public static void PutCall(NetDataWriter w, string name, IReadOnlyList<CallArg> args)
    {
        PutString(w, name, MaxCallNameLength);
        PutArgs(w, args);
    }

    public static bool TryReadCall(NetDataReader r, out string name, out CallArg[] args)
    {
        args = [];
        return TryString(r, MaxCallNameLength, out name) && TryReadArgs(r, out args);
    }

    private static readonly System.Text.UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A string as its UTF-8 byte count and bytes.</summary>
    public static void PutString(NetDataWriter w, string value, int maxLength)
    {
        var bytes = Strict.GetBytes(value.Length > maxLength ? value[..maxLength] : value);
        w.Put((ushort)bytes.Length);
        w.Put(bytes);
    }

    /// <summary>A string of at most this many characters; a longer or broken one is refused, not cut.</summary>
    public static bool TryString(NetDataReader r, int maxLength, out string value)
    {
        value = "";
        if (!r.TryGetUShort(out var size) || size > maxLength * 4 || r.AvailableBytes < size)
        {
            return false;
        }
        try
        {
            value = Strict.GetString(r.PeekRemainingBytesSpan()[..size]);
        }
        catch (ArgumentException)
        {
            return false;
        }
        r.SkipBytes(size);
        return value.Length <= maxLength && !value.Any(char.IsControl);
    }
}
