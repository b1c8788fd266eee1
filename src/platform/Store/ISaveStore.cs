namespace Hyogen.Platform.Store;

/// <summary>
/// The persistent key-value store: 32-bit integers and floats under case-sensitive keys, every read with a default.
/// A write is seen by every later read at once; reaching the disk is the store's own business.
/// </summary>
public interface ISaveStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);

    /// <summary>Every key written so far, with its value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, StoredValue>> Entries();

    /// <summary>Writes pending changes to the disk, if the store has one. A failed write keeps the changes and is
    /// tried again after the next change and a while later.</summary>
    void Flush();

    /// <summary>Why the last write did not reach the disk; null once a write has succeeded (or none was needed).</summary>
    string? WriteFailure { get; }
}

public readonly record struct StoredValue(bool IsFloat, int Int, float Float)
{
    public static StoredValue Of(int v) => new(false, v, 0);
    public static StoredValue Of(float v) => new(true, 0, v);

    public override string ToString() =>
        IsFloat ? Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : Int.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
