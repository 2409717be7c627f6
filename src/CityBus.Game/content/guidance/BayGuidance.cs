using System.Globalization;

namespace CityBus.Game.Content.Guidance;

/// <summary>What the guidance line tells a driver working the bus into a bay it has to find its own way into.</summary>
public enum BayStep
{
    /// <summary>Where the bay's mark lies from the bus, as the crow flies.</summary>
    Ahead, Behind, ToTheLeft, ToTheRight,

    /// <summary>Along a planned way in: the run the bus is on and what comes after it.</summary>
    ForwardThenReverse, ReverseThenForward, ForwardIntoBay, ReverseIntoBay, StopThenReverse, StopThenForward,
}

/// <summary>
/// The guidance of a level whose way into the bay is not a route: a bay behind the bus, or one to turn
/// round for, is neither "in 35 m" nor "here". With a planned way in it reads the run the bus is on
/// ("Reverse 8 m, then forward"); without one, or off it, where the mark lies ("Bay 20 m behind").
/// </summary>
public static class BayGuidance
{
    /// <summary>Within this many degrees of straight ahead (or behind) the mark reads "ahead" ("behind").</summary>
    public const float AheadWithin = 45f;

    /// <summary>Where the mark lies from the door of a bus facing <paramref name="forward"/>, and how far, metres.</summary>
    public static (BayStep Step, float Metres) Where(Vector3 door, Vector3 forward, Vector3 mark)
    {
        var to = new Vector2(mark.X - door.X, mark.Z - door.Z);
        var ahead = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        float along = Vector2.Dot(to, ahead), right = to.X * ahead.Y - to.Y * ahead.X;
        float bearing = MathF.Atan2(right, along) * 180f / MathF.PI;
        var step = MathF.Abs(bearing) <= AheadWithin ? BayStep.Ahead
            : MathF.Abs(bearing) >= 180f - AheadWithin ? BayStep.Behind
            : bearing > 0f ? BayStep.ToTheRight : BayStep.ToTheLeft;
        return (step, to.Length());
    }

    /// <summary>Distances as they matter close to a bay: to the metre below 20 m, to 5 m below 100 m, to 10 m above.</summary>
    public static int Bucket(float metres)
    {
        if (metres < 20f) return (int)MathF.Round(metres);
        int step = metres < 100f ? 5 : 10;
        return (int)MathF.Round(metres / step) * step;
    }

    public static string Say(BayStep step, int metres) => step switch
    {
        BayStep.Ahead => string.Create(CultureInfo.InvariantCulture, $"Bay {metres} m ahead"),
        BayStep.Behind => string.Create(CultureInfo.InvariantCulture, $"Bay {metres} m behind"),
        BayStep.ToTheLeft => string.Create(CultureInfo.InvariantCulture, $"Bay {metres} m to the left"),
        BayStep.ToTheRight => string.Create(CultureInfo.InvariantCulture, $"Bay {metres} m to the right"),
        BayStep.ForwardThenReverse => string.Create(CultureInfo.InvariantCulture, $"Forward {metres} m, then reverse"),
        BayStep.ReverseThenForward => string.Create(CultureInfo.InvariantCulture, $"Reverse {metres} m, then forward"),
        BayStep.ForwardIntoBay => string.Create(CultureInfo.InvariantCulture, $"Forward {metres} m into the bay"),
        BayStep.ReverseIntoBay => string.Create(CultureInfo.InvariantCulture, $"Reverse {metres} m into the bay"),
        BayStep.StopThenReverse => "Stop, then reverse",
        _ => "Stop, then forward",
    };

    /// <summary>Largest distance the texts are made for ahead of time, metres.</summary>
    public const int FurthestMetres = 300;

    /// <summary>The code a step and distance are told apart by (and their text kept under).</summary>
    public static int Code(BayStep step, float metres) => (int)step * 1000 + Math.Min(Bucket(metres), FurthestMetres);

    /// <summary>
    /// True when a bus facing <paramref name="forward"/> with its door at <paramref name="door"/> is lined up on a
    /// bay of half width <paramref name="halfWidth"/> whose mark is <paramref name="mark"/> and which faces
    /// <paramref name="bayForward"/>: only then do "mark in 5 m" or "5 m behind" say which way to go.
    /// </summary>
    public static bool LinedUp(Vector3 door, Vector3 forward, Vector3 mark, Vector3 bayForward, float halfWidth)
    {
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var b = Vector2.Normalize(new Vector2(bayForward.X, bayForward.Z));
        if (Vector2.Dot(f, b) < MathF.Cos(30f * MathF.PI / 180f)) return false;
        var d = new Vector2(door.X - mark.X, door.Z - mark.Z);
        return MathF.Abs(d.X * b.Y - d.Y * b.X) < halfWidth + 1.5f;
    }
}
