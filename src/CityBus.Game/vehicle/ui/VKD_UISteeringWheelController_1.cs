using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// The on-screen steering wheel. A finger circling the wheel's centre turns it (clockwise on screen is
/// positive, steering right) up to <see cref="steeringWheelMaximumsteerAngle"/> each way; let go, it
/// springs back to the centre by a fixed step per frame. <see cref="input"/> is the angle as −1..1.
/// It works only while the settings choose the steering-wheel layout.
/// </summary>
public sealed class VKD_UISteeringWheelController_1 : Behaviour
{
    public VKD_Settings_1? VKDSettingsInstance;

    /// <summary>The wheel image's object.</summary>
    public SceneObject? steeringWheelGameObject;

    /// <summary>The wheel picture, found on the same object when the component is made.</summary>
    public Image? steeringWheelTexture;

    /// <summary>The wheel's output, −1..1.</summary>
    public float input;

    /// <summary>Degrees; positive is clockwise on screen (steer right).</summary>
    public float steeringWheelAngle;

    /// <summary>Degrees each way.</summary>
    public float steeringWheelMaximumsteerAngle = 270f;

    /// <summary>Degrees per frame by which a released wheel returns to the centre (deliberately not scaled by frame time).</summary>
    public float steeringWheelResetPosSpeed = 20f;

    /// <summary>Screen pixels: touches this close to the centre do not turn the wheel.</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;

    public RectTransform? steeringWheelRect;

    /// <summary>The group on the wheel image; the wheel works only when there is one.</summary>
    public CanvasGroup? steeringWheelCanvasGroup;

    /// <summary>Direction angle of the touch in the previous step, degrees.</summary>
    public float steeringWheelTempAngle;

    /// <summary>Direction angle of the touch in this step, degrees.</summary>
    public float steeringWheelNewAngle;

    public bool steeringWheelPressed;

    /// <summary>The wheel's centre on screen (window pixels, y up).</summary>
    public Vector2 steeringWheelCenter;

    /// <summary>The latest finger position (window pixels, y up).</summary>
    public Vector2 steeringWheelTouchPos;

    /// <summary>The pointer-event dispatcher on the wheel's object, which the wheel's handlers are added to.</summary>
    public PointerEvents? eventTrigger;

    [NotCopied] private bool handlersAdded;

    /// <summary>The finger's offset from the centre at the last step (straight up when it was on the centre itself).</summary>
    [NotCopied] private Vector2 sweepStart = Vector2.UnitY;

    public VKD_Settings_1 VKDSettings => VKDSettingsInstance ??= VKD_Settings_1.Instance;

    /// <summary>The scene's own touch scheme when its router has one (see <see cref="VKD_MobileButtons_1.sceneScheme"/>).</summary>
    public VKD_Settings_1.MobileController? sceneScheme;

    private bool WheelMode => (sceneScheme ?? VKDSettings.mobileController) == VKD_Settings_1.MobileController.SteeringWheel;

    protected override void OnCreated() => steeringWheelTexture = GetComponent<Image>();

    protected override void OnDisabled()
    {
        steeringWheelPressed = false;
        input = 0f;
    }

    protected override void OnFrame()
    {
        if (!WheelMode) return;
        SetUp();
        SteeringWheelControlling();
        input = GetSteeringWheelInput();
    }

    /// <summary>The wheel angle as −1..1 with two decimals (halves to the even neighbour); exactly ±1 at the limits.</summary>
    public float GetSteeringWheelInput() =>
        MathF.Round(steeringWheelAngle / steeringWheelMaximumsteerAngle * 100f, MidpointRounding.ToEven) / 100f;

    public bool isSteeringWheelPressed() => steeringWheelPressed;

    /// <summary>One step of the wheel: follow the finger while held, spring back otherwise, and turn the picture.</summary>
    public void SteeringWheelControlling()
    {
        if (steeringWheelCanvasGroup == null || steeringWheelRect == null || !WheelMode)
        {
            if (steeringWheelGameObject != null) steeringWheelGameObject.SetActive(false);
            return;
        }
        if (steeringWheelGameObject != null && !steeringWheelGameObject.ActiveSelf) steeringWheelGameObject.SetActive(true);

        if (steeringWheelPressed)
        {
            steeringWheelNewAngle = DirectionAngle(steeringWheelTouchPos);
            var direction = steeringWheelTouchPos - steeringWheelCenter;
            // The turn is the signed angle swept since the last step, clockwise positive. Reading the sense
            // off the side of the centre the finger is on instead would count a step that crosses (or lands
            // on) the line through the centre backwards, and the wheel would jerk back at the top and bottom.
            // A touch in the dead zone turns nothing, but the next step is still measured from its direction.
            if (direction.Length() > steeringWheelCenterDeadZoneRadius) steeringWheelAngle += ClockwiseDegrees(sweepStart, direction);
            sweepStart = SweepDirection(direction);
            steeringWheelAngle = Math.Clamp(steeringWheelAngle, -steeringWheelMaximumsteerAngle, steeringWheelMaximumsteerAngle);
            steeringWheelTempAngle = steeringWheelNewAngle;
        }
        else if (!Maths.Approximately(0f, steeringWheelAngle))
        {
            if (MathF.Abs(steeringWheelResetPosSpeed) > MathF.Abs(steeringWheelAngle)) steeringWheelAngle = 0f;
            else if (steeringWheelAngle > 0f) steeringWheelAngle -= steeringWheelResetPosSpeed;
            else steeringWheelAngle += steeringWheelResetPosSpeed;
        }

        steeringWheelRect.localEulerAngles = new Vector3(0f, 0f, -steeringWheelAngle);
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/>, positive clockwise on screen (y up), in −180..180.</summary>
    public static float ClockwiseDegrees(Vector2 from, Vector2 to)
    {
        float cross = from.X * to.Y - from.Y * to.X;
        return -MathF.Atan2(cross, Vector2.Dot(from, to)) * Maths.Rad2Deg;
    }

    /// <summary>
    /// Unsigned angle in degrees between the screen's up direction and the line from the wheel's centre
    /// to <paramref name="touch"/>: 0 straight above, 90 level on either side, 180 straight below.
    /// </summary>
    public float DirectionAngle(Vector2 touch)
    {
        var d = touch - steeringWheelCenter;
        float denominator = MathF.Sqrt(d.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(d.Y / denominator, -1f, 1f)) * 57.29578f;
    }

    // The references are read again every frame so the centre follows the wheel if the layout moves it.
    private void SetUp()
    {
        var image = steeringWheelTexture;
        if (image == null || !image.IsAlive) return;
        steeringWheelGameObject = image.SceneObject;
        steeringWheelRect = image.rectTransform;
        steeringWheelCanvasGroup = image.GetComponent<CanvasGroup>();
        var p = steeringWheelRect.position;
        steeringWheelCenter = new Vector2(p.X, p.Y);
        if (handlersAdded) return;
        handlersAdded = true;
        eventTrigger = image.GetComponent<PointerEvents>() ?? image.SceneObject.AddComponent<PointerEvents>();
        eventTrigger.pointerDown.AddListener(OnWheelDown);
        eventTrigger.drag.AddListener(OnWheelDrag);
        eventTrigger.endDrag.AddListener(OnWheelReleased);
        // A tap that never moves far enough to start a drag ends without an end-drag; without this the
        // wheel would stay held and never spring back.
        eventTrigger.pointerUp.AddListener(OnWheelReleased);
    }

    private void OnWheelDown(PointerEventData e)
    {
        e.Use();
        steeringWheelPressed = true;
        steeringWheelTouchPos = e.position;
        steeringWheelTempAngle = DirectionAngle(e.position);
        sweepStart = SweepDirection(e.position - steeringWheelCenter);
    }

    // A touch on the centre has no direction; like the direction angle, it counts as straight up.
    private static Vector2 SweepDirection(Vector2 offset) => offset.LengthSquared() > 0f ? offset : Vector2.UnitY;

    private void OnWheelDrag(PointerEventData e)
    {
        e.Use();
        steeringWheelTouchPos = e.position;
    }

    private void OnWheelReleased(PointerEventData e) => steeringWheelPressed = false;
}
