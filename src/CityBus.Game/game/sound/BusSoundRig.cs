using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Audio;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Game.Sound;

/// <summary>
/// The bus's own sounds beside what its controller plays: it feeds the diesel voice from the engine, lets air
/// out when the driver lets go of a held brake, knocks when a wheel hits a kerb or the suspension its stop,
/// hears the engine through the body while the camera sits in the cabin, and keeps the indicator relay at
/// the dashboard, so it ticks louder inside than out.
/// </summary>
public sealed class BusSoundRig : Behaviour
{
    /// <summary>A brake held at least this long lets its air go audibly when released, seconds.</summary>
    public const float BrakeHeldSeconds = 0.5f;

    /// <summary>The shortest time between two brake air releases, seconds.</summary>
    public const float AirReleaseGap = 4f;

    /// <summary>A change of a wheel's load within one physics step, as a share of its standing load, that knocks.</summary>
    public const float KnockLoadStep = 0.9f;

    public VKD_CarControllerV3_1? car;
    public EngineVoice? voice;

    /// <summary>Tick-over, rpm: where the voice's speed share starts.</summary>
    public float tickOverRPM = 520f;

    /// <summary>Where the indicator relay sits (the dashboard); none leaves it where the lights put it.</summary>
    public Transform? dashboard;

    /// <summary>The cabin as a box in the bus's own frame: a listener inside hears the engine through the body.</summary>
    public Vector3 cabinCentre;
    public Vector3 cabinHalfSize;

    [NotCopied] private AudioSource? air, knock;
    // Knocks wait for the bus to settle on its wheels after it is placed.
    [NotCopied] private float brakeHeld, sinceAir = AirReleaseGap, sinceKnock = -1.5f;
    [NotCopied] private bool tickPlaced;
    [NotCopied] private WheelCollider?[] wheels = Array.Empty<WheelCollider?>();
    [NotCopied] private float[] lastLoad = Array.Empty<float>();

    protected override void OnFirstFrame()
    {
        car ??= GetComponent<VKD_CarControllerV3_1>();
        if (car == null) return;
        air = VKD_CreateAudioSource_1.NewAudioSource(car.SceneObject, "Air Release AudioSource", 3f, 40f, 0.8f, null, false, false, false);
        knock = VKD_CreateAudioSource_1.NewAudioSource(car.SceneObject, "Suspension Knock AudioSource", 3f, 30f, 1f, null, false, false, false);
        var list = new List<WheelCollider?>
        {
            car.FrontLeftWheelCollider?.wheelCollider, car.FrontRightWheelCollider?.wheelCollider,
            car.RearLeftWheelCollider?.wheelCollider, car.RearRightWheelCollider?.wheelCollider,
        };
        foreach (var extra in car.ExtraRearWheelsCollider ?? Array.Empty<VKD_WheelCollider_1>()) list.Add(extra?.wheelCollider);
        wheels = list.ToArray();
        lastLoad = new float[wheels.Length];
        // The notes' listener list is made now rather than at the drive's first knock or air release.
        SoundEvents.For(EngineContext.Current);
    }

    protected override void OnFrame()
    {
        if (car == null) return;
        float dt = Time.deltaTime;
        sinceAir += dt;
        sinceKnock += dt;
        bool cabin = ListenerInCabin();
        if (voice != null)
        {
            float span = MathF.Max(car.maxEngineRPM - tickOverRPM, 1f);
            voice.speed01 = Maths.Clamp01((car.engineRPM - tickOverRPM) / span);
            voice.load = Load();
            voice.running = car.engineRunning;
            if (car.engineSoundIdle != null) voice.pitch = car.engineSoundIdle.pitch;
            voice.heardFromCabin = cabin;
        }
        BrakeAir(dt);
        PlaceTick();
    }

    protected override void OnPhysicsStep()
    {
        if (car == null || knock == null) return;
        float standing = car.rigid != null ? car.rigid.mass * 9.81f / MathF.Max(1, wheels.Length) : 0f;
        float worst = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            float load = w.GetGroundHit(out var hit) ? hit.force : 0f;
            worst = MathF.Max(worst, MathF.Abs(load - lastLoad[i]));
            lastLoad[i] = load;
        }
        if (standing <= 0f || car.speed < 3f || sinceKnock < 0.25f) return;
        float size = worst / standing;
        if (size < KnockLoadStep) return;
        sinceKnock = 0f;
        knock.PlayOneShot(GameClips.Current.SuspensionKnock, Maths.Clamp(0.4f + 0.3f * (size - KnockLoadStep), 0.4f, 1f));
        SoundEvents.Note("suspension-knock");
    }

    /// <summary>
    /// What the engine works against, as the ear hears it: the pedal the driver holds to pull (the brake pedal
    /// backing up in an automatic), nothing while a gear change cuts the fuel. The creep the controller adds
    /// at walking pace is not load: a bus held at a stop only ticks over.
    /// </summary>
    private float Load()
    {
        if (car!.changingGear || !car.engineRunning) return 0f;
        bool automatic = car.automaticGear && !car.semiAutomaticGear;
        return Maths.Clamp01(automatic && car.direction == -1 ? car.brakeInput : car.gasInput);
    }

    // Air brakes: the pedal let go after a firm hold vents the chambers with a short hiss.
    private void BrakeAir(float dt)
    {
        bool automatic = car!.automaticGear && !car.semiAutomaticGear;
        float pedal = automatic && car.direction == -1 ? car.gasInput : car.brakeInput;
        if (pedal > 0.2f)
        {
            brakeHeld += dt;
            return;
        }
        if (pedal < 0.05f)
        {
            // The tanks hold their pressure with the engine off too.
            if (brakeHeld >= BrakeHeldSeconds && sinceAir >= AirReleaseGap && air != null)
            {
                air.PlayOneShot(GameClips.Current.AirRelease, Maths.Clamp(0.5f + 0.25f * brakeHeld, 0.5f, 1f));
                sinceAir = 0f;
                SoundEvents.Note("air-release");
            }
            brakeHeld = 0f;
        }
    }

    private bool ListenerInCabin()
    {
        if (cabinHalfSize == Vector3.Zero) return false;
        var ears = Camera.main?.Transform;
        if (ears == null) return false;
        var local = Transform.InverseTransformPoint(ears.Position) - cabinCentre;
        return MathF.Abs(local.X) <= cabinHalfSize.X && MathF.Abs(local.Y) <= cabinHalfSize.Y && MathF.Abs(local.Z) <= cabinHalfSize.Z;
    }

    private void PlaceTick()
    {
        if (tickPlaced || dashboard == null) return;
        var tick = Transform.Find(VKD_CreateAudioSource_1.ContainerName + "/" + VKD_Light_1.IndicatorSoundName);
        if (tick == null) return;
        tick.Position = dashboard.Position;
        tickPlaced = true;
    }
}
