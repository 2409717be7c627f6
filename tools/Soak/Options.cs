/*
 * Reads the command line as name and value pairs over a set of defaults: 60 minutes, 600 simulated
 * seconds a drive, all levels and all buses. Anything unknown or out of range makes the parse fail
 * as a whole.
 */
using System.Globalization;
using CityBus.Game.Game;

/// <summary>The soak's options: how long, and which levels and buses.</summary>
internal sealed record Options(double Minutes, float MaxSeconds, int FirstLevel, int LastLevel, int FirstBus, int LastBus)
{
    /// <summary>
    /// On false, options may already hold the pairs read before the bad one.
    /// </summary>
    public static bool TryParse(string[] args, out Options options)
    {
        options = new Options(60, 600, 0, ProgressKeys.LevelCount - 1, 0, ProgressKeys.BusCount - 1);
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) return false;
            string value = args[i + 1];
            switch (args[i])
            {
                // A value that fails its guard falls through to default, so it is refused just
                // like an unknown name.
                case "--minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 && m <= 24 * 60:
                    options = options with { Minutes = m }; break;
                case "--max-seconds" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 3600:
                    options = options with { MaxSeconds = s }; break;
                case "--levels" when Range(value, ProgressKeys.LevelCount, out int a, out int b):
                    options = options with { FirstLevel = a, LastLevel = b }; break;
                case "--buses" when Range(value, ProgressKeys.BusCount, out int a, out int b):
                    options = options with { FirstBus = a, LastBus = b }; break;
                default: return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Accepts "3" as 3 to 3, or "2-5", inclusive and zero-based; "5-2", "1-2-3" and a last value
    /// equal to count are refused.
    /// </summary>
    private static bool Range(string text, int count, out int first, out int last)
    {
        var parts = text.Split('-');
        first = last = -1;
        return parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && first <= last && last < count;
    }
}
