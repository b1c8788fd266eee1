/*
 * Turns the text of a Tiled JSON map into a TiledMap whose tile layers are flat arrays of tile
 * names, or the text of a tile set into a TileSet. Read supplies file access and Parse runs a
 * MapParser inside Guard: it checks the header, collects the tile sets sorted by first gid, then
 * walks the layers and replaces each gid with a name. That order matters, because a gid means
 * nothing until the tile sets are known. A Context passed down the calls gives each error its file
 * name and place, and the Json helpers use it to refuse wrong shapes. No state outlives a call.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Hyogen.Platform.Tiles;

/// <summary>
/// Reads Tiled JSON maps (.tmj) with embedded or external JSON tile sets (.tsj). A tile's name is its class
/// ("type" or "class"), else its string property "name". Anything the game cannot use is refused with a
/// <see cref="TiledFormatException"/> naming the file and the problem.
/// </summary>
public static class TiledReader
{
    // Tiled keeps flips and rotations in the top bits of a gid; the fourth is the hexagonal rotation flag.
    private const uint FlagBits = 0xF0000000u;

    /// <summary>
    /// The map's path is the first argument of both reads, so a failure to read an external tile
    /// set is still reported against the map file. The callback's path has already been joined to
    /// the map's directory by External.
    /// </summary>
    public static TiledMap Read(string path) => Parse(ReadFile(path, path), path, p => ReadFile(path, p));

    /// <summary>
    /// Parses a map. <paramref name="readExternal"/> gets the path of an external tile set, relative to the
    /// directory of <paramref name="fileName"/>, and returns its text; without it external tile sets are refused.
    /// </summary>
    public static TiledMap Parse(string json, string fileName, Func<string, string>? readExternal = null)
    {
        // These checks stand outside Guard, so a null argument reaches the caller as an
        // ArgumentNullException and not as a layout error.
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        return Guard(fileName, () =>
        {
            // The document is disposed as soon as the parser returns, so no JsonElement may be
            // kept in the result; only strings and numbers are taken out of it.
            using var doc = ParseJson(json, fileName, "");
            return new MapParser(fileName, readExternal).Parse(doc.RootElement);
        });
    }

    /// <summary>Reads a JSON tile set (.tsj) into a tile set of its named tiles.</summary>
    public static TileSet ReadTileSet(string path) => ParseTileSet(ReadFile(path, path), path);

    /// <summary>
    /// Here fileName serves only to name the file in errors; nothing is read from disk.
    /// </summary>
    public static TileSet ParseTileSet(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        return Guard(fileName, () =>
        {
            using var doc = ParseJson(json, fileName, "");
            // The first gid has no effect here, since only NamesInOrder is asked of the source and
            // it yields names by local id.
            var source = TileSource.Parse(doc.RootElement, 1, new Context(fileName, ""));
            return new TileSet(source.NamesInOrder());
        });
    }

    /// <summary>
    /// Runs a whole parse and lets two kinds of exception through unchanged: TiledFormatException
    /// and OutOfMemoryException. An exception from readExternal that External does not catch also
    /// ends up here.
    /// </summary>
    private static T Guard<T>(string fileName, Func<T> parse)
    {
        try
        {
            return parse();
        }
        catch (TiledFormatException)
        {
            // Rethrown as it is; otherwise the general catch below would wrap a precise message in
            // "malformed layout".
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever slipped past the checks still reaches the caller as a layout error.
            throw new TiledFormatException(fileName, $"malformed layout ({e.Message})", e);
        }
    }

    /// <summary>
    /// Errors always carry mapPath as their file, while path is the file opened. The two are equal
    /// when the map or a standalone tile set is itself being read.
    /// </summary>
    private static string ReadFile(string mapPath, string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Equal paths mean the main file failed; any other path can only have come from an
            // external tile set.
            var what = path == mapPath ? "the file cannot be read" : $"the external tile set \"{path}\" cannot be read";
            throw new TiledFormatException(mapPath, $"{what} ({e.Message})", e);
        }
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. The where prefix is empty for the
    /// main file and names the tile set for an external one.
    /// </summary>
    private static JsonDocument ParseJson(string json, string fileName, string where)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // A first character of "<" after white space suggests XML, so the message tells the
            // user how to save the file instead of only giving the parser's complaint.
            var hint = json.TrimStart().StartsWith('<') ? " (an XML file? save it in Tiled's JSON format)" : "";
            throw new TiledFormatException(fileName, $"{where}not JSON{hint}: {e.Message}", e);
        }
    }

    /// <summary>Where a problem is: the map file, and inside it an external tile set or a layer.</summary>
    private readonly record struct Context(string FileName, string Where)
    {
        /// <summary>
        /// Builds the exception without throwing it, so callers can write "?? throw
        /// ctx.Error(...)". With Where as "tile set 0: " the message reads: tile set 0: "firstgid"
        /// is missing.
        /// </summary>
        public TiledFormatException Error(string problem) => new(FileName, Where + problem);

        /// <summary>
        /// Returns a copy with a longer prefix and leaves this context unchanged, so siblings can
        /// each derive their own from the same parent.
        /// </summary>
        public Context Inside(string where) => this with { Where = Where + where };
    }

    /// <summary>
    /// Holds what stays the same for one map: its file name, the reader for external tile sets and
    /// the outermost error context.
    /// </summary>
    private sealed class MapParser(string fileName, Func<string, string>? readExternal)
    {
        private readonly Context map = new(fileName, "");

        public TiledMap Parse(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw map.Error("not a Tiled map (the top level is not a JSON object)");
            }
            // A missing type is accepted; only a type that names something else, such as
            // "tileset", is refused.
            var type = Json.OptionalString(root, "type", map);
            if (type is not null and not "map")
            {
                throw map.Error($"not a Tiled map (its type is \"{type}\")");
            }
            var orientation = Json.OptionalString(root, "orientation", map) ?? "orthogonal";
            if (orientation != "orthogonal")
            {
                throw map.Error($"the map is {orientation}; only orthogonal maps are supported");
            }
            // Only a JSON true is refused. The later check for "chunks" catches a layer that
            // carries infinite data without this flag.
            if (root.TryGetProperty("infinite", out var infinite) && infinite.ValueKind == JsonValueKind.True)
            {
                throw map.Error("the map is infinite; save it with a fixed size");
            }
            var width = Json.PositiveInt(root, "width", map);
            var height = Json.PositiveInt(root, "height", map);
            // 0 in the result means the map gave no tile size, because a size that is present must
            // be at least 1.
            var tileWidth = Json.OptionalPositiveInt(root, "tilewidth", map) ?? 0;
            var tileHeight = Json.OptionalPositiveInt(root, "tileheight", map) ?? 0;

            var sources = ParseTileSets(root);
            var layerNames = new List<string>();
            // The dictionary finds a layer by name and the list beside it keeps the file's order,
            // which a dictionary does not promise. Ordinal comparison makes "Ground" and "ground"
            // two layers.
            var layers = new Dictionary<string, string?[]>(StringComparer.Ordinal);
            ParseLayers(Json.Array(root, "layers", map), width, height, sources, layerNames, layers);

            // Names run by first gid and then by local id, and a name that occurs again keeps its
            // first place. Named tiles that no layer uses are included.
            var tileNames = sources.SelectMany(s => s.NamesInOrder()).Distinct(StringComparer.Ordinal).ToList();
            return new TiledMap(fileName, width, height, tileWidth, tileHeight, tileNames, layerNames, layers);
        }

        /// <summary>
        /// Returns the tile sets in ascending order of first gid, with no two equal; NameOf depends
        /// on this. A map without "tilesets" gives an empty list, which works as long as its layers
        /// hold only empty cells.
        /// </summary>
        private List<TileSource> ParseTileSets(JsonElement root)
        {
            var sources = new List<TileSource>();
            if (!root.TryGetProperty("tilesets", out var sets))
            {
                return sources;
            }
            if (sets.ValueKind != JsonValueKind.Array)
            {
                throw map.Error("\"tilesets\" is not a list");
            }
            var index = 0;
            foreach (var entry in sets.EnumerateArray())
            {
                // The number in the message is the entry's place in the file, counted from 0,
                // before the sort below.
                var ctx = map.Inside($"tile set {index++}: ");
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw ctx.Error("not a JSON object");
                }
                var firstGid = Json.PositiveInt(entry, "firstgid", ctx);
                var source = Json.OptionalString(entry, "source", ctx);
                // An entry without "source" holds the tile set itself. With one, the entry gives
                // just the first gid and the file to load.
                sources.Add(source is null
                    ? TileSource.Parse(entry, firstGid, ctx)
                    : External(source, firstGid));
            }
            // The file's order is not relied on. The sort does not keep equal elements in order,
            // which does not matter because equal first gids are refused next.
            sources.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
            // After the sort equal first gids are neighbours, so comparing each set with the one
            // before it finds every clash.
            for (var i = 1; i < sources.Count; i++)
            {
                if (sources[i].FirstGid == sources[i - 1].FirstGid)
                {
                    throw map.Error($"two tile sets start at gid {sources[i].FirstGid}");
                }
            }
            return sources;
        }

        /// <summary>
        /// Loads and parses a tile set kept in a file of its own. The first gid comes from the
        /// map's entry, since the same tile set may start at different gids in different maps.
        /// </summary>
        private TileSource External(string source, int firstGid)
        {
            var ctx = map.Inside($"tile set \"{source}\": ");
            if (source.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
            {
                throw ctx.Error("XML tile sets are not supported; save it in Tiled's JSON format (.tsj)");
            }
            if (readExternal is null)
            {
                throw map.Error($"missing external tile set \"{source}\" (no way to read external files here)");
            }
            // For the map "maps/a.tmj" and the source "tiles.tsj" this gives tiles.tsj inside
            // maps. A map name without a directory leaves the source as it is.
            var path = Path.Combine(Path.GetDirectoryName(fileName) ?? "", source);
            string text;
            try
            {
                text = readExternal(path);
            }
            catch (TiledFormatException)
            {
                // ReadFile has already worded this error, so it must not be wrapped again.
                throw;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or KeyNotFoundException)
            {
                // KeyNotFoundException is among the caught types so that a callback backed by a
                // dictionary can report a missing entry simply by failing its lookup.
                throw new TiledFormatException(fileName, $"missing external tile set \"{source}\" ({e.Message})", e);
            }
            using var doc = ParseJson(text, fileName, ctx.Where);
            return TileSource.Parse(doc.RootElement, firstGid, ctx);
        }

        /// <summary>
        /// Adds the tile layers of a list to names and layers, calling itself for groups. Both
        /// collections are shared by the whole recursion, so a layer name must be unique across the
        /// map, even between different groups.
        /// </summary>
        private void ParseLayers(
            JsonElement list,
            int width,
            int height,
            List<TileSource> sources,
            List<string> names,
            Dictionary<string, string?[]> layers)
        {
            foreach (var layer in list.EnumerateArray())
            {
                if (layer.ValueKind != JsonValueKind.Object)
                {
                    throw map.Error("a layer is not a JSON object");
                }
                var name = Json.OptionalString(layer, "name", map) ?? "";
                var ctx = map.Inside($"layer \"{name}\": ");
                // A layer with no type gives null and is skipped by the default case, like the
                // other kinds that are not used.
                switch (Json.OptionalString(layer, "type", ctx))
                {
                    case "group":
                        // Groups are flattened: their tile layers join the same list at the point
                        // where the group stands, and the group's name is not added to theirs.
                        ParseLayers(Json.Array(layer, "layers", ctx), width, height, sources, names, layers);
                        break;
                    case "tilelayer":
                        if (name.Length == 0)
                        {
                            throw map.Error("a tile layer has no name");
                        }
                        if (layers.ContainsKey(name))
                        {
                            throw map.Error($"two tile layers are named \"{name}\"");
                        }
                        layers.Add(name, ParseTileLayer(layer, width, height, sources, ctx));
                        names.Add(name);
                        break;
                    default:
                        // Object and image layers carry nothing the grid needs.
                        break;
                }
            }
        }

        /// <summary>
        /// Returns one entry per cell at index y * width + x, with y counted from the bottom row.
        /// Null marks an empty cell.
        /// </summary>
        private static string?[] ParseTileLayer(JsonElement layer, int width, int height, List<TileSource> sources, Context ctx)
        {
            if (layer.TryGetProperty("chunks", out _))
            {
                throw ctx.Error("chunked (infinite) tile data is not supported");
            }
            var lw = Json.PositiveInt(layer, "width", ctx);
            var lh = Json.PositiveInt(layer, "height", ctx);
            // Requiring the map's exact size lets a single index formula serve every layer.
            if (lw != width || lh != height)
            {
                throw ctx.Error($"the layer is {lw} × {lh} cells but the map is {width} × {height}");
            }
            var gids = ReadGids(layer, width * height, ctx);
            var cells = new string?[gids.Length];
            for (var row = 0; row < height; row++)
            {
                // Tiled's rows go top-down; ours go bottom-up.
                var y = height - 1 - row;
                for (var x = 0; x < width; x++)
                {
                    // In a map 3 wide and 2 high, the last gid of the top row has index 2; its row
                    // 0 becomes y 1, so its name lands at 1 * 3 + 2 = 5.
                    var raw = gids[row * width + x];
                    // The flags must go before the lookup: 0x80000005 becomes 5, so a flipped tile
                    // gets the same name as an unflipped one and its orientation is dropped.
                    var gid = raw & ~FlagBits;
                    if (gid != 0)
                    {
                        // The cell in a possible error uses the flipped y, so it counts rows from
                        // the bottom.
                        cells[y * width + x] = NameOf(gid, sources, ctx, new Cell(x, y));
                    }
                }
            }
            return cells;
        }

        private static uint[] ReadGids(JsonElement layer, int count, Context ctx)
        {
            // Checked before the data is decoded, so the user hears about the compression and not
            // about an unexpected byte count. An empty string counts as uncompressed.
            var compression = Json.OptionalString(layer, "compression", ctx);
            if (!string.IsNullOrEmpty(compression))
            {
                throw ctx.Error($"compressed tile data ({compression}) is not supported; save the map with uncompressed tile layers");
            }
            // Without an encoding the data is taken as a plain JSON list of numbers, the same form
            // that "csv" selects.
            var encoding = Json.OptionalString(layer, "encoding", ctx) ?? "csv";
            if (!layer.TryGetProperty("data", out var data))
            {
                throw ctx.Error("the layer has no \"data\"");
            }
            switch (encoding)
            {
                case "csv":
                    return ReadGidArray(data, count, ctx);
                case "base64":
                    return ReadGidBase64(data, count, ctx);
                default:
                    throw ctx.Error($"unknown tile data encoding \"{encoding}\"");
            }
        }

        private static uint[] ReadGidArray(JsonElement data, int count, Context ctx)
        {
            if (data.ValueKind != JsonValueKind.Array)
            {
                throw ctx.Error("\"data\" is not a list of gids");
            }
            var length = data.GetArrayLength();
            // Checking the length first ensures that the loop neither runs past the array nor
            // leaves entries unset.
            if (length != count)
            {
                throw ctx.Error($"\"data\" holds {length} gids, expected {count}");
            }
            var gids = new uint[count];
            var i = 0;
            foreach (var item in data.EnumerateArray())
            {
                // Gids are read as unsigned because a flag in the top bit exceeds the range of
                // int. The kind is tested first, since TryGetUInt32 throws on anything but a
                // number; negative and fractional values make it return false.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetUInt32(out gids[i]))
                {
                    throw ctx.Error($"gid {i} ({item.GetRawText()}) is not a whole number from 0 to {uint.MaxValue}");
                }
                i++;
            }
            return gids;
        }

        private static uint[] ReadGidBase64(JsonElement data, int count, Context ctx)
        {
            if (data.ValueKind != JsonValueKind.String)
            {
                throw ctx.Error("base64 \"data\" is not a string");
            }
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(data.GetString()!);
            }
            catch (FormatException)
            {
                throw ctx.Error("\"data\" is not valid base64");
            }
            // Each gid takes four bytes, so a map of 3 × 2 cells needs exactly 24. The long
            // constant keeps the product from overflowing int.
            if (bytes.Length != count * 4L)
            {
                throw ctx.Error($"\"data\" holds {bytes.Length} bytes, expected {count * 4L} ({count} gids)");
            }
            var gids = new uint[count];
            for (var i = 0; i < count; i++)
            {
                // The byte order is fixed whatever the machine: the bytes 05 00 00 80 give
                // 0x80000005, flag included.
                gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4, 4));
            }
            return gids;
        }

        /// <summary>
        /// Finds the tile set that owns a gid and returns the tile's name, or throws. The gid must
        /// already be free of flags and not 0.
        /// </summary>
        private static string NameOf(uint gid, List<TileSource> sources, Context ctx, Cell cell)
        {
            TileSource? owner = null;
            foreach (var s in sources)
            {
                // The sets ascend, so the last match has the highest first gid not above this one.
                // With sets starting at 1 and 101, gid 105 belongs to the second, as local id 4.
                if (s.FirstGid <= gid)
                {
                    owner = s;
                }
            }
            // The owner is null when the gid lies below every first gid. Otherwise the subtraction
            // cannot wrap, because the owner's first gid is at most the gid.
            if (owner is null || !owner.Holds(gid - (uint)owner.FirstGid))
            {
                throw ctx.Error($"gid {gid} at {cell} has no tile in any tile set");
            }
            return owner.NameOf(gid - (uint)owner.FirstGid)
                ?? throw ctx.Error($"gid {gid} at {cell} is tile {gid - (uint)owner.FirstGid} of tile set \"{owner.Name}\", which has no name (set its class)");
        }
    }

    /// <summary>One tile set: the names of its tiles by local id.</summary>
    private sealed class TileSource
    {
        /// <summary>
        /// Sorted by local id. A null value is a tile that is listed but has no usable name.
        /// </summary>
        private readonly SortedDictionary<uint, string?> names;
        /// <summary>
        /// Null when the tile set does not state its tile count.
        /// </summary>
        private readonly int? tileCount;

        private TileSource(string name, int firstGid, int? tileCount, SortedDictionary<uint, string?> names)
        {
            Name = name;
            FirstGid = firstGid;
            this.tileCount = tileCount;
            this.names = names;
        }

        public string Name { get; }

        public int FirstGid { get; }

        /// <summary>
        /// With a count, every id below it exists even if "tiles" leaves it out; without one, only
        /// listed ids do. Given a count of 4 and only tile 2 listed, id 3 is held but nameless,
        /// while id 4 is no tile at all.
        /// </summary>
        public bool Holds(uint id) => tileCount is { } n ? id < (uint)n : names.ContainsKey(id);

        /// <summary>
        /// Null covers both an unlisted tile and a listed one without a name; callers use Holds
        /// first to tell a missing tile apart.
        /// </summary>
        public string? NameOf(uint id) => names.TryGetValue(id, out var name) ? name : null;

        /// <summary>
        /// Ascending by local id whatever the order in the file. OfType drops the null entries, and
        /// a name shared by several tiles is repeated.
        /// </summary>
        public IEnumerable<string> NamesInOrder() => names.Values.OfType<string>();

        /// <summary>
        /// Serves embedded, external and standalone tile sets alike; ctx decides how their errors
        /// are prefixed.
        /// </summary>
        public static TileSource Parse(JsonElement set, int firstGid, Context ctx)
        {
            if (set.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Error("the tile set is not a JSON object");
            }
            var type = Json.OptionalString(set, "type", ctx);
            if (type is not null and not "tileset")
            {
                throw ctx.Error($"not a Tiled tile set (its type is \"{type}\")");
            }
            var name = Json.OptionalString(set, "name", ctx) ?? "";
            // An absent count stays null, which Holds treats differently from 0: a count of 0
            // leaves no valid id.
            int? count = set.TryGetProperty("tilecount", out _) ? Json.NonNegativeInt(set, "tilecount", ctx) : null;
            var names = new SortedDictionary<uint, string?>();
            if (set.TryGetProperty("tiles", out var tiles))
            {
                if (tiles.ValueKind != JsonValueKind.Array)
                {
                    throw ctx.Error("\"tiles\" is not a list");
                }
                foreach (var tile in tiles.EnumerateArray())
                {
                    if (tile.ValueKind != JsonValueKind.Object)
                    {
                        throw ctx.Error("a tile is not a JSON object");
                    }
                    var id = (uint)Json.NonNegativeInt(tile, "id", ctx);
                    // Local ids start at 0, so a count of 4 allows 0 to 3.
                    if (count is { } n && id >= n)
                    {
                        throw ctx.Error($"tile {id} lies beyond the tile count {n}");
                    }
                    if (!names.TryAdd(id, TileName(tile, ctx)))
                    {
                        throw ctx.Error($"tile {id} is listed twice");
                    }
                }
            }
            return new TileSource(name, firstGid, count, names);
        }

        /// <summary>
        /// Returns the first non-empty name found, or null. A nameless tile is no error here; it
        /// becomes one in MapParser.NameOf, when a layer uses it.
        /// </summary>
        private static string? TileName(JsonElement tile, Context ctx)
        {
            // "type" wins over "class", and an empty string falls through: an empty type with the
            // class "grass" gives "grass". A value of another kind is refused by OptionalString.
            foreach (var key in (ReadOnlySpan<string>)["type", "class"])
            {
                if (Json.OptionalString(tile, key, ctx) is { Length: > 0 } name)
                {
                    return name;
                }
            }
            if (tile.TryGetProperty("properties", out var props) && props.ValueKind == JsonValueKind.Array)
            {
                foreach (var p in props.EnumerateArray())
                {
                    // A property that does not fit is passed over without an error, unlike a wrong
                    // "type" or "class", and the search goes on to the next one.
                    if (p.ValueKind == JsonValueKind.Object
                        && p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == "name"
                        && p.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String
                        && v.GetString() is { Length: > 0 } value)
                    {
                        return value;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>Typed reads that turn a wrong shape into a clear layout error.</summary>
    private static class Json
    {
        /// <summary>
        /// A missing key and a JSON null both give null; an empty string is returned as it is, so
        /// callers that care test for it.
        /// </summary>
        public static string? OptionalString(JsonElement obj, string key, Context ctx)
        {
            if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            return value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : throw ctx.Error($"\"{key}\" is not a string");
        }

        public static int PositiveInt(JsonElement obj, string key, Context ctx) =>
            OptionalPositiveInt(obj, key, ctx) ?? throw ctx.Error($"\"{key}\" is missing");

        /// <summary>
        /// Null means only that the key is absent. A JSON null, like any other value that is not a
        /// number, is refused by NonNegativeInt.
        /// </summary>
        public static int? OptionalPositiveInt(JsonElement obj, string key, Context ctx)
        {
            if (!obj.TryGetProperty(key, out _))
            {
                return null;
            }
            var n = NonNegativeInt(obj, key, ctx);
            return n > 0 ? n : throw ctx.Error($"\"{key}\" must be at least 1");
        }

        public static int NonNegativeInt(JsonElement obj, string key, Context ctx)
        {
            if (!obj.TryGetProperty(key, out var value))
            {
                throw ctx.Error($"\"{key}\" is missing");
            }
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for fractions such as 2.5 and for values beyond int.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n) || n < 0)
            {
                throw ctx.Error($"\"{key}\" is not a whole number of 0 or more");
            }
            return n;
        }

        /// <summary>
        /// Checks the kind here so that callers can enumerate the result directly; EnumerateArray
        /// throws on any other kind. An empty list is accepted.
        /// </summary>
        public static JsonElement Array(JsonElement obj, string key, Context ctx)
        {
            if (!obj.TryGetProperty(key, out var value))
            {
                throw ctx.Error($"\"{key}\" is missing");
            }
            return value.ValueKind == JsonValueKind.Array ? value : throw ctx.Error($"\"{key}\" is not a list");
        }
    }
}
