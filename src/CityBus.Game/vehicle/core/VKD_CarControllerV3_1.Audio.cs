using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Content.Audio;
using CityBus.Game.Platform;

namespace CityBus.Game.Vehicle.Core;

// Vehicle sound: the standing sources made at set-up, the engine mix each physics step and the frame
// sounds (wind, brakes, horn). Every source goes through the shared factory, so it sits under the
// vehicle's "All Audio Sources" where the wheels, lights and exhaust find the ones they share.
public sealed partial class VKD_CarControllerV3_1
{
    /// <summary>Engine speed at which the engine pitch reaches <see cref="maxEngineSoundPitch"/>, whatever the engine's own range.</summary>
    private const float PitchReferenceRPM = 7000f;

    /// <summary>Cutoff of the filter that dulls an on-throttle clip into its off-throttle layer, Hz.</summary>
    private const float EngineOffLowPassHz = 3000f;

    /// <summary>Front-wheel rpm at which the brake noise reaches its full share.</summary>
    private const float BrakeSoundFullRPM = 50f;

    /// <summary>Speed at which the wind reaches the settings' maximum volume, km/h.</summary>
    private const float WindFullSpeed = 300f;

    /// <summary>The saved flag (vehicle object name + this) that swaps the horn for the siren.</summary>
    public const string SirenAttachedKeySuffix = "SirenAttached";

    internal void SoundsInitialize()
    {
        var settings = VKDSettings;
        bool high = audioType is AudioType.OneSource or AudioType.TwoSource or AudioType.ThreeSource;
        bool med = audioType == AudioType.ThreeSource;
        bool low = audioType is AudioType.TwoSource or AudioType.ThreeSource;

        if (high) engineSoundHigh = LoopingSource("Engine Sound High AudioSource", 5f, 50f, engineClipHigh);
        if (med) engineSoundMed = LoopingSource("Engine Sound Medium AudioSource", 5f, 50f, engineClipMed);
        if (low) engineSoundLow = LoopingSource("Engine Sound Low AudioSource", 5f, 25f, engineClipLow);
        if (high) engineSoundHighOff = OffLayer("Engine Sound High Off AudioSource", 50f, engineClipHigh, engineClipHighOff);
        if (med) engineSoundMedOff = OffLayer("Engine Sound Medium Off AudioSource", 50f, engineClipMed, engineClipMedOff);
        if (low) engineSoundLowOff = OffLayer("Engine Sound Low Off AudioSource", 25f, engineClipLow, engineClipLowOff);

        engineSoundIdle = LoopingSource("Engine Sound Idle AudioSource", 5f, 25f, engineClipIdle);
        reversingSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Reverse Sound AudioSource", 1f, 10f, 0f, settings.reversingClip, true, false, false);
        windSound = LoopingSource("Wind Sound AudioSource", 1f, 10f, settings.windClip);
        brakeSound = LoopingSource("Brake Sound AudioSource", 1f, 10f, settings.brakeClip);
        // Both distances 0: the horn is heard the same wherever the camera is.
        hornSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Horn/Siren Sound AudioSource", 0f, 0f, 1f, HornOrSirenClip(), true, false, false);

        if (useNOS)
            NOSSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "NOS Sound AudioSource", 5f, 10f, 1f, settings.NOSClip, true, false, false);
        // The blow-off gets its clip just before each play.
        if (useNOS || useTurbo)
            blowSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "NOS Blow", 1f, 10f, 1f, null, false, false, false);
        if (useTurbo)
        {
            turboSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, settings.turboClip, true, true, false);
            VKD_CreateAudioSource_1.NewHighPassFilter(turboSound, 10000f, 10);
        }
        MakeGearChanges();
    }

    /// <summary>A looping source that starts silent and plays at once; the mix sets its volume.</summary>
    private AudioSource LoopingSource(string name, float minDistance, float maxDistance, AudioClip? clip) =>
        VKD_CreateAudioSource_1.NewAudioSource(SceneObject, name, minDistance, maxDistance, 0f, clip, true, true, false);

    // Off throttle an engine sounds duller, not different: unless the vehicle brings its own off clips, the
    // on clip is played again through a low-pass.
    private AudioSource OffLayer(string name, float maxDistance, AudioClip? onClip, AudioClip? offClip)
    {
        var source = LoopingSource(name, 5f, maxDistance, autoCreateEngineOffSounds ? onClip : offClip);
        if (autoCreateEngineOffSounds) VKD_CreateAudioSource_1.NewLowPassFilter(source, EngineOffLowPassHz);
        return source;
    }

    /// <summary>The siren of the highway template when this vehicle has one fitted (saved flag), else the horn.</summary>
    private AudioClip? HornOrSirenClip()
    {
        return PlayerPrefsX.GetBool(SceneObject.Name + SirenAttachedKeySuffix, false) ? sirenClip : hornClip;
    }

    internal void Sounds()
    {
        var settings = VKDSettings;

        if (windSound != null)
        {
            windSound.volume = Maths.Lerp(0f, settings.maxWindSoundVolume, speed / WindFullSpeed);
            // A restless pitch keeps the loop from sounding like a loop.
            windSound.pitch = 0.9f + 0.1f * Random.Shared.NextSingle();
        }

        if (brakeSound != null) brakeSound.volume = direction == 1 ? BrakeSoundVolume(settings.maxBrakeSoundVolume) : 0f;

        if (hornSound != null)
        {
            if (hornHeld)
            {
                if (!hornSound.isPlaying) hornSound.Play();
            }
            else if (hornSound.isPlaying) hornSound.Stop();
        }
    }

    private float BrakeSoundVolume(float maxVolume)
    {
        var left = FrontLeftWheelCollider?.wheelCollider;
        var right = FrontRightWheelCollider?.wheelCollider;
        return BrakeNoise(maxVolume, (left?.brakeTorque ?? 0f) + (right?.brakeTorque ?? 0f), brakeTorque, left?.rpm ?? 0f);
    }

    /// <summary>
    /// Brake-noise volume: the pads hiss in proportion to how hard both front brakes hold against twice the rated
    /// <paramref name="ratedBrakeTorque"/> (N·m), faded in as the front-left wheel comes up to 50 rpm.
    /// </summary>
    internal static float BrakeNoise(float maxVolume, float frontBrakeTorque, float ratedBrakeTorque, float frontLeftRPM)
    {
        float grip = ratedBrakeTorque > 0f ? Maths.Clamp01(frontBrakeTorque / (ratedBrakeTorque * 2f)) : 0f;
        float rolling = Maths.Lerp(0f, 1f, frontLeftRPM / BrakeSoundFullRPM);
        return Maths.Lerp(0f, maxVolume, grip * rolling);
    }

    internal void EngineSounds()
    {
        float r = engineRPM;
        float max = maxEngineRPM;
        float v = maxEngineSoundVolume;
        float gas = Maths.Clamp01(_gasInput);

        float low = EngineLayerVolume(EngineLayer.Low, r, max) * v;
        float med = EngineLayerVolume(EngineLayer.Medium, r, max) * v;
        float high = EngineLayerVolume(EngineLayer.High, r, max) * v;

        float pitch = EnginePitch(Time.physicsStep);

        switch (audioType)
        {
            case AudioType.ThreeSource:
                MixLayer(engineSoundHigh, engineSoundHighOff, high, gas, pitch);
                MixLayer(engineSoundMed, engineSoundMedOff, med, gas, pitch);
                MixLayer(engineSoundLow, engineSoundLowOff, low, gas, pitch);
                break;
            case AudioType.TwoSource:
                MixLayer(engineSoundHigh, engineSoundHighOff, high, gas, pitch);
                MixLayer(engineSoundLow, engineSoundLowOff, low, gas, pitch);
                break;
            case AudioType.OneSource:
                // One layer only: the throttle alone decides between the on and off sound.
                MixLayer(engineSoundHigh, engineSoundHighOff, v, gas, pitch);
                break;
        }

        if (engineSoundIdle != null)
        {
            engineSoundIdle.volume = Maths.Lerp(engineRunning ? 1f : 0f, 0f, r / max);
            engineSoundIdle.pitch = pitch;
        }
    }

    /// <summary>One engine layer: the on-throttle source gets the throttle's share of the layer, the off source the rest.</summary>
    private static void MixLayer(AudioSource? on, AudioSource? off, float layerVolume, float gas, float pitch)
    {
        if (on != null)
        {
            on.volume = layerVolume * gas;
            on.pitch = pitch;
            if (!on.isPlaying) on.Play();
        }
        if (off != null)
        {
            off.volume = layerVolume * (1f - gas);
            off.pitch = pitch;
        }
    }

    public enum EngineLayer { Low, Medium, High }

    /// <summary>
    /// Share 0..1 of the maximum engine volume a layer gets at <paramref name="rpm"/>: the low layer rises to full
    /// at half of <paramref name="maxRPM"/> and then fades to a quarter, the medium one comes in later and keeps
    /// half, the high one is silent below half and rises to full at <paramref name="maxRPM"/>. At the half-way
    /// point the low and medium layers step down (to 0.625 and 0.75).
    /// </summary>
    internal static float EngineLayerVolume(EngineLayer layer, float rpm, float maxRPM)
    {
        float half = maxRPM * 0.5f;
        return layer switch
        {
            EngineLayer.Low => Maths.Clamp01(rpm < half ? Maths.Lerp(0f, 1f, rpm / half) : Maths.Lerp(1f, 0.25f, rpm / maxRPM)),
            EngineLayer.Medium => Maths.Clamp01(rpm < half ? Maths.Lerp(-0.5f, 1f, rpm / half) : Maths.Lerp(1f, 0.5f, rpm / maxRPM)),
            _ => Maths.Clamp01(Maths.Lerp(-1f, 1f, rpm / maxRPM)),
        };
    }

    /// <summary>
    /// The pitch every engine layer shares after one physics step of <paramref name="dt"/> seconds: it follows the
    /// engine speed, scaled on a fixed 0..7000 rpm range, reaching it fully in a step of 0.02 s or longer.
    /// </summary>
    public float EnginePitch(float dt)
    {
        float target = Maths.Lerp(minEngineSoundPitch, maxEngineSoundPitch, engineRPM / PitchReferenceRPM);
        // Without a high layer (audio off) the idle source carries the pitch from step to step.
        var carrier = engineSoundHigh ?? engineSoundIdle;
        float current = carrier?.pitch ?? target;
        return Maths.Lerp(current, target, dt * 50f);
    }

    /// <summary>
    /// The crash one-shot of a damaging collision: a random clip of the shared crash set at the settings' crash
    /// volume, destroyed when it ends. Nothing without crash clips.
    /// </summary>
    public void PlayCrashSound()
    {
        var settings = VKDSettings;
        var clips = settings.crashClips;
        if (clips == null || clips.Length == 0) return;
        crashSound = VKD_CreateAudioSource_1.NewAudioSource(SceneObject, "Crash Sound AudioSource", 5f, 20f, settings.maxCrashSoundVolume,
            clips[Random.Shared.Next(clips.Length)], false, true, true);
        if (!crashSound.isPlaying) crashSound.Play();
    }
}
