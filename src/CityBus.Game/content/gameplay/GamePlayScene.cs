using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Diagnostics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.Audio;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Controls;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Content.Traffic;
using CityBus.Game.Game;
using CityBus.Game.Game.Replay;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The driving scene "GamePlay": the world, the three buses (switched off; the level flow manager puts
/// the chosen one on its start point), the chosen level's object and start point in its slot of thirty
/// (the other slots empty), the level flow
/// manager with its panels and skies, the voice prompts, the vehicle registry, the driving and side
/// cameras, the on-screen readout and the guidance arrow.
/// </summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        var replay = ReplayDrive.Take();
        int level = ProgressKeys.ReadLevel();
        // Read (and checked) before anything is built: a level that cannot be played sends the player back
        // to the menu, where its tile says it is unavailable, instead of opening an empty level.
        var levelData = LevelCatalog.Load(level);
        StartupTrace.Mark("gameplay: level read");
        if (levelData == null)
        {
            new SceneObject("Unavailable Level").AddComponent<UnavailableLevelExit>();
            return;
        }
        var sunObject = new SceneObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightKind.Directional;
        RenderSettings.sun = sun;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.0018f;
        var skies = WorldSkies.CreateAll();
        Skies.Apply(LevelSkies.SkyFor(level) ?? 0, skies[LevelSkies.SkyFor(level) ?? 0], sun);

        var city = CityBuilder.Place(CityStops.All);
        WorldColliders.Add(city, CityBuilder.Pieces(CityStops.All));
        StartupTrace.Mark("gameplay: city placed");

        new SceneObject("VKD Scene Manager").AddComponent<VKD_SceneManager_1>();

        var buses = new List<BusParts>();
        for (int i = 0; i < BusDesign.All.Length; i++)
        {
            var bus = BusFactory.Build(i);
            bus.Root.SetActive(false);
            buses.Add(bus);
        }

        var cameraObject = new SceneObject("VKD Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.farClipPlane = 2500f;
        camera.nearClipPlane = 0.2f;
        cameraObject.AddComponent<AudioListener>();
        var ambience = new SceneObject("City Ambience").AddComponent<CityAmbience>();
        ambience.sky = LevelSkies.SkyFor(level) ?? 0;
        var driving = cameraObject.AddComponent<DrivingCamera>();
        var sideObject = new SceneObject("Side Camera");
        var sideCamera = sideObject.AddComponent<Camera>();
        sideCamera.farClipPlane = 1200f;
        sideCamera.fieldOfView = 50f;
        var side = sideObject.AddComponent<SideCamera>();
        sideObject.SetActive(false);

        var hud = UiFactory.Canvas("Driving Controls", 5);
        // The registry's player canvas: the workshop marks it as customizing while open. Its score texts are
        // the highway template's and stay empty here, where no template player ever spawns.
        hud.SceneObject.AddComponent<VKD_UIDashboardDisplay_1>();
        var gauges = GaugeCluster.Build(hud.Transform);
        driving.screenGauges = hud.Transform.Find(GaugeCluster.HintName) is { } hint ? [gauges.SceneObject, hint.SceneObject] : [gauges.SceneObject];

        var minimap = Minimap.Create(hud.Transform);
        driving.cabinHides = [minimap.SceneObject];
        var guidance = GuidancePanel.Build();
        TouchControls.Build(hud.Transform);
        DashboardButtons.Build(hud.Transform);

        var sensors = new List<PlayerScript>();
        StartupTrace.Mark("gameplay: buses, cameras, hud");
        foreach (var bus in buses)
        {
            var sensor = bus.StopSensor.AddComponent<PlayerScript>();
            sensor.vkd_Camera = cameraObject;
            sensor.sideview_Camera = sideObject;
            sensor.Control_Buttons = hud.SceneObject;
            foreach (var b in buses) sensor.Doorss.Add(b.Door);
            sensors.Add(sensor);
        }

        var managerObject = new SceneObject("Game Manager");
        managerObject.AddComponent<AudioSource>();
        var manager = managerObject.AddComponent<GameManagerScript>();
        manager.Bus_Horn = GameClips.Current.Horn;
        manager.Sky_Boxes.AddRange(skies);
        var builtLevels = new List<BuiltLevel>();
        // Only the level being played is read and built; the other slots stay empty so every index still holds one.
        for (int i = 0; i < LevelCatalog.LevelCount; i++)
        {
            var built = i == level ? LevelBuilder.Build(i, levelData, buses, sensors) : LevelBuilder.Placeholder(i);
            builtLevels.Add(built);
            manager.levels.Add(built.Root);
            manager.Startingpoints.Add(built.Start);
        }
        foreach (var bus in buses)
        {
            manager.Player_Buses.Add(bus.Root);
            manager.rb.Add(bus.Body);
        }
        GamePlayPanels.Build(manager);
        var workshop = WorkshopPanel.Build(manager, hud.SceneObject);
        GameMusic.Play("Driving Music", GameMusic.For(EngineContext.Current).Driving);
        GamePlayKeys.Build(manager, workshop);
        StartupTrace.Mark("gameplay: levels, panels, workshop");

        var prompts = new SceneObject("Audio Manager");
        var promptSource = prompts.AddComponent<AudioSource>();
        promptSource.spatialBlend = 0f;
        promptSource.group = AudioGroup.Voice;
        var audioManager = prompts.AddComponent<AudioManager>();
        audioManager._audioclip.AddRange(VoicePromptClips.Load());

        var arrowObject = ZonePaint.HoverArrow().Place("Target Arrow", null);
        arrowObject.SetActive(false);
        var director = new SceneObject("Guidance").AddComponent<GamePlayDirector>();
        director.buses = buses.ConvertAll(b => b.Root);
        director.doors = buses.ConvertAll(b => b.Door.Transform);
        director.eyes = buses.ConvertAll(b => b.DriverEye);
        director.orders = builtLevels.ConvertAll(l => l.Order);
        director.drivingCamera = driving;
        director.sensors = buses.ConvertAll(b => b.StopSensor.Transform);
        director.levelData = builtLevels.ConvertAll(l => l.Data);
        director.sideCamera = side;
        director.minimap = minimap;
        director.readout = gauges.GetComponent<DriveReadout>();
        director.guidance = guidance;
        var arrow = director.SceneObject.AddComponent<TargetArrow>();
        arrow.arrow = arrowObject;
        director.arrow = arrow;

        ReplayDrive.Build(replay, level, Math.Clamp(ProgressKeys.ReadSelectedBus(), 0, buses.Count - 1),
            buses.ConvertAll(b => b.Root.GetComponent<VKD_CarControllerV3_1>()), buses.ConvertAll(b => (RigidBody?)b.Body));
        // After the replay's set-up, which picks the drive's seed: the traffic grows from it.
        TrafficBuilder.Build(level, levelData, buses, Skies.NeedsHeadlights(LevelSkies.SkyboxFor(level) ?? 0), hud.Transform);
        StartupTrace.Mark("gameplay: traffic");
    }
}

/// <summary>Points the cameras and the guidance at the bus and level the level flow manager chose.</summary>
public sealed class GamePlayDirector : Behaviour
{
    public List<SceneObject> buses = new();
    public List<Transform> doors = new();
    public List<Transform> eyes = new();
    public List<StopOrder> orders = new();
    public DrivingCamera? drivingCamera;
    public SideCamera? sideCamera;
    public TargetArrow? arrow;
    public List<Transform> sensors = new();
    public List<LevelData?> levelData = new();
    public Minimap? minimap;
    public DriveReadout? readout;
    public GuidanceHud? guidance;

    /// <summary>The autopilot drives the bus in use (set by the executable's option or a test).</summary>
    public static bool AutopilotRequested
    {
        get => autopilotRequested.Value;
        set => autopilotRequested.Value = value;
    }

    private static readonly ContextSlot<bool> autopilotRequested = new();

    public Autopilot? autopilot;

    /// <summary>The tests' keyboard driver presses the keys for the bus in use (instead of a player).</summary>
    public static bool KeyboardDriverRequested
    {
        get => keyboardDriverRequested.Value;
        set => keyboardDriverRequested.Value = value;
    }

    private static readonly ContextSlot<bool> keyboardDriverRequested = new();

    /// <summary>The same driver, working a gamepad's stick and triggers instead of the keys.</summary>
    public static bool GamepadDriverRequested
    {
        get => gamepadDriverRequested.Value;
        set => gamepadDriverRequested.Value = value;
    }

    private static readonly ContextSlot<bool> gamepadDriverRequested = new();

    /// <summary>The stand-in driver steers by the rear axle, swinging the bus wide round the corners.</summary>
    public static bool SwingWideRequested
    {
        get => swingWideRequested.Value;
        set => swingWideRequested.Value = value;
    }

    private static readonly ContextSlot<bool> swingWideRequested = new();

    protected override void OnFirstFrame()
    {
        int bus = Math.Clamp(ProgressKeys.ReadSelectedBus(), 0, buses.Count - 1);
        int level = Math.Clamp(ProgressKeys.ReadLevel(), 0, orders.Count - 1);
        drivingCamera?.Follow(buses[bus].Transform, eyes[bus]);
        if (sideCamera != null) sideCamera.door = doors[bus];
        if (readout != null) readout.car = buses[bus].GetComponent<VKD_CarControllerV3_1>();
        // The driver switches the lights on before setting out at dusk, at night and at dawn; L toggles them.
        if (buses[bus].GetComponent<VKD_CarControllerV3_1>() is { } car && LevelSkies.SkyFor(level) is int sky)
            car.lowBeamHeadLightsOn = Skies.NeedsHeadlights(sky);
        if (buses[bus].GetComponent<VKD_CarControllerV3_1>() is { } reversing)
            ReverseGuideLines.Build(reversing, BusDesign.All[Math.Clamp(bus, 0, BusDesign.All.Length - 1)]);
        if (arrow != null) arrow.order = orders[level];
        if (minimap != null && levelData[level] is { } data)
        {
            minimap.headingUp = !GuidanceSettings.NorthUp;
            minimap.Show(data, buses[bus].Transform, orders[level]);
        }
        if (levelData[level] is { } route)
        {
            var plan = new RoutePlan(route);
            var recorder = buses[bus].AddComponent<DriveRecorder>();
            recorder.body = buses[bus].GetComponent<RigidBody>();
            recorder.car = buses[bus].GetComponent<VKD_CarControllerV3_1>();
            recorder.plan = plan;
            recorder.order = orders[level];
            recorder.door = sensors[bus];
            if (guidance != null)
            {
                Guide(guidance, plan, orders[level], buses[bus], sensors[bus]);
                guidance.bayWithoutRoute = BayApproach.Needed(route);
            }
            TurnChevrons.Build(plan, orders[level].Transform, buses[bus].Transform);
        }
        // A replay drives the bus itself: no stand-in driver may add its own inputs.
        if (ReplayDrive.Player != null) return;
        if (AutopilotRequested && levelData[level] != null)
        {
            autopilot = buses[bus].AddComponent<Autopilot>();
            autopilot.car = buses[bus].GetComponent<VKD_CarControllerV3_1>();
            autopilot.body = buses[bus].GetComponent<RigidBody>();
            autopilot.level = levelData[level];
            autopilot.order = orders[level];
            autopilot.sensor = sensors[bus];
            autopilot.design = BusDesign.All[Math.Clamp(bus, 0, BusDesign.All.Length - 1)];
        }
        else if ((KeyboardDriverRequested || GamepadDriverRequested) && levelData[level] != null)
        {
            var keys = buses[bus].AddComponent<KeyboardDriver>();
            keys.onGamepad = GamepadDriverRequested;
            if (SwingWideRequested) keys.aimBehind = KeyboardDriver.RearAxleAim;
            keys.car = buses[bus].GetComponent<VKD_CarControllerV3_1>();
            keys.body = buses[bus].GetComponent<RigidBody>();
            keys.level = levelData[level];
            keys.order = orders[level];
            keys.sensor = sensors[bus];
        }
    }

    private static void Guide(GuidanceHud guidance, RoutePlan plan, StopOrder order, SceneObject bus, Transform sensor)
    {
        guidance.plan = plan;
        guidance.order = order;
        guidance.bus = bus.Transform;
        guidance.sensor = sensor.SceneObject.GetComponent<PlayerScript>();
        guidance.body = bus.GetComponent<RigidBody>();
    }
}
