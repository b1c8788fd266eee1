namespace Hyogen.Services;

/// <summary>One emerald pack of the store: its emeralds, its identifier in each store, and the jingle of its grant.</summary>
public sealed record EmeraldPack(int Number, int Emeralds, string IosId, string AndroidId, string Jingle)
{
    public string RewardText => $"エメラルドを{Emeralds}個\n受け取りました";

    public string IdIn(PurchaseIdentifierSet set) => set == PurchaseIdentifierSet.Android ? AndroidId : IosId;
}

/// <summary>The four consumable packs in store order. The short Android identifiers of packs 2 to 4 are what that
/// store was given; they do not name the amounts.</summary>
public static class EmeraldPacks
{
    public const string LareJingle = "Lare";
    public const string LegeJingle = "Lege";

    public static IReadOnlyList<EmeraldPack> All { get; } =
    [
        new(1, 300, "eme300ios", "eme300and", LareJingle),
        new(2, 2000, "eme2000ios", "300", LegeJingle),
        new(3, 5000, "eme5000ios", "0", LegeJingle),
        new(4, 18000, "eme18000ios", "100", LegeJingle),
    ];
}
