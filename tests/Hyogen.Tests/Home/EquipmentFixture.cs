namespace Hyogen.Tests.Home;

/// <summary>A home scene after the tutorial with a few keys of the save set, and reads of the save.</summary>
internal static class EquipmentFixture
{
    public static HomeHarness HomeWith(params (string Key, int Value)[] keys) => new(s =>
    {
        HomeHarness.AfterTutorial(s);
        foreach (var (key, value) in keys)
        {
            s.SetInt(key, value);
        }
    });

    /// <summary>A stored integer, -1 when it was never written.</summary>
    public static int Int(this HomeHarness h, string key) => h.Store.GetInt(key, -1);
}
