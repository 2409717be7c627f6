using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Wheels;

// The physics step: drive torque by drivetrain, steering, service and hand brake, stability braking, then
// the ground's grip, skidmarks and the skid sound. Traction control and ABS sit inside the apply operations.
public sealed partial class VKD_WheelCollider_1
{
    protected override void OnPhysicsStep() => PhysicsStep();

    /// <summary>
    /// One physics step of this wheel. It runs after its controller's step in every scene because the
    /// controller's step order is lower (<see cref="VehicleStepOrder.Controller"/>), so the
    /// throttle, clutch and gear read here are this step's.
    /// </summary>
    internal void PhysicsStep()
    {
        var car = carController;
        if (car == null || !car.Enabled) return;
        var collider = wheelCollider;
        if (collider == null) return;

        wheelRPMToSpeed = collider.rpm * collider.radius / 2.9f * (rigid != null ? rigid.Transform.LossyScale.Y : 1f);

        DriveTorque(car);
        if (IsFrontWheel(car)) ApplySteering();
        Brakes(car);

        if (car.isSleeping) return;
        Frictions();
        SkidMarks();
        Audio();
    }

    private void DriveTorque(VKD_CarControllerV3_1 car)
    {
        float torque = car.engineTorque;
        switch (car._wheelTypeChoise)
        {
            case VKD_CarControllerV3_1.WheelType.FWD:
                if (IsFrontWheel(car)) ApplyMotorTorque(torque);
                break;
            case VKD_CarControllerV3_1.WheelType.RWD:
                if (IsRearWheel(car)) ApplyMotorTorque(torque);
                break;
            case VKD_CarControllerV3_1.WheelType.AWD:
                ApplyMotorTorque(torque * 0.5f);
                break;
            case VKD_CarControllerV3_1.WheelType.BIASED:
                if (IsFrontWheel(car)) ApplyMotorTorque(torque * (100f - car.biasedWheelTorque) / 100f * 0.5f);
                else if (IsRearWheel(car)) ApplyMotorTorque(torque * car.biasedWheelTorque / 100f * 0.5f);
                break;
        }

        // Extra rear wheels take the full torque, replacing an all-wheel half share.
        var extras = car.ExtraRearWheelsCollider;
        if (extras.Length > 0 && car.applyEngineTorqueToExtraRearWheelColliders && Array.IndexOf(extras, this) >= 0)
            ApplyMotorTorque(torque);
    }

    private void Brakes(VKD_CarControllerV3_1 car)
    {
        float h = car._handbrakeInput;
        float b = Maths.Clamp01(MathF.Max(car._brakeInput, car.holdBrakeInput));
        float brake = car.brakeTorque;
        bool front = IsFrontWheel(car);

        // The hand brake holds the rear axle only; the other wheels keep whatever brake they had.
        if (h > 0.1f)
        {
            if (IsRearWheel(car)) ApplyBrakeTorque(brake * 1.5f * h);
        }
        else if (front) ApplyBrakeTorque(brake * b);
        else ApplyBrakeTorque(brake * b * 0.5f);

        if (!car.ESP || h >= 0.5f) return;
        float strength = brake * car.ESPStrength;
        if (car.underSteering)
        {
            if (IsWheel(car.RearLeftWheelCollider)) ApplyBrakeTorque(strength * MathF.Max(-car.frontSlip, 0f));
            else if (IsWheel(car.RearRightWheelCollider)) ApplyBrakeTorque(strength * MathF.Max(car.frontSlip, 0f));
        }
        if (car.overSteering)
        {
            if (IsWheel(car.FrontLeftWheelCollider)) ApplyBrakeTorque(strength * MathF.Max(-car.rearSlip, 0f));
            else if (IsWheel(car.FrontRightWheelCollider)) ApplyBrakeTorque(strength * MathF.Max(car.rearSlip, 0f));
        }
    }

    /// <summary>Drive torque (N·m) through traction control, the over-speed and engine-off cut, the inputs and the gear's curve.</summary>
    public void ApplyMotorTorque(float torque)
    {
        var car = carController;
        var collider = wheelCollider;
        if (car == null || collider == null) return;

        if (car.TCS)
        {
            float slip = GroundHit().forwardSlip;
            if (MathF.Abs(collider.rpm) < 100f) car.TCSAct = false;
            else if (slip > 0.25f)
            {
                car.TCSAct = true;
                torque -= Maths.Clamp(slip * torque * car.TCSStrength, 0f, car.engineTorque);
            }
            else
            {
                car.TCSAct = false;
                torque += Maths.Clamp(slip * torque * car.TCSStrength, -car.engineTorque, 0f);
            }
        }

        if (car.speed > car.maxspeed || !car.engineRunning) torque = 0f;
        torque *= car.ReverseDriveShare();

        collider.motorTorque = car._boostInput * torque * (1f - car.clutchInput) * car._gasInput
            * GearCurve(car, wheelRPMToSpeed * car.direction) * car.direction;
    }

    // The powertrain builds one curve per gear; until a vehicle has its curves the torque passes unshaped,
    // and a gear beyond the table uses the nearest curve rather than failing the step.
    private static float GearCurve(VKD_CarControllerV3_1 car, float wheelSpeed)
    {
        var curves = car.engineTorqueCurve;
        if (curves.Length == 0) return 1f;
        var curve = curves[Math.Clamp(car.currentGear, 0, curves.Length - 1)];
        return curve != null ? curve.Evaluate(wheelSpeed) : 1f;
    }

    /// <summary>Steer angle (degrees) from the input and the heading hold; off the road's edge only turning back is allowed.</summary>
    public void ApplySteering()
    {
        var car = carController;
        var collider = wheelCollider;
        if (car == null || collider == null) return;

        float angle = car.steerInput * car.steerAngle + car.verticalAngle * 20f;
        var road = car.roadPooling;
        if (road != null)
        {
            float x = car.Transform.Position.X;
            if (x > road.roadWidth) angle = Maths.Clamp(angle, -car.steerAngle, 0f) + car.roadAngle * 20f;
            else if (x < -road.roadWidth) angle = Maths.Clamp(angle, 0f, car.steerAngle) + car.roadAngle * 20f;
        }
        collider.steerAngle = angle;
    }

    /// <summary>Brake torque (N·m); ABS releases it while the wheel slips past the threshold (not with the hand brake on).</summary>
    public void ApplyBrakeTorque(float brake)
    {
        var car = carController;
        var collider = wheelCollider;
        if (car == null || collider == null) return;

        if (car.ABS && car._handbrakeInput <= 0.1f)
        {
            if (MathF.Abs(GroundHit().forwardSlip) * Maths.Clamp01(brake) >= car.ABSThreshold)
            {
                car.ABSAct = true;
                brake = 0f;
            }
            else car.ABSAct = false;
        }
        collider.brakeTorque = brake;
    }
}
