using System.Globalization;
using CityBus.Engine.Core;

namespace CityBus.Game.Game.Sound;

/// <summary>
/// A line per one-off sound ("sound: SECONDS WHAT") while a run records its audio, so a measuring tool can
/// find each event in the recording. One per engine context; off unless the executable or a tool asks.
/// </summary>
public sealed class SoundEvents
{
    /// <summary>Write each one-off sound to the log.</summary>
    public bool Logged;

    /// <summary>Called with the event's name and time, for tools that listen in-process.</summary>
    public Action<string, float>? Heard;

    public static SoundEvents For(EngineContext context) => context.GetOrAddService(static () => new SoundEvents());

    public static void Note(string what)
    {
        var events = For(EngineContext.Current);
        events.Heard?.Invoke(what, Time.time);
        if (events.Logged) Log.Line(string.Create(CultureInfo.InvariantCulture, $"sound: {Time.time:0.000} {what}"));
    }
}
