using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Game.Replay;
using CityBus.Game.Platform;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;
using CityBus.Game.Vehicle.Effects;

namespace CityBus.Game.Game;

/// <summary>
/// The workshop of the driving scene: opened from the pause panel over the held bus, it shows the customizer
/// menu and puts the customizer's vehicle into customization mode; closing it ends the previews and goes back
/// to the pause panel with the bus held again. It also keeps the widgets the customizer's own sync leaves out
/// (ride heights, colour pickers, previews) in line with the bus.
/// </summary>
public sealed class Workshop : Behaviour
{
    /// <summary>The suspension operations' value for the buses' stock rest point (half travel).</summary>
    public const float StockLowering = 0.5f;

    public VKD_CustomizerExample_1? menu;

    /// <summary>The visible workshop (the card); hidden while closed.</summary>
    public SceneObject? panel;

    /// <summary>The driving controls and the buttons over the road, hidden while the workshop is open.</summary>
    public SceneObject[] hiddenWhileOpen = Array.Empty<SceneObject>();

    public Slider? frontRideHeight;
    public Slider? rearRideHeight;
    public Slider? steeringHelperStrength;
    public VKD_ColorPickerBySliders_1? headlightColor;
    public VKD_ColorPickerBySliders_1? smokeColor;
    public Toggle? previewSmoke;
    public Toggle? previewExhaustFlame;

    /// <summary>The tab buttons and the sub-menus they open, in the same order; the open one's tab is lit.</summary>
    public Image[] tabs = Array.Empty<Image>();
    public SceneObject[] pages = Array.Empty<SceneObject>();

    public Label? busName;

    /// <summary>Shows the bus from the front right, in the strip of screen beside the card; on only while open.</summary>
    public Camera? workshopCamera;

    /// <summary>Canvas x (units from the left) where the view of the bus begins: just right of the card.</summary>
    public float viewFromCanvasX = 1240f;

    private static readonly AdPosition[] PauseBanners = { AdPosition.TopLeft, AdPosition.TopRight, AdPosition.BottomLeft, AdPosition.BottomRight };

    private bool[] wereShown = Array.Empty<bool>();
    private int litTab = -2;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void OnCreated() => panel?.SetActive(false);

    /// <summary>From the pause panel: the workshop replaces it; the bus stays held and its sounds come back for the previews.</summary>
    public void Open()
    {
        var manager = GameManagerScript.Live;
        if (IsOpen || menu == null) return;
        manager?.pause_Panel?.SetActive(false);
        // The pause's corner banners would cover the workshop; they come back with the pause panel.
        AdPolicy.BannerSweep();
        panel?.SetActive(true);
        workshopCamera?.SceneObject.SetActive(true);
        PlaceCamera();
        if (wereShown.Length != hiddenWhileOpen.Length) wereShown = new bool[hiddenWhileOpen.Length];
        for (int i = 0; i < hiddenWhileOpen.Length; i++)
        {
            wereShown[i] = hiddenWhileOpen[i].ActiveSelf;
            hiddenWhileOpen[i].SetActive(false);
        }
        AudioListener.pause = false;
        menu.SetCustomizationMode(true);
        if (menu.wheelsMenu != null && !menu.wheelsMenu.ActiveSelf) menu.OpenMenu(menu.wheelsMenu);
        ShowVehicle();
    }

    /// <summary>Back to the pause panel: previews end, the bus is held again and the sounds pause.</summary>
    public void Close()
    {
        if (!IsOpen || menu == null) return;
        previewSmoke?.SetIsOnWithoutNotify(false);
        previewExhaustFlame?.SetIsOnWithoutNotify(false);
        menu.SetCustomizationMode(false);
        // The drive's replay carries the set-up the bus drives on from here.
        ReplayDrive.Recorder?.SetUpChanged();
        var manager = GameManagerScript.Live;
        // Leaving customization mode lets the body go; the paused bus must stay where it is.
        if (manager != null && manager.Busno >= 0 && manager.Busno < manager.rb.Count) manager.rb[manager.Busno].isKinematic = true;
        AudioListener.pause = true;
        panel?.SetActive(false);
        workshopCamera?.SceneObject.SetActive(false);
        for (int i = 0; i < hiddenWhileOpen.Length; i++)
            if (wereShown[i]) hiddenWhileOpen[i].SetActive(true);
        manager?.pause_Panel?.SetActive(true);
        foreach (var corner in PauseBanners) AdPolicy.ShowBanner(corner);
    }

    /// <summary>Ride height for the whole bus from a button (its lowering value), then the ride sliders follow.</summary>
    public void SetRideHeight(float lowering)
    {
        menu?.SetAllSuspensionTargetsByButton(lowering);
        ShowVehicle();
    }

    public void LoadSaved()
    {
        menu?.LoadStats();
        ShowVehicle();
    }

    /// <summary>The widgets outside the customizer's sync, from the bus as it is now.</summary>
    public void ShowVehicle()
    {
        var vehicle = VKD_SceneManager_1.Instance.activePlayerVehicle;
        if (vehicle == null || !vehicle.IsAlive) return;
        if (busName != null) busName.text = vehicle.SceneObject.Name;
        var front = vehicle.FrontLeftWheelCollider?.wheelCollider;
        var rear = vehicle.RearLeftWheelCollider?.wheelCollider;
        if (front != null) frontRideHeight?.SetValueWithoutNotify(1f - front.suspensionSpring.targetPosition);
        if (rear != null) rearRideHeight?.SetValueWithoutNotify(1f - rear.suspensionSpring.targetPosition);
        steeringHelperStrength?.SetValueWithoutNotify(vehicle.steerHelperLinearVelStrength);
        foreach (var lamp in vehicle.GetComponentsInChildren<VKD_Light_1>())
        {
            if (lamp.lightType != VKD_Light_1.LightType.HeadLight || lamp._light == null) continue;
            headlightColor?.Show(lamp._light.color);
            break;
        }
        if (vehicle.RearLeftWheelCollider is { allWheelParticles.Count: > 0 } wheel) smokeColor?.Show(wheel.allWheelParticles[0].startColor);
    }

    protected override void OnLateFrame()
    {
        if (IsOpen) PlaceCamera();
    }

    private void PlaceCamera()
    {
        var vehicle = VKD_SceneManager_1.Instance.activePlayerVehicle;
        if (workshopCamera == null || vehicle == null || !vehicle.IsAlive) return;
        // The card keeps its canvas size, so its share of the window changes with the window's shape.
        float from = Maths.Clamp(Canvas.CanvasToScreen(new Vector2(viewFromCanvasX, 0f)).X / Math.Max(1, Screen.width), 0f, 0.9f);
        workshopCamera.rect = new Rect(from, 0f, 1f - from, 1f);
        var bus = vehicle.Transform;
        var focus = bus.Position + Vectors.Up * 1.2f + bus.Forward * 1.5f;
        var eye = bus.Position + bus.Right * 15f + bus.Forward * 17f + Vectors.Up * 4f;
        workshopCamera.Transform.SetPositionAndRotation(eye, Rotation.LookRotation(focus - eye));
    }

    protected override void OnFrame()
    {
        int open = -1;
        for (int i = 0; i < pages.Length; i++) if (pages[i].ActiveSelf) open = i;
        if (open == litTab) return;
        litTab = open;
        for (int i = 0; i < tabs.Length; i++) tabs[i].color = UiTheme.ButtonColor(i == open ? ButtonStyle.Primary : ButtonStyle.Secondary);
    }
}
