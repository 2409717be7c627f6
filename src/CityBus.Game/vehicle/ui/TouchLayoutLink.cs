using CityBus.Engine.Core;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// Carries a layout switch of the mobile-controls manager (the level's control-change button) over to the
/// touch input router as this scene's scheme; the shared vehicle settings stay as they are. A layout chosen
/// earlier in the run is taken again when a level starts. The manager counts 0 touch buttons, 1 tilt,
/// 2 steering wheel, 3 joystick; this game has no joystick, so that layout falls back to the touch buttons.
/// </summary>
public sealed class TouchLayoutLink : Behaviour
{
    public VKD_MobileButtons_1? router;

    [NotCopied] private MobileControlsManager? listeningTo;

    protected override void OnFirstFrame()
    {
        Listen();
        if (MobileControlsSettings.Current.Chosen) Apply(MobileControlsSettings.Current.Layout);
    }

    protected override void OnEnabled()
    {
        // The manager may be made after this component; the first frame catches that case.
        Listen();
    }

    protected override void OnDisabled()
    {
        if (listeningTo != null) listeningTo.LayoutChanged -= Apply;
        listeningTo = null;
    }

    private void Listen()
    {
        var manager = MobileControlsManager.Instance;
        if (manager == null || manager == listeningTo) return;
        if (listeningTo != null) listeningTo.LayoutChanged -= Apply;
        manager.LayoutChanged += Apply;
        listeningTo = manager;
    }

    public void Apply(MobileControlsLayout layout)
    {
        if (router == null) return;
        router.UseSceneScheme(layout switch
        {
            MobileControlsLayout.Tilt => VKD_Settings_1.MobileController.Gyro,
            MobileControlsLayout.SteeringWheel => VKD_Settings_1.MobileController.SteeringWheel,
            _ => VKD_Settings_1.MobileController.TouchScreen,
        });
    }
}
