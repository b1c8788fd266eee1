namespace Hyogen.Platform.Store;

/// <summary>A store that lives in memory; the file store builds on it.</summary>
public class MemorySaveStore : ISaveStore
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    protected bool Dirty { get; set; }

    /// <summary>Counts the changes, so a failed write is retried only once something new is there to save.</summary>
    protected long Changes { get; private set; }

    public virtual string? WriteFailure => null;

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && !v.IsFloat ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        values.TryGetValue(key, out var v) && v.IsFloat ? v.Float : defaultValue;

    public void SetInt(string key, int value) => Put(key, StoredValue.Of(value));

    /// <exception cref="ArgumentOutOfRangeException">The value is infinite or not a number: no file could hold it.</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{key}\" can hold only a finite number");
        }
        Put(key, StoredValue.Of(value));
    }

    protected virtual void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        Dirty = true;
        Changes++;
    }

    public IReadOnlyList<KeyValuePair<string, StoredValue>> Entries() =>
        values.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();

    protected void Load(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        values.Clear();
        foreach (var kv in entries)
        {
            values[kv.Key] = kv.Value;
        }
        Dirty = false;
    }

    public virtual void Flush() => Dirty = false;
}
