using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// What the next driving scene does with replays: play the one given here, or record its drive (always, unless
/// it plays one). The executable's --record-replay also names a file the drive is written to when it ends.
/// </summary>
public static class ReplayDrive
{
    private static readonly ContextSlot<Replay?> pending = new();
    private static readonly ContextSlot<string?> recordTo = new();
    private static readonly ContextSlot<bool> keepsDrives = new();

    /// <summary>Every drive is kept in the library when it ends (the window); a headless drive keeps only what it is told to.</summary>
    public static bool KeepsDrives
    {
        get => keepsDrives.Value;
        set => keepsDrives.Value = value;
    }

    /// <summary>The replay the next driving scene plays (taken by the scene when it is built).</summary>
    public static Replay? Pending
    {
        get => pending.Value;
        set => pending.Value = value;
    }

    /// <summary>A file every recorded drive of this run is also written to (--record-replay).</summary>
    public static string? RecordTo
    {
        get => recordTo.Value;
        set => recordTo.Value = value;
    }

    /// <summary>The recorder of the driving scene in use, if it records.</summary>
    public static ReplayRecorder? Recorder => EngineContext.Current.ActiveScene?.FindFirst<ReplayRecorder>();

    /// <summary>The player of the driving scene in use, if it plays a replay.</summary>
    public static ReplayPlayer? Player => EngineContext.Current.ActiveScene?.FindFirst<ReplayPlayer>();

    /// <summary>
    /// Takes the pending replay as the driving scene starts to be built, so it is used by this scene or by none
    /// (a scene that cannot be built, for an unavailable level, does not leave it for the next).
    /// </summary>
    internal static Replay? Take()
    {
        var replay = Pending;
        Pending = null;
        return replay;
    }

    /// <summary>Sets the driving scene's replay object up while the scene is built: a player for <paramref name="replay"/>, else a recorder.</summary>
    internal static void Build(Replay? replay, int level, int bus, IReadOnlyList<VKD_CarControllerV3_1?> cars, IReadOnlyList<RigidBody?> bodies)
    {
        var obj = new SceneObject("Replay");
        if (replay != null)
        {
            DriveSeed.UseForNextDrive(replay.Seed);
            DriveSeed.Begin();
            var player = obj.AddComponent<ReplayPlayer>();
            player.car = cars[bus];
            player.body = bodies[bus];
            player.Play(replay);
            if (player.car != null) player.car.inputTap = player;
            if (ReplayViewing.Current is { } viewing)
            {
                viewing.Attach(player);
                var viewer = obj.AddComponent<ReplayViewer>();
                viewer.viewing = viewing;
                viewer.player = player;
                viewer.bus = cars[bus]?.Transform;
            }
            return;
        }
        var recorder = obj.AddComponent<ReplayRecorder>();
        recorder.level = level;
        recorder.bus = bus;
        recorder.seed = DriveSeed.Begin();
        recorder.car = cars[bus];
        recorder.body = bodies[bus];
        if (recorder.car != null) recorder.car.inputTap = recorder;
    }
}
