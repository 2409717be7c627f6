using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;
using CityBus.Game.Game;
using CityBus.Game.Game.Replay;

namespace CityBus.Game.Content.Gameplay;

/// <summary>How a headless autopilot drive ended.</summary>
public enum AutopilotOutcome { Complete, Failed, Timeout }

/// <summary>The outcome of one autopilot drive, and the one line the executable prints for it.</summary>
/// <remarks>
/// A completed drive carries its rating's stars (1 to 3; 0 when it was not rated); every drive the metres the
/// bus went backwards. A drive of the scene also counts the bus's collisions and the red lights it ran (null: not counted).
/// </remarks>
public readonly record struct AutopilotResult(AutopilotOutcome Outcome, int Level, int Bus, float Seconds, string Note = "", int Stars = 0, float Reversed = 0f,
    int? Collisions = null, int? RedLights = null)
{
    public bool Completed => Outcome == AutopilotOutcome.Complete;

    public string Line
    {
        get
        {
            string word = Outcome switch { AutopilotOutcome.Complete => "complete", AutopilotOutcome.Failed => "failed", _ => "timeout" };
            string line = string.Create(CultureInfo.InvariantCulture, $"result: {word} level={Level} bus={Bus} seconds={Seconds:0.0} reversed={Reversed:0.0}");
            if (Collisions is int c) line += string.Create(CultureInfo.InvariantCulture, $" collisions={c}");
            if (RedLights is int r) line += string.Create(CultureInfo.InvariantCulture, $" red-lights={r}");
            if (Stars > 0) line += string.Create(CultureInfo.InvariantCulture, $" stars={Stars}");
            return Note.Length > 0 ? line + " " + Note : line;
        }
    }

    /// <summary>Reads a line written by <see cref="Line"/>; false for any other line.</summary>
    public static bool TryParse(string line, out AutopilotResult result)
    {
        result = default;
        var parts = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5 || parts[0] != "result:") return false;
        var outcome = parts[1] switch
        {
            "complete" => AutopilotOutcome.Complete,
            "failed" => AutopilotOutcome.Failed,
            "timeout" => AutopilotOutcome.Timeout,
            _ => (AutopilotOutcome?)null,
        };
        if (outcome == null
            || !TryValue(parts[2], "level=", out var level) || !TryValue(parts[3], "bus=", out var bus) || !TryValue(parts[4], "seconds=", out var seconds))
            return false;
        int rest = 5, stars = 0;
        float reversed = 0f;
        int? collisions = null, redLights = null;
        if (parts.Length > rest && TryValue(parts[rest], "reversed=", out var back)) { reversed = back; rest++; }
        if (parts.Length > rest && TryValue(parts[rest], "collisions=", out var hits)) { collisions = (int)hits; rest++; }
        if (parts.Length > rest && TryValue(parts[rest], "red-lights=", out var reds)) { redLights = (int)reds; rest++; }
        if (parts.Length > rest && TryValue(parts[rest], "stars=", out var rated)) { stars = (int)rated; rest++; }
        result = new AutopilotResult(outcome.Value, (int)level, (int)bus, seconds, string.Join(' ', parts.Skip(rest)), stars, reversed, collisions, redLights);
        return true;
    }

    private static bool TryValue(string part, string key, out float value)
    {
        value = 0;
        return part.StartsWith(key, StringComparison.Ordinal)
            && float.TryParse(part.AsSpan(key.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}

/// <summary>
/// Runs the driving scene headless with the autopilot at the wheel until the level is completed or
/// failed, or the simulated time runs out. A bus that has not moved for a long while counts as a
/// timeout at once, so a stuck drive does not use up the whole bound.
/// </summary>
public static class AutopilotRun
{
    /// <summary>Simulated seconds without moving (while not held at a stop) after which a drive is given up.</summary>
    public const float StuckSeconds = 60f;

    /// <summary>Frame length of a headless drive, seconds.</summary>
    public const float DriveFrameTime = 1f / 30f;

    /// <summary>Writes the level and bus as the menu would, loads "GamePlay" with the autopilot on and drives it.</summary>
    public static AutopilotResult Run(HeadlessHost host, int level, int bus, float maxSeconds) =>
        RunWith(host, level, bus, maxSeconds, on => GamePlayDirector.AutopilotRequested = on);

    /// <summary>As <see cref="Run"/>, with the keyboard driver pressing the keys instead of the autopilot.</summary>
    public static AutopilotResult RunWithKeys(HeadlessHost host, int level, int bus, float maxSeconds) =>
        RunWith(host, level, bus, maxSeconds, on => GamePlayDirector.KeyboardDriverRequested = on);

    /// <summary>As <see cref="Run"/>, with the same driver working a gamepad.</summary>
    public static AutopilotResult RunWithGamepad(HeadlessHost host, int level, int bus, float maxSeconds) =>
        RunWith(host, level, bus, maxSeconds, on => GamePlayDirector.GamepadDriverRequested = on);

    private static AutopilotResult RunWith(HeadlessHost host, int level, int bus, float maxSeconds, Action<bool> request)
    {
        host.Context.Preferences.SetInt(ProgressKeys.Level, level);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, bus);
        request(true);
        try
        {
            host.LoadScene(SceneNames.GamePlay);
            return Drive(host, maxSeconds);
        }
        finally
        {
            request(false);
        }
    }

    /// <summary>Drives the loaded "GamePlay" scene (loaded with the autopilot requested) to its end.</summary>
    public static AutopilotResult Drive(HeadlessHost host, float maxSeconds) => Drive(host, maxSeconds, null);

    /// <summary>
    /// Plays the replay the loaded "GamePlay" scene was built with to its end, frame by frame at the recorded
    /// frame lengths, and reports it as the recording drive was reported.
    /// </summary>
    public static AutopilotResult Play(HeadlessHost host, ReplayPlayer player) => Drive(host, float.PositiveInfinity, player);

    private static AutopilotResult Drive(HeadlessHost host, float maxSeconds, ReplayPlayer? player)
    {
        int wanted = ProgressKeys.ReadLevel();
        if (!LevelCatalog.IsAvailable(wanted))
            return new AutopilotResult(AutopilotOutcome.Failed, wanted, ProgressKeys.ReadSelectedBus(), 0f, "reason=level-unavailable");
        // Nothing is drawn headless, so frames only cost the game's own per-frame work: run them at 30 a
        // second (the physics keeps its own fixed step), as a slower machine would. A replay runs its own.
        bool NextFrame()
        {
            if (player == null)
            {
                host.FrameTime = DriveFrameTime;
                return true;
            }
            if (!player.NextFrame(out float delta)) return false;
            host.FrameTime = delta;
            return true;
        }
        if (!NextFrame()) return new AutopilotResult(AutopilotOutcome.Timeout, wanted, ProgressKeys.ReadSelectedBus(), 0f, "reason=empty-replay");
        host.RunFrame();
        var manager = host.Context.ActiveScene?.FindFirst<GameManagerScript>()
            ?? throw new InvalidOperationException("The driving scene is not loaded.");
        int level = manager.levelno, bus = manager.Busno;
        var body = manager.rb[bus];
        float elapsed = host.FrameTime, stillFor = 0f;
        var lastPlace = body.Transform.Position;
        var backwards = new ReversedMetres();
        backwards.Frame(body.Transform);
        while (!manager.iscomplete && !manager.isfail && elapsed < maxSeconds && NextFrame())
        {
            host.RunFrame();
            elapsed += host.FrameTime;
            var p = body.Transform.Position;
            backwards.Frame(body.Transform);
            if (body.isKinematic || Vector3.Distance(p, lastPlace) > 1f)
            {
                lastPlace = p;
                stillFor = 0f;
            }
            else if ((stillFor += host.FrameTime) > StuckSeconds)
            {
                var log = body.GetComponent<DriveRecorder>()?.log;
                return new AutopilotResult(AutopilotOutcome.Timeout, level, bus, elapsed, Where("stuck", p), Reversed: backwards.Metres, Collisions: log?.collisions, RedLights: log?.redLights);
            }
        }
        var end = body.Transform.Position;
        var recorder = body.GetComponent<DriveRecorder>();
        int? collisions = recorder?.log.collisions, redLights = recorder?.log.redLights;
        if (manager.iscomplete && Autopilot.DebugTrace && recorder != null)
            foreach (var f in recorder.Finish(level).Factors) Console.Error.WriteLine($"AP rated {f.Name} {f.Score:0.00} x{f.Weight} ({f.Detail})");
        if (manager.iscomplete)
            return new AutopilotResult(AutopilotOutcome.Complete, level, bus, elapsed, Stars: recorder?.Finish(level).Stars ?? 0, Reversed: backwards.Metres, Collisions: collisions, RedLights: redLights);
        if (manager.isfail) return new AutopilotResult(AutopilotOutcome.Failed, level, bus, elapsed, Where("fail-zone", end), Reversed: backwards.Metres, Collisions: collisions, RedLights: redLights);
        return new AutopilotResult(AutopilotOutcome.Timeout, level, bus, elapsed, Where("bound", end), Reversed: backwards.Metres, Collisions: collisions, RedLights: redLights);
    }

    /// <summary>The note of a drive that ended short of its level: why, and where the bus stood.</summary>
    public static string Where(string why, Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"reason={why} at={p.X:0.0},{p.Z:0.0}");
}
