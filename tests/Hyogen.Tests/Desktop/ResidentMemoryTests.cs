using Hyogen.Desktop.Host;

namespace Hyogen.Tests.Desktop;

public sealed class ResidentMemoryTests
{
    private static string[] Mapping(string header, int residentKb, int anonymousKb = 0, int swapKb = 0) =>
    [
        header,
        "Size:             105968 kB",
        $"Rss:              {residentKb} kB",
        "Pss:                 120 kB",
        "Shared_Clean:        100 kB",
        $"Anonymous:        {anonymousKb} kB",
        $"Swap:             {swapKb} kB",
        "VmFlags: rd ex mr mw me sd",
    ];

    [Fact]
    public void Only_untouched_read_only_pages_of_the_window_s_own_libraries_are_let_go()
    {
        var llvm = "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";
        string[] smaps =
        [
            .. Mapping($"7f00a0000000-7f00a6000000 r-xp 00000000 fe:00 331793   {llvm}", 40000),
            // Relocated once and made read-only: its written pages are the only copy.
            .. Mapping($"7f00a6000000-7f00a6800000 r--p 06000000 fe:00 331793   {llvm}", 8000, anonymousKb: 8000),
            .. Mapping($"7f00a6800000-7f00a6900000 rw-p 06800000 fe:00 331793   {llvm}", 900),
            .. Mapping($"7f00a6900000-7f00a6a00000 r-xs 00000000 fe:00 331793   {llvm}", 900),
            .. Mapping($"7f00a6a00000-7f00a6b00000 r--p 00000000 fe:00 331799   {llvm}", 500, swapKb: 4),
            .. Mapping($"7f00a6b00000-7f00a6c00000 r-xp 00000000 fe:00 331799   {llvm}", 0),
            // A library that may be unloaded while the window is open is left alone.
            .. Mapping("7f00b0000000-7f00b0100000 r-xp 00000000 fe:00 1234     /usr/lib/x86_64-linux-gnu/libasound.so.2.0.0", 600),
            .. Mapping("7f00b0100000-7f00b0200000 r-xp 00000000 00:00 0        ", 600),
            .. Mapping("7f00c0000000-7f00c0400000 r-xp 00000000 fe:00 99       /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll", 3000),
            .. Mapping("7f00d0000000-7f00d0100000 r-xp 00000000 fe:00 98       /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", 700),
        ];

        var found = ResidentMemory.Droppable(smaps);

        Assert.Equal(
            [(0x7f00a0000000, 0x7f00a6000000), (0x7f00a6b00000, 0x7f00a6c00000), (0x7f00c0000000, 0x7f00c0400000), (0x7f00d0000000, 0x7f00d0100000)],
            found);
    }

    [Fact]
    public void A_process_that_gave_its_library_pages_back_runs_on()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var pages = ResidentMemory.LibraryPages.Find();
        pages.GiveBack();

        // The runtime's own libraries are resident in any running process; their code is read back as it runs.
        Assert.True(pages.Count >= 3, $"{pages.Count} mappings found");
        var words = Enumerable.Range(0, 2000).Select(i => (i * 7919 % 1000).ToString(System.Globalization.CultureInfo.InvariantCulture)).Distinct().Order().ToList();
        Assert.Equal(1000, words.Count);
    }

    [Fact]
    public void Pages_found_ahead_are_given_back_only_where_their_libraries_are_still_mapped_and_none_came_since()
    {
        const string llvm = "7f00a0000000-7f00a6000000 r-xp 00000000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";
        const string relocated = "7f00a6000000-7f00a6800000 r--p 06000000 fe:00 331793   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";
        const string driver = "7f00d0000000-7f00d0100000 r-xp 00000000 fe:00 98       /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so";
        const string other = "7f00e0000000-7f00e0100000 r-xp 00000000 fe:00 97       /usr/lib/x86_64-linux-gnu/libasound.so.2.0.0";
        var found = ResidentMemory.LibraryPages.Of([.. Mapping(llvm, 40000), .. Mapping(relocated, 8000, anonymousKb: 8000), .. Mapping(driver, 700)]);

        // As found: all of it. A library let go since: its addresses are no longer ours to drop.
        Assert.Equal(found.Mappings, found.StillMapped([llvm, relocated, driver, other])!.Mappings);
        Assert.Equal([(0x7f00a0000000, 0x7f00a6000000)], found.StillMapped([llvm, relocated, other])!.Mappings);
        // A mapping of the window's libraries that was not there when they were found: they must be found anew.
        Assert.Null(found.StillMapped([llvm, relocated, driver, "7f00f0000000-7f00f0100000 r-xp 00000000 fe:00 96       /usr/lib/x86_64-linux-gnu/dri/iris_dri.so"]));
    }
}
