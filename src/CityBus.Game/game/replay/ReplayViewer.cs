using System.Globalization;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.Controls;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Ui;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// The replay's controls and cameras in the window. It watches: it runs once per shown frame with the player's
/// keys and mouse, outside the replayed frames. Space pauses, Up and Down change the speed (0.25× to 4×), Left and
/// Right seek 5 s, Home goes to the start, a click on the timeline seeks there, C or 1-4 pick the camera (chase,
/// the driver's seat, free fly, cinematic), Escape leaves. The free camera flies with W A S D, Q and E (down and
/// up), Shift for speed, and turns while a mouse button is held; the cinematic camera cuts between places by the
/// road ahead of the bus, from which it watches the bus go by.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public const float SeekStep = 5f;

    protected override bool Watches => true;

    public ReplayViewing? viewing;
    public ReplayPlayer? player;
    public Transform? bus;

    [NotCopied] private DrivingCamera? driving;
    [NotCopied] private Camera? sideCamera;
    [NotCopied] private Label? status, message;
    [NotCopied] private Image? timelineFill;
    [NotCopied] private RectTransform? timeline;
    [NotCopied] private readonly ReplayFreeCamera free = new();
    [NotCopied] private readonly ReplayCinematicCamera cinematic = new();
    private ReplayCamera shownCamera = (ReplayCamera)(-1);
    private int shownSecond = -1;
    private bool shownPaused;
    private int shownSpeed = -1;
    private ReplayCamera lastLabelledCamera = (ReplayCamera)(-1);
    private bool ended;
    private Vector3 chasePosition;
    private Quaternion chaseRotation = Quaternion.Identity;

    protected override void OnFirstFrame()
    {
        driving = FindFirst<DrivingCamera>();
        // The side camera waits switched off until the first stop: it is found among the inactive too.
        sideCamera = EngineContext.Current.ActiveScene?.FindFirst<SideCamera>(includeInactive: true)?.SceneObject.GetComponent<Camera>();
        HideDrivingControls();
        BuildBar();
        if (driving != null)
        {
            chasePosition = driving.Transform.Position;
            chaseRotation = driving.Transform.Rotation;
            free.PlaceAt(driving.Transform);
        }
        cinematic.Reset(viewing?.Replay.Seed ?? 0);
    }

    // What only a driver can press is faded out: a replay is watched, not driven. (Faded, not switched off: what
    // runs on those controls keeps running as it did in the recorded drive.)
    private void HideDrivingControls()
    {
        string[] names = [TouchControls.ContainerName, DashboardButtons.RowName, DashboardButtons.GearRowName, DashboardButtons.MoreRowName,
            DashboardButtons.ToggleName, GaugeCluster.HintName, "Pause", "Horn", GamePlayPanels.ControlChangeButtonName];
        foreach (var canvas in EngineContext.Current.ActiveScene?.FindAll<Canvas>() ?? [])
        {
            foreach (var name in names)
            {
                if (canvas.Transform.Find(name) is not { } found) continue;
                var group = found.SceneObject.GetComponent<CanvasGroup>() ?? found.SceneObject.AddComponent<CanvasGroup>();
                group.alpha = 0f;
                group.interactable = false;
                group.blocksRaycasts = false;
            }
        }
    }

    private void BuildBar()
    {
        var canvas = UiFactory.Canvas("Replay Controls", 40);
        // Along the top, above the guidance line, so the gauges and the map stay in view.
        var bar = UiFactory.Panel(canvas.Transform, "Replay Bar", UiPlace.Anchored(Anchors.Top, 0f, -10f, 1560f, 132f));
        status = UiFactory.Label(bar.Transform, "Status", "", UiPlace.Anchored(Anchors.TopLeft, 30f, -8f, 820f, 50f), 36f, alignment: TextAnchor.MiddleLeft, bold: true);
        UiFactory.Label(bar.Transform, "Replay Keys", "Space pause  Up/Down speed  Left/Right seek  Home start\nC or 1-4 camera  W A S D Q E fly, drag to look  Esc leave",
            UiPlace.Anchored(Anchors.TopRight, -30f, -6f, 680f, 70f), 22f, UiTheme.TextMuted, TextAnchor.MiddleRight);
        var track = UiFactory.Image(bar.Transform, "Timeline", UiPlace.Anchored(Anchors.Bottom, 0f, 22f, 1500f, 22f), UiTheme.Track, null, 11f);
        timeline = track.SceneObject.GetComponent<RectTransform>();
        timelineFill = UiFactory.Image(track.Transform, "Played", UiPlace.Fill(), UiTheme.Primary, null, 11f);
        timelineFill.type = ImageType.Filled;
        timelineFill.fillMethod = FillMethod.Horizontal;
        timelineFill.fillAmount = 0f;
        message = UiFactory.Label(canvas.Transform, "Replay Message", "", UiPlace.At(0f, 120f, 1600f, 70f), 40f, UiTheme.Accent, bold: true);
    }

    protected override void OnFrame()
    {
        if (viewing == null) return;
        if (FrameInput.GetKeyDown(KeyCode.Escape))
        {
            viewing.Leave();
            return;
        }
        if (FrameInput.GetKeyDown(KeyCode.Space))
        {
            viewing.Paused = !viewing.Paused;
            // A paused replay is silent, as a paused drive is.
            AudioListener.pause = viewing.Paused;
        }
        if (FrameInput.GetKeyDown(KeyCode.UpArrow)) viewing.Faster();
        if (FrameInput.GetKeyDown(KeyCode.DownArrow)) viewing.Slower();
        if (FrameInput.GetKeyDown(KeyCode.RightArrow)) viewing.SeekTo(viewing.Position + SeekStep);
        if (FrameInput.GetKeyDown(KeyCode.LeftArrow)) viewing.SeekTo(viewing.Position - SeekStep);
        if (FrameInput.GetKeyDown(KeyCode.Home)) viewing.SeekTo(0);
        if (FrameInput.GetKeyDown(KeyCode.C)) viewing.Camera = (ReplayCamera)(((int)viewing.Camera + 1) % 4);
        for (int i = 0; i < 4; i++)
            if (FrameInput.GetKeyDown(KeyCode.Alpha1 + i)) viewing.Camera = (ReplayCamera)i;
        if (FrameInput.GetMouseButtonDown(0) && timeline != null && timeline.ScreenToLocal(FrameInput.mousePosition, out var local) && timeline.ContainsScreenPoint(FrameInput.mousePosition))
        {
            var r = timeline.rect;
            viewing.SeekTo((local.X - r.xMin) / r.width * viewing.Replay.Seconds);
        }
    }

    protected override void OnLateFrame()
    {
        if (viewing == null || driving == null) return;
        var cameraMode = viewing.Camera;
        var view = driving.Transform;
        bool running = !viewing.Paused || viewing.SeekTarget != null;
        if (cameraMode is ReplayCamera.Chase or ReplayCamera.Cabin)
        {
            driving.mode = cameraMode == ReplayCamera.Cabin ? DrivingCamera.Mode.Cabin : DrivingCamera.Mode.Chase;
            // While nothing runs the driving camera does not move: place it here on a change of camera.
            if (shownCamera != cameraMode && !running)
            {
                if (cameraMode == ReplayCamera.Cabin && driving.cabinEye != null && bus != null)
                {
                    view.Position = driving.cabinEye.Position;
                    view.Rotation = bus.Rotation * Rotation.Euler(8f, 0f, 0f);
                }
                else
                {
                    view.Position = chasePosition;
                    view.Rotation = chaseRotation;
                }
            }
            if (cameraMode == ReplayCamera.Chase)
            {
                chasePosition = view.Position;
                chaseRotation = view.Rotation;
            }
        }
        else
        {
            driving.mode = DrivingCamera.Mode.Chase;
            if (shownCamera is ReplayCamera.Chase or ReplayCamera.Cabin && cameraMode == ReplayCamera.FreeFly) free.PlaceAt(view);
            if (cameraMode == ReplayCamera.FreeFly) free.Fly(view, Time.unscaledDeltaTime);
            else if (bus != null) cinematic.Film(view, bus, Time.unscaledDeltaTime);
        }
        // The stop's side camera is the level's own cut; the free and cinematic cameras are the viewer's. They fly
        // on the driving camera, which the cut switches off for the stop: while they are shown it stays on.
        bool viewers = cameraMode is ReplayCamera.FreeFly or ReplayCamera.Cinematic;
        if (sideCamera != null) sideCamera.Enabled = !viewers;
        bool cut = sideCamera != null && sideCamera.SceneObject.ActiveSelf;
        if (driving.SceneObject.ActiveSelf != (viewers || !cut)) driving.SceneObject.SetActive(viewers || !cut);
        shownCamera = cameraMode;
        ShowState();
    }

    private void ShowState()
    {
        if (viewing == null || player == null || status == null) return;
        float length = Math.Max(viewing.Replay.Seconds, 0.01f);
        if (timelineFill != null) timelineFill.fillAmount = Maths.Clamp01(viewing.Position / length);
        int second = (int)viewing.Position;
        if (second != shownSecond || viewing.Paused != shownPaused || viewing.SpeedIndex != shownSpeed || shownCamera != lastLabelledCamera)
        {
            shownSecond = second;
            shownPaused = viewing.Paused;
            shownSpeed = viewing.SpeedIndex;
            lastLabelledCamera = shownCamera;
            string state = viewing.SeekTarget != null ? "SEEKING" : viewing.Paused ? "PAUSED" : "PLAYING";
            status.text = string.Create(CultureInfo.InvariantCulture,
                $"{state}  {viewing.Speed:0.##}x   {Clock(second)} / {Clock((int)length)}   {CameraName(shownCamera)}");
        }
        if (!ended && player.Finished && message != null)
        {
            ended = true;
            message.text = player.OutOfStep != null
                ? "This drive no longer plays the same in this version: the replay stops here."
                : "End of the replay: Home to watch it again, Esc to leave.";
            // The tape ends where the level did; its panels belong to the drive, not to the watching.
            if (GameManagerScript.Live is { } m)
            {
                m.complete_Panel?.SetActive(false);
                m.faild_Panel?.SetActive(false);
            }
        }
        else if (ended && !player.Finished && message != null)
        {
            ended = false;
            message.text = "";
        }
    }

    private static string Clock(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");

    public static string CameraName(ReplayCamera camera) => camera switch
    {
        ReplayCamera.Chase => "Chase camera",
        ReplayCamera.Cabin => "Driver's seat",
        ReplayCamera.FreeFly => "Free camera",
        ReplayCamera.Cinematic => "Cinematic camera",
        _ => "",
    };
}
