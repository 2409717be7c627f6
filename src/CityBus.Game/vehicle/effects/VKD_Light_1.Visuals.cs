using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Effects;

// The visuals around a lamp's light: the head lamp's pool on the road, the lens flare and the light trail.
public sealed partial class VKD_Light_1
{
    /// <summary>The pool follows the light: it is as bright as half the light and reaches further and narrower on high beam.</summary>
    private void Projectors()
    {
        if (projector == null || _light == null) return;
        if (!_light.Enabled)
        {
            projector.Enabled = false;
            return;
        }
        projector.Enabled = true;
        if (projector.material != null) projector.material.color = _light.color * (_light.intensity * 0.5f);
        float k = Maths.Clamp01((_light.range - LowBeamRange) / (HighBeamRange - LowBeamRange));
        projector.farClipPlane = Maths.Lerp(10f, 40f, k);
        projector.fieldOfView = Maths.Lerp(40f, 30f, k);
    }

    /// <summary>
    /// The flare brightens as the camera comes nearer and looks more into the lamp. Looking straight down its
    /// axis keeps the last value. Beyond about 90 degrees the factor goes negative, which shows no flare.
    /// </summary>
    private void LensFlare()
    {
        mainCamera = VKD_SceneManager_1.Instance.activeMainCamera;
        if (mainCamera == null || lensFlare == null) return;
        var toCamera = mainCamera.Transform.Position - Transform.Position;
        float d = toCamera.Length();
        float a = lightType == LightType.External ? 1f : Vectors.Angle(Transform.Forward, toCamera);
        float brightness;
        if (a == 0f)
        {
            brightness = finalFlareBrightness;
        }
        else
        {
            brightness = 4f / d * flareBrightness * ((100f - 1.11f * a) / 100f) / 3f;
            finalFlareBrightness = brightness;
        }
        float intensity = _light != null ? _light.intensity : 0f;
        lensFlare.brightness = brightness * intensity;
        if (_light != null) lensFlare.color = _light.color;
    }

    private void Trails() => trailRenderer!.Enabled = _light != null && _light.Enabled && _light.intensity > 0.1f;
}
