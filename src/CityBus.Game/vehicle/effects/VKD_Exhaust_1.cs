using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// One exhaust pipe: puffs smoke from the particle system on its object, thicker and faster under heavy
/// gas and none at speed, and fires the flame (particles, a flickering light and a pop) on a lift-off near
/// the rev limit, under nitrous boost, or while customization previews it.
/// </summary>
public sealed class VKD_Exhaust_1 : Behaviour
{
    public const string FlameSoundName = "Exhaust Flame AudioSource";

    /// <summary>Gas above which the smoke takes its heavy values.</summary>
    private const float HeavyGas = 0.35f;

    /// <summary>Speed from which no smoke shows, km/h.</summary>
    private const float SmokeSpeedLimit = 50f;

    /// <summary>Gas at and above which the lift-off pop is re-armed.</summary>
    private const float PopGas = 0.25f;

    /// <summary>Engine speed band of the lift-off pop, rpm.</summary>
    private const float PopMinRPM = 5000f, PopMaxRPM = 5500f;

    /// <summary>Longest a lift-off pop burns, seconds.</summary>
    private const float PopDuration = 0.5f;

    /// <summary>Effective boost from which the flame burns (blue).</summary>
    private const float BoostFlame = 1.5f;

    public VKD_Settings_1? VKDSettingsInstance;
    public VKD_CarControllerV3_1? carController;

    /// <summary>The smoke, on this object.</summary>
    public ParticleSystem? particle;

    public EmissionModule? emission;

    /// <summary>The flame particles, set in the scene.</summary>
    public ParticleSystem? flame;

    public EmissionModule? subEmission;

    /// <summary>A light on the flame or under it.</summary>
    public Light? flameLight;

    /// <summary>Seconds the flame has burned since the gas was last at 0.25 or more.</summary>
    public float flameTime = 0f;

    /// <summary>The pop sound.</summary>
    public AudioSource? flameSource;

    public Color flameColor = Color.Red;
    public Color boostFlameColor = Color.Blue;

    /// <summary>Forces the flame on (customization preview).</summary>
    public bool previewFlames = false;

    /// <summary>Smoke rate, particles per second, under light and heavy gas.</summary>
    public float minEmission = 5f;
    public float maxEmission = 50f;

    /// <summary>Smoke start size, metres, under light and heavy gas.</summary>
    public float minSize = 2.5f;
    public float maxSize = 5f;

    /// <summary>Smoke start speed, metres per second, under light and heavy gas.</summary>
    public float minSpeed = 0.5f;
    public float maxSpeed = 5f;

    public VKD_Settings_1 VKDSettings => VKD_Settings_1.Cached(ref VKDSettingsInstance);

    protected override void OnFirstFrame()
    {
        var settings = VKDSettings;
        if (settings.dontUseAnyParticleEffects)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }

        carController = GetComponentInParent<VKD_CarControllerV3_1>();
        particle = GetComponent<ParticleSystem>();
        emission = particle?.emission;

        if (flame != null)
        {
            subEmission = flame.emission;
            flameLight = flame.GetComponentInChildren<Light>(includeInactive: true);
            var clips = settings.exhaustFlameClips;
            flameSource = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, FlameSoundName, 10f, 25f, 1f,
                clips.Length > 0 ? clips[0] : null, loop: false, playNow: false, destroyAfterFinished: false);
            if (flameLight != null)
                flameLight.renderMode = settings.useLightsAsVertexLights ? LightRenderMode.ForceVertex : LightRenderMode.ForcePixel;
        }

        if (flameLight != null && flameLight.flare != null) flameLight.flare = null;
    }

    protected override void OnFrame()
    {
        if (carController == null || particle == null) return;
        Smoke(carController, particle);
        Flame(carController);
    }

    private void Smoke(VKD_CarControllerV3_1 car, ParticleSystem smoke)
    {
        var smokeEmission = emission!;
        if (!car.engineRunning || car.speed >= SmokeSpeedLimit)
        {
            if (smokeEmission.enabled) smokeEmission.enabled = false;
            return;
        }
        if (!smokeEmission.enabled) smokeEmission.enabled = true;
        bool heavy = car._gasInput > HeavyGas;
        smokeEmission.rateOverTime = heavy ? maxEmission : minEmission;
        smoke.startSpeed = heavy ? maxSpeed : minSpeed;
        smoke.startSize = heavy ? maxSize : minSize;
    }

    private void Flame(VKD_CarControllerV3_1 car)
    {
        if (!car.engineRunning)
        {
            if (emission!.enabled) emission.enabled = false;
            FlameOff();
            return;
        }

        float g = car._gasInput;
        if (g >= PopGas) flameTime = 0f;
        float boost = car._boostInput;
        bool liftOffPop = car.useExhaustFlame && car.engineRPM >= PopMinRPM && car.engineRPM <= PopMaxRPM && g <= PopGas && flameTime <= PopDuration;
        if (liftOffPop || boost >= BoostFlame || previewFlames) FlameOn(boost);
        else FlameOff();
    }

    private void FlameOn(float boost)
    {
        flameTime += Time.deltaTime;
        if (subEmission != null) subEmission.enabled = true;
        var colour = boost >= BoostFlame && flame != null ? boostFlameColor : flameColor;
        if (flameLight != null)
        {
            float pitch = flameSource != null ? flameSource.pitch : 1f;
            flameLight.intensity = pitch * 3f * (0.25f + Random.Shared.NextSingle() * 0.75f);
            flameLight.color = colour;
        }
        if (flame != null) flame.startColor = colour;
        if (flameSource != null && !flameSource.isPlaying)
        {
            var clips = VKDSettings.exhaustFlameClips;
            if (clips.Length > 0) flameSource.clip = clips[Random.Shared.Next(clips.Length)];
            flameSource.Play();
        }
    }

    private void FlameOff()
    {
        if (subEmission != null) subEmission.enabled = false;
        if (flameLight != null) flameLight.intensity = 0f;
        if (flameSource != null && flameSource.isPlaying) flameSource.Stop();
    }
}
