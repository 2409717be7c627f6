using System.Text.Json.Nodes;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Levels;

namespace CityBus.Tests.Content;

/// <summary>
/// A miss backing into the bay is mended with a short shuffle: the bus here starts already backed too deep
/// into level 13's bay (its door past the trigger), so it must pull forward and back in again. The changed
/// copy of the level is read only by this class's engine context.
/// </summary>
public sealed class AutopilotShuffleTests : IDisposable
{
    private const int Level = 13;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "citybus-levels-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();

    public AutopilotShuffleTests()
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json")) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        LevelCatalog.Folder = folder;
    }

    public void Dispose()
    {
        LevelCatalog.Folder = null;
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Backed_past_the_bay_the_autopilot_pulls_forward_and_backs_in_again()
    {
        var path = Path.Combine(folder, LevelCatalog.FileName(Level));
        var level = JsonNode.Parse(File.ReadAllText(path))!;
        var bay = LevelCatalog.Load(Level, folder)!.parking!;
        // Bus 0 standing in the bay, lined up, its door 2.5 m beyond the middle of the trigger (1.2 m deep each way).
        float doorAtMark = bay.pose.position[0] + bay.length / 2 - 4f;
        float middle = doorAtMark - 2.5f - BusDesign.All[0].FrontDoor.Z;
        level["start"]!["position"] = new JsonArray(middle, 0f);
        level["route"] = new JsonArray(new JsonArray(middle, 0f), new JsonArray(bay.pose.position[0] - bay.length / 2 + 1f, 0f));
        level["reverseFrom"] = new JsonArray(0);
        File.WriteAllText(path, level.ToJsonString());

        GameSetup.Register(host.Context);
        var result = AutopilotRun.Run(host, Level, 0, 120f);
        Assert.True(result.Completed, result.Line);
        var autopilot = host.Context.ActiveScene!.FindFirst<Autopilot>()!;
        Assert.InRange(autopilot.Shuffles, 1, 2);
    }
}
