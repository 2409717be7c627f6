/*
 * Checks the level files as data, without loading a scene. The theories fed by Levels take each
 * level the catalog holds and compare its stops, walkers, prompts and route start with the tables
 * the game looks them up in: CityStops, TriggerTags, BoardingSequences and the walker list fields.
 * The remaining tests give LevelCatalog.Parse small JSON texts, to pin down what the reader
 * accepts, what it skips and how it reports a broken file.
 */
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

public class LevelDataTests
{
    /// <summary>
    /// Indexed by level number: level 0 uses the stop tags ending in One, level 9 those ending in
    /// Ten.
    /// </summary>
    private static readonly string[] SetWords = { "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten" };

    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            var all = LevelCatalog.All();
            // The catalog can hold null where a level is absent. Such places are skipped, but the
            // others keep their position as their number, since the theories pass it to
            // LevelCatalog.Get.
            for (int i = 0; i < all.Count; i++) if (all[i] != null) data.Add(i);
            return data;
        }
    }

    [Fact]
    public void The_first_pick_up_and_the_first_parking_level_ship()
    {
        Assert.NotNull(LevelCatalog.Get(0));
        Assert.NotNull(LevelCatalog.Get(10));
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_stop_has_a_shelter_site_of_the_city(int index)
    {
        // Sites are matched by position within 3 m, not by name, so moving a stop in a level file
        // further than that needs a matching site in the city.
        foreach (var stop in LevelCatalog.Get(index)!.stops)
            Assert.True(CityStops.All.Any(s => Vector3.Distance(s.Position, stop.pose.Position) < 3f),
                $"level {index}: stop {stop.tag} at {stop.pose.Position} has no site in CityStops");
    }

    [Theory, MemberData(nameof(Levels))]
    public void Stops_belong_to_the_levels_set_and_come_with_the_walkers_their_sequences_need(int index)
    {
        var level = LevelCatalog.Get(index)!;
        Assert.Equal(index, level.index);
        // A parking level may leave the way into its bay to the autopilot's planner: its route is its start.
        Assert.True(level.route.Count >= 2 || BayApproach.Needed(level), "a level needs a route to guide and drive along");
        // Levels from 10 on are parking levels: they need a bay and must have no stops, and the
        // checks on boarding below do not apply to them.
        if (index >= 10)
        {
            Assert.NotNull(level.parking);
            Assert.Empty(level.stops);
            return;
        }
        Assert.Null(level.parking);
        // Building the dictionary also proves that no two groups fill the same list, as a
        // duplicate key throws.
        var walkers = level.walkers.ToDictionary(w => w.list);
        foreach (var stop in level.stops)
        {
            Assert.Contains(stop.tag, TriggerTags.Stops);
            // A set may have two stops of a kind told apart by a final A or B, which is trimmed
            // first, so a tag ending in OneA still counts as One.
            Assert.EndsWith(SetWords[index], stop.tag.TrimEnd('A', 'B'));
            var sequence = BoardingSequences.Find(stop.tag);
            Assert.NotNull(sequence);
        }
        foreach (var group in level.walkers)
        {
            Assert.NotNull(LevelBuilder.WalkerListField(group.list));
            Assert.True(group.count >= 1);
            // Lists are named with the level counted from 1. The A or B before an underscore is
            // dropped for the comparison, so a name beginning level_1A_ is read as level_1_ and
            // belongs to level 0.
            Assert.StartsWith($"level_{index + 1}", group.list.Replace("A_", "_").Replace("B_", "_"));
            // Only riders may leave their stop empty. A group that waits, or a rider group that
            // does name a stop, must name one this level has.
            if (!group.riders || group.stop != "") Assert.Contains(level.stops, s => s.tag == group.stop);
        }
        // The last stop is a last drop, and every stop before it is not.
        var kinds = level.stops.Select(s => BoardingSequences.Find(s.tag)!.Kind).ToList();
        Assert.Equal(StopKind.LastDrop, kinds[^1]);
        Assert.DoesNotContain(StopKind.LastDrop, kinds.Take(kinds.Count - 1));
        Assert.All(walkers.Values, w => Assert.True(w.count > 0));
    }

    [Theory, MemberData(nameof(Levels))]
    public void Prompts_use_prompt_tags_and_the_route_starts_at_the_start(int index)
    {
        var level = LevelCatalog.Get(index)!;
        Assert.All(level.prompts, p => Assert.Contains(p.tag, TriggerTags.Prompts));
        // The bus and its guidance must begin together, so the first route point may be at most 1
        // m from the start pose.
        Assert.True(Vector3.Distance(level.start.Position, level.RoutePoint(0)) < 1f);
    }

    [Theory]
    [InlineData("{ \"index\": 3, \"route\": [[0, 0], [1, 1]] }", 3)]
    [InlineData("{ \"index\": 4, /* comments are allowed */ \"route\": [], }", 4)]
    public void Level_files_read_with_comments_and_trailing_commas(string json, int index) =>
        Assert.Equal(index, LevelCatalog.Parse(json).index);

    // It runs on a worker at start, where a refusal would go unseen.
    [Fact]
    public void The_level_the_reader_warms_up_on_is_a_level() => LevelReader.Warm();

    [Theory]
    [InlineData("not json", "level-07.json")]
    [InlineData("{ \"index\": \"three\" }", "$.index")]
    [InlineData("{ \"index\": 3.5 }", "$.index")]
    [InlineData("{ \"stops\": [{ \"tag\": 3 }] }", "$.stops[0].tag")]
    [InlineData("{ \"walkers\": [{ \"riders\": 1 }] }", "$.walkers[0].riders")]
    [InlineData("{ \"start\": { \"position\": [1, null] } }", "$.start.position[1]")]
    [InlineData("{ \"route\": { } }", "$.route")]
    [InlineData("[]", "$")]
    [InlineData("{ \"index\": 1 } 2", "level-07.json")]
    public void A_broken_level_file_is_refused_with_its_name_and_where(string json, string where)
    {
        // Besides the file name, the message must give the JSON path to the bad value, down to the
        // array element, as in $.start.position[1]. Text that is not JSON, or has something after
        // the object, is checked for the file name alone.
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(json, "level-07.json"));
        Assert.Contains("level-07.json", e.Message);
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void Level_names_match_exactly_unknown_ones_are_skipped_and_nulls_stand_where_a_level_allows_them()
    {
        // The text packs several cases into one level: a key differing only in case, an unknown
        // key with nested values, nulls, and the same key given twice.
        var level = LevelCatalog.Parse("""
            { "Index": 3, "extra": { "a": [1, { }] }, "title": null, "parking": null, "stops": [null],
              "walkers": [{ "count": 2, "riders": true }], "index": 5, "index": 6 }
            """);
        // "Index" with a capital is skipped as unknown, and of the two "index" entries the later
        // one, 6, wins.
        Assert.Equal(6, level.index);
        Assert.Null(level.title);
        Assert.Null(level.parking);
        Assert.Null(Assert.Single(level.stops));
        var group = Assert.Single(level.walkers);
        // The stop was left out of the text, so it must read as an empty string and not null;
        // likewise the missing route below is an empty list.
        Assert.Equal((2, true, ""), (group.count, group.riders, group.stop));
        Assert.Empty(level.route);
    }
}
