using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Storage;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// The last <see cref="Kept"/> drives, one file each in the "replays" folder beside the preference file. Only
/// files named as this library names them are listed or removed; a link or anything else in the folder is left alone.
/// </summary>
public static class ReplayLibrary
{
    public const int Kept = 20;
    public const string FolderName = "replays";
    private const string Prefix = "drive-";

    /// <summary>Where the drives are kept, or null when the preferences live in memory only (a headless run, a test).</summary>
    public static string? Folder(EngineContext context) =>
        context.Preferences.Store is FilePreferenceStore file ? Path.Combine(file.Folder, FolderName) : null;

    /// <summary>Keeps <paramref name="replay"/> as the newest drive and removes the oldest beyond <see cref="Kept"/>; its path, or null with one error logged.</summary>
    public static string? Keep(EngineContext context, Replay replay)
    {
        var folder = Folder(context);
        if (folder == null) return null;
        string stem = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{replay.RecordedUtc:yyyyMMdd-HHmmss}-level{replay.Level:00}-bus{replay.Bus}");
        string path = Path.Combine(folder, stem + ReplayFormat.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}_{n}{ReplayFormat.Extension}");
        if (ReplayFile.Save(path, replay) is string error)
        {
            context.Log.Error(error);
            return null;
        }
        Prune(folder);
        return path;
    }

    /// <summary>The kept drives' files, newest first.</summary>
    public static List<string> Files(EngineContext context)
    {
        var folder = Folder(context);
        var files = new List<string>();
        if (folder == null || !Directory.Exists(folder)) return files;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + ReplayFormat.Extension))
            {
                var info = new FileInfo(path);
                if ((info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory)) == 0) files.Add(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error($"The replays in {folder} cannot be listed: {e.Message}");
        }
        // The names begin with the time of the drive, so the newest sorts last.
        files.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return files;
    }

    private static void Prune(string folder)
    {
        var context = EngineContext.Current;
        var files = Files(context);
        for (int i = Kept; i < files.Count; i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                context.Log.Error($"An old replay could not be removed from {folder}: {e.Message}");
            }
        }
    }
}
