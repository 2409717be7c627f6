namespace CityBus.Engine.Storage;

/// <summary>A typed value kept by a preference store.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Named after the kinds the preferences' Set and Get pairs store.")]
public readonly record struct PreferenceValue(PreferenceKind Kind, long Int, double Float, string? Text);

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Named after the kinds the preferences' Set and Get pairs store.")]
public enum PreferenceKind { Int, Float, String }

/// <summary>Where preferences are kept between runs: the values by key, loaded once, written on <see cref="Write"/>.</summary>
public interface IPreferenceStore
{
    /// <summary>Reads every stored value (an empty set when there is nothing yet, or nothing readable).</summary>
    Dictionary<string, PreferenceValue> Load();

    /// <summary>Writes every value, so that a crash in the middle keeps the previous good set.</summary>
    void Write(IReadOnlyDictionary<string, PreferenceValue> values);
}

/// <summary>Keeps preferences in memory only: tests, and headless runs that must not touch a player's saves.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private Dictionary<string, PreferenceValue> saved;

    public MemoryPreferenceStore() => saved = new(64);

    /// <summary>A store that starts with <paramref name="values"/> (a copy).</summary>
    public MemoryPreferenceStore(IReadOnlyDictionary<string, PreferenceValue> values) => saved = new(values);

    public int WriteCount { get; private set; }

    public Dictionary<string, PreferenceValue> Load() => new(saved);

    public void Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        // Into the same dictionary (the auto-save runs during a drive), walked without boxing its enumerator.
        saved.Clear();
        if (values is Dictionary<string, PreferenceValue> all)
            foreach (var (key, value) in all) saved[key] = value;
        else
            foreach (var (key, value) in values) saved[key] = value;
        WriteCount++;
    }
}
