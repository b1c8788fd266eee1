using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Hyogen.Desktop.Host;

/// <summary>
/// Gives back memory that loading touched and the running window no longer needs: free pages inside the C heaps,
/// and the pages of the big libraries that were read once while they were loaded (the software renderer's compiler
/// library alone is read almost whole by its own loading, some 50 MB). A page given back that is needed again is
/// read back from the file cache at the cost of a page fault, which is what the system would do under pressure.
/// Only Linux has the maps this reads; elsewhere it gives nothing back.
/// </summary>
internal static partial class ResidentMemory
{
    private const int DontNeed = 4;  // MADV_DONTNEED

    /// <summary>What was given back: bytes of free heap returned and of library pages let go.</summary>
    public readonly record struct Released(long HeapTrimmed, long LibraryPages)
    {
        public static Released operator +(Released a, Released b) => new(a.HeapTrimmed + b.HeapTrimmed, a.LibraryPages + b.LibraryPages);

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{(HeapTrimmed + LibraryPages) / 1048576.0:0.0} MB ({LibraryPages / 1048576.0:0.0} MB of library pages, {HeapTrimmed / 1048576.0:0.0} MB of free heap)");
    }

    /// <summary>
    /// The library mappings that can be given back, found once: they neither move nor gain written pages while
    /// the window is open, so later give-backs need not read the kernel's detailed map again (a few tens of
    /// milliseconds each).
    /// </summary>
    public sealed class LibraryPages
    {
        private readonly List<(long Start, long End)> mappings;
        private readonly HashSet<(long Start, long End)> seen;

        private LibraryPages(List<(long Start, long End)> mappings, HashSet<(long Start, long End)> seen)
        {
            this.mappings = mappings;
            this.seen = seen;
        }

        public int Count => mappings.Count;

        public static LibraryPages Find()
        {
            if (!OperatingSystem.IsLinux())
            {
                return new LibraryPages([], []);
            }
            try
            {
                var seen = new HashSet<(long Start, long End)>();
                return new LibraryPages(Droppable(File.ReadLines("/proc/self/smaps"), seen), seen);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Without the whole map nothing is let go: a written page is never risked.
                return new LibraryPages([], []);
            }
        }

        /// <summary>
        /// Those of these mappings that the process still maps (a cheap read, without the pages' details), when it
        /// maps no other mapping of the window's libraries than were found; null when it does (a library loaded
        /// since): they must then be found anew.
        /// </summary>
        public LibraryPages? StillMapped()
        {
            if (!OperatingSystem.IsLinux())
            {
                return this;
            }
            try
            {
                return StillMapped(File.ReadLines("/proc/self/maps"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        internal LibraryPages? StillMapped(IEnumerable<string> maps)
        {
            var now = new HashSet<(long Start, long End)>();
            foreach (var line in maps)
            {
                if (Mapping(line) is { Candidate: true } mapping)
                {
                    now.Add((mapping.Start, mapping.End));
                }
            }
            // A found mapping that is gone (a library let go) is dropped: its addresses may hold anything now.
            return now.IsSubsetOf(seen) ? new LibraryPages(mappings.Where(now.Contains).ToList(), now) : null;
        }

        internal static LibraryPages Of(IEnumerable<string> smaps)
        {
            var seen = new HashSet<(long Start, long End)>();
            return new LibraryPages(Droppable(smaps, seen), seen);
        }

        internal IReadOnlyList<(long Start, long End)> Mappings => mappings;

        /// <summary>Returns the heaps' free pages and lets go of these mappings' pages.</summary>
        public Released GiveBack()
        {
            if (!OperatingSystem.IsLinux())
            {
                return default;
            }
            try
            {
                var before = Resident();
                malloc_trim(0);
                var trimmed = Resident();
                foreach (var (start, end) in mappings)
                {
                    madvise((nint)start, (nuint)(end - start), DontNeed);
                }
                return new Released(Math.Max(0, before - trimmed), Math.Max(0, trimmed - Resident()));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: nothing is given back.
                return default;
            }
        }
    }

    /// <summary>
    /// A library whose mappings stay as they are while the window is open (the graphics driver, its compiler and
    /// the runtime's own), so no other mapping can take their place while they are given back from another thread.
    /// </summary>
    internal static bool LivesWithTheWindow(string path)
    {
        var name = Path.GetFileName(path);
        return name.StartsWith("libLLVM", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal)
            || name.EndsWith("_dri.so", StringComparison.Ordinal)
            || name is "libcoreclr.so" or "libclrjit.so" or "System.Private.CoreLib.dll";
    }

    /// <summary>
    /// The mappings whose resident pages can all be let go, from the kernel's detailed map: private, read-only
    /// mappings of such a library in which no page was ever written (a written page, such as a relocated table, is
    /// the process's only copy of it; so is one swapped out). A read-only mapping cannot gain one meanwhile.
    /// </summary>
    internal static List<(long Start, long End)> Droppable(IEnumerable<string> smaps, ISet<(long Start, long End)>? candidates = null)
    {
        var found = new List<(long Start, long End)>();
        (long Start, long End, bool Candidate, bool Written) current = default;
        foreach (var line in smaps)
        {
            if (Mapping(line) is { } header)
            {
                Take(current);
                current = (header.Start, header.End, header.Candidate, false);
                if (header.Candidate)
                {
                    candidates?.Add((header.Start, header.End));
                }
            }
            else if (!current.Candidate)
            {
                continue;
            }
            else if (line.StartsWith("Anonymous:", StringComparison.Ordinal) || line.StartsWith("Swap:", StringComparison.Ordinal))
            {
                current.Written |= Kilobytes(line) != 0;
            }
        }
        Take(current);
        return found;

        void Take((long Start, long End, bool Candidate, bool Written) mapping)
        {
            if (mapping.Candidate && !mapping.Written)
            {
                found.Add((mapping.Start, mapping.End));
            }
        }
    }

    /// <summary>
    /// A mapping's first line ("start-end perms offset dev inode path"), null for the lines of its details; a
    /// candidate is a private, read-only mapping of a library that lives with the window.
    /// </summary>
    private static (long Start, long End, bool Candidate)? Mapping(string line)
    {
        var dash = line.IndexOf('-');
        var space = line.IndexOf(' ');
        if (dash <= 0 || space < dash
            || !long.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
            || !long.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end))
        {
            return null;
        }
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        var perms = fields.Length > 1 ? fields[1] : "";
        var path = fields.Length > 5 ? fields[5].Trim() : "";
        var candidate = perms.Length == 4 && perms[0] == 'r' && perms[1] == '-' && perms[3] == 'p'
            && path.StartsWith('/') && LivesWithTheWindow(path);
        return (start, end, candidate);
    }

    private static long Kilobytes(string line) =>
        long.TryParse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kilobytes)
            ? kilobytes
            : throw new IOException($"unreadable memory map line: {line}");

    /// <summary>The process's resident memory in bytes, or 0 where it cannot be read.</summary>
    public static long Resident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return Kilobytes(line) * 1024;
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int madvise(nint address, nuint length, int advice);
}

/// <summary>
/// When the window gives memory back while it runs: in the first seconds of each scene, on a worker, so no frame
/// waits for it.
/// </summary>
internal sealed class GiveBackSchedule(ResidentMemory.LibraryPages pages, Action<string> report)
{
    /// <summary>
    /// How long after a scene starts its memory is given back: its first frames paint pictures and compile the
    /// renderer's programs, which reads the compiler library again, so more often while the scene is young.
    /// </summary>
    public static readonly ImmutableArray<double> AfterSceneStart = [0.25, 0.5, 1, 2, 4];

    private Task? running;
    private string? scene;
    private long sceneStart;
    private int next;

    private void Start()
    {
        if (running is { IsCompleted: false })
        {
            return;
        }
        running = Task.Run(() =>
        {
            // Giving back is only ever a saving: a failure costs the memory, never the game.
            try
            {
                report($"gave back {pages.GiveBack()}");
            }
            catch (Exception e)
            {
                report($"could not give memory back: {e.Message}");
            }
        });
    }

    /// <summary>Called every frame with the scene on show.</summary>
    public void Frame(string currentScene)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (currentScene != scene)
        {
            scene = currentScene;
            sceneStart = now;
            next = 0;
        }
        else if (next < AfterSceneStart.Length
            && now - sceneStart >= (long)(AfterSceneStart[next] * System.Diagnostics.Stopwatch.Frequency))
        {
            next++;
            Start();
        }
    }

    /// <summary>Waits for a give-back under way; the libraries it works on must stay loaded until it ends.</summary>
    public void Finish() => running?.Wait();
}
