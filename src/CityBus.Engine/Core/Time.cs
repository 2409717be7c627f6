namespace CityBus.Engine.Core;

/// <summary>The clock of the engine context. Field names follow the game's code.</summary>
public sealed class TimeState
{
    /// <summary>Scaled seconds of this frame (the physics step length while a physics step runs).</summary>
    public float deltaTime => inPhysicsStep ? physicsStep : frameDeltaTime;

    /// <summary>Scaled seconds of this frame, capped by <see cref="maximumDeltaTime"/>.</summary>
    public float frameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame (capped the same way).</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Game speed: 1 normal, 0 frozen. Scales <see cref="deltaTime"/> and how many physics steps run.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>Scaled game time in seconds since the context started.</summary>
    public float time => (float)timeExact;

    public float unscaledTime => (float)unscaledTimeExact;

    public int frameCount { get; internal set; }

    /// <summary>Seconds of one physics step (0.02 by default); settable.</summary>
    public float physicsStep { get; set; } = 0.02f;

    /// <summary>The most real time one frame may account for, so one slow frame cannot run away.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    /// <summary>True while physics steps run (inside <see cref="Behaviour.OnPhysicsStep"/> and the physics systems).</summary>
    public bool inPhysicsStep { get; internal set; }

    /// <summary>How far (0..1) the frame lies between the last physics step and the next: for interpolated poses.</summary>
    public float physicsInterpolation { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int physicsStepsThisFrame { get; internal set; }

    /// <summary>Physics steps run since the context started.</summary>
    public long physicsStepCount { get; internal set; }

    internal double timeExact;
    internal double unscaledTimeExact;
    internal double physicsAccumulator;

    /// <summary>The scaled clock and what the physics step has not yet used of it: where a recorded drive began.</summary>
    public (double Time, double PhysicsAccumulator) Clock => (timeExact, physicsAccumulator);

    /// <summary>Sets the clock back to <see cref="Clock"/> as a recording found it, so a replayed drive steps its physics on the same frames.</summary>
    public void SetClock(double scaledTime, double accumulator)
    {
        timeExact = scaledTime;
        physicsAccumulator = accumulator;
    }
}

/// <summary>Static access to the current context's clock.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.Time;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static int frameCount => S.frameCount;
    public static bool inPhysicsStep => S.inPhysicsStep;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }

    public static float physicsStep
    {
        get => S.physicsStep;
        set => S.physicsStep = value > 0f ? value : S.physicsStep;
    }

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = value;
    }
}
