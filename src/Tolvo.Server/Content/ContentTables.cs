/*
 * Loads the content folder once into a single read-only set of tables. Load is the way in: it
 * reads the CSV and JSON tables under ModuleData, then the service's own files under server, and
 * checks references between them as it goes. Csv and ParseCsv turn text into rows keyed by column
 * name, which Load shapes into the small records, while LoadPlacement does the same for the
 * placement JSON. Reward texts go through Effect while loading, so a malformed one stops the load
 * instead of surfacing when a reward is paid. A missing file, an absent column or a repeated key
 * throws as well, so no half-filled set is returned.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tolvo.Server.Content;

/// <summary>
/// Effect is null when the item's effect cell is blank.
/// </summary>
internal sealed record GameItem(string Id, string Name, string Description, Effect? Effect);
internal sealed record Commodity(string GameItemId, int Price, bool ShowInStore);
internal sealed record ShardOffer(string Id, Effect Effect, int Price);
internal sealed record AchievementDef(string Id, string Name, string Tag, Effect? Reward, string Parent);
/// <summary>
/// Load writes Period as exactly "Daily" or "Monthly", whatever casing the table uses.
/// </summary>
internal sealed record ChallengeDef(string Id, string Name, Effect? Reward, string Period);
internal sealed record PointTier(int Point, Effect Reward, string Description);
internal sealed record Accessory(string Id, string Name, string Pivot, string Rarity, int CollectionDegree, string HatPosition);
internal sealed record Skin(string Id, string Name, string Rarity, int Prosperity, int Load);
/// <summary>
/// DefaultSkin is one of the keys of Skins, and IsSpecial is taken from the first entry of
/// SurfaceIds; LoadPlacement works out both.
/// </summary>
internal sealed record Placeable(string Id, string Name, IReadOnlyList<string> SurfaceIds, IReadOnlyDictionary<string, Skin> Skins,
    string KindId, bool IsSpecial, string DefaultSkin);
/// <summary>
/// Shares its Id with the achievement or challenge it decides, which is how the two are joined.
/// </summary>
internal sealed record Criterion(string Id, string Counter, double Target, string Compare);
/// <summary>
/// Effect stays as text here; Load has parsed it once, so parsing it again later succeeds.
/// </summary>
internal sealed record Card(string Id, string Effect, string Rarity);
internal sealed record Pool(string Id, string Name, IReadOnlyList<Card> Cards);
internal sealed record Question(string Id, string Tag, string Text);
internal sealed record MailDef(string Id, string Title, string Text, IReadOnlyList<string> Rewards);

/// <summary>The design tables that app and service share, and the service's own data files.</summary>
internal sealed class ContentTables
{
    public required IReadOnlyDictionary<string, GameItem> GameItems { get; init; }
    public required IReadOnlyDictionary<string, Commodity> Commodities { get; init; }
    public required IReadOnlyDictionary<string, ShardOffer> ShardOffers { get; init; }
    /// <summary>
    /// Keyed by the number in the day column; a null value is a listed day without a reward, unlike
    /// a day that has no key.
    /// </summary>
    public required IReadOnlyDictionary<int, Effect?> CheckInRewards { get; init; }
    public required IReadOnlyDictionary<string, AchievementDef> Achievements { get; init; }
    public required IReadOnlyDictionary<string, ChallengeDef> Challenges { get; init; }
    /// <summary>
    /// In the order of the file's rows; Load does not sort them by Point.
    /// </summary>
    public required IReadOnlyList<PointTier> PointTiers { get; init; }
    public required IReadOnlyDictionary<string, Accessory> Accessories { get; init; }
    public required IReadOnlyList<string> Avatars { get; init; }
    public required IReadOnlyDictionary<string, Placeable> Placeables { get; init; }
    public required IReadOnlyList<(string ItemId, IReadOnlyList<string> SkinIds)> DefaultUnlockedItems { get; init; }
    public required IReadOnlyDictionary<string, Criterion> Criteria { get; init; }
    public required IReadOnlyList<Pool> Pools { get; init; }
    public required IReadOnlyList<Question> Questions { get; init; }
    public required IReadOnlyList<MailDef> Mails { get; init; }
    public required IReadOnlyList<string> RefusedWords { get; init; }
    public required Amounts Amounts { get; init; }
    public required string WebRoot { get; init; }

    /// <summary>The asset package "ModuleData" the service ships with, which it publishes as the newest one.</summary>
    public required string PackageRoot { get; init; }

    /// <summary>
    /// Order matters in places: items come before the commodities that name them, and achievements
    /// and challenges before the criteria check. ToDictionary throws on a second row with the same
    /// id, so ids are unique within each keyed table.
    /// </summary>
    public static ContentTables Load(string root)
    {
        var module = Path.Combine(root, "ModuleData");
        var server = Path.Combine(root, "server");
        // Both folders are needed, and testing them first gives one clear error with the root path
        // instead of a failure on whichever file is read first.
        if (!Directory.Exists(module) || !Directory.Exists(server))
            throw new DirectoryNotFoundException($"No content folder at {root}");

        var items = Csv(Path.Combine(module, "GameItem", "items.csv"))
            .Select(r => new GameItem(r["id"], r["name"], r["description"], Effect.ParseOrNull(r["effect"])))
            .ToDictionary(i => i.Id);
        // Only the exact cell "1" shows a commodity in the store; "true" or a blank cell hides it.
        var commodities = Csv(Path.Combine(module, "GameItem", "commodities.csv"))
            .Select(r => new Commodity(r["gameItemId"], Int(r["price"]), r["showInStore"] == "1"))
            .ToDictionary(c => c.GameItemId);
        // A commodity points to its item by id alone, so an unknown id is refused here, before
        // anything can offer it for sale.
        foreach (var c in commodities.Values)
            if (!items.ContainsKey(c.GameItemId)) throw new InvalidDataException($"commodity of unknown item {c.GameItemId}");
        // Parse, not ParseOrNull: a shard offer must grant something, so a blank effect cell fails
        // the load.
        var shards = Csv(Path.Combine(module, "GameItem", "shard_commodities.csv"))
            .Select(r => new ShardOffer(r["id"], Effect.Parse(r["effect"]), Int(r["price"])))
            .ToDictionary(s => s.Id);
        var checkIn = Csv(Path.Combine(module, "CheckIn", "rewards.csv"))
            .ToDictionary(r => Int(r["day"]), r => Effect.ParseOrNull(r["effect"]));
        // Rows without an id are dropped before ToDictionary; two of them would otherwise collide
        // on the empty key.
        var achievements = Csv(Path.Combine(module, "Achievement", "achievements.csv"))
            .Where(r => r["id"].Length > 0)
            .Select(r => new AchievementDef(r["id"], r["name"], r["tag"], Effect.ParseOrNull(r["reward"]), r["parent"]))
            .ToDictionary(a => a.Id);
        // Only "daily", in any casing, becomes "Daily"; every other text, a blank cell included,
        // becomes "Monthly".
        var challenges = Csv(Path.Combine(module, "Challenge", "challenges.csv"))
            .Where(r => r["id"].Length > 0)
            .Select(r => new ChallengeDef(r["id"], r["name"], Effect.ParseOrNull(r["reward"]),
                r["period"].Equals("daily", StringComparison.OrdinalIgnoreCase) ? "Daily" : "Monthly"))
            .ToDictionary(c => c.Id);
        var tiers = Csv(Path.Combine(module, "Challenge", "challengePointReward.csv"))
            .Select(r => new PointTier(Int(r["point"]), Effect.Parse(r["reward"]), r["description"])).ToList();
        // A blank hat_position is stored as the text "None", so readers of the record never meet
        // an empty position.
        var accessories = Csv(Path.Combine(module, "Accessory", "items.csv"))
            .Select(r => new Accessory(r["id"], r["name"], r["pivot"], r["rarity"], Int(r["collection_degree"]),
                r["hat_position"].Length == 0 ? "None" : r["hat_position"]))
            .ToDictionary(a => a.Id);
        var avatars = Csv(Path.Combine(module, "UserAvatar", "items.csv")).Select(r => r["id"]).ToList();
        var (placeables, defaults) = LoadPlacement(Path.Combine(module, "PlacementData", "placeable_data.json"));
        var criteria = Csv(Path.Combine(server, "criteria.csv"))
            .Select(r => new Criterion(r["id"], r["counter"], double.Parse(r["target"], CultureInfo.InvariantCulture), r["compare"]))
            .ToDictionary(c => c.Id);
        // Each achievement and challenge needs a criterion, or nothing would say when it is met.
        // The check runs one way: a criterion whose id matches neither table is accepted.
        foreach (var id in achievements.Keys.Concat(challenges.Keys))
            if (!criteria.ContainsKey(id)) throw new InvalidDataException($"no criterion for {id}");

        var pools = JsonNode.Parse(File.ReadAllText(Path.Combine(server, "pools.json")))!.AsArray()
            .Select(p => new Pool((string)p!["id"]!, (string)p["name"]!, p["cards"]!.AsArray()
                .Select(c => new Card((string)c!["id"]!, (string)c["effect"]!, (string)c["rarity"]!)).ToList())).ToList();
        // The parsed results are thrown away; the calls are made only so that a bad card effect
        // throws now. The mail rewards below are checked in the same way.
        foreach (var card in pools.SelectMany(p => p.Cards)) Effect.Parse(card.Effect);
        var questions = Csv(Path.Combine(server, "questions.csv")).Select(r => new Question(r["id"], r["tag"], r["question"])).ToList();
        var mails = JsonNode.Parse(File.ReadAllText(Path.Combine(server, "mails.json")))!.AsArray()
            .Select(m => new MailDef((string)m!["id"]!, (string)m["title"]!, (string)m["text"]!,
                m["rewards"]!.AsArray().Select(x => (string)x!).ToList())).ToList();
        foreach (var reward in mails.SelectMany(m => m.Rewards)) Effect.Parse(reward);
        // One word per line; blank lines and lines starting with # are left out, so the file can
        // carry notes.
        var words = File.ReadAllLines(Path.Combine(server, "refused_words.txt"))
            .Select(w => w.Trim()).Where(w => w.Length > 0 && !w.StartsWith('#')).ToList();
        var amounts = Amounts.Load(Path.Combine(server, "amounts.json"));

        return new ContentTables
        {
            GameItems = items, Commodities = commodities, ShardOffers = shards, CheckInRewards = checkIn,
            Achievements = achievements, Challenges = challenges, PointTiers = tiers, Accessories = accessories,
            Avatars = avatars, Placeables = placeables, DefaultUnlockedItems = defaults, Criteria = criteria,
            Pools = pools, Questions = questions, Mails = mails, RefusedWords = words, Amounts = amounts,
            WebRoot = Path.GetFullPath(Path.Combine(server, "web")),
            PackageRoot = Path.GetFullPath(module),
        };
    }

    /// <summary>
    /// Returns the items by id and the list of items and skins unlocked from the start. The
    /// null-forgiving marks check nothing at run time, so an absent JSON property ends in an
    /// exception.
    /// </summary>
    private static (Dictionary<string, Placeable>, List<(string, IReadOnlyList<string>)>) LoadPlacement(string path)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        // Maps each surface id to its isSpecial flag. It is built before the items because they
        // are checked against it and take their own flag from it.
        var surfaces = root["surfaces"]!.AsObject().ToDictionary(s => s.Key, s => (bool)s.Value!["isSpecial"]!);
        var items = new Dictionary<string, Placeable>();
        foreach (var (id, node) in root["items"]!.AsObject())
        {
            var surfaceIds = node!["surfaceIds"]!.AsArray().Select(s => (string)s!).ToList();
            foreach (var s in surfaceIds)
                if (!surfaces.ContainsKey(s)) throw new InvalidDataException($"item {id} names unknown surface {s}");
            var skins = new Dictionary<string, Skin>();
            foreach (var (skinId, skin) in node["skins"]!.AsObject())
                skins[skinId] = new Skin(skinId, (string)skin!["name"]!, (string)skin["rarity"]!, (int)skin["prosperity"]!, (int)skin["load"]!);
            // Picks a skin id containing lower-case "default", or else the first skin: "red" and
            // "oak_default" give "oak_default". Each item needs at least one skin, since First
            // throws on an empty set.
            var defaultSkin = skins.Keys.FirstOrDefault(k => k.Contains("default", StringComparison.Ordinal)) ?? skins.Keys.First();
            // Only the first surface decides whether the item is special, so the order of
            // surfaceIds carries meaning, and an empty list throws here.
            items[id] = new Placeable(id, (string)node["name"]!, surfaceIds, skins, (string)node["kindId"]!, surfaces[surfaceIds[0]], defaultSkin);
        }
        var defaults = root["defaultUnlockedItems"]!.AsArray()
            .Select(d => ((string)d!["itemId"]!, (IReadOnlyList<string>)d["skinIds"]!.AsArray().Select(s => (string)s!).ToList())).ToList();
        return (items, defaults);
    }

    /// <summary>
    /// Uses the invariant culture so that the server's locale cannot change how a table is read; a
    /// blank or fractional cell throws.
    /// </summary>
    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Rows of a CSV file with a header, as maps from column name to cell (quoted cells may hold commas, quotes and line breaks).</summary>
    internal static List<Dictionary<string, string>> Csv(string path)
    {
        var records = ParseCsv(File.ReadAllText(path));
        if (records.Count == 0) return [];
        var header = records[0];
        var rows = new List<Dictionary<string, string>>();
        foreach (var cells in records.Skip(1))
        {
            // Skips blank lines and rows of nothing but commas, which would otherwise become rows
            // of empty cells.
            if (cells.All(string.IsNullOrWhiteSpace)) continue;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            // A short row is filled up with empty text and surplus cells are ignored: under
            // id,name,price the row a,b gives price "". A column missing from the header gets no
            // key at all, so asking for it throws.
            for (var i = 0; i < header.Count; i++) row[header[i].Trim()] = i < cells.Count ? cells[i].Trim() : "";
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Walks the text once, one character at a time, with a single flag for being inside quotes.
    /// Cells come out untrimmed and the header is an ordinary record; Csv deals with both.
    /// </summary>
    private static List<List<string>> ParseCsv(string text)
    {
        var records = new List<List<string>>();
        var record = new List<string>();
        var cell = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (quoted)
            {
                // Inside quotes a doubled quote stands for one quote, and the extra step skips its
                // second half: the cell "a ""b""" reads as a "b". A single quote ends the quoted
                // stretch, and commas and line breaks are plain text until then.
                if (ch == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                else if (ch == '"') quoted = false;
                else cell.Append(ch);
                continue;
            }
            switch (ch)
            {
                case '"': quoted = true; break;
                case ',': record.Add(cell.ToString()); cell.Clear(); break;
                // Dropped outside quotes, so that files with CRLF and LF line ends give the same
                // cells.
                case '\r': break;
                // A new list is needed rather than Clear, because records now holds the old one.
                case '\n': record.Add(cell.ToString()); cell.Clear(); records.Add(record); record = []; break;
                // A byte order mark at the very start would otherwise become part of the first
                // column's name, and lookups by that name would fail.
                case '\uFEFF' when i == 0: break;
                default: cell.Append(ch); break;
            }
        }
        // Keeps a last line that has no line break after it. After a final line break both are
        // empty, so no extra record appears.
        if (cell.Length > 0 || record.Count > 0) { record.Add(cell.ToString()); records.Add(record); }
        return records;
    }
}
