using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Game.Replay;

/// <summary>The "Watch replay" button of the level's completion and failure panels: the drive just ended, watched again.</summary>
public static class ReplayButtons
{
    public const string WatchButtonName = "Watch Replay";

    /// <summary>Puts the button under <paramref name="card"/>, below its own row of buttons.</summary>
    public static Button AddWatch(Transform card)
    {
        var button = UiFactory.Button(card, WatchButtonName, "Watch replay", UiPlace.Anchored(Anchors.Bottom, 0f, -130f, 380f, 96f), ButtonStyle.Primary, 36f);
        button.onClick.AddListener(WatchLastDrive);
        return button;
    }

    /// <summary>Keeps the drive that just ended (if it is not kept yet) and watches it from its start.</summary>
    public static void WatchLastDrive()
    {
        if (ReplayDrive.Recorder is not { } recorder) return;
        var replay = recorder.Keep();
        ReplayViewing.Start(EngineContext.Current, replay);
    }
}
