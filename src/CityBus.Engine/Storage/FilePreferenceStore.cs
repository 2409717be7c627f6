using System.Text.Json;

namespace CityBus.Engine;

/// <summary>
/// Preferences in one JSON file in the user's data folder. Writes go to a temporary file that is flushed
/// to disk and then renamed over the old one, so an interrupted write leaves the previous file intact.
/// A file that cannot be read is set aside (renamed with ".damaged-" and a time stamp) with an error line,
/// and the game starts from defaults.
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
        var values = new Dictionary<string, PreferenceValue>();
        if (!File.Exists(FilePath)) return values;
        try
        {
            using var stream = File.OpenRead(FilePath);
            using var doc = JsonDocument.Parse(stream);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var e = entry.Value;
                string kind = e.GetProperty("type").GetString() ?? throw new JsonException($"Key {entry.Name} has no type.");
                var v = e.GetProperty("value");
                values[entry.Name] = kind switch
                {
                    "int" => new PreferenceValue(PreferenceKind.Int, v.GetInt64(), 0, null),
                    "float" => new PreferenceValue(PreferenceKind.Float, 0, v.GetDouble(), null),
                    "string" => new PreferenceValue(PreferenceKind.String, 0, 0, v.GetString() ?? ""),
                    _ => throw new JsonException($"Key {entry.Name} has an unknown type \"{kind}\"."),
                };
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException)
        {
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { }
            log?.Error($"Preferences file {FilePath} could not be read ({e.Message}); kept it as {aside} and started from defaults.");
            return new Dictionary<string, PreferenceValue>();
        }
    }

    public void Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        Directory.CreateDirectory(Folder);
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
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
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }
}
