/*
 * Turns level JSON into a LevelData without judging whether the level can be played. Read parses
 * the text and hands the root to Level, which fills a new LevelData and passes nested values to
 * the reader of their kind, down to the number, text and flag readers at the leaves. The path
 * grows along with the descent, so a value of the wrong kind throws a JsonException saying where
 * it stands. LevelCatalog.Parse rethrows that as InvalidDataException; nulls and ranges are left
 * to LevelCheck. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace CityBus.Game.Content.Levels;

/// <summary>
/// Reads a level file into <see cref="LevelData"/> by walking the parsed document. The serializer's reader,
/// even made at build time, sets up type information and compiles its generic code for every field type on
/// first use: a few hundred milliseconds of a start-up that reads one file of a few kilobytes. This reads it
/// as the serializer did: names matched exactly, unknown names skipped, a null where an object, a list or a
/// text may stand, comments and trailing commas allowed; a value of the wrong kind refuses the file.
/// </summary>
internal static class LevelReader
{
    /// <summary>
    /// By default JsonDocument.Parse throws on a comment or a trailing comma. WarmingLevel holds
    /// both, so Warm depends on these options as much as the level files do.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Reads a small level once, so the document reader's own set-up on first use (its search tables, code the
    /// runtime compiles) is done on the worker that calls this while the game starts, not in the first load.
    /// </summary>
    public static void Warm() => Read(WarmingLevel);

    /// <summary>
    /// Must stay readable by Read, since Warm lets an exception through. It reaches the leaf
    /// readers of every kind: Int by index, Float by yaw, Bool by riders, Text by tag. The result
    /// is dropped without a LevelCheck.
    /// </summary>
    private const string WarmingLevel = """
        // A level of one stop and one prompt, with the forms the files use.
        {
          "index": 0, "title": "warming",
          "start": { "position": [0, 0.5], "yaw": 90 },
          "route": [[0, 0.5], [10, 0.5],],
          "stops": [{ "tag": "Pick_One", "pose": { "position": [5, 0.5], "yaw": 90 } }],
          "walkers": [{ "list": "list", "count": 1, "riders": true, "stop": "Pick_One" }],
          "prompts": [{ "tag": "Turn_Left", "pose": { "position": [2, 0.5], "yaw": 90 } }],
          "parking": null,
        }
        """;

    /// <summary>The level in <paramref name="json"/>, or null when it is the literal null; a <see cref="JsonException"/> when it is not a level.</summary>
    public static LevelData? Read(string json)
    {
        // Elements cannot be used once the document is disposed, so the readers copy strings and
        // numbers into LevelData and must not store a JsonElement there.
        using var document = JsonDocument.Parse(json, Options);
        var root = document.RootElement;
        // The null root is caught here because Level has no branch for it; a root such as [] goes
        // on and is refused as "$ is not an object."
        return root.ValueKind == JsonValueKind.Null ? null : Level(root, "$");
    }

    private static LevelData Level(JsonElement e, string path)
    {
        var level = new LevelData();
        // A name left out keeps the value LevelData starts with. A name given twice is read twice,
        // and the later value replaces the earlier one whole, without merging.
        foreach (var p in Properties(e, path))
        {
            string at = path + "." + p.Name;
            var v = p.Value;
            switch (p.Name)
            {
                case "index": level.index = Int(v, at); break;
                case "title": level.title = Text(v, at)!; break;
                case "start": level.start = Pose(v, at)!; break;
                // The ! only quiets the compiler: "route": null does put null over the empty list,
                // and LevelCheck then refuses the level with "a list is null".
                case "route": level.route = List(v, at, Floats)!; break;
                case "reverseFrom": level.reverseFrom = List(v, at, static (x, a) => Int(x, a))!; break;
                case "stops": level.stops = List(v, at, Stop)!; break;
                case "walkers": level.walkers = List(v, at, Walkers)!; break;
                case "prompts": level.prompts = List(v, at, Prompt)!; break;
                case "failZones": level.failZones = List(v, at, FailZone)!; break;
                // Unlike the lists, null is a proper value here: the level has no bay, and
                // LevelCheck then wants at least one stop.
                case "parking": level.parking = Parking(v, at); break;
                case "cones": level.cones = List(v, at, Floats)!; break;
                case "barriers": level.barriers = List(v, at, Barrier)!; break;
                case "parkedBuses": level.parkedBuses = List(v, at, ParkedBus)!; break;
            }
        }
        return level;
    }

    private static GroundPose? Pose(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var pose = new GroundPose();
        foreach (var p in Properties(e, path))
        {
            // The number of coordinates is not checked here: [5] is kept as it is, and
            // GroundPose.Position takes z as 0. A null position is stored and refused by
            // LevelCheck.
            if (p.Name == "position") pose.position = Floats(p.Value, path + ".position")!;
            else if (p.Name == "yaw") pose.yaw = Float(p.Value, path + ".yaw");
        }
        return pose;
    }

    private static StopData? Stop(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var stop = new StopData();
        foreach (var p in Properties(e, path))
        {
            if (p.Name == "tag") stop.tag = Text(p.Value, path + ".tag")!;
            else if (p.Name == "pose") stop.pose = Pose(p.Value, path + ".pose")!;
        }
        return stop;
    }

    private static PromptData? Prompt(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var prompt = new PromptData();
        foreach (var p in Properties(e, path))
        {
            if (p.Name == "tag") prompt.tag = Text(p.Value, path + ".tag")!;
            else if (p.Name == "pose") prompt.pose = Pose(p.Value, path + ".pose")!;
        }
        return prompt;
    }

    /// <summary>
    /// A group without "count" keeps the default of 3, but "count": null is refused, since Int and
    /// Bool accept no null.
    /// </summary>
    private static WalkerGroupData? Walkers(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var group = new WalkerGroupData();
        foreach (var p in Properties(e, path))
        {
            string at = path + "." + p.Name;
            switch (p.Name)
            {
                case "list": group.list = Text(p.Value, at)!; break;
                case "count": group.count = Int(p.Value, at); break;
                case "riders": group.riders = Bool(p.Value, at); break;
                case "stop": group.stop = Text(p.Value, at)!; break;
                case "fromStart": group.fromStart = Bool(p.Value, at); break;
            }
        }
        return group;
    }

    /// <summary>
    /// Any number of sizes is read: [2] becomes 2 by 1 by 1 in FailZoneData.Size, while an empty
    /// list gets through here and is stopped by LevelCheck.
    /// </summary>
    private static FailZoneData? FailZone(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var zone = new FailZoneData();
        foreach (var p in Properties(e, path))
        {
            if (p.Name == "pose") zone.pose = Pose(p.Value, path + ".pose")!;
            else if (p.Name == "size") zone.size = Floats(p.Value, path + ".size")!;
        }
        return zone;
    }

    /// <summary>
    /// An empty object is still a bay, 4.2 wide and 17 long at the origin; only null or leaving
    /// "parking" out means none.
    /// </summary>
    private static ParkingData? Parking(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var bay = new ParkingData();
        foreach (var p in Properties(e, path))
        {
            string at = path + "." + p.Name;
            switch (p.Name)
            {
                case "pose": bay.pose = Pose(p.Value, at)!; break;
                case "width": bay.width = Float(p.Value, at); break;
                case "length": bay.length = Float(p.Value, at); break;
            }
        }
        return bay;
    }

    private static BarrierData? Barrier(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var barrier = new BarrierData();
        foreach (var p in Properties(e, path))
        {
            if (p.Name == "pose") barrier.pose = Pose(p.Value, path + ".pose")!;
            else if (p.Name == "length") barrier.length = Float(p.Value, path + ".length");
        }
        return barrier;
    }

    /// <summary>
    /// Without "bus" the index stays 0. A number such as -1 is read as it stands, and LevelCheck
    /// compares it with the garage's buses.
    /// </summary>
    private static ParkedBusData? ParkedBus(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var parked = new ParkedBusData();
        foreach (var p in Properties(e, path))
        {
            if (p.Name == "pose") parked.pose = Pose(p.Value, path + ".pose")!;
            else if (p.Name == "bus") parked.bus = Int(p.Value, path + ".bus");
        }
        return parked;
    }

    /// <summary>
    /// The kind is tested first because EnumerateObject throws InvalidOperationException on
    /// anything else, which LevelCatalog does not catch.
    /// </summary>
    private static JsonElement.ObjectEnumerator Properties(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw Wrong(path, "an object");

    /// <summary>A list of items read by <paramref name="item"/>, or null for a null.</summary>
    private static List<T>? List<T>(JsonElement e, string path, Func<JsonElement, string, T> item)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(path, "a list");
        var list = new List<T>(e.GetArrayLength());
        int i = 0;
        // The third stop gets the path "$.stops[2]". A null item stays in the list as null where
        // its reader allows one, so indices match the file and LevelCheck can name the entry.
        foreach (var x in e.EnumerateArray()) list.Add(item(x, path + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]"));
        return list;
    }

    private static float[]? Floats(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(path, "a list of numbers");
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            values[i] = Float(x, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            i++;
        }
        return values;
    }

    /// <summary>
    /// A number too large for a float, such as 1e999, comes back as infinity rather than failing,
    /// so LevelCheck tests for finite values.
    /// </summary>
    private static float Float(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) ? v : throw Wrong(path, "a number");

    /// <summary>
    /// TryGetInt32 refuses a fraction, the form 3.0, and numbers beyond the int range such as
    /// 3000000000.
    /// </summary>
    private static int Int(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Wrong(path, "a whole number");

    private static bool Bool(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(path, "true or false"),
    };

    private static string? Text(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw Wrong(path, "a text"),
    };

    /// <summary>
    /// Only builds the exception; callers throw it. A bad yaw in the third stop reads
    /// "$.stops[2].pose.yaw is not a number."
    /// </summary>
    private static JsonException Wrong(string path, string expected) => new($"{path} is not {expected}.");
}
