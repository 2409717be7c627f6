using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// The vehicle: sits on the root object of every drivable vehicle and holds the whole state of its
/// simulation. Wheels, chassis, lights, exhaust, dashboard and customization read and write these fields
/// directly. Behaviour is split by topic across the partial files of this class; this file holds the data.
/// Speeds are km/h, angles degrees, engine speed rpm, times seconds.
/// </summary>
public sealed partial class VKD_CarControllerV3_1 : Behaviour
{
    // ----- links and body -----

    [NotCopied] public VKD_Settings_1? VKDSettingsInstance;

    /// <summary>The rigid body on this object, taken at set-up.</summary>
    public RigidBody? rigid;

    /// <summary>At rest; computed by the powertrain, read by the wheels.</summary>
    public bool isSleeping = false;

    /// <summary>Another controller drives this vehicle: no keyboard inputs, no spawn announcement.</summary>
    public bool externalController = false;

    public Transform? FrontLeftWheelTransform;
    public Transform? FrontRightWheelTransform;
    public Transform? RearLeftWheelTransform;
    public Transform? RearRightWheelTransform;

    public VKD_WheelCollider_1? FrontLeftWheelCollider;
    public VKD_WheelCollider_1? FrontRightWheelCollider;
    public VKD_WheelCollider_1? RearLeftWheelCollider;
    public VKD_WheelCollider_1? RearRightWheelCollider;

    /// <summary>Every wheel component on this object and below, gathered at set-up.</summary>
    public VKD_WheelCollider_1[] allWheelColliders = Array.Empty<VKD_WheelCollider_1>();

    public Transform[] ExtraRearWheelsTransform = Array.Empty<Transform>();
    public VKD_WheelCollider_1[] ExtraRearWheelsCollider = Array.Empty<VKD_WheelCollider_1>();
    public bool applyEngineTorqueToExtraRearWheelColliders = true;

    /// <summary>Cabin steering-wheel model; optional.</summary>
    public Transform? SteeringWheel;

    /// <summary>Rest rotation of the steering-wheel model, captured on first use unless set in the scene.</summary>
    public Quaternion orgSteeringWheelRot = Quaternion.Identity;

    public SteeringWheelRotateAround steeringWheelRotateAround = SteeringWheelRotateAround.XAxis;

    /// <summary>Model degrees per degree of front-wheel steer.</summary>
    public float steeringWheelAngleMultiplier = 3f;

    public WheelType _wheelTypeChoise = WheelType.RWD;

    /// <summary>Rear share of the drive torque for <see cref="WheelType.BIASED"/>, percent.</summary>
    public float biasedWheelTorque = 100f;

    /// <summary>Centre-of-mass marker; the body's centre of mass follows it every physics step.</summary>
    public Transform? COM;

    public bool canControl = true;
    public bool engineRunning = false;
    public bool semiAutomaticGear = false;
    public bool canGoReverseNow = false;

    // ----- powertrain, steering range and tuning -----

    public Curve[] engineTorqueCurve = Array.Empty<Curve>();

    /// <summary>Up-shift speeds, km/h, one per gear but the last.</summary>
    public float[] targetSpeedForGear = Array.Empty<float>();

    /// <summary>Top speed of each gear, km/h.</summary>
    public float[] maxSpeedForGear = Array.Empty<float>();

    public float engineTorque = 2000f;
    public float brakeTorque = 5000f;
    public float minEngineRPM = 1000f;
    public float maxEngineRPM = 7000f;

    /// <summary>Engine-speed change per physics step, hundreds of rpm.</summary>
    public float engineInertia = 1f;

    public bool useRevLimiter = false;
    public bool useExhaustFlame = false;
    public bool useClutchMarginAtFirstGear = false;

    /// <summary>Current maximum steer angle, degrees; recomputed each physics step from <see cref="orgSteerAngle"/>.</summary>
    public float steerAngle = 20f;

    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 250f;
    public float antiRollFrontHorizontal = 5000f;
    public float antiRollRearHorizontal = 5000f;
    public float antiRollVertical = 0f;
    public float downForce = 25f;

    /// <summary>Vehicle speed, km/h, written each physics step.</summary>
    public float speed = 0f;

    public float orgMaxSpeed = 0f;

    /// <summary>Top speed, km/h; drive torque is cut above it.</summary>
    public float maxspeed = 220f;

    /// <summary>Seconds spent overturned; kept when the vehicle rights itself, cleared by a recovery.</summary>
    public float resetTime = 0f;

    /// <summary><see cref="steerAngle"/> as found at set-up.</summary>
    public float orgSteerAngle = 0f;

    public bool useFuelConsumption = false;
    public float fuelTankCapacity = 62f;
    public float fuelTank = 62f;
    public float fuelConsumptionRate = 0.1f;
    public bool useEngineHeat = false;
    public float engineHeat = 15f;
    public float engineCoolingWaterThreshold = 60f;
    public float engineHeatRate = 1f;
    public float engineCoolRate = 1f;

    /// <summary>0 is first gear (reverse uses 0 as well).</summary>
    public int currentGear = 0;

    public int totalGears = 6;
    public float gearShiftingDelay = 0.35f;
    public float gearShiftingThreshold = 0.85f;
    public float clutchInertia = 0.25f;
    public float orgGearShiftingThreshold = 0f;
    public bool changingGear = false;
    public bool NGear = false;

    /// <summary>1 forward, -1 reverse, 0 neutral.</summary>
    public int direction = 1;

    /// <summary>Launch progress, 0..1.</summary>
    public float launched = 0f;

    public bool autoGenerateGearCurves = true;
    public bool autoGenerateTargetSpeedsForChangingGear = true;

    // ----- audio -----

    public AudioType audioType = AudioType.OneSource;
    public bool autoCreateEngineOffSounds = true;

    public AudioSource? engineStartSound;
    public AudioClip? engineStartClip;
    public AudioSource? engineSoundHigh;
    public AudioClip? engineClipHigh;
    public AudioSource? engineSoundMed;
    public AudioClip? engineClipMed;
    public AudioSource? engineSoundLow;
    public AudioClip? engineClipLow;
    public AudioSource? engineSoundIdle;
    public AudioClip? engineClipIdle;
    public AudioSource? gearShiftingSound;
    public AudioSource? engineSoundHighOff;
    public AudioClip? engineClipHighOff;
    public AudioSource? engineSoundMedOff;
    public AudioClip? engineClipMedOff;
    public AudioSource? engineSoundLowOff;
    public AudioClip? engineClipLowOff;
    public AudioSource? crashSound;
    public AudioSource? reversingSound;
    public AudioSource? windSound;
    public AudioSource? brakeSound;
    public AudioSource? NOSSound;
    public AudioSource? turboSound;
    public AudioSource? blowSound;
    public AudioSource? hornSound;
    public AudioClip? hornClip;

    public float minEngineSoundPitch = 0.75f;
    public float maxEngineSoundPitch = 1.75f;
    public float minEngineSoundVolume = 0.05f;
    public float maxEngineSoundVolume = 0.85f;

    // ----- inputs and engine speed -----

    /// <summary>Container of the contact sparks, made at set-up.</summary>
    public SceneObject? allContactParticles;

    /// <summary>Raw throttle: -1..1 from the keyboard axis, 0..1 from touch.</summary>
    public float gasInput = 0f;

    /// <summary>Raw brake pedal, 0..1.</summary>
    public float brakeInput = 0f;

    /// <summary>Steering, -1..1; negative is left.</summary>
    public float steerInput = 0f;

    /// <summary>1 = fully disengaged; written by the powertrain.</summary>
    public float clutchInput = 0f;

    public float handbrakeInput = 0f;

    /// <summary>Boost factor: 2.5 while the boost key is held, else 1.</summary>
    public float boostInput = 1f;

    public bool cutGas = false;
    public float idleInput = 0f;

    /// <summary>Ignition and fuel supply, 0..1; 1 while the engine is switched on.</summary>
    public float fuelInput = 0f;

    public float minGasInput = 0f;
    public bool permanentGas = false;
    public float rawEngineRPM = 0f;
    public float engineRPM = 0f;

    // ----- chassis, lights and damage -----

    public SceneObject? chassis;
    public float chassisVerticalLean = 4f;
    public float chassisHorizontalLean = 4f;
    public bool lowBeamHeadLightsOn = false;

    /// <summary>High beam. It may be latched by the dashboard's beam cycle, so it does not sound the horn itself.</summary>
    public bool highBeamHeadLightsOn = false;

    /// <summary>
    /// A high-beam input held right now (the high-beam key, the touch high-beam button): the horn (or siren)
    /// sounds exactly while it is set, and never for a high beam left switched on.
    /// </summary>
    public bool hornHeld = false;

    public IndicatorsOn indicatorsOn = IndicatorsOn.Off;

    /// <summary>Runs up by frame time; the lights reset it.</summary>
    public float indicatorTimer = 0f;

    public bool useDamage = true;
    public originalMeshVerts[]? originalMeshData;
    public MeshFilter[] deformableMeshFilters = Array.Empty<MeshFilter>();

    /// <summary>Layer mask: only collisions with these layers dent, spark and sound.</summary>
    public int damageFilter = Layers.Everything;

    public float randomizeVertices = 1f;
    public float damageRadius = 0.5f;
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public bool repairNow = false;
    public bool repaired = true;
    public float maximumDamage = 0.5f;
    public float minimumCollisionForce = 5f;
    public float damageMultiplier = 1f;
    public int maximumContactSparkle = 5;
    public List<ParticleSystem> contactSparkeList = new();
    public Vector3 localVector = Vector3.Zero;
    public Quaternion rot = Quaternion.Identity;

    // ----- driving aids and road keeping -----

    public float oldRotation = 0f;
    public Transform? velocityDirection;
    public Transform? steeringDirection;
    public float velocityAngle = 0f;

    /// <summary>Slip angle of the travel direction, radians.</summary>
    public float angle = 0f;

    /// <summary>Yaw rate, rad/s.</summary>
    public float angularVelo = 0f;

    public float roadAngle = 0f;
    public bool ABS = false;
    public bool TCS = false;
    public bool ESP = false;
    public bool steeringHelper = true;
    public bool tractionHelper = false;
    public float ABSThreshold = 0.35f;
    public float TCSThreshold = 0.25f;
    public float TCSStrength = 1f;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.25f;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public bool ABSAct = false;
    public bool TCSAct = false;
    public bool ESPAct = false;
    public bool overSteering = false;
    public bool underSteering = false;
    public bool driftingNow = false;
    public float driftAngle = 0f;
    public bool applyCounterSteering = false;
    public float counterSteeringFactor = 1f;
    public float frontSlip = 0f;
    public float rearSlip = 0f;

    public float turboBoost = 0f;

    /// <summary>Nitrous reservoir, 0..100.</summary>
    public float NoS = 100f;

    /// <summary>Nitrous used per second of boosting.</summary>
    public float NoSConsumption = 25f;

    /// <summary>Seconds since the last boost.</summary>
    public float NoSRegenerateTime = 0f;

    public bool useNOS = false;
    public bool useTurbo = false;

    public delegate void onVKDPlayerSpawned(VKD_CarControllerV3_1 vehicle);
    public delegate void onVKDPlayerDestroyed(VKD_CarControllerV3_1 vehicle);
    public delegate void onVKDPlayerCollision(VKD_CarControllerV3_1 vehicle, Collision collision);

    private static onVKDPlayerSpawned? playerSpawnedListeners;
    private static onVKDPlayerDestroyed? playerDestroyedListeners;
    private static onVKDPlayerCollision? playerCollisionListeners;

    /// <summary>A vehicle announces itself at the end of the frame in which it was enabled (not when externally driven).</summary>
    public static event onVKDPlayerSpawned? OnVKDPlayerSpawned
    {
        add => Listeners.Add(ref playerSpawnedListeners, value);
        remove => Listeners.Remove(ref playerSpawnedListeners, value);
    }

    /// <summary>A vehicle's controller is being destroyed.</summary>
    public static event onVKDPlayerDestroyed? OnVKDPlayerDestroyed
    {
        add => Listeners.Add(ref playerDestroyedListeners, value);
        remove => Listeners.Remove(ref playerDestroyedListeners, value);
    }

    /// <summary>The registry's active player vehicle hit something hard enough to count.</summary>
    public static event onVKDPlayerCollision? OnVKDPlayerCollision
    {
        add => Listeners.Add(ref playerCollisionListeners, value);
        remove => Listeners.Remove(ref playerCollisionListeners, value);
    }

    /// <summary>The highway template's road, when the scene has one.</summary>
    public TZ_RoadPooling? roadPooling;

    /// <summary>km/h; gates the brake inputs and the highway braking aid.</summary>
    public float minimumSpeed = 20f;

    public bool useHelpersForHighway = true;
    public float highwaySteeringHelper = 4f;
    public float highwayBrakingHelper = 4f;

    /// <summary>Heading-hold steer term, -1..1.</summary>
    public float verticalAngle = 0f;

    // ----- nested types -----

    public enum SteeringWheelRotateAround { XAxis = 0, YAxis = 1, ZAxis = 2 }

    public enum WheelType { FWD = 0, RWD = 1, AWD = 2, BIASED = 3 }

    public enum AudioType { OneSource = 0, TwoSource = 1, ThreeSource = 2, Off = 3 }

    public enum IndicatorsOn { Off = 0, Right = 1, Left = 2, All = 3 }

    /// <summary>One deformable mesh's rest vertices.</summary>
    public sealed class originalMeshVerts
    {
        public Vector3[] meshVerts = Array.Empty<Vector3>();
    }
}
