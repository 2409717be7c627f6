using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;

namespace CityBus.Game.Game.Replay;

/// <summary>The cameras a replay is watched through.</summary>
public enum ReplayCamera { Chase, Cabin, FreeFly, Cinematic }

/// <summary>
/// A replay being watched in the window: it paces the driving scene's frames from the tape (<see cref="IFramePacer"/>)
/// at the chosen speed, none while paused, and many at once to seek; seeking back plays the drive again from its
/// start. The drive plays on the preferences it was recorded with; the player's own come back when the watching ends.
/// </summary>
public sealed class ReplayViewing : IFramePacer
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    private static readonly ContextSlot<ReplayViewing?> current = new();

    private readonly EngineContext context;
    private PreferenceService? own;
    private float budget, shownDelta;
    private bool shownFrameRun;

    private ReplayViewing(EngineContext context, Replay replay)
    {
        this.context = context;
        Replay = replay;
    }

    /// <summary>The replay being watched in this context, if one is.</summary>
    public static ReplayViewing? Current => current.Value;

    public Replay Replay { get; }
    public ReplayPlayer? Player { get; private set; }
    public bool Paused { get; set; }
    public int SpeedIndex { get; private set; } = 2;
    public float Speed => Speeds[SpeedIndex];
    public ReplayCamera Camera { get; set; } = ReplayCamera.Chase;

    /// <summary>Where a seek is going (simulated seconds from the start), while it runs.</summary>
    public double? SeekTarget { get; private set; }

    /// <summary>Simulated seconds played of the drive.</summary>
    public float Position => Player?.Seconds ?? 0f;

    /// <summary>
    /// Starts watching <paramref name="replay"/>: the player's preferences are saved and set aside, the recording's
    /// put in their place, and the driving scene is loaded to play it (at once when <paramref name="loadNow"/>, as at start-up).
    /// </summary>
    public static ReplayViewing Start(EngineContext context, Replay replay, bool loadNow = false)
    {
        current.Value?.Stop();
        var viewing = new ReplayViewing(context, replay);
        current.Value = viewing;
        context.Preferences.Save();
        viewing.own = context.SwapPreferences(viewing.RecordedPreferences());
        context.Loop.Pacer = viewing;
        viewing.Load(loadNow);
        return viewing;
    }

    /// <summary>Ends the watching: the frames run on the host's clock again and the player's preferences come back.</summary>
    public void Stop()
    {
        if (context.Loop.Pacer == this) context.Loop.Pacer = null;
        if (own != null) context.SwapPreferences(own);
        own = null;
        Player = null;
        if (current.Value == this) current.Value = null;
    }

    /// <summary>Leaves the replay for the menu (the menu itself, not the title before it: the menu takes Escape as "back", the title would let the key that left quit).</summary>
    public void Leave()
    {
        Stop();
        SceneLoader.Load(SceneNames.MainMenue);
    }

    public void Faster() => SpeedIndex = Math.Min(SpeedIndex + 1, Speeds.Length - 1);
    public void Slower() => SpeedIndex = Math.Max(SpeedIndex - 1, 0);

    /// <summary>Goes to <paramref name="seconds"/> of the drive: ahead by running the frames between, back by playing it again from the start.</summary>
    public void SeekTo(double seconds)
    {
        seconds = Math.Clamp(seconds, 0, Replay.Seconds);
        if (Player == null) return;
        if (seconds < Player.Seconds)
        {
            SeekTarget = seconds > 0 ? seconds : null;
            // The played drive's coins and unlocks went into the recording's preferences: it starts again from fresh ones.
            context.SwapPreferences(RecordedPreferences());
            Load(loadNow: false);
            return;
        }
        SeekTarget = seconds;
    }

    /// <summary>The driving scene's player announces itself while the scene is built.</summary>
    internal void Attach(ReplayPlayer player)
    {
        Player = player;
        budget = 0f;
    }

    public void BeginShownFrame(float realDeltaTime)
    {
        shownDelta = realDeltaTime;
        shownFrameRun = false;
        // The drive's scene did not take the replay (its level cannot be played and it went back): the watching is over.
        if (Player == null && context.ActiveScene is { } scene && scene.Name != SceneNames.GamePlay) Stop();
        if (Paused || SeekTarget != null || Player == null || Player.Finished) return;
        // A slow shown frame catches up a little, not without bound.
        budget = MathF.Min(budget + realDeltaTime * Speed, 0.25f * Speed);
    }

    public bool NextFrame(out float frameTime)
    {
        frameTime = 0f;
        // A scene that took no replay (the menu, a level that cannot be played and goes back to it) runs on the host's clock.
        if (Player == null)
        {
            if (shownFrameRun) return false;
            shownFrameRun = true;
            frameTime = shownDelta;
            return true;
        }
        if (Player.Finished) return false;
        if (SeekTarget is double target)
        {
            if (Player.Seconds >= target)
            {
                SeekTarget = null;
                return false;
            }
            return Player.NextFrame(out frameTime);
        }
        if (Player.PeekFrame() is not float next || budget < next) return false;
        budget -= next;
        return Player.NextFrame(out frameTime);
    }

    private void Load(bool loadNow)
    {
        Player = null;
        ReplayDrive.Pending = Replay;
        if (loadNow) context.Loop.LoadSceneNow(SceneNames.GamePlay);
        else SceneLoader.Load(SceneNames.GamePlay);
    }

    private PreferenceService RecordedPreferences() => new(new MemoryPreferenceStore(Replay.Preferences), context.Log);
}
