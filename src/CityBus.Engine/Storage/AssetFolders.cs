namespace CityBus.Engine.Storage;

/// <summary>Where the files shipped in the repository's assets/ folder are found at run time.</summary>
public static class AssetFolders
{
    /// <summary>
    /// assets/<paramref name="name"/> beside the executable (the build copies it there), else the nearest
    /// one above it (a test or tool run from its own output folder); the path beside the executable when
    /// neither exists.
    /// </summary>
    public static string Find(string name)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", name);
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", name);
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
