using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Store;

// The two halves of store-kill.sh. "write FILE" rewrites the store as fast as it can, every value of one write
// equal, until it is killed. "check FILE LAST" says whether the store is whole, unmixed and not older than LAST:
// it prints the round the store holds and exits 0, or prints what is wrong and exits 1.
const int Keys = 200;

if (args is ["write", var path])
{
    using var store = JsonFileSaveStore.Open(path, Log.Silent(), TimeSpan.FromSeconds(10));
    for (var round = store.GetInt("k0", 0) + 1; ; round++)
    {
        for (var k = 0; k < Keys; k++)
        {
            store.SetInt($"k{k}", round);
        }
        store.SetFloat("f", round + 0.5f);
        store.Flush();
        if (store.WriteFailure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
    }
}
if (args is ["check", var file, var lastText] && int.TryParse(lastText, out var last))
{
    using var store = JsonFileSaveStore.OpenForReading(file, Log.Silent());
    var first = store.GetInt("k0", 0);
    var problem = store.Unreadable != null || store.Dropped.Count > 0 ? "broken: the file could not be read whole"
        : Enumerable.Range(0, Keys).Any(k => store.GetInt($"k{k}", -1) != first) || (first > 0 && store.GetFloat("f", 0) != first + 0.5f)
            ? "mixed: values of two writes in one file"
        : first < last ? $"older: round {first} after round {last} was seen"
        : null;
    Console.WriteLine(problem ?? first.ToString(System.Globalization.CultureInfo.InvariantCulture));
    return problem == null ? 0 : 1;
}
Console.Error.WriteLine("usage: StoreKill write FILE | check FILE LAST-ROUND");
return 2;
