using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

public class LevelDataTests
{
    private static readonly string[] SetWords = { "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten" };

    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            var all = LevelCatalog.All();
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
        if (index >= 10)
        {
            Assert.NotNull(level.parking);
            Assert.Empty(level.stops);
            return;
        }
        Assert.Null(level.parking);
        var walkers = level.walkers.ToDictionary(w => w.list);
        foreach (var stop in level.stops)
        {
            Assert.Contains(stop.tag, TriggerTags.Stops);
            Assert.EndsWith(SetWords[index], stop.tag.TrimEnd('A', 'B'));
            var sequence = BoardingSequences.Find(stop.tag);
            Assert.NotNull(sequence);
        }
        foreach (var group in level.walkers)
        {
            Assert.NotNull(LevelBuilder.WalkerListField(group.list));
            Assert.True(group.count >= 1);
            Assert.StartsWith($"level_{index + 1}", group.list.Replace("A_", "_").Replace("B_", "_"));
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
        Assert.True(Vector3.Distance(level.start.Position, level.RoutePoint(0)) < 1f);
    }

    [Theory]
    [InlineData("{ \"index\": 3, \"route\": [[0, 0], [1, 1]] }", 3)]
    [InlineData("{ \"index\": 4, /* comments are allowed */ \"route\": [], }", 4)]
    public void Level_files_read_with_comments_and_trailing_commas(string json, int index) =>
        Assert.Equal(index, LevelCatalog.Parse(json).index);

    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"index\": \"three\" }")]
    public void A_broken_level_file_is_refused_with_its_name(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(json, "level-07.json"));
        Assert.Contains("level-07.json", e.Message);
    }
}
