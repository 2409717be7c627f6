using CityBus.Engine.Core;

namespace CityBus.Game.Platform;

/// <summary>On-screen driving control layouts, by the numbers the control change passes.</summary>
public enum MobileControlsLayout
{
    TouchButtons = 0,
    Tilt = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

/// <summary>The layout the mobile-controls manager keeps between scenes, as its package settings would.</summary>
public sealed class MobileControlsSettings
{
    public MobileControlsLayout Layout
    {
        get => layout;
        set
        {
            layout = value;
            Chosen = true;
        }
    }

    /// <summary>True once a layout has been chosen in this run; until then the driving controls keep the vehicle settings' scheme.</summary>
    public bool Chosen { get; private set; }

    private MobileControlsLayout layout = MobileControlsLayout.TouchButtons;

    public static MobileControlsSettings Current => EngineContext.Current.GetOrAddService(static () => new MobileControlsSettings());
}

/// <summary>
/// Switches the on-screen driving control layout. A scene that carries one registers it as the shared
/// instance.Value; the level flow's control change reaches it there. It keeps the layout in its own settings
/// (not the vehicle settings) and tells whoever shows the controls through <see cref="LayoutChanged"/>.
/// </summary>
public sealed class MobileControlsManager : Behaviour
{
    private static readonly ContextSlot<MobileControlsManager?> instance = new();

    /// <summary>The registered live manager, or null when the scene has none.</summary>
    public static MobileControlsManager? Instance => instance.Value is { IsAlive: true } ? instance.Value : null;

    /// <summary>Raised with the new layout after every switch.</summary>
    public event Action<MobileControlsLayout>? LayoutChanged;

    public MobileControlsLayout Layout => MobileControlsSettings.Current.Layout;

    protected override void OnCreated()
    {
        if (Instance == null) instance.Value = this;
    }

    protected override void OnDestroyed()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Selects layout <paramref name="layout"/>: 0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick; other numbers are refused.</summary>
    public void SetLayout(int layout)
    {
        if (layout < 0 || layout > 3)
        {
            Log.Error($"Mobile controls: no layout {layout} (0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick).");
            return;
        }
        var chosen = (MobileControlsLayout)layout;
        MobileControlsSettings.Current.Layout = chosen;
        LayoutChanged?.Invoke(chosen);
    }
}
