using System.Text.Json;
using System.Text.Json.Serialization;

namespace CityBus.Game.Content;

/// <summary>
/// The levels stored in assets/levels (one file "level-NN.json" per level index).
/// A missing level index has no data; the driving scene still gives it an empty level and a start point.
/// </summary>
public static class LevelCatalog
{
    public const int LevelCount = ProgressKeys.LevelCount;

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

    /// <summary>
    /// Reads the one file of level <paramref name="index"/>: the only place a level file is read, so a
    /// load reads just the level it plays. Null when the index is out of range or no file exists.
    /// </summary>
    public static LevelData? Load(int index, string? folder = null)
    {
        if ((uint)index >= LevelCount) return null;
        var path = Path.Combine(folder ?? DefaultFolder, FileName(index));
        return File.Exists(path) ? Parse(File.ReadAllText(path), path) : null;
    }

    /// <summary>Every level index 0..29, with null where no file exists (tools and tests; a load reads one).</summary>
    public static IReadOnlyList<LevelData?> All(string? folder = null)
    {
        var levels = new LevelData?[LevelCount];
        for (int i = 0; i < LevelCount; i++) levels[i] = Load(i, folder);
        return levels;
    }

    public static LevelData? Get(int index) => Load(index);

    public static string FileName(int index) => $"level-{index:00}.json";

    /// <summary>Reads one level; a file that is not a level is refused with its path in the message.</summary>
    public static LevelData Parse(string json, string source = "level")
    {
        try
        {
            return JsonSerializer.Deserialize(json, LevelJson.Default.LevelData) ?? throw new InvalidDataException($"{source}: empty level file.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }
}

/// <summary>The level reader made at build time, so the first load spends no time reflecting over the level types.</summary>
[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJson : JsonSerializerContext;
