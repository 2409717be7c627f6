using System.Globalization;

namespace CityBus.Game;

/// <summary>
/// A line per one-off sound ("sound: SECONDS WHAT") while a run records its audio, so a measuring tool can
/// find each event in the recording. Off unless the executable or a tool switches it on.
/// </summary>
public static class SoundEvents
{
    public static bool Enabled;

    /// <summary>Called with the event's name and time, for tools that listen in-process.</summary>
    public static Action<string, float>? Heard;

    public static void Note(string what)
    {
        Heard?.Invoke(what, Time.time);
        if (Enabled) Log.Line(string.Create(CultureInfo.InvariantCulture, $"sound: {Time.time:0.000} {what}"));
    }
}
