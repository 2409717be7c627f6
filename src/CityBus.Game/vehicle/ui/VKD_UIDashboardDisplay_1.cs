namespace CityBus.Game;

/// <summary>The dashboard display: which layout shows. The registry hides it while there is no usable vehicle.</summary>
public sealed class VKD_UIDashboardDisplay_1 : Behaviour
{
    public DisplayType displayType = DisplayType.Full;

    public enum DisplayType { Full = 0, Customization = 1, TopButtonsOnly = 2, Off = 3 }

    public void SetDisplayType(DisplayType type) => displayType = type;
}
