using System.Text.Json;
using CityBus.Engine.Core;
using CityBus.Engine.Storage;
using CityBus.Game.Game;

namespace CityBus.Game.Content.Levels;

/// <summary>
/// The levels stored in assets/levels (one file "level-NN.json" per level index). A file that is missing,
/// is not a level, or fails <see cref="LevelCheck"/> makes its level unavailable: one error line names the
/// file (once a run), the level list shows the level as unavailable, and every other level plays as usual.
/// </summary>
public static class LevelCatalog
{
    public const int LevelCount = ProgressKeys.LevelCount;

    /// <summary>The folder the levels are read from: beside the executable, else the nearest assets/levels above it.</summary>
    public static string DefaultFolder => defaultFolder.Value;

    private static readonly Lazy<string> defaultFolder = new(() => AssetFolders.Find("levels"));

    /// <summary>A folder a test reads levels from instead, for its own engine context only.</summary>
    private static readonly ContextSlot<string?> folderOverride = new();

    /// <summary>Whether each file read so far could be played, by path: the level list asks without reading a file twice.</summary>
    private static readonly Dictionary<string, bool> playable = new();

    /// <summary>The folder the game reads levels from: <see cref="DefaultFolder"/> unless set (null sets it back) for the current context.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Folder
    {
        get => (EngineContext.HasCurrent ? folderOverride.Value : null) ?? DefaultFolder;
        set => folderOverride.Value = value;
    }

    /// <summary>
    /// Reads and checks the one file of level <paramref name="index"/>: the only place a level file is read,
    /// so a load reads just the level it plays. Null when the index is out of range, or (with one error line
    /// naming the file) when the file is missing, damaged or fails the check.
    /// </summary>
    public static LevelData? Load(int index, string? from = null)
    {
        if ((uint)index >= LevelCount) return null;
        var path = Path.Combine(from ?? Folder, FileName(index));
        string? problem;
        LevelData? level = null;
        try
        {
            level = Parse(File.ReadAllText(path), path);
            problem = LevelCheck.Problem(level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "it is missing" : e.Message.Replace(path + ": ", "");
        }
        bool toldBefore;
        lock (playable)
        {
            toldBefore = playable.TryGetValue(path, out bool was) && !was;
            playable[path] = problem == null;
        }
        if (problem == null) return level;
        if (!toldBefore && EngineContext.HasCurrent) Log.Error($"Level file {path} cannot be played ({problem}); level {index} is unavailable.");
        return null;
    }

    /// <summary>True when level <paramref name="index"/> has a file that can be played (each file is read once a run for this).</summary>
    public static bool IsAvailable(int index)
    {
        if ((uint)index >= LevelCount) return false;
        bool known, ok;
        lock (playable) known = playable.TryGetValue(Path.Combine(Folder, FileName(index)), out ok);
        return known ? ok : Load(index) != null;
    }

    /// <summary>Every level index 0..29, with null where no file exists (tools and tests; a load reads one).</summary>
    public static IReadOnlyList<LevelData?> All(string? from = null)
    {
        var levels = new LevelData?[LevelCount];
        for (int i = 0; i < LevelCount; i++) levels[i] = Load(i, from);
        return levels;
    }

    public static LevelData? Get(int index) => Load(index);

    public static string FileName(int index) => $"level-{index:00}.json";

    /// <summary>Reads one level; a file that is not a level is refused with its path in the message.</summary>
    public static LevelData Parse(string json, string source = "level")
    {
        try
        {
            return LevelReader.Read(json) ?? throw new InvalidDataException($"{source}: empty level file.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }
}
