using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// One lamp of a vehicle: drives the light on its object from the controller's lamp state (beams,
/// brake, reverse, indicators) with a smooth fade, and keeps the lamp's lens flare, head-lamp ground
/// projector and light trail in step with it. The lamp never changes its light's colour.
/// </summary>
public sealed partial class VKD_Light_1 : Behaviour
{
    public const string IndicatorSoundName = "Indicator Sound AudioSource";

    public VKD_Settings_1? VKDSettingsInstance;

    /// <summary>The vehicle, found in the parents at the first frame.</summary>
    public VKD_CarControllerV3_1? carController;

    /// <summary>The light on this object.</summary>
    public Light? _light;

    /// <summary>Ground projector of a head lamp.</summary>
    public Projector? projector;

    /// <summary>The lens flare on this object, taken at the first frame.</summary>
    public LensFlare? lensFlare;

    /// <summary>The active main camera, refreshed by every flare update.</summary>
    public Camera? mainCamera;

    public float flareBrightness = 1f;

    /// <summary>Last computed flare brightness (before the light's intensity).</summary>
    public float finalFlareBrightness = 0f;

    public LightType lightType = LightType.HeadLight;

    /// <summary>Fade speed factor: the light moves a share of frame time × inertia × 20 towards its target each fade.</summary>
    public float inertia = 1f;

    /// <summary>Flare given to a lens flare that has none.</summary>
    public Flare? flare;

    public TrailRenderer? trailRenderer;

    /// <summary>The vehicle has a lamp of type <see cref="LightType.ParkLight"/> (so the brake lamps need not be tail lamps).</summary>
    public bool parkLightFound = false;

    /// <summary>The vehicle has a separate <see cref="LightType.HighBeamHeadLight"/> lamp.</summary>
    public bool highBeamLightFound = false;

    /// <summary>Copy of the controller's indicator state.</summary>
    public VKD_CarControllerV3_1.IndicatorsOn indicatorsOn = VKD_CarControllerV3_1.IndicatorsOn.Off;

    /// <summary>The vehicle's shared indicator click.</summary>
    public AudioSource? indicatorSound;

    public enum LightType { HeadLight = 0, BrakeLight = 1, ReverseLight = 2, Indicator = 3, ParkLight = 4, HighBeamHeadLight = 5, External = 6 }

    public VKD_Settings_1 VKDSettings => VKD_Settings_1.Cached(ref VKDSettingsInstance);

    protected override void OnFirstFrame()
    {
        var settings = VKDSettings;
        carController = GetComponentInParent<VKD_CarControllerV3_1>();
        _light = GetComponent<Light>();
        if (_light != null) _light.Enabled = true;
        lensFlare = GetComponent<LensFlare>();

        FaceOutwards();
        CheckLensFlare();
        if (settings.useLightProjectorForLightingEffect && lightType == LightType.HeadLight) MakeProjector(settings);
        if (_light != null) _light.renderMode = settings.useLightsAsVertexLights ? LightRenderMode.ForceVertex : LightRenderMode.ForcePixel;
        if (lightType == LightType.Indicator) FindOrMakeIndicatorSound(settings);
        FindOtherLamps();
        trailRenderer = GetComponentInChildren<TrailRenderer>(includeInactive: true);
    }

    // A lamp always fades in, whatever intensity the scene left on its light.
    protected override void OnEnabled()
    {
        _light ??= GetComponent<Light>();
        if (_light != null) _light.intensity = 0f;
    }

    protected override void OnFrame()
    {
        if (VKDSettings.useLightProjectorForLightingEffect && lightType == LightType.HeadLight) Projectors();
        if (lensFlare != null) LensFlare();
        if (trailRenderer != null) Trails();
        if (carController == null || _light == null) return;
        ApplyLampRule(carController);
    }

    /// <summary>Front lamps face forward and rear lamps backward, whatever way the scene turned them.</summary>
    private void FaceOutwards()
    {
        if (carController == null) return;
        var p = carController.Transform.InverseTransformPoint(Transform.Position);
        float r = MathF.Abs(Transform.LocalRotation.Y);
        if (p.Z > 0f && r > 0.5f) Transform.LocalRotation = Quaternion.Identity;
        else if (p.Z <= 0f && r < 0.5f) Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
    }

    // A flare added here is never taken as this lamp's flare (that was looked up before), so it stays dark:
    // only a flare the scene put on the lamp shines.
    private void CheckLensFlare()
    {
        var onObject = GetComponent<LensFlare>();
        if (onObject == null)
        {
            onObject = AddComponent<LensFlare>();
            onObject.brightness = 0f;
            onObject.color = Color.White;
            onObject.fadeSpeed = 20f;
        }
        onObject.flare ??= flare;
        if (_light != null) _light.flare = null;
    }

    private void MakeProjector(VKD_Settings_1 settings)
    {
        projector = GetComponent<Projector>();
        if (projector == null)
        {
            var template = settings.projector;
            if (template == null) return;
            var copy = EngineObject.Copy(template, Transform.Position, Transform.Rotation);
            projector = copy.GetComponent<Projector>();
            if (projector == null)
            {
                EngineObject.Destroy(copy);
                return;
            }
            copy.Transform.SetParent(Transform, keepWorld: true);
        }
        projector.ignoreLayers = settings.projectorIgnoreLayer;
        projector.Transform.LocalRotation = Rotation.Euler(20f, 0f, 0f);
        // Each lamp tints its own pool of light.
        if (projector.material != null) projector.material = new Material(projector.material);
    }

    // The first indicator lamp makes the click; every other one finds it under the vehicle's sources.
    private void FindOrMakeIndicatorSound(VKD_Settings_1 settings)
    {
        if (carController == null) return;
        var existing = carController.Transform.Find(VKD_CreateAudioSource_1.ContainerName + "/" + IndicatorSoundName);
        indicatorSound = existing?.SceneObject.GetComponent<AudioSource>();
        indicatorSound ??= VKD_CreateAudioSource_1.NewAudioSource(carController.SceneObject, IndicatorSoundName, 1f, 3f, 1f,
            settings.indicatorClip, loop: false, playNow: false, destroyAfterFinished: false);
    }

    private void FindOtherLamps()
    {
        parkLightFound = false;
        highBeamLightFound = false;
        if (carController == null) return;
        foreach (var lamp in carController.GetComponentsInChildren<VKD_Light_1>(includeInactive: true))
        {
            if (lamp.lightType == LightType.ParkLight) parkLightFound = true;
            if (lamp.lightType == LightType.HighBeamHeadLight) highBeamLightFound = true;
        }
    }
}
