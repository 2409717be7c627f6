using System.Reflection;

namespace CityBus.Game.Game.Replay;

/// <summary>The versions a replay file carries, and what a reader checks them against.</summary>
public static class ReplayFormat
{
    /// <summary>The file's first bytes.</summary>
    public static ReadOnlySpan<byte> Magic => "CITYBUS-REPLAY\n"u8;

    /// <summary>The layout of the file; a reader refuses a layout newer than its own.</summary>
    public const ushort FormatVersion = 1;

    /// <summary>
    /// The simulation's version: raise it whenever a change makes the same inputs drive differently (physics,
    /// the controller, the level flow, the levels' content), so replays of older drives say so at once
    /// instead of going out of step part way (their checkpoints would tell too, later).
    /// </summary>
    public const ushort SimulationVersion = 8;

    /// <summary>The file name ending of a replay.</summary>
    public const string Extension = ".cbreplay";

    /// <summary>The game's version, as the build names it.</summary>
    public static string GameVersion { get; } =
        typeof(ReplayFormat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(ReplayFormat).Assembly.GetName().Version?.ToString() ?? "0";
}
