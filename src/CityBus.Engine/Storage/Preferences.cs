using CityBus.Engine.Core;

namespace CityBus.Engine.Storage;

/// <summary>
/// Integers, floats and strings by key over an <see cref="IPreferenceStore"/>. Changes are written by
/// <see cref="Save"/>, shortly after the last change (<see cref="AutoSaveDelay"/>), and on quit.
/// </summary>
/// <remarks>
/// Nothing here throws at the game: a float that is not finite is refused (it could never be written), a
/// stored integer beyond 32 bits reads clamped, and a save that fails is reported once per run of failures
/// and tried again after <see cref="AutoSaveDelay"/>, with the values kept in memory meanwhile.
/// </remarks>
public sealed class PreferenceService
{
    private readonly Dictionary<string, PreferenceValue> values;
    private readonly LogService log;
    private readonly HashSet<string> reportedKeys = new();
    private double dirtySince = -1;

    public PreferenceService(IPreferenceStore store, LogService log)
    {
        Store = store;
        this.log = log;
        values = store.Load();
        // Room for the keys a run writes the first time (the coins, a level's best stars): the first is written in
        // the frame that ends a level, which would otherwise grow the table.
        values.EnsureCapacity(values.Count + RoomForNewKeys);
    }

    private const int RoomForNewKeys = 64;

    public IPreferenceStore Store { get; }

    /// <summary>Seconds of real time after the last change before the values are written.</summary>
    public float AutoSaveDelay { get; set; } = 1f;

    public bool HasUnsavedChanges => dirtySince >= 0;

    /// <summary>Why the last save failed; null when it succeeded (or none was tried).</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>The stored integer, clamped to 32 bits with one error line per key when a hand-edited or damaged file holds more.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v) || v.Kind != PreferenceKind.Int) return defaultValue;
        if (v.Int is >= int.MinValue and <= int.MaxValue) return (int)v.Int;
        int clamped = v.Int < 0 ? int.MinValue : int.MaxValue;
        ReportOnce(key, $"Saved value {v.Int} of \"{key}\" does not fit in 32 bits; reading {clamped}.");
        return clamped;
    }

    /// <summary>Logs <paramref name="message"/> the first time it is asked for <paramref name="key"/> in this run (readers may run every frame).</summary>
    public void ReportOnce(string key, string message)
    {
        if (reportedKeys.Add(key)) log.Error(message);
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0, null));

    /// <summary>Stores a finite float; NaN and the infinities are refused with an error line and the earlier value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Error($"Preference \"{key}\" was not set: {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} cannot be saved.");
            return;
        }
        Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new PreferenceValue(PreferenceKind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>A copy of every value as it stands.</summary>
    public Dictionary<string, PreferenceValue> Snapshot() => new(values);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        values.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Writes every value now; false when the store could not (see <see cref="LastSaveError"/>). The first
    /// failure of a run of them is logged; the same failure again is not, so a full disk does not fill the log.
    /// </summary>
    public bool Save() => Save(reportFailure: true);

    /// <summary>As <see cref="Save()"/>; with <paramref name="reportFailure"/> false the caller reports a failure itself.</summary>
    public bool Save(bool reportFailure)
    {
        try
        {
            Store.Write(values);
            dirtySince = -1;
            LastSaveError = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string reason = e.Message;
            if (reportFailure && reason != LastSaveError) log.Error($"Preferences could not be saved: {reason}");
            LastSaveError = reason;
            // Tried again once the delay has passed from the next tick, not on every frame.
            dirtySince = double.MaxValue;
            return false;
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
    public static bool Save() => S.Save();
}
