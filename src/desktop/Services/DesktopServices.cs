using Hyogen.Desktop.Host;
using Hyogen.Platform;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Services;
using Hyogen.Services;

namespace Hyogen.Desktop.Services;

/// <summary>Gives an engine the desktop's settings, purchase service and advert service.</summary>
public static class DesktopServices
{
    /// <summary>Installs them and returns the settings' problem, if the document could not be used. Without a save
    /// path the purchase ledger stays in memory (a run that must leave the player's files as they are).</summary>
    public static string? Install(Engine engine, ISettingsFile settingsFile, string? savePath, Log log)
    {
        var settings = GameSettings.Load(settingsFile, out var problem);
        if (problem != null)
        {
            log.Warn(problem);
        }
        engine.Services.Set(settings);
        if (engine.App is DesktopAppServices app)
        {
            app.ForceOffline = settings.ForceOffline;
        }
        var ledger = savePath == null ? PurchaseLedger.InMemory(log) : PurchaseLedger.Open(PurchaseLedger.PathFor(savePath), log);
        engine.Services.Set<IPurchaseService>(new DesktopPurchaseService(engine, ledger, TitleOf));
        engine.Services.Set<IAdvertService>(new DesktopAdvertService(engine,
            new DesktopAdvertOptions(settings.AdvertLoadSeconds, settings.AdvertLoadsFail, () => engine.App.InternetReachable)));
        return problem;
    }

    /// <summary>The sheet's name of a product: the pack it is in either identifier set.</summary>
    public static string? TitleOf(string productId) =>
        EmeraldPacks.All.FirstOrDefault(p => p.IosId == productId || p.AndroidId == productId) is { } pack ? $"エメラルド {pack.Emeralds}個" : null;
}
