using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Storage;

namespace CityBus.Game.Game;

/// <summary>
/// On a parking level button: the button opens only once its level is unlocked. The first parking button
/// to start on a fresh installation opens the first parking level by seeding the key.
/// </summary>
public sealed class LevelUnlock_1 : Behaviour
{
    /// <summary>The button's level, read from its object's name on the first frame.</summary>
    public int levelnum;

    protected override void OnFirstFrame()
    {
        levelnum = LevelButtonLock.ParseLevel(SceneObject);
        if (!Preferences.HasKey(ProgressKeys.ParkingLevelsUnlocked))
            Preferences.SetInt(ProgressKeys.ParkingLevelsUnlocked, ProgressKeys.ParkingUnlockSeed);
        int unlocked = ProgressKeys.ReadParkingLevelsUnlocked();
        LevelButtonLock.Apply(SceneObject, levelnum, unlocked);
        Log.Line(unlocked.ToString(CultureInfo.InvariantCulture));
    }
}
