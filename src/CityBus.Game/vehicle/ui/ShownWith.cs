using CityBus.Engine.Core;
using CityBus.Engine.UI;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>Shows its graphic (a backdrop) exactly while another graphic is shown, such as the info line it sits behind.</summary>
public sealed class ShownWith : Behaviour
{
    public Graphic? graphic;
    public Graphic? leader;

    protected override void OnLateFrame()
    {
        if (graphic == null || leader == null) return;
        bool shown = leader.IsActiveAndEnabled;
        if (graphic.Enabled != shown) graphic.Enabled = shown;
    }
}
