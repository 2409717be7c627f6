using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Content.Guidance;

/// <summary>One part of a drive's rating: what it judges, how well (0 to 1), how much it counts, and a line for the panel.</summary>
public readonly record struct RatingFactor(string Name, float Score, float Weight, string Detail);

/// <summary>What a drive's rating is made from, gathered while the level is driven.</summary>
public sealed class DriveLog
{
    /// <summary>At each stop served: how far the door stood from the mark (metres) and the heading off the zone's (degrees).</summary>
    public readonly List<(float Metres, float Degrees)> stops = new(MostStops);

    /// <summary>Room for the stops of the longest route, so noting one during the drive never grows the list.</summary>
    private const int MostStops = 16;

    /// <summary>Whether passengers rode at all, and the worst of the ride while they did (m/s², m/s³).</summary>
    public bool carriedPassengers;
    public float peakLongitudinal, peakLateral, peakJerk;

    public int turns, turnsSignalled;
    public int collisions;

    /// <summary>Times the bus crossed a stop line at red.</summary>
    public int redLights;

    /// <summary>Seconds the bus was driven (not held at a stop or by the pause), and the time a steady driver needs.</summary>
    public float drivingSeconds, parSeconds;

    /// <summary>Further factors other parts of the game judge (each scored 0 to 1 with its weight); they count like the rest.</summary>
    public readonly List<RatingFactor> more = new();
}

/// <summary>
/// Rates a completed drive from one to three stars, from the accuracy of its stops, the passengers' comfort,
/// the indicators at its turns, its collisions and its time. The factors are weighted; a factor that does
/// not apply (no passengers, no turns) has no weight.
/// </summary>
public static class DriveRating
{
    public const float ThreeStars = 0.85f, TwoStars = 0.6f;

    /// <summary>Door this close to the mark is a perfect stop, metres; at <see cref="StopMissedAt"/> it scores nothing.</summary>
    public const float StopPerfectWithin = 0.5f, StopMissedAt = 3f;

    /// <summary>Comfortable and intolerable peaks: accelerations m/s², jerk m/s³.</summary>
    public const float ComfortAccel = 1.6f, HarshAccel = 4f, ComfortJerk = 2.5f, HarshJerk = 9f;

    public static IReadOnlyList<RatingFactor> Factors(DriveLog log)
    {
        var factors = new List<RatingFactor>(6 + log.more.Count) { Stops(log), Comfort(log), Indicators(log), Collisions(log), Time(log) };
        // Only a drive that ran a red light is judged on the lights: a clean one is rated as before.
        if (log.redLights > 0) factors.Add(RedLights(log));
        factors.AddRange(log.more);
        return factors;
    }

    /// <summary>The weighted mean of the factors, 0 to 1 (1 when nothing weighs).</summary>
    public static float Score(IReadOnlyList<RatingFactor> factors)
    {
        float sum = 0f, weight = 0f;
        // By index: a foreach through the interface would box the list's enumerator.
        for (int i = 0; i < factors.Count; i++)
        {
            var f = factors[i];
            sum += Maths.Clamp01(f.Score) * f.Weight;
            weight += f.Weight;
        }
        return weight > 0f ? sum / weight : 1f;
    }

    public static int Stars(float score) => score >= ThreeStars ? 3 : score >= TwoStars ? 2 : 1;

    public static int Stars(DriveLog log) => Stars(Score(Factors(log)));

    /// <summary>1 at or below <paramref name="good"/>, falling to 0 at <paramref name="bad"/>.</summary>
    public static float Ramp(float value, float good, float bad) => 1f - Maths.Clamp01((value - good) / (bad - good));

    private static RatingFactor Stops(DriveLog log)
    {
        if (log.stops.Count == 0) return new RatingFactor("Stops", 1f, 0f, "none");
        float score = 0f, metres = 0f, degrees = 0f;
        foreach (var (m, d) in log.stops)
        {
            score += 0.75f * Ramp(MathF.Abs(m), StopPerfectWithin, StopMissedAt) + 0.25f * Ramp(d, 1f, 10f);
            metres += MathF.Abs(m);
            degrees += d;
        }
        int n = log.stops.Count;
        return new RatingFactor("Stops", score / n, 3f,
            string.Create(CultureInfo.InvariantCulture, $"{metres / n:0.0} m off the mark, {degrees / n:0.0}° off line"));
    }

    private static RatingFactor Comfort(DriveLog log)
    {
        if (!log.carriedPassengers) return new RatingFactor("Comfort", 1f, 0f, "no passengers");
        float score = (Ramp(log.peakLongitudinal, ComfortAccel, HarshAccel) + Ramp(log.peakLateral, ComfortAccel, HarshAccel)
            + Ramp(log.peakJerk, ComfortJerk, HarshJerk)) / 3f;
        return new RatingFactor("Comfort", score, 3f, string.Create(CultureInfo.InvariantCulture,
            $"peaks {log.peakLongitudinal:0.0} / {log.peakLateral:0.0} m/s², jerk {log.peakJerk:0.0} m/s³"));
    }

    private static RatingFactor Indicators(DriveLog log) => log.turns == 0
        ? new RatingFactor("Indicators", 1f, 0f, "no turns")
        : new RatingFactor("Indicators", log.turnsSignalled / (float)log.turns, 1.5f,
            string.Create(CultureInfo.InvariantCulture, $"{log.turnsSignalled} of {log.turns} turns signalled"));

    private static RatingFactor RedLights(DriveLog log) =>
        new("Red lights", 1f - Maths.Clamp01(log.redLights / 2f), 2f, string.Create(CultureInfo.InvariantCulture, $"{log.redLights} run"));

    private static RatingFactor Collisions(DriveLog log) =>
        new("Collisions", 1f - Maths.Clamp01(log.collisions / 3f), 2f,
            log.collisions == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{log.collisions}"));

    private static RatingFactor Time(DriveLog log)
    {
        if (log.parSeconds <= 0f) return new RatingFactor("Time", 1f, 0f, "");
        return new RatingFactor("Time", Ramp(log.drivingSeconds / log.parSeconds, 1f, 2f), 1f,
            string.Create(CultureInfo.InvariantCulture, $"{FormatTime(log.drivingSeconds)} (par {FormatTime(log.parSeconds)})"));
    }

    private static string FormatTime(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
