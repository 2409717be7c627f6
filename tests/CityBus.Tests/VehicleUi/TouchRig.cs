using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content.Controls;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;
using CityBus.Tests.Vehicle;

namespace CityBus.Tests.VehicleUi;

/// <summary>
/// A scene with the registry, one player vehicle and the game's touch controls on a canvas, in a window
/// of the canvas' reference size (so canvas units are window pixels).
/// </summary>
internal sealed class TouchRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public VKD_Settings_1 Settings { get; private set; } = null!;
    public VKD_CarControllerV3_1 Vehicle { get; private set; } = null!;
    public TouchControlSet Controls { get; private set; } = null!;
    public UiEventSystem Events => Host.ActiveScene!.GetSystem<UiEventSystem>();
    public VKD_MobileButtons_1 Router => Controls.Router;

    public static TouchRig Create(VKD_Settings_1.MobileController mode = VKD_Settings_1.MobileController.TouchScreen,
        Action<VKD_Settings_1>? settings = null, Action<VKD_CarControllerV3_1>? vehicle = null, bool registerVehicle = true)
    {
        var rig = new TouchRig();
        rig.Host.Context.Application.ScreenWidth = 1920;
        rig.Host.Context.Application.ScreenHeight = 1080;
        rig.Settings = VehicleRig.RegisterSettings(s =>
        {
            s.controllerType = VKD_Settings_1.ControllerType.Mobile;
            s.mobileController = mode;
            settings?.Invoke(s);
        });
        rig.Host.CreateScene("touch", _ =>
        {
            new SceneObject("Registry").AddComponent<VKD_SceneManager_1>().registerFirstVehicleAsPlayer = registerVehicle;
            rig.Vehicle = VehicleRig.AddVehicle("Bus", vehicle);
            rig.Controls = TouchControls.Build(UiFactory.Canvas("Controls").Transform);
        });
        rig.Host.RunFrames(2);
        return rig;
    }

    public static bool Shown(Component? control) => control!.SceneObject.ActiveSelf;

    /// <summary>The centre of a control in canvas units (equal to window pixels here).</summary>
    public Vector2 CenterOf(string name) => Events.CanvasCenterOf(name)!.Value;

    public void Dispose() => Host.Dispose();
}
