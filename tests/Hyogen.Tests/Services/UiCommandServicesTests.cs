/*
 * Runs the real program with scripted presses and typed text, then checks the views it prints as
 * JSON lines. Ui starts one process, waits for it to succeed and returns the views by name; Text
 * and Shown read single values from them. Calls within one test share the save file, so a second
 * call acts as the next start of the game. The constructor must have written the settings before
 * the first call.
 */
using System.Diagnostics;
using System.Text.Json;
using Hyogen.Desktop.Cli;
using Hyogen.Desktop.Host;
using Hyogen.Platform.Diagnostics;
using Hyogen.Services;

namespace Hyogen.Tests.Services;

/// <summary>The emerald sources and the sound panel through `hyogen ui`, the real program pressing its real screens.</summary>
public sealed class UiCommandServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hyogen-ui-services-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test, so the folder, settings and save start fresh every
    /// time.
    /// </summary>
    public UiCommandServicesTests()
    {
        // Adverts load at once here, so a press right after the start finds the video ready.
        var config = Path.Combine(dir, "config", "hyogen");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), (GameSettings.Defaults with { AdvertLoadSeconds = 0 }).ToJson());
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Store => Path.Combine(dir, "save.json");

    private Dictionary<string, JsonElement> Ui(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var a in (string[])["ui", .. args, "--store", Store])
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        using var p = Process.Start(info)!;
        // Read in the background so that a full error pipe cannot stall the program while its
        // output is read; the text then explains a failed exit code.
        var error = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, error.Result);
        var views = new Dictionary<string, JsonElement>();
        foreach (var line in lines)
        {
            // The document is not disposed, because the elements kept in the dictionary read from
            // its memory.
            var e = JsonDocument.Parse(line).RootElement;
            // Several views can carry the same name; the first one printed is kept and later ones
            // are ignored.
            views.TryAdd(e.GetProperty("name").GetString()!, e);
        }
        return views;
    }

    /// <summary>
    /// A view without text gives null, but a name that was not printed throws, so a renamed view
    /// fails the test loudly.
    /// </summary>
    private static string? Text(Dictionary<string, JsonElement> v, string name) =>
        v[name].TryGetProperty("text", out var t) ? t.GetString() : null;

    private static bool Shown(Dictionary<string, JsonElement> v, string name) => v[name].GetProperty("shown").GetBoolean();

    [Fact]
    public void A_pack_is_bought_with_the_sheets_confirm()
    {
        var v = Ui("--press", "shop,EmelardsBuyBt,BuyConsumable,PurchaseSheetConfirm");
        Assert.Equal("エメラルドを300個\n受け取りました", Text(v, "EmeraldsText"));
        Assert.Equal("エメラルド  300", Text(v, "Eme"));
        Assert.False(Shown(v, "PurchaseSheet"));
        Assert.False(Shown(v, "WaitBox"));
    }

    [Fact]
    public void A_gift_code_is_typed_and_redeemed_once()
    {
        var v = Ui("--press", "shop,EmelardsBuyBt", "--type", "GiftInput=HOKKAIDO56");
        // No redeem button was pressed in this run: typing the code was enough to pay 1000.
        Assert.Equal("HOKKAIDO56", Text(v, "GiftText"));
        Assert.Equal("エメラルド  1000", Text(v, "Eme"));
        var again = Ui("--press", "shop,EmelardsBuyBt", "--type", "GiftInput=HOKKAIDO56", "--press", "GiftCode");
        // The second run types the code and also presses the button, on the same save. The total
        // stays at 1000 instead of 2000 and no reward image appears.
        Assert.Equal("エメラルド  1000", Text(again, "Eme"));
        Assert.False(Shown(again, "EmeraldsImage"));
    }

    [Fact]
    public void A_slider_moved_is_kept_for_the_next_start()
    {
        var v = Ui("--press", "GearPush,BGMsli");
        Assert.Equal("-40", Text(v, "BGMsli"));
        // The slider's own value and the number beside it use different scales: -40 is shown as
        // 50.
        Assert.Equal("50", Text(v, "BGMsliValue"));
        var next = Ui("--press", "GearPush");
        Assert.Equal("-40", Text(next, "BGMsli"));
        // The other slider was not touched and must still be at 0, so the saved value went to the
        // right one.
        Assert.Equal("0", Text(next, "SEsli"));
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_its_reward_or_the_button_asks_for_the_network()
    {
        // The extra 9 seconds let the video run to its end before the views are printed.
        var v = Ui("--press", "ADSbutton", "--after", "9");
        // The outcome depends on the network of the machine running the test, so the test asks the
        // same service as the program and expects either the reward of 50 or the offline text.
        if (new DesktopAppServices(Log.Silent()).InternetReachable)
        {
            Assert.Equal("エメラルドを50個\n受け取りました", Text(v, "EmeraldsText"));
            Assert.Equal("エメラルド 50", Text(v, "EmeText"));
            Assert.Equal("視聴が完了しました", Text(v, "AdvertCountdown"));
        }
        else
        {
            Assert.Equal(Hyogen.Home.StageSelect.VideoOfflineText, Text(v, "CityInfot"));
        }
    }
}
