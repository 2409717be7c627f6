using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Customization;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// The scene's registry of vehicles: every vehicle that announces itself, and the active player vehicle that
/// the dashboard, the on-screen controls and the customizer act on. Also the slow-motion key, the current
/// camera, and hiding the dashboard while there is no usable player vehicle.
/// </summary>
public sealed class VKD_SceneManager_1 : Behaviour
{
    /// <summary>Name of the object made when a scene without a registry asks for one.</summary>
    public const string CreatedObjectName = "_VKDSceneManager";

    private const float SlowMotionTimeScale = 0.2f;

    private static readonly ContextSlot<VKD_SceneManager_1?> instance = new();

    public VKD_CarControllerV3_1? activePlayerVehicle;

    /// <summary>The scene's dashboard display, found at set-up.</summary>
    public VKD_UIDashboardDisplay_1? activePlayerCanvas;

    /// <summary>The camera the engine reports as current, refreshed each frame.</summary>
    public Camera? activeMainCamera;

    /// <summary>Every vehicle that announces itself becomes the active player vehicle (the last one wins).</summary>
    public bool registerFirstVehicleAsPlayer = true;

    public bool disableUIWhenNoPlayerVehicle = false;
    public RecordMode recordMode = RecordMode.Neutral;

    /// <summary>The time scale slow motion returns to: the one found at set-up.</summary>
    public float orgTimeScale = 1f;

    public List<VKD_CarControllerV3_1> allVehicles = new();

    public enum RecordMode { Neutral = 0, Play = 1, Record = 2 }

    private bool listening;

    [NotCopied] private EngineContext? listeningIn;

    /// <summary>The scene's registry; made on a new object "_VKDSceneManager" when the scene has none.</summary>
    public static VKD_SceneManager_1 Instance
    {
        get
        {
            // A registry of an unloaded scene must not answer for the next one.
            if (instance.Value != null && instance.Value.IsAlive) return instance.Value;
            instance.Value = FindFirst<VKD_SceneManager_1>() ?? new SceneObject(CreatedObjectName).AddComponent<VKD_SceneManager_1>();
            return instance.Value;
        }
    }

    protected override void OnCreated()
    {
        activePlayerCanvas = FindFirst<VKD_UIDashboardDisplay_1>();
        orgTimeScale = Time.timeScale;
    }

    // Listening follows the enabled state, so a registry switched off and on again hears vehicles again.
    protected override void OnEnabled()
    {
        if (listening) return;
        listeningIn = EngineContext.Current;
        VKD_CarControllerV3_1.OnVKDPlayerSpawned += VKD_CarControllerV3_OnVKDSpawned;
        VKD_CarControllerV3_1.OnVKDPlayerDestroyed += VKD_CarControllerV3_OnVKDPlayerDestroyed;
        listening = true;
    }

    protected override void OnDisabled()
    {
        VKD_CarControllerV3_1.OnVKDPlayerSpawned -= VKD_CarControllerV3_OnVKDSpawned;
        VKD_CarControllerV3_1.OnVKDPlayerDestroyed -= VKD_CarControllerV3_OnVKDPlayerDestroyed;
        listening = false;
    }

    /// <summary>A vehicle announced itself: list it and, when so set, make it the player vehicle.</summary>
    public void VKD_CarControllerV3_OnVKDSpawned(VKD_CarControllerV3_1 vehicle)
    {
        if (!FromOwnContext()) return;
        if (!allVehicles.Contains(vehicle)) allVehicles.Add(vehicle);
        if (registerFirstVehicleAsPlayer) SetPlayer(vehicle);
    }

    /// <summary>A vehicle is going: it leaves the list. The active reference stays; readers test it before use.</summary>
    public void VKD_CarControllerV3_OnVKDPlayerDestroyed(VKD_CarControllerV3_1 vehicle)
    {
        if (!FromOwnContext()) return;
        allVehicles.Remove(vehicle);
    }

    // The vehicle events are static, so a registry also hears the vehicles of other engine contexts beside its own
    // (tests on other threads); each event comes on the thread, and so in the context, of its vehicle.
    private bool FromOwnContext() => listeningIn == null || ReferenceEquals(EngineContext.Current, listeningIn);

    protected override void OnFrame()
    {
        if (disableUIWhenNoPlayerVehicle && activePlayerCanvas != null) CheckCanvas();

        var slowMotion = VKD_Settings_1.Instance.slowMotionKB;
        if (FrameInput.GetKey(slowMotion)) Time.timeScale = SlowMotionTimeScale;
        if (FrameInput.GetKeyUp(slowMotion)) Time.timeScale = orgTimeScale;

        activeMainCamera = Camera.main;
    }

    public void SetPlayer(VKD_CarControllerV3_1? playerVehicle)
    {
        activePlayerVehicle = playerVehicle;
        RefreshCustomizer();
    }

    public void SetPlayer(VKD_CarControllerV3_1 playerVehicle, bool isControllable)
    {
        activePlayerVehicle = playerVehicle;
        playerVehicle.canControl = isControllable;
        RefreshCustomizer();
    }

    public void SetPlayer(VKD_CarControllerV3_1 playerVehicle, bool isControllable, bool engineState)
    {
        activePlayerVehicle = playerVehicle;
        playerVehicle.canControl = isControllable;
        playerVehicle.SetEngine(engineState);
        RefreshCustomizer();
    }

    private static void RefreshCustomizer() => FindFirst<VKD_CustomizerExample_1>()?.CheckUIs();

    /// <summary>Releases the player vehicle: it stops taking driver inputs.</summary>
    public void DeRegisterPlayer()
    {
        if (activePlayerVehicle != null) activePlayerVehicle.canControl = false;
        activePlayerVehicle = null;
    }

    /// <summary>
    /// Shows the dashboard while the player vehicle is present, active and enabled, and hides it otherwise.
    /// A dashboard in customization mode stays in it.
    /// </summary>
    public void CheckCanvas()
    {
        if (activePlayerCanvas == null) return;
        var vehicle = activePlayerVehicle;
        bool usable = vehicle != null && vehicle.IsAlive && vehicle.SceneObject.ActiveInHierarchy && vehicle.Enabled;
        if (usable)
        {
            if (activePlayerCanvas.displayType != VKD_UIDashboardDisplay_1.DisplayType.Customization)
                activePlayerCanvas.displayType = VKD_UIDashboardDisplay_1.DisplayType.Full;
        }
        else activePlayerCanvas.displayType = VKD_UIDashboardDisplay_1.DisplayType.Off;
    }
}
