using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Store;

namespace Hyogen.Services;

/// <summary>The purchase controller's side that the home start-up calls: set up the store before anything is sold.</summary>
public interface IPurchaser
{
    void InitializePurchasing();
}

/// <summary>The advertising controller on the persistent "ADobj": the full-screen advert, shown only when loaded.</summary>
public interface IInterstitialAdvert
{
    void InsteShow();
}

/// <summary>The matchmaking's connection: a search for an opponent starts with a connect; the home scene drops the
/// connection whenever it starts and when a search is cancelled.</summary>
public interface IMatchmaking
{
    void Connect();

    void Disconnect();
}

/// <summary>Values the game leaves to configuration (addresses, identifiers), by name; "" when not set.</summary>
public interface IGameSettings
{
    string Text(string name);
}

/// <summary>No configuration at all: every value is unset.</summary>
public sealed class NoSettings : IGameSettings
{
    public string Text(string name) => "";
}

/// <summary>Until the store exists there is nothing to set up.</summary>
public sealed class NoPurchases : Behaviour, IPurchaser
{
    public void InitializePurchasing()
    {
    }
}

/// <summary>No online service: a search waits for an opponent who never comes, until the player cancels it.</summary>
public sealed class NoMatchmaking : Behaviour, IMatchmaking
{
    public void Connect()
    {
    }

    public void Disconnect()
    {
    }
}

/// <summary>
/// What the home scene reaches beyond its own screens. The scene puts the behaviours on the controller's object;
/// the advertising controller is looked up on "ADobj", where the launch scene keeps it.
/// </summary>
public sealed class HomeServices
{
    /// <summary>The setting with the store address of the maker's other game that the house advert opens.</summary>
    public const string HouseAdvertAddressSetting = "houseAdvertAddress";

    /// <summary>The setting with the gift code whose redemption turns the house advert into the full-screen one.</summary>
    public const string AdvertGiftCodeSetting = "advertGiftCode";

    public required IPurchaser Purchaser { get; init; }
    public required IMatchmaking Matchmaking { get; init; }
    public required IGameSettings Settings { get; init; }
    public required Log Log { get; init; }

    public IInterstitialAdvert? Advertising(GameObject? adObject) => adObject?.GetBehaviour<IInterstitialAdvert>();

    /// <summary>Whether the player has redeemed the configured gift code that changes the start-up advert.</summary>
    public bool AdvertGiftRedeemed(ISaveStore store)
    {
        var code = Settings.Text(AdvertGiftCodeSetting);
        return code.Length > 0 && store.GetInt(Data.SaveKeys.GiftFlag(code), Data.SaveDefaults.GiftFlag) != Data.SaveDefaults.GiftFlag;
    }
}
