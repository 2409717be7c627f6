using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Wheels;

/// <summary>
/// One wheel of a vehicle, between the vehicle controller and the engine's wheel collider on the same object.
/// Each physics step it pulls drive torque, brakes and steering out of the controller (with wheel-level
/// traction control, anti-lock braking, stability braking and the over-speed cut), takes its grip from the
/// ground under it, smokes, lays skidmarks and drives the skid sound; each frame it places the visible
/// wheel from the suspension, spin and steering. The work is split by topic over the partial files.
/// </summary>
public sealed partial class VKD_WheelCollider_1 : Behaviour
{
    [NotCopied] public VKD_Settings_1? VKDSettingsInstance;
    [NotCopied] public VKD_GroundMaterials_1? VKDGroundMaterialsInstance;
    [NotCopied] private WheelCollider? _wheelCollider;

    /// <summary>The vehicle this wheel belongs to, found at set-up.</summary>
    public VKD_CarControllerV3_1? carController;

    /// <summary>The vehicle's rigid body.</summary>
    public RigidBody? rigid;

    /// <summary>The other wheels of the same vehicle (this one excluded).</summary>
    public List<VKD_WheelCollider_1> allWheelColliders = new();

    /// <summary>The visible wheel; assigned by the controller at its set-up.</summary>
    public Transform? wheelModel;

    /// <summary>Accumulated spin of the model, degrees (kept within one turn).</summary>
    public float wheelRotation = 0f;

    /// <summary>Camber, degrees; set by customization. Right-side wheels lean one way, left-side the other.</summary>
    public float camber = 0f;

    /// <summary>Wheel speed estimate in the controller's speed units, recomputed each physics step (the torque curves' input).</summary>
    public float wheelRPMToSpeed;

    /// <summary>The scene's skidmark manager, or none.</summary>
    public VKD_Skidmarks_1? skidmarks;

    /// <summary>Slip above which marks, smoke and skid sound start.</summary>
    public float startSlipValue = 0.25f;

    /// <summary>Absolute index of this wheel's previous skidmark section; -1 = no open trail.</summary>
    public int lastSkidmark = -1;

    /// <summary>Absolute forward slip of the last physics step.</summary>
    public float wheelSlipAmountForward;

    /// <summary>Absolute sideways slip of the last physics step.</summary>
    public float wheelSlipAmountSideways;

    /// <summary>Sum of the two slip amounts.</summary>
    public float totalSlip;

    /// <summary>Working copies of the collider's curves, written back every step.</summary>
    public WheelFrictionCurve forwardFrictionCurve;
    public WheelFrictionCurve sidewaysFrictionCurve;

    /// <summary>The skid sound source (shared by the vehicle's wheels when the settings say so).</summary>
    public AudioSource? audioSource;

    /// <summary>Skid clip of the ground under the wheel.</summary>
    public AudioClip? audioClip;

    /// <summary>One smoke system per ground material, in table order; customization recolours them.</summary>
    public List<ParticleSystem> allWheelParticles = new();

    /// <summary>Multiplier on the sideways stiffness, written by the traction helper (front wheels, 0..1).</summary>
    public float tractionHelpedSidewaysStiffness = 1f;

    /// <summary>The active terrain's data, read once at set-up.</summary>
    [NotCopied] public TerrainData? mTerrainData;

    public int alphamapWidth;
    public int alphamapHeight;

    /// <summary>Splat weights [height, width, layers], copied once at set-up.</summary>
    [NotCopied] public float[,,]? mSplatmapData;

    /// <summary>Number of splat layers.</summary>
    public float mNumTextures;

    /// <summary>Smoothed suspension compression used to place the model: 1 fully compressed, 0 fully extended.</summary>
    public float compression;

    public VKD_Settings_1 VKDSettings => VKD_Settings_1.Cached(ref VKDSettingsInstance);

    /// <summary>The shared ground-material table, fetched on first use.</summary>
    public VKD_GroundMaterials_1? VKDGroundMaterials => VKDGroundMaterialsInstance ??= VKD_GroundMaterials_1.Instance;

    /// <summary>The engine wheel collider on the same object, looked up on first use.</summary>
    public WheelCollider? wheelCollider
    {
        get
        {
            if (_wheelCollider == null || !_wheelCollider.IsAlive) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider;
        }
    }

    /// <summary>The shared preset's grip: <paramref name="curve"/> peaking at a quarter slip and holding there, its stiffness kept.</summary>
    internal static WheelFrictionCurve PresetGrip(WheelFrictionCurve curve) => WithPoints(curve, 0.25f, 2f, 2f, 2f);

    /// <summary>A copy of <paramref name="curve"/> with the four points replaced and its stiffness kept.</summary>
    public WheelFrictionCurve SetFrictionCurves(WheelFrictionCurve curve, float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue) =>
        WithPoints(curve, extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);

    private static WheelFrictionCurve WithPoints(WheelFrictionCurve curve, float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var result = curve;
        result.extremumSlip = extremumSlip;
        result.extremumValue = extremumValue;
        result.asymptoteSlip = asymptoteSlip;
        result.asymptoteValue = asymptoteValue;
        return result;
    }

    /// <summary>True when another wheel of the vehicle slips more than this one.</summary>
    public bool isSkidding()
    {
        for (int i = 0; i < allWheelColliders.Count; i++)
        {
            if (allWheelColliders[i].totalSlip > totalSlip) return true;
        }
        return false;
    }

    private bool IsWheel(VKD_WheelCollider_1? wheel) => ReferenceEquals(wheel, this);

    private bool IsFrontWheel(VKD_CarControllerV3_1 car) => IsWheel(car.FrontLeftWheelCollider) || IsWheel(car.FrontRightWheelCollider);

    private bool IsRearWheel(VKD_CarControllerV3_1 car) => IsWheel(car.RearLeftWheelCollider) || IsWheel(car.RearRightWheelCollider);

    /// <summary>The ground hit of the last step; an empty hit in the air or without a collider.</summary>
    private WheelHit GroundHit()
    {
        var collider = wheelCollider;
        if (collider == null) return default;
        collider.GetGroundHit(out var hit);
        return hit;
    }

    private float BodySpeed => rigid != null ? rigid.velocity.Length() : 0f;
}
