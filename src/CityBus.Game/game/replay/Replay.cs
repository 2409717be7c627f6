using CityBus.Engine.Storage;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// One recorded drive: what it started from (level, bus, seed and every preference the game read, so the
/// bus's set-up and the settings come back as they were) and the tape of its frames and driver inputs.
/// </summary>
public sealed class Replay
{
    public string GameVersion { get; init; } = ReplayFormat.GameVersion;
    public ushort SimulationVersion { get; init; } = ReplayFormat.SimulationVersion;
    public int Level { get; init; }
    public int Bus { get; init; }
    public int Seed { get; init; }
    public DateTime RecordedUtc { get; init; }

    /// <summary>The engine context's scaled clock and physics leftover when the drive's scene was built (<see cref="TimeState.Clock"/>).</summary>
    public double ClockTime { get; init; }
    public double PhysicsAccumulator { get; init; }

    /// <summary>The drive's "result:" line (empty for a drive left before it ended).</summary>
    public string ResultLine { get; set; } = "";

    /// <summary>The bus's pose when the tape ends (<see cref="PoseHash"/>).</summary>
    public string FinalPose { get; set; } = "";

    /// <summary>Simulated seconds the tape covers.</summary>
    public float Seconds { get; set; }

    public int FrameCount { get; set; }

    public Dictionary<string, PreferenceValue> Preferences { get; init; } = new();

    /// <summary>The frames and samples, as <see cref="ReplayTapeWriter"/> wrote them.</summary>
    public byte[] Tape { get; set; } = [];
}
