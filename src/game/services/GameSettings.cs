using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hyogen.Platform.Diagnostics;
using Hyogen.Platform.Services;

namespace Hyogen.Services;

/// <summary>One gift code: the code exactly as the player types it, the emeralds it grants, and whether redeeming it
/// changes the advert of the home start-up.</summary>
public sealed record GiftEntry(string Code, int Emeralds, bool ChangesStartAdvert = false);

/// <summary>Which of the two identifier sets the emerald packs use in the store.</summary>
public enum PurchaseIdentifierSet
{
    Ios,
    Android,
}

/// <summary>
/// The values the game leaves to its configuration, as one JSON document the player or the maker may edit: advert
/// unit identifiers, the gift list, the link addresses, the purchase identifier set, the online server, and the
/// switches of the desktop's own services. A missing value takes its default.
/// </summary>
public sealed record GameSettings
{
    public static GameSettings Defaults { get; } = new();

    public string RewardedVideoUnitId { get; init; } = "desktop-rewarded-video";
    public string InterstitialUnitId { get; init; } = "desktop-interstitial";

    public IReadOnlyList<GiftEntry> Gifts { get; init; } =
    [
        new("HYOGEN2026", 500),
        new("SNOWFIELD", 500, ChangesStartAdvert: true),
        new("HOKKAIDO56", 1000),
        new("TOKACHI1000", 1000),
    ];

    /// <summary>Empty: the button does nothing and the log says so.</summary>
    public string PrivacyPolicyAddress { get; init; } = "";
    public string OtherGamesIosAddress { get; init; } = "";
    public string OtherGamesAndroidAddress { get; init; } = "";

    /// <summary>The other game that the house advert of the home start-up shows.</summary>
    public string HouseAdvertAddress { get; init; } = "";

    public PurchaseIdentifierSet PurchaseIdentifiers { get; init; } = PurchaseIdentifierSet.Ios;

    /// <summary>The matchmaking server, host:port.</summary>
    public string ServerAddress { get; init; } = "127.0.0.1:9050";

    /// <summary>The network counts as absent whatever the machine says.</summary>
    public bool ForceOffline { get; init; }

    /// <summary>Every advert load of the desktop's advert service fails (to see the retries).</summary>
    public bool AdvertLoadsFail { get; init; }

    /// <summary>Real seconds the desktop's advert service takes to load an advert.</summary>
    public float AdvertLoadSeconds { get; init; } = 1f;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter<PurchaseIdentifierSet>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json) + "\n";

    /// <summary>The settings of a document, or the problem that keeps it from being used (then null).</summary>
    public static GameSettings? Parse(string text, out string? problem) => Parse(text, out problem, out _);

    /// <summary>The same, and the names at the top of the document that are no setting (a misspelt name would
    /// otherwise leave its setting at the default without a word; they are left out, not refused, so that a document
    /// written for a later version still serves).</summary>
    public static GameSettings? Parse(string text, out string? problem, out IReadOnlyList<string> unknown)
    {
        GameSettings? parsed;
        unknown = [];
        try
        {
            // Well-formed first, so that what the reader of the settings refuses afterwards is a value of the wrong kind.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                var names = SettingsOf(typeof(GameSettings)).Select(x => JsonName(x.Name)).ToHashSet();
                unknown = [.. document.RootElement.EnumerateObject().Select(x => x.Name).Where(name => !names.Contains(name))];
            }
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON{AtLine(e)}: {FirstSentence(e.Message)}";
            return null;
        }
        try
        {
            parsed = JsonSerializer.Deserialize<GameSettings>(text, Json);
        }
        catch (JsonException e)
        {
            problem = WrongKind(e);
            return null;
        }
        problem = parsed == null ? "the document is empty (null)" : Check(parsed);
        return problem == null ? parsed : null;
    }

    private static string? Check(GameSettings s)
    {
        if (s.Gifts == null)
        {
            return "\"gifts\" must be a list";
        }
        for (var i = 0; i < s.Gifts.Count; i++)
        {
            var g = s.Gifts[i];
            if (g == null || string.IsNullOrEmpty(g.Code))
            {
                return $"gift {i + 1} has no code";
            }
            if (g.Emeralds <= 0)
            {
                return $"gift {i + 1} (\"{g.Code}\") must grant a positive number of emeralds";
            }
        }
        string?[] texts = [s.RewardedVideoUnitId, s.InterstitialUnitId, s.PrivacyPolicyAddress, s.OtherGamesIosAddress, s.OtherGamesAndroidAddress, s.HouseAdvertAddress, s.ServerAddress];
        if (texts.Any(t => t == null))
        {
            return "a text setting is null; write \"\" for none";
        }
        if (!float.IsFinite(s.AdvertLoadSeconds) || s.AdvertLoadSeconds is < 0 or > 60)
        {
            return "\"advertLoadSeconds\" must be 0 to 60";
        }
        return null;
    }

    private static System.Reflection.PropertyInfo[] SettingsOf(Type type) =>
        type.GetProperties(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);

    /// <summary>A member's name as the document writes it.</summary>
    private static string JsonName(string member) => Json.PropertyNamingPolicy!.ConvertName(member);

    private static string AtLine(JsonException e) => e.LineNumber is { } line ? $" at line {line + 1}" : "";

    /// <summary>Names the setting and the kind of value it takes, as the player wrote them, instead of the .NET type
    /// the reader could not make of it.</summary>
    private static string WrongKind(JsonException e)
    {
        var path = e.Path is { Length: > 1 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
        if (path == null)
        {
            return $"the document must be an object of settings{AtLine(e)}";
        }
        var type = typeof(GameSettings);
        foreach (var segment in path.Split('.'))
        {
            var name = segment.Split('[')[0];
            var property = SettingsOf(type).FirstOrDefault(x => JsonName(x.Name) == name);
            if (property == null)
            {
                return $"\"{path}\" has a value of the wrong kind{AtLine(e)}";
            }
            type = property.PropertyType;
            if (segment.Contains('[') && type.IsGenericType)
            {
                type = type.GetGenericArguments()[0];
            }
        }
        return $"\"{path}\" must be {KindOf(type)}{AtLine(e)}";
    }

    private static string KindOf(Type type) =>
        type == typeof(string) ? "a text in quotes"
        : type == typeof(int) ? $"a whole number from {int.MinValue} to {int.MaxValue}"
        : type == typeof(float) ? "a number"
        : type == typeof(bool) ? "true or false"
        : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type).Select(n => $"\"{JsonName(n)}\""))
        : typeof(System.Collections.IEnumerable).IsAssignableFrom(type) ? "a list"
        : "an object";

    private static string FirstSentence(string message)
    {
        // The parser quotes the offending text, line breaks and all: the problem stays one line.
        message = message.ReplaceLineEndings(" ");
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..(cut + 1)];
    }

    /// <summary>
    /// Reads the document; writes the defaults when there is none yet. A document that cannot be read or used leaves
    /// the defaults in force for this run and is kept as it is, with one line saying what is wrong; names in it that
    /// are no setting are named in that line too, and the rest of the document applies.
    /// </summary>
    public static GameSettings Load(ISettingsFile file, out string? problem)
    {
        string? text;
        try
        {
            text = file.Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"settings {file.Location} cannot be read ({e.Message}); the defaults apply";
            return Defaults;
        }
        if (text == null)
        {
            try
            {
                file.Write(Defaults.ToJson());
                problem = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"settings {file.Location} cannot be written ({e.Message}); the defaults apply";
            }
            return Defaults;
        }
        var settings = Parse(text, out var why, out var unknown);
        problem = why != null ? $"settings {file.Location}: {why}; the defaults apply"
            : unknown.Count > 0 ? $"settings {file.Location}: {string.Join(", ", unknown.Select(name => $"\"{name}\""))} "
                + $"{(unknown.Count == 1 ? "is no setting and is" : "are no settings and are")} left out (the names are written as in `hyogen settings show`)"
            : null;
        return settings ?? Defaults;
    }

    /// <summary>The settings of this run: those the host registered, else the defaults.</summary>
    public static GameSettings Of(Platform.Engine engine) => engine.Services.Find<GameSettings>() ?? Defaults;

    /// <summary>Loads, logs a problem, and registers the result for this run.</summary>
    public static GameSettings Install(Platform.Engine engine, ISettingsFile file, Log log)
    {
        var settings = Load(file, out var problem);
        if (problem != null)
        {
            log.Warn(problem);
        }
        engine.Services.Set(settings);
        return settings;
    }
}
