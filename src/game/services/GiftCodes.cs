using Hyogen.Data;
using Hyogen.Platform.Store;

namespace Hyogen.Services;

/// <summary>The gift list against the save store: which entry a typed code redeems, and the once-only flags.</summary>
public static class GiftCodes
{
    /// <summary>The save key that remembers an entry as redeemed: "Gift" followed by the code as typed.</summary>
    public static string FlagKey(GiftEntry entry) => SaveKeys.GiftPrefix + entry.Code;

    public static bool IsRedeemed(ISaveStore store, GiftEntry entry) => store.GetInt(FlagKey(entry), SaveDefaults.GiftFlag) == 1;

    /// <summary>The first entry whose code is exactly the typed text and that is not yet redeemed; null for none.</summary>
    public static GiftEntry? Redeemable(ISaveStore store, IReadOnlyList<GiftEntry> list, string typed)
    {
        foreach (var entry in list)
        {
            if (string.Equals(entry.Code, typed, StringComparison.Ordinal) && !IsRedeemed(store, entry))
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>The entry marked to change the start-up advert has been redeemed.</summary>
    public static bool StartAdvertChanged(ISaveStore store, IReadOnlyList<GiftEntry> list) =>
        list.Any(e => e.ChangesStartAdvert && IsRedeemed(store, e));
}
