using Hyogen.Desktop.Services;
using Hyogen.Platform.Services;
using Hyogen.Services;

namespace Hyogen.Tests.Services;

public class SettingsTests
{
    [Fact]
    public void A_first_use_writes_the_defaults_which_read_back_the_same()
    {
        var file = new MemorySettingsFile();
        var settings = GameSettings.Load(file, out var problem);
        Assert.Null(problem);
        Assert.Same(GameSettings.Defaults, settings);
        var again = GameSettings.Load(file, out problem);
        Assert.Null(problem);
        Assert.Equal(GameSettings.Defaults.ToJson(), again.ToJson());
        Assert.Equal([500, 500, 1000, 1000], again.Gifts.Select(g => g.Emeralds));
        Assert.Equal([false, true, false, false], again.Gifts.Select(g => g.ChangesStartAdvert));
    }

    [Fact]
    public void A_document_with_some_values_keeps_the_defaults_of_the_rest()
    {
        var settings = GameSettings.Load(new MemorySettingsFile("""
            { "purchaseIdentifiers": "android", "forceOffline": true,
              "gifts": [ { "code": "ABC", "emeralds": 7 } ], }
            """), out var problem);
        Assert.Null(problem);
        Assert.Equal(PurchaseIdentifierSet.Android, settings.PurchaseIdentifiers);
        Assert.True(settings.ForceOffline);
        Assert.Equal([new GiftEntry("ABC", 7)], settings.Gifts);
        Assert.Equal(GameSettings.Defaults.ServerAddress, settings.ServerAddress);
    }

    [Theory]
    [InlineData("{ broken", "not valid JSON")]
    [InlineData("null", "empty")]
    [InlineData("""{ "gifts": [ { "code": "", "emeralds": 5 } ] }""", "gift 1 has no code")]
    [InlineData("""{ "gifts": [ { "code": "X", "emeralds": -5 } ] }""", "positive")]
    [InlineData("""{ "gifts": null }""", "must be a list")]
    [InlineData("""{ "purchaseIdentifiers": "steam" }""", "not valid JSON")]
    [InlineData("""{ "privacyPolicyAddress": null }""", "null")]
    [InlineData("""{ "advertLoadSeconds": 1e9 }""", "0 to 60")]
    public void A_document_that_cannot_be_used_is_named_in_one_line_kept_as_it_is_and_the_defaults_apply(string text, string why)
    {
        var file = new MemorySettingsFile(text);
        var settings = GameSettings.Load(file, out var problem);
        Assert.Same(GameSettings.Defaults, settings);
        Assert.NotNull(problem);
        Assert.Contains(why, problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Equal(text, file.Text);
    }

    [Fact]
    public void The_desktop_document_lives_in_the_config_folder_and_is_replaced_whole()
    {
        var dir = Directory.CreateTempSubdirectory("hyogen-settings-").FullName;
        try
        {
            var file = new XdgSettingsFile(Path.Combine(dir, "hyogen", XdgSettingsFile.FileName));
            Assert.Null(file.Read());
            GameSettings.Load(file, out _);
            Assert.Equal(GameSettings.Defaults.ToJson(), File.ReadAllText(file.Location));
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "hyogen"), "*.tmp"));
            // The defaults are readable text for a person to edit, Japanese included.
            Assert.Contains("\"gifts\"", File.ReadAllText(file.Location));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
