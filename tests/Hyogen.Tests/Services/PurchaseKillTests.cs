/*
 * Starts the built command line as a child process on a save in a temporary folder, kills it at a
 * named point of a purchase, and starts it again to see that the emeralds are granted exactly
 * once. RunAndKillAt leaves the save and the purchase ledger as the dead process left them, and
 * RunAgain lets a new process finish normally on those same files. Both build their process
 * through Program, so they agree on the store path and the XDG folders. The kill has to come
 * first, as the second run is judged by what it left on disk.
 */
using System.Diagnostics;
using System.Text.Json;
using Hyogen.Desktop.Cli;
using Hyogen.Desktop.Services;

namespace Hyogen.Tests.Services;

/// <summary>The real program, killed in the middle of a purchase, and started again.</summary>
public sealed class PurchaseKillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Store => Path.Combine(dir, "save.json");

    /// <summary>
    /// The XDG folders point into the temporary directory, so a run neither reads nor changes the
    /// settings and data of the person running the tests.
    /// </summary>
    private ProcessStartInfo Program(string? hold, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        info.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add("--store");
        info.ArgumentList.Add(Store);
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        info.Environment[DesktopPurchaseService.HoldSetting] = hold;
        return info;
    }

    private static readonly string[] Buy = ["ui", "--press", "shop,EmelardsBuyBt,BuyConsumable2000,PurchaseSheetConfirm"];

    /// <summary>Runs until the program says it is held there, then kills it outright (no flush, no exit code).</summary>
    private void RunAndKillAt(string point)
    {
        using var p = Process.Start(Program(point, Buy))!;
        // ReadLine blocks while the program is silent, so it runs on a task and the wait below can
        // give up after 60 seconds.
        var held = Task.Run(() =>
        {
            for (var line = p.StandardError.ReadLine(); line != null; line = p.StandardError.ReadLine())
            {
                if (line.Contains($"held at {point}", StringComparison.Ordinal))
                {
                    return true;
                }
            }
            // The error stream ended, so the program is gone without reaching the point; the test
            // fails now instead of waiting out the time.
            return false;
        });
        Assert.True(held.Wait(TimeSpan.FromSeconds(60)) && held.Result, $"the program never reached {point}");
        p.Kill(entireProcessTree: true);
        // Kill returns before the process is gone; the files are looked at after its end.
        p.WaitForExit();
    }

    private (string Out, int Emeralds) RunAgain()
    {
        using var p = Process.Start(Program(null, "ui", "--after", "0.3"))!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return (output, EmeraldsOnDisk());
    }

    /// <summary>
    /// A missing save and a save without "eme" both count as 0, because a kill can come before
    /// anything was saved.
    /// </summary>
    private int EmeraldsOnDisk()
    {
        if (!File.Exists(Store))
        {
            return 0;
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Store));
        return doc.RootElement.GetProperty("ints").TryGetProperty("eme", out var eme) ? eme.GetInt32() : 0;
    }

    [Fact]
    public void A_purchase_confirmed_before_a_kill_is_granted_once_at_the_next_start()
    {
        RunAndKillAt("purchase-confirmed");
        Assert.Equal(0, EmeraldsOnDisk());
        Assert.Contains("eme2000ios", File.ReadAllText(PurchaseLedger.PathFor(Store)));

        var (shown, emeralds) = RunAgain();
        Assert.Equal(2000, emeralds);
        // The output is raw JSON text, so the line break in the message appears as a backslash and
        // an n.
        Assert.Contains("エメラルドを2000個\\n受け取りました", shown);

        // A third start must still show 2000, not 4000, and by then the ledger has dropped the
        // entry.
        Assert.Equal(2000, RunAgain().Emeralds);
        Assert.DoesNotContain("eme2000ios", File.ReadAllText(PurchaseLedger.PathFor(Store)));
    }

    [Fact]
    public void A_purchase_granted_before_a_kill_is_not_granted_again()
    {
        RunAndKillAt("purchase-granted");
        Assert.Equal(2000, EmeraldsOnDisk());
        // The ledger still lists it: only the save says it was processed.
        Assert.Contains("eme2000ios", File.ReadAllText(PurchaseLedger.PathFor(Store)));

        var (shown, emeralds) = RunAgain();
        Assert.Equal(2000, emeralds);
        Assert.DoesNotContain("受け取りました", shown);
    }
}
