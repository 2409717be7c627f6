using CityBus.Game.Content.Buses;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Levels;

/// <summary>
/// What a level file must hold before a scene is built from it: every part present, every number finite
/// and inside the world, tags the triggers know, and something to finish the level at (a stop or a bay).
/// A file that fails is not played; the physics would otherwise meet an infinite start point, and a level
/// with nothing to reach would never end.
/// </summary>
public static class LevelCheck
{
    /// <summary>The farthest any point of a level may lie from the origin along x or z, metres (the city is a few kilometres).</summary>
    public const float WorldLimit = 100_000f;

    /// <summary>The most walkers a group may have (the buses seat a few dozen).</summary>
    public const int MaxGroupCount = 100;

    /// <summary>Null when <paramref name="level"/> can be played, else the first thing wrong with it.</summary>
    public static string? Problem(LevelData level)
    {
        if (level.stops == null || level.walkers == null || level.prompts == null || level.failZones == null
            || level.cones == null || level.barriers == null || level.route == null || level.reverseFrom == null || level.parkedBuses == null)
            return "a list is null";
        if (level.stops.Count == 0 && level.parking == null) return "it has neither a stop nor a parking bay";
        return Place("start", level.start)
            ?? Each(level.stops, "stop", s => Place("", s.pose) ?? Known(s.tag, TriggerTags.Stops.Contains(s.tag)))
            ?? Each(level.prompts, "prompt", p => Place("", p.pose) ?? Known(p.tag, TriggerTags.PromptFor(p.tag) != null))
            ?? Each(level.failZones, "fail zone", z => Place("", z.pose)
                ?? (z.size is { Length: > 0 } size && size.All(Size) ? null : "a size that is not positive and finite"))
            ?? (level.parking is { } bay
                ? Place("parking bay", bay.pose) ?? (Size(bay.width) && Size(bay.length) ? null : "the parking bay's width or length is not positive and finite")
                : null)
            ?? Each(level.barriers, "barrier", b => Place("", b.pose) ?? (Size(b.length) ? null : "a length that is not positive and finite"))
            ?? Each(level.parkedBuses, "parked bus", b => Place("", b.pose) ?? (b.bus >= 0 && b.bus < BusDesign.All.Length ? null : "not one of the garage's buses"))
            ?? Each(level.cones, "cone", c => Point(c, whole: true) ? null : "not a point inside the world")
            ?? Each(level.route, "route point", p => Point(p, whole: true) ? null : "not a point inside the world")
            ?? (level.reverseFrom.TrueForAll(i => i >= 0 && i < level.route.Count) ? null : "a reversing point lies outside the route")
            ?? Each(level.walkers, "walker group", w => w.count is >= 0 and <= MaxGroupCount ? null : $"a count outside 0..{MaxGroupCount}");
    }

    private static string? Each<T>(List<T> items, string what, Func<T, string?> check) where T : class
    {
        for (int i = 0; i < items.Count; i++)
        {
            string? problem = items[i] == null ? "it is null" : check(items[i]);
            if (problem != null) return $"{what} {i}: {problem}";
        }
        return null;
    }

    private static string? Known(string? tag, bool known) => known ? null : $"the unknown tag \"{tag}\"";

    private static string? Place(string what, GroundPose? pose)
    {
        string prefix = what.Length > 0 ? what + ": " : "";
        if (pose == null) return prefix + "no position";
        // A pose may leave out z, or both (the origin).
        if (!Point(pose.position, whole: false)) return prefix + "a position that is not a point inside the world";
        return float.IsFinite(pose.yaw) ? null : prefix + "a heading that is not finite";
    }

    private static bool Point(float[]? p, bool whole) =>
        p != null && (!whole || p.Length >= 2) && Array.TrueForAll(p, v => float.IsFinite(v) && MathF.Abs(v) <= WorldLimit);

    private static bool Size(float v) => float.IsFinite(v) && v > 0 && v <= WorldLimit;
}
