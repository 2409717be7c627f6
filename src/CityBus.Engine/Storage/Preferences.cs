namespace CityBus.Engine;

/// <summary>
/// Integers, floats and strings by key over an <see cref="IPreferenceStore"/>. Changes are written by
/// <see cref="Save"/>, shortly after the last change (<see cref="AutoSaveDelay"/>), and on quit.
/// </summary>
public sealed class PreferenceService
{
    private readonly Dictionary<string, PreferenceValue> values;
    private readonly LogService log;
    private double dirtySince = -1;

    public PreferenceService(IPreferenceStore store, LogService log)
    {
        Store = store;
        this.log = log;
        values = store.Load();
    }

    public IPreferenceStore Store { get; }

    /// <summary>Seconds of real time after the last change before the values are written.</summary>
    public float AutoSaveDelay { get; set; } = 1f;

    public bool HasUnsavedChanges => dirtySince >= 0;

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new PreferenceValue(PreferenceKind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        values.Clear();
        MarkDirty();
    }

    /// <summary>Writes every value now.</summary>
    public void Save()
    {
        try
        {
            Store.Write(values);
            dirtySince = -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    /// <summary>Called once a frame with the real time; writes when changes have rested long enough.</summary>
    public void Tick(double unscaledTime)
    {
        if (dirtySince < 0) return;
        if (dirtySince == double.MaxValue) dirtySince = unscaledTime;
        if (unscaledTime - dirtySince >= AutoSaveDelay) Save();
    }

    private void Set(string key, PreferenceValue value)
    {
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        MarkDirty();
    }

    // The time of the change is taken at the next tick, so the service needs no clock of its own.
    private void MarkDirty()
    {
        if (dirtySince < 0) dirtySince = double.MaxValue;
    }
}

/// <summary>Static access to the current context's preferences.</summary>
public static class Preferences
{
    private static PreferenceService S => EngineContext.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
