using System.Text.Json;

namespace CityBus.Game.Content;

/// <summary>
/// The levels stored in assets/levels (one file "level-NN.json" per level index), read once per run.
/// A missing level index has no data; the driving scene still gives it an empty level and a start point.
/// </summary>
public static class LevelCatalog
{
    public const int LevelCount = ProgressKeys.LevelCount;

    private static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private static LevelData?[]? loaded;
    private static string? loadedFrom;

    /// <summary>The folder the levels are read from: beside the executable, else the nearest assets/levels above it.</summary>
    public static string DefaultFolder
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
            if (Directory.Exists(beside)) return beside;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "levels");
                if (Directory.Exists(candidate)) return candidate;
            }
            return beside;
        }
    }

    /// <summary>Every level index 0..29, with null where no file exists.</summary>
    public static IReadOnlyList<LevelData?> All(string? folder = null)
    {
        folder ??= DefaultFolder;
        if (loaded != null && loadedFrom == folder) return loaded;
        var levels = new LevelData?[LevelCount];
        if (Directory.Exists(folder))
        {
            for (int i = 0; i < LevelCount; i++)
            {
                var path = Path.Combine(folder, FileName(i));
                if (File.Exists(path)) levels[i] = Parse(File.ReadAllText(path), path);
            }
        }
        loaded = levels;
        loadedFrom = folder;
        return levels;
    }

    public static LevelData? Get(int index) => (uint)index < LevelCount ? All()[index] : null;

    public static string FileName(int index) => $"level-{index:00}.json";

    /// <summary>Reads one level; a file that is not a level is refused with its path in the message.</summary>
    public static LevelData Parse(string json, string source = "level")
    {
        try
        {
            return JsonSerializer.Deserialize<LevelData>(json, Options) ?? throw new InvalidDataException($"{source}: empty level file.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    /// <summary>Every stop of every level, as the kerb sites the city puts shelters at.</summary>
    public static IReadOnlyList<StopSite> AllStopSites()
    {
        var sites = new List<StopSite>();
        foreach (var level in All())
        {
            if (level == null) continue;
            foreach (var stop in level.stops)
            {
                var site = new StopSite(stop.pose.Position, stop.pose.yaw);
                if (!sites.Exists(s => Vector3.Distance(s.Position, site.Position) < 3f)) sites.Add(site);
            }
        }
        return sites;
    }
}
