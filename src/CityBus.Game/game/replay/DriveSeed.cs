using CityBus.Engine.Core;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// The seed of the drive in the driving scene: whatever in the simulation varies from drive to drive (traffic,
/// passengers) draws from <see cref="Random"/>, never from a clock or a shared generator, so a replay that
/// stores the seed plays the same drive again. A replay sets the seed of the drive it plays; a window drive
/// takes a fresh one; a headless drive keeps <see cref="Fixed"/>, so its result does not change from run to run.
/// </summary>
public static class DriveSeed
{
    public const int Fixed = 1;

    private static readonly ContextSlot<int?> next = new();
    private static readonly ContextSlot<bool> freshEachDrive = new();
    private static readonly ContextSlot<int> current = new();
    private static readonly ContextSlot<Random?> random = new();

    /// <summary>Each drive takes a fresh seed (the window); otherwise <see cref="Fixed"/> unless one is given.</summary>
    public static bool FreshEachDrive
    {
        get => freshEachDrive.Value;
        set => freshEachDrive.Value = value;
    }

    /// <summary>The seed the next drive starts with (a replay's), once.</summary>
    public static void UseForNextDrive(int seed) => next.Value = seed;

    /// <summary>The seed of the drive being driven.</summary>
    public static int Current => current.Value;

    /// <summary>The drive's own generator, started from <see cref="Current"/> when the driving scene is built.</summary>
    public static Random Random => random.Value ??= new Random(current.Value);

    /// <summary>Picks the seed of a drive that starts now; the driving scene calls it while it is built.</summary>
    internal static int Begin()
    {
        int seed = next.Value ?? (FreshEachDrive ? System.Random.Shared.Next() : Fixed);
        next.Value = null;
        current.Value = seed;
        random.Value = new Random(seed);
        return seed;
    }
}
