using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// One on-screen pedal or button. A finger on it makes <see cref="input"/> rise at the settings' button
/// sensitivity and lifting it makes the value fall at their gravity (both per second), so a tap gives a
/// short, soft pulse rather than a jolt. On a slider the value is the slider's position while held, and
/// the slider snaps back to 0 when let go.
/// </summary>
public sealed class VKD_UIController_1 : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public VKD_Settings_1? VKDSettingsInstance;

    /// <summary>The button on the same object, found when the component is made; its interactable flag gates the control.</summary>
    public Button? button;

    /// <summary>The slider on the same object, found when the component is made; when present the control reads it.</summary>
    public Slider? slider;

    /// <summary>The control's output, 0..1.</summary>
    public float input;

    /// <summary>A finger is on the control.</summary>
    public bool pressing;

    public VKD_Settings_1 VKDSettings => VKDSettingsInstance ??= VKD_Settings_1.Instance;

    /// <summary>Rise per second while held.</summary>
    public float sensitivity => VKDSettings.UIButtonSensitivity;

    /// <summary>Fall per second once released.</summary>
    public float gravity => VKDSettings.UIButtonGravity;

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        slider = GetComponent<Slider>();
    }

    public void OnPointerDown(PointerEventData eventData) => pressing = true;

    public void OnPointerUp(PointerEventData eventData) => pressing = false;

    /// <summary>For widgets that report press and release through one call.</summary>
    public void OnPress(bool isPressed) => pressing = isPressed;

    // A hidden control lets go at once, so switching layouts never leaves a pedal held.
    protected override void OnDisabled()
    {
        input = 0f;
        pressing = false;
    }

    protected override void OnFrame()
    {
        if (button != null && !button.interactable)
        {
            pressing = false;
            input = 0f;
            return;
        }
        if (slider != null && !slider.interactable)
        {
            pressing = false;
            input = 0f;
            slider.value = 0f;
            return;
        }
        if (slider != null)
        {
            input = pressing ? slider.value : 0f;
            slider.value = input;
        }
        else if (pressing) input += Time.deltaTime * sensitivity;
        else input -= Time.deltaTime * gravity;
        input = Maths.Clamp01(input);
    }
}
