/*
 * Stores a preference dictionary as a count, then a key, a kind byte and a value per entry, and
 * reads it back; nothing in the bytes marks a version, so Write and Read must change together.
 */
using CityBus.Engine.Storage;

namespace CityBus.Game.Game.Replay;

/// <summary>Preference values on a replay: the drive's preferences in its header, a changed set-up on its tape.</summary>
internal static class ReplayValues
{
    private const int MaxCount = 100_000;

    public static void Write(BinaryWriter w, IReadOnlyDictionary<string, PreferenceValue> values)
    {
        w.Write(values.Count);
        // Ordinal order gives equal sets the same bytes, whatever the dictionary's enumeration
        // order or the culture.
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write((byte)value.Kind);
            switch (value.Kind)
            {
                case PreferenceKind.Int: w.Write(value.Int); break;
                case PreferenceKind.Float: w.Write(value.Float); break;
                // BinaryWriter rejects a null string, so null text is stored, and read back, as
                // empty.
                default: w.Write(value.Text ?? ""); break;
            }
        }
    }

    /// <summary>Throws <see cref="InvalidDataException"/> (or an end of stream) on what no writer wrote.</summary>
    public static Dictionary<string, PreferenceValue> Read(BinaryReader r)
    {
        int count = r.ReadInt32();
        // Checked before the count sizes the dictionary, so a damaged one cannot reserve huge
        // memory; 100,000 itself passes.
        if (count is < 0 or > MaxCount) throw new InvalidDataException();
        var values = new Dictionary<string, PreferenceValue>(count);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString();
            var kind = (PreferenceKind)r.ReadByte();
            // The kind decides how many bytes to take, so an unknown one cannot be skipped; a
            // repeated key keeps its last value.
            values[key] = kind switch
            {
                PreferenceKind.Int => new PreferenceValue(kind, r.ReadInt64(), 0, null),
                PreferenceKind.Float => new PreferenceValue(kind, 0, r.ReadDouble(), null),
                PreferenceKind.String => new PreferenceValue(kind, 0, 0, r.ReadString()),
                _ => throw new InvalidDataException(),
            };
        }
        return values;
    }
}
