/*
 * Tests how the libraries a window needs are remembered from one run and chosen for loading ahead
 * in the next. WindowCommand decides from the arguments whether a run opens a window. LibrariesIn
 * takes library paths from process map lines, and Remember stores those that appeared since an
 * earlier snapshot, for Read to return. Trusted then filters a list by file name, kind and
 * permissions. The tests use made-up map lines and empty files in temporary folders, so no real
 * library is loaded.
 */
using Hyogen.Desktop.Host;

namespace Hyogen.Tests.Desktop;

public sealed class WindowLibrariesTests
{
    /// <summary>
    /// An empty string means a window run without a command, and null means no window. In "--store
    /// battle battle --headless" the first "battle" is the option's value and the second is the
    /// command, yet --headless still makes the result null.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--store save.json --verbose", "")]
    [InlineData("screenshot --out a.png", "screenshot")]
    [InlineData("battle --town 3", "battle")]
    [InlineData("--store battle battle --headless", null)]
    [InlineData("battle --town 3 --headless", null)]
    [InlineData("--help", null)]
    [InlineData("battle --help", null)]
    [InlineData("--version", null)]
    [InlineData("save path", null)]
    [InlineData("campaign --headless", null)]
    [InlineData("server", null)]
    [InlineData("--store screenshot save list", null)]
    public void Only_runs_that_open_a_window_load_its_libraries_ahead(string args, string? command) =>
        Assert.Equal(command, WindowLibraries.WindowCommand(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    [Fact]
    public void The_libraries_are_read_from_the_process_map_each_once()
    {
        // The lines cover a library mapped twice, a path containing a space, a .dll, deleted
        // files, the heap and an anonymous mapping.
        string[] maps =
        [
            "7f00a0000000-7f00a6000000 r--p 00000000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "7f00a6000000-7f00a6800000 r-xp 06000000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "7f00b0000000-7f00b0100000 r-xp 00000000 fe:00 98       /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
            "7f00b0100000-7f00b0200000 r-xp 00000000 fe:00 97       /opt/a game/lib/libraylib.so",
            "7f00b0200000-7f00b0300000 r--p 00000000 fe:00 96       /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll",
            "7f00b0300000-7f00b0400000 r-xp 00000000 fe:00 95       /tmp/libgone.so (deleted)",
            "7f00b0400000-7f00b0500000 rw-p 00000000 00:00 0        [heap]",
            "7f00b0500000-7f00b0600000 rw-p 00000000 00:00 0        ",
            "7f00b0600000-7f00b0700000 r--s 00000000 00:05 94       /memfd:doublemapper (deleted)",
        ];

        // Paths come back in order of first appearance. libLLVM is listed once despite its two
        // mappings, and the path with a space stays whole.
        Assert.Equal(
            ["/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "/opt/a game/lib/libraylib.so"],
            WindowLibraries.LibrariesIn(maps));
    }

    [Fact]
    public void The_list_keeps_what_the_window_loaded_and_is_written_only_when_it_changed()
    {
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            // The "cache" folder does not exist yet, so Remember has to create it.
            var list = Path.Combine(folder.FullName, "cache", "window-libraries");
            var warnings = new List<string>();
            string[] before = ["/lib/libc.so.6", "/lib/libcoreclr.so"];

            // Two of the four paths are already in the earlier snapshot, so just the other two are
            // stored, in the order they were given.
            WindowLibraries.Remember(list, before, ["/lib/libc.so.6", "/lib/libGLX.so.0", "/lib/libcoreclr.so", "/lib/dri/swrast_dri.so"], warnings.Add);
            Assert.Equal(["/lib/libGLX.so.0", "/lib/dri/swrast_dri.so"], WindowLibraries.Read(list));

            var written = File.GetLastWriteTimeUtc(list);
            // Moving the time back an hour makes a rewrite visible even if both writes would fall
            // within the file system's time resolution.
            File.SetLastWriteTimeUtc(list, written.AddHours(-1));
            WindowLibraries.Remember(list, before, ["/lib/libGLX.so.0", "/lib/dri/swrast_dri.so"], warnings.Add);
            Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(list));

            // Nothing new (a window that failed before loading anything) leaves the last list in place.
            WindowLibraries.Remember(list, before, before, warnings.Add);
            Assert.Equal(["/lib/libGLX.so.0", "/lib/dri/swrast_dri.so"], WindowLibraries.Read(list));
            Assert.Empty(warnings);
            // The list must be the folder's sole file, so writing it may leave no temporary file
            // behind.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(list)!));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Only_libraries_that_nobody_else_can_change_are_loaded_from_the_list()
    {
        // Unix file modes are not supported on Windows; elsewhere than on Linux the test passes
        // without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            var dir = folder.FullName;
            // The folder is restricted to its owner, so a refusal below comes from the file
            // concerned and not from this folder.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var good = Path.Combine(dir, "libgood.so.1");
            var everyones = Path.Combine(dir, "libeveryones.so");
            var link = Path.Combine(dir, "liblink.so");
            var notALibrary = Path.Combine(dir, "notes.txt");
            foreach (var file in new[] { good, everyones, notALibrary })
            {
                File.WriteAllText(file, "");
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            File.SetUnixFileMode(everyones, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherWrite);
            // The link points at the accepted file, which shows that being a link is enough for
            // refusal.
            File.CreateSymbolicLink(link, good);
            var shared = Directory.CreateDirectory(Path.Combine(dir, "shared"));
            // The file inside is writable by its owner alone, but others can write to its folder
            // and could replace it there, so the folder's mode has to count too.
            File.SetUnixFileMode(shared.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
            var inShared = Path.Combine(shared.FullName, "libplanted.so");
            File.WriteAllText(inShared, "");
            File.SetUnixFileMode(inShared, UnixFileMode.UserRead | UnixFileMode.UserWrite);

            // Besides the cases prepared above, the list holds a bare name without a folder and a
            // path where no file exists; both must be dropped without an exception.
            var trusted = WindowLibraries.Trusted([good, everyones, link, notALibrary, inShared, "libgood.so.1", Path.Combine(dir, "libmissing.so")]);

            Assert.Equal([good], trusted);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
