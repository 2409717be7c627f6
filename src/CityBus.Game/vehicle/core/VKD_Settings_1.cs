using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Services;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Core;

/// <summary>
/// The one settings asset every vehicle and vehicle-related component reads: physics-step override,
/// control scheme, key bindings, handling preset, shared clips and effect templates. Components keep a
/// cached reference and read through it every time, so a run-time change reaches every vehicle at once.
/// </summary>
public sealed class VKD_Settings_1 : Asset
{
    /// <summary>Where the shipped asset is registered with <see cref="Resources"/>.</summary>
    public const string ResourcePath = "VKD Assets/VKD_Settings";

    // ----- general and physics -----

    public string VKDVersion = "V3.1";

    private static readonly ContextSlot<VKD_Settings_1?> instance = new();

    public int toolbarSelectedIndex = 0;

    /// <summary>Replace the engine's physics step length with <see cref="fixedTimeStep"/> at vehicle set-up.</summary>
    public bool overrideFixedTimeStep = true;

    /// <summary>Physics step length, seconds, used when <see cref="overrideFixedTimeStep"/> is set.</summary>
    public float fixedTimeStep = 0.02f;

    /// <summary>Maximum angular velocity given to every vehicle's rigid body, rad/s.</summary>
    public float maxAngularVelocity = 6f;

    public BehaviorType behaviorType = BehaviorType.Skarvel;
    public bool useFixedWheelColliders = true;
    public ControllerType controllerType = ControllerType.Keyboard;

    /// <summary>Input axis for throttle (positive) and brake (negative).</summary>
    public string verticalInput = "Vertical";

    /// <summary>Input axis for steering.</summary>
    public string horizontalInput = "Horizontal";

    // Key bindings act only with the Keyboard controller type, except slowMotionKB.
    public KeyCode handbrakeKB = KeyCode.Space;
    public KeyCode startEngineKB = KeyCode.I;
    public KeyCode lowBeamHeadlightsKB = KeyCode.L;
    public KeyCode highBeamHeadlightsKB = KeyCode.K;
    public KeyCode rightIndicatorKB = KeyCode.E;
    public KeyCode leftIndicatorKB = KeyCode.Q;
    public KeyCode hazardIndicatorKB = KeyCode.Z;
    public KeyCode shiftGearUp = KeyCode.LeftShift;
    public KeyCode shiftGearDown = KeyCode.LeftControl;
    public KeyCode NGear = KeyCode.N;
    public KeyCode boostKB = KeyCode.F;
    public KeyCode slowMotionKB = KeyCode.G;
    public KeyCode changeCameraKB = KeyCode.C;
    public KeyCode recordKB = KeyCode.R;
    public KeyCode playbackKB = KeyCode.P;
    public KeyCode lookBackKB = KeyCode.B;

    public bool useAutomaticGear = true;
    public bool runEngineAtAwake = true;
    public bool autoReverse = true;
    public bool autoReset = true;

    /// <summary>Spark effect template placed at collision points.</summary>
    public SceneObject? contactParticles;

    public Units units = Units.KMH;
    public UIType uiType = UIType.UI;
    public bool useTelemetry = false;
    public MobileController mobileController = MobileController.TouchScreen;
    public float UIButtonSensitivity = 3f;
    public float UIButtonGravity = 5f;
    public float gyroSensitivity = 2f;

    // ----- effects and templates -----

    public bool useLightsAsVertexLights = true;
    public bool useLightProjectorForLightingEffect = false;
    public bool setTagsAndLayers = false;
    public string VKDLayer = "";
    public string VKDTag = "";
    public bool tagAllChildrenGameobjects = false;
    public SceneObject? chassisJoint;
    public SceneObject? exhaustGas;
    public VKD_Skidmarks_1? skidmarksManager;
    public SceneObject? projector;

    /// <summary>Layer mask of what the light projector ignores.</summary>
    public int projectorIgnoreLayer = 0;

    public SceneObject? headLights;
    public SceneObject? brakeLights;
    public SceneObject? reverseLights;
    public SceneObject? indicatorLights;
    public SceneObject? mirrors;
    public SceneObject? hoodCamera;
    public SceneObject? cinematicCamera;
    public SceneObject? VKDCanvas;
    public bool dontUseAnyParticleEffects = false;
    public bool dontUseChassisJoint = false;
    public bool dontUseSkidmarks = false;

    // ----- audio -----

    public AudioClip[] gearShiftingClips = Array.Empty<AudioClip>();
    public AudioClip[] crashClips = Array.Empty<AudioClip>();
    public AudioClip? reversingClip;
    public AudioClip? windClip;
    public AudioClip? brakeClip;
    public AudioClip? indicatorClip;
    public AudioClip? NOSClip;
    public AudioClip? turboClip;
    public AudioClip[] blowoutClip = Array.Empty<AudioClip>();
    public AudioClip[] exhaustFlameClips = Array.Empty<AudioClip>();
    public bool useSharedAudioSources = true;
    public float maxGearShiftingSoundVolume = 0.25f;
    public float maxCrashSoundVolume = 1f;

    /// <summary>Wind volume at 300 km/h.</summary>
    public float maxWindSoundVolume = 0.1f;
    public float maxBrakeSoundVolume = 0.1f;

    // ----- editor state (no game code reads it) -----

    public bool foldGeneralSettings = false;
    public bool foldControllerSettings = false;
    public bool foldUISettings = false;
    public bool foldWheelPhysics = false;
    public bool foldSFX = false;
    public bool foldOptimization = false;
    public bool foldTagsAndLayers = false;

    public enum BehaviorType { Skarvel = 0, Custom = 1 }

    public enum ControllerType { Keyboard = 0, Mobile = 1, Custom = 2 }

    public enum Units { KMH = 0, MPH = 1 }

    public enum UIType { UI = 0, NGUI = 1, None = 2 }

    public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2 }

    // The asset lives for one program run; a test host starts a fresh engine context, and that context's
    // resources are the ones to load from.
    private static readonly ContextSlot<EngineContext?> instanceContext = new();
    private static readonly ContextSlot<VKD_Settings_1?> fallback = new();

    /// <summary>
    /// The shared settings, loaded from <see cref="ResourcePath"/> on first use. When no settings asset of this
    /// type is registered there, one error is logged and a default-valued stand-in is returned (the same one each
    /// time), so vehicles still work; the load is tried again on every later access.
    /// </summary>
    public static VKD_Settings_1 Instance => Loaded ?? Fallback();

    /// <summary>The loaded asset, or null when the resource is missing or of another type (tried again on every call).</summary>
    public static VKD_Settings_1? Loaded
    {
        get
        {
            ForgetOtherContexts();
            if (instance.Value == null) instance.Value = Resources.Load<VKD_Settings_1>(ResourcePath);
            return instance.Value;
        }
    }

    /// <summary>The asset if the current context has loaded it already; never loads it (start-up code that must not build it early).</summary>
    public static VKD_Settings_1? LoadedAlready
    {
        get
        {
            ForgetOtherContexts();
            return instance.Value;
        }
    }

    /// <summary>The cached-reference pattern of the settings readers: fills <paramref name="cache"/> once the asset loads.</summary>
    public static VKD_Settings_1 Cached(ref VKD_Settings_1? cache)
    {
        if (cache == null) cache = Loaded;
        return cache ?? Fallback();
    }

    private static void ForgetOtherContexts()
    {
        var context = EngineContext.Current;
        if (ReferenceEquals(instanceContext.Value, context)) return;
        instanceContext.Value = context;
        instance.Value = null;
        fallback.Value = null;
    }

    private static VKD_Settings_1 Fallback()
    {
        if (fallback.Value != null) return fallback.Value;
        Log.Error($"The vehicle settings asset \"{ResourcePath}\" is missing; vehicles run on default settings.");
        fallback.Value = new VKD_Settings_1 { name = "VKD_Settings (defaults)" };
        return fallback.Value;
    }
}
