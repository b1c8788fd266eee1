/*
 * Builds the save command with its list, get, set and path subcommands, for looking at or changing
 * the store without starting the game. Listing and getting go through the session's ReadStore,
 * while setting uses OpenStore and does so only after key and value have passed their checks, so a
 * refused argument touches no file. Values go to the output stream and warnings to the error
 * stream, which keeps piped output clean.
 */
using System.CommandLine;
using System.Globalization;
using Hyogen.Data;
using Hyogen.Platform.Store;

namespace Hyogen.Desktop.Cli;

/// <summary>`hyogen save ...`: read and write the save store from the shell.</summary>
internal static class SaveCommands
{
    public static Command Build(Option<FileInfo?> store, Option<bool> verbose, TextWriter output, TextWriter error)
    {
        var save = new Command("save", "read and write the save store");
        // The options have values only once a command line is parsed, so each action builds its
        // session when it runs. Calling this twice in one action gives two sessions with the same
        // settings.
        Session S(ParseResult r) => new(r.GetValue(store), r.GetValue(verbose));

        var list = new Command("list", "print every key that has been written, with its value");
        list.SetAction(r =>
        {
            using var log = S(r).OpenLog();
            using var s = S(r).ReadStore(log);
            SayIfUnreadable(s, error);
            foreach (var (key, value) in s.Entries())
            {
                output.WriteLine($"{Printable(key)}\t{value}");
            }
            return CommandLine.Ok;
        });

        var getKey = new Argument<string>("KEY");
        var get = new Command("get", "print one value (its default when it was never written)") { getKey };
        get.SetAction(r =>
        {
            var key = r.GetValue(getKey)!;
            if (!SaveKeys.IsKnown(key))
            {
                return CommandLine.Refuse(error, get, $"unknown key \"{key}\"");
            }
            using var log = S(r).OpenLog();
            using var s = S(r).ReadStore(log);
            SayIfUnreadable(s, error);
            // The type of the key's default decides which getter is used. "R" prints a float so
            // that it parses back to the same value, and the invariant culture keeps the decimal
            // point a dot, as set expects it.
            var fallback = SaveDefaults.Of(key);
            output.WriteLine(fallback.IsFloat
                ? s.GetFloat(key, fallback.Float).ToString("R", CultureInfo.InvariantCulture)
                : s.GetInt(key, fallback.Int).ToString(CultureInfo.InvariantCulture));
            return CommandLine.Ok;
        });

        var setKey = new Argument<string>("KEY");
        var setValue = new Argument<string>("VALUE");
        var set = new Command("set", "write one value") { setKey, setValue };
        set.SetAction(r =>
        {
            var key = r.GetValue(setKey)!;
            var text = r.GetValue(setValue)!;
            if (KeyProblem(key) is { } badKey)
            {
                return CommandLine.Refuse(error, set, badKey);
            }
            // The key decides the type, not the text: 5 for a float key is stored as a float, and
            // 1.5 for a whole-number key is refused.
            var isFloat = SaveKeys.IsFloatKey(key);
            // Both start at zero because only one branch below assigns its variable, and the
            // compiler wants both set before use.
            int i = 0;
            float f = 0;
            // Floats may have an exponent, so 1e3 is 1000, but NaN and infinities are refused.
            // Whole numbers may have a sign but no spaces, and 2147483648 fails as an overflow.
            var parsed = isFloat
                ? float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)
                : int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i);
            if (!parsed)
            {
                return CommandLine.Refuse(error, set, $"\"{text}\" is not {(isFloat ? "a finite number" : "a whole number from -2147483648 to 2147483647")}");
            }
            // Only whole numbers have value rules here; a float needs no more than to be finite.
            if (!isFloat && SaveValueRules.Problem(key, i) is { } badValue)
            {
                return CommandLine.Refuse(error, set, $"{badValue}, not {text}");
            }
            using var log = S(r).OpenLog();
            // Declared outside the using because it is asked for its write failure after disposal;
            // a failure during Flush or Dispose then still turns the status into 1.
            var s = S(r).OpenStore(log);
            using (s)
            {
                SayIfUnreadable(s, error);
                if (isFloat)
                {
                    s.SetFloat(key, f);
                }
                else
                {
                    s.SetInt(key, i);
                }
                s.Flush();
            }
            return Faults.AfterWrites(s, error, CommandLine.Ok);
        });

        var path = new Command("path", "print where the save store lives");
        path.SetAction(r =>
        {
            output.WriteLine(S(r).StorePath);
            return CommandLine.Ok;
        });

        save.Subcommands.Add(list);
        save.Subcommands.Add(get);
        save.Subcommands.Add(set);
        save.Subcommands.Add(path);
        // Without a subcommand nothing is read or written; the usage line and the usage status are
        // the answer.
        save.SetAction(_ =>
        {
            error.WriteLine("usage: hyogen save list|get KEY|set KEY VALUE|path [--store FILE]");
            return CommandLine.Usage;
        });
        return save;
    }

    /// <summary>
    /// A save that is no store at all reads as the defaults: said, so a printed default is not taken for the saved
    /// value, nor a write for a change to the old save (which it put aside).
    /// </summary>
    private static void SayIfUnreadable(JsonFileSaveStore s, TextWriter error)
    {
        if (s.Unreadable is { } why)
        {
            // MovedAside tells the two cases apart: set, the old file now has another name; null,
            // it is still in place and only defaults were read.
            Faults.Say(error, s.MovedAside is { } aside
                ? $"the save {s.Path} could not be read ({why}); it was moved to {aside} and a new one started"
                : $"the save {s.Path} could not be read ({why}); the defaults are shown, the file left as it is");
        }
    }

    /// <summary>A key read from a file may hold anything; escaped, it still fits on its one line.</summary>
    private static string Printable(string key) =>
        key.Any(char.IsControl) ? string.Concat(key.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())) : key;

    /// <summary>Why a key cannot be set from the shell: one the game never uses, or one that would break the
    /// one-line-per-key listing.</summary>
    private static string? KeyProblem(string key)
    {
        // What passes is space to tilde. This comes before the lookup because the unknown-key
        // message quotes the key, and a line break in it would split that message.
        if (key.Any(c => char.IsControl(c) || c > '\u007e'))
        {
            return "a key is printable ASCII: no tabs, line breaks or other control characters";
        }
        return SaveKeys.IsKnown(key) ? null : $"unknown key \"{key}\" (gift flags are \"Gift\" followed by the code)";
    }
}
