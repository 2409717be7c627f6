using System.Globalization;
using System.Text.Json;
using CityBus.Engine.Core;

namespace CityBus.Engine.Storage;

/// <summary>
/// Preferences in one JSON file in the user's data folder. Writes go to a temporary file that is flushed
/// to disk and then renamed over the old one, and the folder is synced after the rename, so an interrupted
/// write or a power cut leaves either the previous file or the new one. A file that cannot be read (not
/// JSON, a value of the wrong shape, a float that is not finite, or not a regular file at all) is set aside
/// under a name of its own with ".damaged-" and a time stamp, with one error line, and the game starts from
/// defaults.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "preferences.json";
    private readonly LogService? log;

    public FilePreferenceStore(string folder, LogService? log = null)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>The default folder: $XDG_DATA_HOME/CityBus, else ~/.local/share/CityBus (the platform's app-data folder elsewhere).</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "CityBus");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "CityBus");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CityBus");
    }

    public Dictionary<string, PreferenceValue> Load()
    {
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return new Dictionary<string, PreferenceValue>();
        string? problem;
        try
        {
            problem = TryRead(out var values);
            if (problem == null) return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException
                                      or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        log?.Error($"Preferences file {FilePath} could not be read ({problem}); {SetAside()}; started from defaults.");
        return new Dictionary<string, PreferenceValue>();
    }

    /// <summary>Reads the file; null when it was read, else what is wrong with it.</summary>
    private string? TryRead(out Dictionary<string, PreferenceValue> values)
    {
        values = new Dictionary<string, PreferenceValue>();
        if (Directory.Exists(FilePath)) return "it is a folder";
        using var stream = UnixFiles.OpenRegularFile(FilePath, out var refusal);
        if (stream == null) return refusal;
        using var doc = JsonDocument.Parse(stream);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var e = entry.Value;
            string kind = e.GetProperty("type").GetString() ?? throw new JsonException($"Key {entry.Name} has no type.");
            var v = e.GetProperty("value");
            values[entry.Name] = kind switch
            {
                "int" => new PreferenceValue(PreferenceKind.Int, v.GetInt64(), 0, null),
                "float" => new PreferenceValue(PreferenceKind.Float, 0, FiniteFloat(entry.Name, v), null),
                "string" => new PreferenceValue(PreferenceKind.String, 0, 0, v.GetString() ?? ""),
                _ => throw new JsonException($"Key {entry.Name} has an unknown type \"{kind}\"."),
            };
        }
        return null;
    }

    // The game keeps single-precision floats: a number beyond their range would read as infinity, and no
    // save could write it back, so it is damage like any other.
    private static double FiniteFloat(string key, JsonElement v)
    {
        double d = v.GetDouble();
        if (!float.IsFinite((float)d)) throw new JsonException($"Key {key} holds {v.GetRawText()}, not a finite float.");
        return d;
    }

    /// <summary>Moves the unreadable file out of the way under a name no earlier damaged copy has; says what happened.</summary>
    private string SetAside()
    {
        string stamp = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
                else File.Move(FilePath, aside, overwrite: false);
                return $"kept it as {aside}";
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Taken between the check and the move (another copy of the game): try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"it could not be kept aside ({e.Message}) and stays where it is, so the next save replaces it";
            }
        }
    }

    public void Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        Directory.CreateDirectory(Folder);
        var temp = FilePath + ".tmp";
        // Whatever a crash left under the temporary name goes first; the new file is created, never opened,
        // so a FIFO or a link put there cannot make the write hang or land elsewhere.
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteValues(writer, values);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        UnixFiles.SyncFolder(Folder);
    }

    private static void WriteValues(Utf8JsonWriter writer, IReadOnlyDictionary<string, PreferenceValue> values)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value.Kind == PreferenceKind.Float && !double.IsFinite(value.Float))
                throw new ArgumentException($"Key {key} holds {value.Float}, which cannot be saved.");
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int: writer.WriteString("type", "int"); writer.WriteNumber("value", value.Int); break;
                case PreferenceKind.Float: writer.WriteString("type", "float"); writer.WriteNumber("value", value.Float); break;
                default: writer.WriteString("type", "string"); writer.WriteString("value", value.Text); break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
