using System.Text.Json;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Files;
using Hyogen.Platform.Services;

namespace Hyogen.Desktop.Services;

/// <summary>A confirmed purchase that the game may not have processed yet.</summary>
public sealed record LedgerEntry(long Seq, string Product, DateTimeOffset Confirmed);

/// <summary>
/// The desktop store's record of confirmed purchases, in a small JSON file beside the save. An entry is written
/// (and on the disk) before the game is handed the purchase; it is dropped only once the save store shows the
/// purchase as processed, so a purchase confirmed before a crash is handed over at the next start, and only once.
/// </summary>
public sealed class PurchaseLedger
{
    private readonly Log log;
    private readonly List<LedgerEntry> entries = new();
    private long next = 1;

    private PurchaseLedger(string? path, Log log)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The file, or null for a ledger kept in memory only (a run that must leave nothing behind).</summary>
    public string? Path { get; }

    public static PurchaseLedger InMemory(Log log) => new(null, log);

    public IReadOnlyList<LedgerEntry> Entries => entries;

    /// <summary>The ledger that belongs to a save file: "save.json" keeps its purchases in "save.purchases.json".</summary>
    public static string PathFor(string savePath) => System.IO.Path.ChangeExtension(savePath, ".purchases.json");

    public static PurchaseLedger Open(string path, Log log)
    {
        var ledger = new PurchaseLedger(System.IO.Path.GetFullPath(path), log);
        ledger.Read();
        return ledger;
    }

    private sealed record Document(long Next, List<LedgerEntry> Purchases);

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    private void Read()
    {
        if (Path == null || !File.Exists(Path))
        {
            return;
        }
        try
        {
            var doc = JsonSerializer.Deserialize<Document>(File.ReadAllBytes(Path), Json) ?? throw new InvalidDataException("empty document");
            if (doc.Purchases == null || doc.Purchases.Any(p => p == null || p.Product == null || p.Seq <= 0))
            {
                throw new InvalidDataException("a purchase without its number or product");
            }
            entries.AddRange(doc.Purchases.OrderBy(p => p.Seq));
            next = Math.Max(doc.Next, entries.Count == 0 ? 1 : entries[^1].Seq + 1);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Kept for a person to look at; the store starts with no pending purchase rather than stop the game.
            var aside = $"{Path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                File.Move(Path, aside);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                aside = "(could not be moved)";
            }
            log.Error($"purchases: ledger {Path} cannot be read ({e.Message}); moved aside to {aside}");
        }
    }

    /// <summary>Numbers continue above every purchase the save has already processed.</summary>
    public void ContinueAbove(long processed) => next = Math.Max(next, processed + 1);

    /// <summary>Records a confirmed purchase on the disk and gives its number.</summary>
    /// <exception cref="IOException">It could not be recorded; nothing was kept.</exception>
    public LedgerEntry Add(string product)
    {
        var entry = new LedgerEntry(next, product, DateTimeOffset.UtcNow);
        entries.Add(entry);
        next++;
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries.Remove(entry);
            next--;
            throw new IOException($"purchase ledger {Path} cannot be written: {e.Message}", e);
        }
        return entry;
    }

    /// <summary>Forgets the purchases the save shows processed.</summary>
    public void DropProcessed(Func<long, bool> processed)
    {
        if (entries.RemoveAll(e => processed(e.Seq)) == 0)
        {
            return;
        }
        try
        {
            Write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the save still says they were processed, so they are dropped again next time.
            log.Warn($"purchases: ledger {Path} could not be tidied: {e.Message}");
        }
    }

    private void Write()
    {
        if (Path != null)
        {
            AtomicFile.Replace(Path, JsonSerializer.SerializeToUtf8Bytes(new Document(next, entries), Json));
        }
    }
}
