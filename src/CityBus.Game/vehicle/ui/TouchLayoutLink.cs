namespace CityBus.Game;

/// <summary>
/// Carries a layout switch of the mobile-controls manager (the level's control-change button) over to the
/// touch input router. The manager counts 0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick; this game
/// has no joystick, so that layout falls back to the touch buttons.
/// </summary>
public sealed class TouchLayoutLink : Behaviour
{
    public VKD_MobileButtons_1? router;

    [NotCopied] private MobileControlsManager? listeningTo;

    protected override void OnFirstFrame() => Listen();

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
        router.SetMobileController(layout switch
        {
            MobileControlsLayout.Tilt => 1,
            MobileControlsLayout.SteeringWheel => 2,
            _ => 0,
        });
    }
}
