/*
 * Drives the gallery's moving widgets from OnFrame and answers its pointer and button events. The
 * wheel handlers and OnFrame share wheelAngle and wheelHeld: a drag turns the wheel, and once it
 * is released OnFrame brings it back to the middle. Widgets left null are skipped.
 */
using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Scenes.TestScenes;

/// <summary>Keeps the widget gallery alive: reports events, sweeps the gauge, turns the wheel by drag.</summary>
public sealed class UiGalleryDemo : Behaviour
{
    public Label? status;
    public Animator? door;
    public Toggle? doorToggle;
    public Image? gauge;
    public Label? gaugeValue;
    public RectTransform? wheel;

    /// <summary>Seconds between the door's automatic opening and closing (0: only the toggle moves it).</summary>
    public float doorCycleSeconds = 3f;

    private float doorClock;
    private float wheelAngle;
    private float lastTouchAngle;
    private bool wheelHeld;

    public void OnButton(string buttonName) => Report($"Button \"{buttonName}\" clicked");

    public void Report(string message)
    {
        if (status != null) status.text = message;
    }

    protected override void OnFrame()
    {
        if (doorToggle != null && doorCycleSeconds > 0f)
        {
            doorClock += Time.deltaTime;
            if (doorClock >= doorCycleSeconds)
            {
                doorClock = 0f;
                doorToggle.isOn = !doorToggle.isOn;
            }
        }
        if (gauge != null)
        {
            // Swings between 0.15 and 0.85, so the gauge is never quite empty or full.
            float f = 0.5f + 0.35f * MathF.Sin(Time.time * 0.8f);
            gauge.fillAmount = f;
            if (gaugeValue != null) gaugeValue.text = ((int)(f * 100f)).ToString();
        }
        if (wheel != null && !wheelHeld && wheelAngle != 0f)
        {
            // Returns 8 degrees a frame and snaps to 0 when closer than that, so it cannot
            // overshoot: 20, 12, 4, 0.
            wheelAngle = MathF.Abs(wheelAngle) < 8f ? 0f : wheelAngle - MathF.Sign(wheelAngle) * 8f;
            wheel.localEulerAngles = new Vector3(0f, 0f, -wheelAngle);
        }
    }

    /// <summary>
    /// Degrees clockwise from straight up, as x comes first in Atan2; callers must check wheel for
    /// null.
    /// </summary>
    private float AngleOf(Vector2 screenPoint)
    {
        var d = screenPoint - new Vector2(wheel!.position.X, wheel.position.Y);
        return MathF.Atan2(d.X, d.Y) * Maths.Rad2Deg;
    }

    public void OnWheelDown(PointerEventData e)
    {
        if (wheel == null) return;
        wheelHeld = true;
        lastTouchAngle = AngleOf(e.position);
        e.Use();
    }

    public void OnWheelDrag(PointerEventData e)
    {
        if (wheel == null) return;
        float a = AngleOf(e.position);
        // Takes the short way round, so going from 179 to -179 counts as 2 degrees, not -358.
        float delta = Maths.DeltaAngle(lastTouchAngle, a);
        lastTouchAngle = a;
        wheelAngle = Math.Clamp(wheelAngle + delta, -270f, 270f);
        wheel.localEulerAngles = new Vector3(0f, 0f, -wheelAngle);
        Report($"Steering wheel at {wheelAngle:0}°");
        e.Use();
    }

    public void OnWheelUp(PointerEventData e) => wheelHeld = false;
}
