using CityBus.Engine.Core;

namespace CityBus.Game.Game;

/// <summary>On a pick-up and drop-off level button: the button opens only once its level is unlocked.</summary>
public sealed class LevelUnlock : Behaviour
{
    /// <summary>The button's level, read from its object's name on the first frame.</summary>
    public int levelnum;

    protected override void OnFirstFrame()
    {
        levelnum = LevelButtonLock.ParseLevel(SceneObject);
        LevelButtonLock.Apply(SceneObject, levelnum, ProgressKeys.ReadLevelsUnlocked());
    }
}
