using CityBus.Engine.Storage;

namespace CityBus.Desktop.UI;

/// <summary>
/// Finds the UI's TrueType sans-serif faces (regular and bold) at run time: the ones shipped in
/// assets/fonts, so the UI looks the same on every machine, else a family installed on the machine.
/// </summary>
internal static class FontLocator
{
    /// <summary>The faces shipped with the game (their licence beside them).</summary>
    public const string ShippedRegular = "DejaVuSans.ttf", ShippedBold = "DejaVuSans-Bold.ttf";

    // Regular and bold file names of families that read well on screen, best first.
    private static readonly (string Regular, string Bold)[] Families =
    {
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
    };

    private static IEnumerable<string> Folders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) yield return windows;
    }

    /// <summary>Paths of a regular and a bold face (either may be null; bold falls back to regular).</summary>
    public static (string? Regular, string? Bold) Find() => Shipped(AssetFolders.Find("fonts")) ?? Installed();

    /// <summary>The shipped faces in <paramref name="folder"/>, or null when the regular one is missing.</summary>
    internal static (string? Regular, string? Bold)? Shipped(string folder)
    {
        var regular = Path.Combine(folder, ShippedRegular);
        if (!File.Exists(regular)) return null;
        var bold = Path.Combine(folder, ShippedBold);
        return (regular, File.Exists(bold) ? bold : regular);
    }

    private static (string? Regular, string? Bold) Installed()
    {
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in Folders())
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                    byName.TryAdd(Path.GetFileName(file), file);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        foreach (var (regular, bold) in Families)
        {
            if (!byName.TryGetValue(regular, out var r)) continue;
            return (r, byName.TryGetValue(bold, out var b) ? b : r);
        }
        return (null, null);
    }
}
