using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>Which of the five skies each level uses. The cycle restarts at 16, so level 15 keeps the scene's own sky.</summary>
public static class LevelSkies
{
    /// <summary>The skybox index for <paramref name="level"/>, or null when the level keeps the sky its scene was saved with.</summary>
    public static int? SkyboxFor(int level) => level switch
    {
        >= 0 and <= 4 => level,
        >= 5 and <= 9 => level - 5,
        >= 10 and <= 14 => level - 10,
        >= 16 and <= 20 => level - 16,
        >= 21 and <= 25 => level - 21,
        >= 26 and <= 29 => level - 26,
        _ => null,
    };

    /// <summary>The sky every level of this run is played under instead of its own (the --sky option, for pictures of one place by day and night), or null.</summary>
    public static int? SkyForThisRun
    {
        get => skyForThisRun.Value;
        set => skyForThisRun.Value = value;
    }

    private static readonly ContextSlot<int?> skyForThisRun = new();

    /// <summary>The sky <paramref name="level"/> is played under in this run.</summary>
    public static int? SkyFor(int level) => SkyForThisRun ?? SkyboxFor(level);
}
