namespace Hyogen.Benchmarks;

/// <summary>
/// Two soak processes that take turns round by round over two named pipes in one folder (made by bench/soak-pair.sh):
/// "a" carries the turn from the first to the second, "b" back. Measured in alternate slices a few milliseconds
/// apart, two builds meet the same load on a shared machine, which two runs one after the other never do. When one
/// process stops, its pipes close and the other stops at its next turn.
/// </summary>
public sealed class Turns : IDisposable
{
    private readonly FileStream toOther;
    private readonly FileStream fromOther;
    private readonly byte[] token = [1];
    private bool mine;

    private Turns(FileStream toOther, FileStream fromOther, bool first)
    {
        this.toOther = toOther;
        this.fromOther = fromOther;
        mine = first;
    }

    /// <summary>Opens the pipes in the order that lets the other side's opens go through: a first, then b.</summary>
    public static Turns Open(string folder, bool first)
    {
        var a = Path.Combine(folder, "a");
        var b = Path.Combine(folder, "b");
        if (first)
        {
            var toOther = new FileStream(a, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1);
            return new Turns(toOther, new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1), first: true);
        }
        var fromOther = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        return new Turns(new FileStream(b, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1), fromOther, first: false);
    }

    /// <summary>Waits for this side's turn; false once the other side has stopped.</summary>
    public bool Wait()
    {
        if (mine)
        {
            return true;
        }
        mine = fromOther.Read(token, 0, 1) == 1;
        return mine;
    }

    /// <summary>Hands the turn over; false once the other side has stopped.</summary>
    public bool Pass()
    {
        mine = false;
        try
        {
            toOther.Write(token, 0, 1);
            toOther.Flush();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        toOther.Dispose();
        fromOther.Dispose();
    }
}
