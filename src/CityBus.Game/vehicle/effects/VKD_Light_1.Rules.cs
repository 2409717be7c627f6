using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Game.Sound;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Effects;

// What each kind of lamp shows for the controller's state, and the indicator rhythm.
public sealed partial class VKD_Light_1
{
    private const float LowBeamIntensity = 0.6f, LowBeamRange = 50f, LowBeamSpotAngle = 90f;
    private const float HighBeamRange = 200f, HighBeamSpotAngle = 45f;

    /// <summary>Tail-lamp glow of the brake and park lamps with the low beam on.</summary>
    private const float TailIntensity = 0.25f;

    /// <summary>Brake input from which the brake lamp lights.</summary>
    private const float BrakeThreshold = 0.1f;

    private float FadeRate => inertia * 20f;

    private void ApplyLampRule(VKD_CarControllerV3_1 car)
    {
        bool low = car.lowBeamHeadLightsOn, high = car.highBeamHeadLightsOn;
        switch (lightType)
        {
            case LightType.HeadLight:
                HeadLight(low, high);
                break;
            case LightType.BrakeLight:
                bool braking = car._brakeInput >= BrakeThreshold;
                if (parkLightFound) Fade(braking ? 1f : 0f);
                else Fade(braking ? 1f : low ? TailIntensity : 0f);
                break;
            case LightType.ReverseLight:
                Fade(car.direction == -1 ? 1f : 0f);
                break;
            case LightType.Indicator:
                indicatorsOn = car.indicatorsOn;
                Indicators(car);
                break;
            case LightType.ParkLight:
                Fade(low ? TailIntensity : 0f);
                break;
            case LightType.HighBeamHeadLight:
                Lighting(high ? 1f : 0f, HighBeamRange, HighBeamSpotAngle);
                break;
            case LightType.External:
                break;
        }
    }

    // Without a lamp of its own for the high beam, the head lamp is both: a second fade in the same frame
    // reaches its beam faster, and the lamp dips 10 degrees for the low beam.
    private void HeadLight(bool low, bool high)
    {
        Lighting(low ? LowBeamIntensity : 0f, LowBeamRange, LowBeamSpotAngle);
        if (highBeamLightFound) return;
        if (!low && !high)
        {
            Fade(0f);
        }
        else if (high)
        {
            Lighting(1f, HighBeamRange, HighBeamSpotAngle);
            Transform.LocalEulerAngles = Vector3.Zero;
        }
        else
        {
            Lighting(LowBeamIntensity, LowBeamRange, LowBeamSpotAngle);
            Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        }
    }

    /// <summary>
    /// Blinks with the controller's shared timer: lit for the first half second of each second, one click at
    /// each switch-on. Lamps on the side away from the chosen one stay dark; a lamp on the centre line blinks for both.
    /// </summary>
    private void Indicators(VKD_CarControllerV3_1 car)
    {
        if (indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.Off)
        {
            Fade(0f);
            car.indicatorTimer = 0f;
            return;
        }
        float x = car.Transform.InverseTransformPoint(Transform.Position).X;
        if (indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.Right && x < 0f
            || indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.Left && x > 0f)
        {
            Fade(0f);
            return;
        }

        float t = car.indicatorTimer;
        if (t >= 0.5f)
        {
            Fade(0f);
            if (indicatorSound != null && indicatorSound.isPlaying) indicatorSound.Stop();
        }
        else
        {
            Fade(1f);
            if (indicatorSound != null && !indicatorSound.isPlaying && t <= 0.05f)
            {
                indicatorSound.Play();
                SoundEvents.Note("indicator-tick");
            }
        }
        if (t >= 1f) car.indicatorTimer = 0f;
    }

    private void Lighting(float target, float range, float spotAngle)
    {
        Fade(target);
        _light!.range = range;
        _light.spotAngle = spotAngle;
    }

    private void Fade(float target) => _light!.intensity = Maths.Lerp(_light.intensity, target, Time.deltaTime * FadeRate);
}
