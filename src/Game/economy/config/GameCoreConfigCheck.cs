/*
 * Validates a configuration text in two passes. The first walks the raw JSON tree beside the
 * compiled type mapping and reports absent, null, mistyped or negative members. Only when it finds
 * nothing is the text deserialized and handed to CheckRules, which compares values with each other
 * and relies on every member being present. Both passes write through one callback into a list
 * local to the call, so no state outlives a check and one run shows all the problems of the pass
 * it reached. SGameCoreAbManager calls CheckAndReport before it parses a document for use, and a
 * false result makes it drop that document.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Data;

namespace CropSlide.Economy.Config;

/// <summary>
/// Checks a numerical configuration document before the game uses it: every member present with the right JSON
/// type, no negative amount, weight lists that can draw, tiers in order, and the cross-references between sections.
/// Each problem names the document and the member's path.
/// </summary>
public static class GameCoreConfigCheck
{
    /// <summary>Entries of the turntable's factor table; each turntable weight list has one weight per entry.</summary>
    public const int DoubleFactorCount = 14;

    /// <summary>The problems of <paramref name="json"/> as "<paramref name="document"/>: path: what"; empty when it is sound.</summary>
    public static List<string> Check(string? json, string document)
    {
        var problems = new List<string>();
        // Handed down as a delegate, so the walkers and rule methods need neither the list nor the
        // document name and give only a path and a text.
        void Report(string path, string what) => problems.Add(document + ": " + path + ": " + what);

        JsonNode? root;
        try
        {
            // Null or blank text skips the parser and leaves root null, as the JSON literal null
            // does; both are then reported as not being an object.
            root = string.IsNullOrWhiteSpace(json) ? null : JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                // A member named twice is a broken document; let through, the walk below would throw.
                AllowDuplicateProperties = false,
            });
        }
        catch (JsonException e)
        {
            Report("(text)", "not JSON: " + e.Message);
            return problems;
        }
        if (root is not JsonObject obj)
        {
            Report("(text)", "not a JSON object");
            return problems;
        }

        // The root path is empty, so top-level members are named without a leading dot, as in
        // "version" or "redeems.scales".
        WalkObject(EconomyJson.Game.GameCoreDocument, obj, "", Report);
        // Must stay ahead of the typed pass: a JSON null would replace a field's default instance,
        // and CheckRules would then fail on a null section or list instead of reporting it.
        if (problems.Count > 0) return problems;

        GameCoreDocument? doc;
        try
        {
            // Reads the text a second time, now into typed objects. The text can't be null here,
            // because null never yields a JsonObject above.
            doc = GameJson.Deserialize(json!, EconomyJson.Game.GameCoreDocument);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Report("(text)", "can't be read: " + e.Message);
            return problems;
        }
        if (doc == null)
        {
            Report("(text)", "empty");
            return problems;
        }
        CheckRules(doc, Report);
        return problems;
    }

    /// <summary>Checks and logs every problem as an error; true when the document is sound.</summary>
    public static bool CheckAndReport(string? json, string document)
    {
        var problems = Check(json, document);
        // Logs the whole list without stopping at the first entry, so a broken document can be
        // repaired in one go.
        foreach (var p in problems) Log.Error("GameCoreConfig->" + p);
        return problems.Count == 0;
    }

    // The members come from the compiled JSON mapping: the settable ones are the document's fields (computed values have no setter).
    private static void WalkObject(JsonTypeInfo type, JsonObject obj, string path, Action<string, string> report)
    {
        // Driven by the mapping and not by the document, so members the mapping doesn't know are
        // passed over without a report.
        foreach (var field in type.Properties)
        {
            if (field.Set == null) continue;
            var memberPath = path.Length == 0 ? field.Name : path + "." + field.Name;
            // An absent member and one set to null both count as missing. The lookup is
            // case-sensitive, so "Version" doesn't satisfy "version".
            if (!obj.TryGetPropertyValue(field.Name, out var node) || node == null)
            {
                report(memberPath, "missing");
                continue;
            }
            WalkValue(field.PropertyType, node, memberPath, report);
        }
    }

    /// <summary>
    /// Picks the check from the declared .NET type: scalars are settled here, while lists, maps and
    /// nested objects recurse with a longer path, such as "redeems.gameList.3.id". The node is
    /// never null, since callers report null themselves.
    /// </summary>
    private static void WalkValue(Type type, JsonNode node, string path, Action<string, string> report)
    {
        var kind = node.GetValueKind();
        if (type == typeof(int) || type == typeof(long))
        {
            if (kind != JsonValueKind.Number)
            {
                report(path, "should be a whole number, is " + kind);
                return;
            }
            // Nodes parsed from text are backed by a JsonElement, whose Try methods refuse both a
            // fraction such as 2.5 and a value beyond the target type.
            var element = node.GetValue<JsonElement>();
            var fits = type == typeof(int) ? element.TryGetInt32(out _) : element.TryGetInt64(out _);
            // The sign is read only after the fit test, because GetInt64 throws on a number that
            // isn't a whole long.
            if (!fits) report(path, "should be a whole number in range, is " + node.ToJsonString());
            else if (element.GetInt64() < 0) report(path, "negative amount " + element.GetInt64());
            return;
        }
        if (type == typeof(double) || type == typeof(float))
        {
            if (kind != JsonValueKind.Number)
            {
                report(path, "should be a number, is " + kind);
                return;
            }
            var v = node.GetValue<JsonElement>().GetDouble();
            // The value is read as a double even for a float member, so 1e39 is still visible as
            // too large before it is narrowed.
            if (v < 0) report(path, "negative amount " + v);
            else if (type == typeof(float) && v > float.MaxValue) report(path, "out of range " + v);
            return;
        }
        if (type == typeof(string))
        {
            if (kind != JsonValueKind.String) report(path, "should be a text, is " + kind);
            return;
        }
        if (type == typeof(bool))
        {
            if (kind is not (JsonValueKind.True or JsonValueKind.False)) report(path, "should be true or false, is " + kind);
            return;
        }
        // Gives int for int[] and SkinChipMeta for List<SkinChipMeta>; null sends the type on to
        // the map and object branches.
        var elementType = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (elementType != null)
        {
            if (node is not JsonArray array)
            {
                report(path, "should be a list, is " + kind);
                return;
            }
            // A bad entry doesn't end the loop, so each faulty index gets its own line. An empty
            // list passes here; CheckRules decides where that is forbidden.
            for (var i = 0; i < array.Count; i++)
            {
                if (array[i] is { } item) WalkValue(elementType, item, path + "[" + i + "]", report);
                else report(path + "[" + i + "]", "missing");
            }
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            if (node is not JsonObject map)
            {
                report(path, "should be an object, is " + kind);
                return;
            }
            // Only the values have a type to check. Keys merely extend the path, and CheckRules
            // later compares them with the ids.
            var valueType = type.GetGenericArguments()[1];
            foreach (var (key, value) in map)
            {
                if (value is { } v) WalkValue(valueType, v, path + "." + key, report);
                else report(path + "." + key, "missing");
            }
            return;
        }
        if (node is not JsonObject child)
        {
            report(path, "should be an object, is " + kind);
            return;
        }
        // A type without a mapping is an error in the program, not in the document, so it throws.
        // Check doesn't catch this, but TryDecode in SGameCoreAbManager does.
        var info = EconomyJson.Game.GetTypeInfo(type)
                   ?? throw new NotSupportedException("no JSON mapping of " + type.FullName);
        WalkObject(info, child, path, report);
    }

    private static void CheckRules(GameCoreDocument doc, Action<string, string> report)
    {
        if (doc.version < 1) report("version", "must be 1 or more (0 means not pinned)");
        // An update needs minSubVersion <= current < subVersion, so with 5 and 3 no current
        // revision could pass that test.
        if (doc.minSubVersion > doc.subVersion) report("minSubVersion", "above subVersion");

        var ch = doc.CropsHarvest;
        if (ch.reward_level < 1) report("CropsHarvest.reward_level", "must be 1 or more");
        if (ch.limit_diamondTotal < 1) report("CropsHarvest.limit_diamondTotal", "must be 1 or more");
        if (ch.limit_goldTotal < 1) report("CropsHarvest.limit_goldTotal", "must be 1 or more");
        CheckTiers(ch.diamondList.Select(t => t.progress).ToList(), "CropsHarvest.diamondList", report);
        CheckTiers(ch.goldList.Select(t => t.progress).ToList(), "CropsHarvest.goldList", report);
        CheckTurntable(ch.rewardList_diamond, "CropsHarvest.rewardList_diamond", report);
        CheckTurntable(ch.rewardList_gold, "CropsHarvest.rewardList_gold", report);
        if (ch.skinList.Count == 0) report("CropsHarvest.skinList", "empty");

        var r = doc.redeems;
        if (r.redeemList.Count == 0) report("redeems.redeemList", "empty");
        foreach (var (key, item) in r.redeemList)
        {
            var p = "redeems.redeemList." + key;
            // The key must be the id's plain decimal form: "07" for id 7 is reported. As keys
            // can't repeat, matching ids can't either.
            if (key != item.id.ToString(System.Globalization.CultureInfo.InvariantCulture)) report(p + ".id", "differs from its key");
            if (item.outType is < 1 or > 4) report(p + ".outType", "not a cost kind (1 to 4): " + item.outType);
            if (item.collectTarget < 1) report(p + ".collectTarget", "must be 1 or more");
        }
        if (r.gameList.Count == 0) report("redeems.gameList", "empty");
        foreach (var (key, game) in r.gameList)
        {
            var p = "redeems.gameList." + key;
            if (key != game.id.ToString(System.Globalization.CultureInfo.InvariantCulture)) report(p + ".id", "differs from its key");
            // The order of these tests guards the index: game 3 reads scales[2] only once the id
            // is known to be in range and the array has at least 3 entries.
            if (game.id is < 1 or > 9) report(p + ".id", "not a game type (1 to 9): " + game.id);
            else if (game.id > r.scales.Length) report("redeems.scales", "has no scale for game " + game.id);
            else if (r.scales[game.id - 1] <= 0) report("redeems.scales[" + (game.id - 1) + "]", "zero scale");
        }

        var s = doc.skinChip;
        if (s.stepList.Length == 0) report("skinChip.stepList", "empty");
        // Starts at 1 because the first step has no predecessor. Equal neighbours are reported
        // too, as they would leave a column with no range of its own.
        for (var i = 1; i < s.stepList.Length; i++)
            if (s.stepList[i] <= s.stepList[i - 1])
                report("skinChip.stepList[" + i + "]", "not above the step before");
        if (s.rewardCountList.Length == 0) report("skinChip.rewardCountList", "empty");
        if (s.config.Count == 0) report("skinChip.config", "empty");
        // Weight i belongs to rewardCountList[i], so every row must be exactly as long as that
        // list.
        for (var i = 0; i < s.config.Count; i++)
            CheckWeights(s.config[i].weight, s.rewardCountList.Length, "skinChip.config[" + i + "].weight", report);
        foreach (var (game, skins) in s.AllGames())
        {
            for (var i = 0; i < skins.Count; i++)
            {
                var p = "skinChip." + game + "[" + i + "]";
                // Ids follow list order from 1, so the skin at index 0 must have id 1; inserting
                // one in the middle means renumbering those after it.
                if (skins[i].id != i + 1) report(p + ".id", "should be its position " + (i + 1));
                if (skins[i].collectChip <= 0) report(p + ".collectChip", "must be above 0");
                CheckWeights(skins[i].weights, s.stepList.Length, p + ".weights", report);
            }
        }
    }

    /// <summary>
    /// Requires at least one tier and strictly rising progress. For 0, 100, 100 it reports index 2,
    /// the later of the equal pair.
    /// </summary>
    private static void CheckTiers(List<double> progress, string path, Action<string, string> report)
    {
        if (progress.Count == 0) report(path, "empty");
        for (var i = 1; i < progress.Count; i++)
            if (progress[i] <= progress[i - 1])
                report(path + "[" + i + "].progress", "not above the tier before");
    }

    /// <summary>
    /// Applies the tier order rule and then the weight rule to each tier, with progress widened to
    /// double so that CheckTiers can be shared.
    /// </summary>
    private static void CheckTurntable(List<CropsHarvestConfig.RewardItem> tiers, string path, Action<string, string> report)
    {
        CheckTiers(tiers.Select(t => (double)t.progress).ToList(), path, report);
        for (var i = 0; i < tiers.Count; i++) CheckWeights(tiers[i].weight, DoubleFactorCount, path + "[" + i + "].weight", report);
    }

    /// <summary>
    /// Length and sum are tested independently, so one list can give two problems. Single zero
    /// weights are allowed as long as the total is positive.
    /// </summary>
    private static void CheckWeights(int[] weights, int expectedLength, string path, Action<string, string> report)
    {
        if (weights.Length != expectedLength) report(path, "has " + weights.Length + " weights, needs " + expectedLength);
        // Summed as long because two weights of 2,000,000,000 would wrap to a negative int and be
        // reported as undrawable.
        long sum = 0;
        foreach (var w in weights) sum += w;
        if (sum <= 0) report(path, "zero weight: nothing can be drawn");
    }
}
