using System.Runtime.InteropServices;

namespace Hyogen.Desktop.Host;

/// <summary>
/// The shared libraries that opening the window loads: the windowing system's, the graphics driver and its shader
/// compiler, which alone takes tens of milliseconds to map and relocate. Which they are depends on the machine (the
/// display server names the driver), so each window remembers what it loaded, and the next start loads the same on a
/// worker while the runtime is still busy with the command line; the window then finds them loaded. A library the
/// list names that this start does not need is let go again as soon as the window is open.
/// </summary>
internal sealed partial class WindowLibraries
{
    private const string ListName = "window-libraries";
    private const int BindNow = 2;  // RTLD_NOW: the driver is opened so anyway; its relocations are the cost

    private static WindowLibraries? started;
    private static int windowsOpened;

    private readonly Thread worker;
    private readonly List<nint> handles = [];
    private List<string> mappedBefore = [];
    private ResidentMemory.LibraryPages? pages;
    private string? failure;

    private WindowLibraries(string list)
    {
        worker = new Thread(() =>
        {
            try
            {
                LoadAhead(list);
            }
            catch (Exception e)
            {
                // Only time is at stake here: the window's thread opens the window as it would without a preload, and
                // says so clearly should a library it needs be missing, instead of this thread ending the process.
                failure = e.Message;
            }
        })
        { IsBackground = true, Name = "window libraries" };
        worker.Start();
    }

    private void LoadAhead(string list)
    {
        mappedBefore = Mapped();
        // Loading a library holds the process's loader, and the window's thread would wait for it at its own
        // first calls into the display's and the window's libraries: those are bound first, and the display
        // asked meanwhile, before the long loads.
        DisplayCheck.AskAhead()?.Wait(DisplayCheck.AnswerWait);
        _ = Raylib_cs.Raylib.IsWindowReady();
        _ = StartupTimeline.ThreadCpuMilliseconds();
        foreach (var path in Trusted(Read(list)))
        {
            try
            {
                if (dlopen(path, BindNow) is var handle and not 0)
                {
                    handles.Add(handle);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return;
            }
        }
        // Their pages that can be given back once the window is open are looked for here too: reading the
        // kernel's detailed map takes some 20 ms that the window's thread would otherwise spend.
        pages = ResidentMemory.LibraryPages.Find();
        // Its check on the window's thread is then cheap: this one compiles it (some 12 ms).
        _ = pages.StillMapped();
    }

    /// <summary>
    /// Starts loading the libraries the last window loaded, when <paramref name="args"/> are those of a run that
    /// opens a window (loading them for any other run would only cost memory).
    /// </summary>
    public static void PreloadFor(string[] args)
    {
        if (started == null && OperatingSystem.IsLinux() && WindowCommand(args) != null && ListPath() is { } list && File.Exists(list))
        {
            started = new WindowLibraries(list);
        }
    }

    /// <summary>Whether a preload was started, which then knows what was loaded before it.</summary>
    public static bool Preloading => started != null;

    /// <summary>What a preload knew once the window was open.</summary>
    /// <param name="MappedBefore">The libraries mapped before it loaded any.</param>
    /// <param name="Pages">The library pages it found to give back, as still mapped; null when they must be found
    /// anew (the window loaded a library it had not).</param>
    /// <param name="Failure">Why the preload stopped short, or null.</param>
    public sealed record Preloaded(List<string> MappedBefore, ResidentMemory.LibraryPages? Pages, string? Failure);

    /// <summary>
    /// Called once the window is open: waits for the worker and lets go of its hold on the libraries, so those the
    /// window did not load are unloaded again (the window holds its own). Null when there was no preload.
    /// </summary>
    public static Preloaded? WindowOpened()
    {
        if (Interlocked.Exchange(ref started, null) is not { } preload)
        {
            return null;
        }
        preload.worker.Join();
        foreach (var handle in preload.handles)
        {
            _ = dlclose(handle);
        }
        return new Preloaded(preload.mappedBefore, preload.pages?.StillMapped(), preload.failure);
    }

    /// <summary>
    /// The command of a run that opens a window: "" for the game itself (no command, perhaps a save and the log
    /// named), "screenshot" for a picture, "battle" for a battle that is not headless; null for a run without one. A
    /// wrong guess either way costs time or memory only, never behaviour.
    /// </summary>
    internal static string? WindowCommand(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help" or "-?" or "--version":
                    return null;
                case "--store":
                    i++;
                    break;
                case "--verbose":
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return rest.Count == 0 ? ""
            : rest[0] == "screenshot" || (rest[0] == "battle" && !rest.Contains("--headless")) ? rest[0]
            : null;
    }

    /// <summary>The shared libraries mapped into this process now, each once, in the order of their mappings.</summary>
    public static List<string> Mapped()
    {
        try
        {
            return OperatingSystem.IsLinux() ? LibrariesIn(File.ReadLines("/proc/self/maps")) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    internal static List<string> LibrariesIn(IEnumerable<string> maps)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<string>();
        foreach (var line in maps)
        {
            // "start-end perms offset dev inode path": the path is what follows the inode, spaces and all.
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 6 && fields[5].Trim() is var path && path.StartsWith('/') && IsSharedLibrary(path) && seen.Add(path))
            {
                found.Add(path);
            }
        }
        return found;
    }

    private static bool IsSharedLibrary(string path)
    {
        var name = Path.GetFileName(path);
        return !path.EndsWith(" (deleted)", StringComparison.Ordinal)
            && (name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps, for the next start, the libraries mapped now that were not before the window opened; written only
    /// when they changed, whole or not at all.
    /// </summary>
    public static void Remember(IReadOnlyCollection<string> before, Action<string> warn)
    {
        // A later window of the same process finds the driver loaded by the first: what it loads is no list.
        if (Interlocked.Increment(ref windowsOpened) == 1 && OperatingSystem.IsLinux() && ListPath() is { } list)
        {
            Remember(list, before, Mapped(), warn);
        }
    }

    internal static void Remember(string list, IReadOnlyCollection<string> before, IEnumerable<string> now, Action<string> warn)
    {
        var known = new HashSet<string>(before, StringComparer.Ordinal);
        var loaded = now.Where(path => !known.Contains(path)).ToList();
        if (loaded.Count == 0 || loaded.SequenceEqual(Read(list)))
        {
            return;
        }
        var partial = $"{list}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(list)!);
            File.WriteAllLines(partial, loaded);
            File.Move(partial, list, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"desktop: could not keep the window's library list in {list}: {e.Message}");
            try
            {
                File.Delete(partial);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static string? ListPath() => PictureCache.DefaultFolder() is { } folder ? Path.Combine(folder, ListName) : null;

    internal static List<string> Read(string list)
    {
        try
        {
            return File.Exists(list) ? File.ReadLines(list).Where(line => line.Length > 0).ToList() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Loading a library runs its code, and the list is only a file in the player's cache: only shared libraries
    /// that nobody but their owner can change, in folders where nobody else can put one, are loaded.
    /// </summary>
    internal static List<string> Trusted(IEnumerable<string> paths)
    {
        const UnixFileMode othersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        var trusted = new List<string>();
        foreach (var path in paths)
        {
            try
            {
                if (Path.IsPathFullyQualified(path) && IsSharedLibrary(path) && new FileInfo(path) is { Exists: true, LinkTarget: null } file
                    && (file.UnixFileMode & othersWrite) == 0 && file.Directory is { } folder && (folder.UnixFileMode & othersWrite) == 0)
                {
                    trusted.Add(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
            }
        }
        return trusted;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dlclose(nint handle);
}
