using System.Collections;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Content.Audio;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Core;

// Set-up, announcement and the fixed order of the frame and physics-step work. Each step lives in the
// partial file of its topic; the order here is what the wheels, lights and dashboard rely on.
public sealed partial class VKD_CarControllerV3_1
{
    protected override int StepOrder => VehicleStepOrder.Controller;

    protected override void OnCreated()
    {
        var settings = VKDSettings;
        if (settings.overrideFixedTimeStep) Time.physicsStep = settings.fixedTimeStep;

        rigid = GetComponent<RigidBody>();
        if (rigid != null) rigid.maxAngularVelocity = settings.maxAngularVelocity;

        allWheelColliders = GetComponentsInChildren<VKD_WheelCollider_1>(includeInactive: true);
        AssignWheelModels();

        orgSteerAngle = steerAngle;

        allContactParticles = new SceneObject("All Contact Particles", Transform);

        SetTorqueCurves();
        SoundsInitialize();
        if (useDamage) DamageInit();

        if (runEngineAtAwake || externalController)
        {
            engineRunning = true;
            fuelInput = 1f;
        }

        if (chassis != null && chassis.GetComponent<VKD_Chassis_1>() == null) chassis.AddComponent<VKD_Chassis_1>();

        if (settings.behaviorType == VKD_Settings_1.BehaviorType.Skarvel) ApplySkarvelPreset();

        roadPooling = FindFirst<TZ_RoadPooling>();
    }

    private void AssignWheelModels()
    {
        if (FrontLeftWheelCollider != null) FrontLeftWheelCollider.wheelModel = FrontLeftWheelTransform;
        if (FrontRightWheelCollider != null) FrontRightWheelCollider.wheelModel = FrontRightWheelTransform;
        if (RearLeftWheelCollider != null) RearLeftWheelCollider.wheelModel = RearLeftWheelTransform;
        if (RearRightWheelCollider != null) RearRightWheelCollider.wheelModel = RearRightWheelTransform;
        int extras = Math.Min(ExtraRearWheelsCollider.Length, ExtraRearWheelsTransform.Length);
        for (int i = 0; i < extras; i++)
        {
            if (ExtraRearWheelsCollider[i] != null) ExtraRearWheelsCollider[i].wheelModel = ExtraRearWheelsTransform[i];
        }
    }

    // The handling preset every vehicle shares: a fixed set of aids and a floor under some handling values.
    // orgSteerAngle was taken before the clamp, so the physics step brings the vehicle's own range back.
    private void ApplySkarvelPreset()
    {
        ApplyPresetAids();
        steerAngle = Maths.Clamp(steerAngle, 10f, 40f);
        if (rigid != null)
        {
            rigid.drag = Math.Max(rigid.drag, 0.025f);
            rigid.angularDrag = Math.Max(rigid.angularDrag, 5f);
        }
    }

    /// <summary>The driving aids of the shared preset: only the steering helper, at full strength, and a floor under the anti-roll bars.</summary>
    internal void ApplyPresetAids()
    {
        tractionHelper = false;
        ABS = false;
        TCS = false;
        ESP = false;
        steeringHelper = true;
        steerHelperAngularVelStrength = 1f;
        antiRollFrontHorizontal = Math.Max(antiRollFrontHorizontal, 5000f);
        antiRollRearHorizontal = Math.Max(antiRollRearHorizontal, 5000f);
        applyCounterSteering = false;
    }

    protected override void OnEnabled()
    {
        StartSequence(VKDPlayerSpawned());
        currentGear = 0;
        changingGear = false;
    }

    /// <summary>Announces the vehicle once the frame in which it was enabled has ended, so the scene is complete.</summary>
    private IEnumerator VKDPlayerSpawned()
    {
        yield return Wait.EndOfFrame;
        if (externalController) yield break;
        var listeners = playerSpawnedListeners;
        listeners?.Invoke(this);
    }

    protected override void OnDestroyed()
    {
        var listeners = playerDestroyedListeners;
        listeners?.Invoke(this);
    }

    protected override void OnFrame()
    {
        if (canControl && !externalController && inputTap?.ReplacesDrivers != true) Inputs();
        inputTap?.AtFrame(this);
        Sounds();
        ResetCar();
        if (useDamage) Damage();
        OtherVisuals();
        indicatorTimer += Time.deltaTime;
        UpdateLaunch();
        HeadingHold();
    }

    private void UpdateLaunch()
    {
        float gas = _gasInput;
        if (gas >= 0.1f) launched += gas * Time.deltaTime;
        else launched -= Time.deltaTime;
        launched = Maths.Clamp01(launched);
    }

    protected override void OnPhysicsStep()
    {
        inputTap?.AtStep(this);
        SetTorqueCurves();
        Engine();
        StandingStill();
        EngineSounds();
        GearBox();
        Clutch();
        AntiRollBars();
        DriftVariables();
        ApplyRevLimiter();
        Turbo();
        NOS();
        CheckRoadWidth();
        if (useFuelConsumption) Fuel();
        if (useEngineHeat) EngineHeat();
        if (steeringHelper) SteerHelper();
        if (tractionHelper) TractionHelper();
        if (ESP) ESPCheck(rigid?.angularVelocity ?? Vector3.Zero, FrontLeftWheelCollider?.wheelCollider?.steerAngle ?? 0f);
        HighwayBrakingAid();
        FollowCentreOfMass();

        // Both strengths follow the highway setting every step, whatever else set them.
        float strength = Maths.Lerp(-0.3f, 1f, highwaySteeringHelper / 10f);
        steerHelperLinearVelStrength = strength;
        steerHelperAngularVelStrength = strength;
    }

    // Between 95 % and 100 % of the rated speed the flag keeps its value, so the cut does not chatter.
    private void ApplyRevLimiter()
    {
        if (useRevLimiter && engineRPM >= maxEngineRPM) cutGas = true;
        else if (engineRPM < maxEngineRPM * 0.95f) cutGas = false;
    }

    private void FollowCentreOfMass()
    {
        if (rigid == null || COM == null) return;
        rigid.centerOfMass = Transform.InverseTransformPoint(COM.Position);
    }
}
