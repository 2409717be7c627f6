using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Core;

// Building the wheel set-up of a new vehicle from its wheel models: an authoring step, run once on a
// vehicle that has wheel models but no wheel components yet.
public sealed partial class VKD_CarControllerV3_1
{
    public const string MissingWheelModelsError =
        "You haven't choose your Wheel Models. Please select all of your Wheel Models before creating Wheel Colliders. Script needs to know their sizes and positions, aye?";

    /// <summary>
    /// Makes a wheel object with an engine wheel collider and a wheel component for every wheel model, sized from
    /// the model's renderers, under a new child "Wheel Colliders", and links them into this controller.
    /// Without a front-left model it logs an error and changes nothing.
    /// </summary>
    public void CreateWheelColliders()
    {
        var models = new List<Transform?> { FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform };
        if (ExtraRearWheelsTransform.Length > 0 && ExtraRearWheelsTransform[0] != null) models.AddRange(ExtraRearWheelsTransform);

        if (models[0] == null)
        {
            Log.Error(MissingWheelModelsError);
            return;
        }

        // Work in the vehicle's own frame, so every wheel object comes out upright relative to the body.
        var originalRotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;

        var holder = new SceneObject("Wheel Colliders", Transform);
        holder.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        holder.Transform.LocalScale = Vector3.One;

        foreach (var model in models)
        {
            if (model == null) continue;
            var wheel = new SceneObject(model.Name, holder.Transform);
            wheel.Transform.SetPositionAndRotation(model.Position, Transform.Rotation);
            wheel.Transform.LocalScale = Vector3.One;

            var collider = wheel.AddComponent<WheelCollider>();
            collider.radius = WheelRadiusOf(model);
            wheel.AddComponent<VKD_WheelCollider_1>();

            collider.suspensionSpring = new JointSpring { spring = 40000f, damper = 1500f, targetPosition = 0.5f };
            collider.suspensionDistance = 0.2f;
            collider.forceAppPointDistance = 0f;
            collider.mass = 40f;
            collider.wheelDampingRate = 1f;
            var friction = new WheelFrictionCurve
            {
                extremumSlip = 0.25f,
                extremumValue = 2f,
                asymptoteSlip = 2f,
                asymptoteValue = 2f,
                stiffness = 1.5f,
            };
            collider.forwardFriction = friction;
            collider.sidewaysFriction = friction;
        }

        var wheels = GetComponentsInChildren<VKD_WheelCollider_1>(includeInactive: true);
        FrontLeftWheelCollider = wheels.Length > 0 ? wheels[0] : null;
        FrontRightWheelCollider = wheels.Length > 1 ? wheels[1] : null;
        RearLeftWheelCollider = wheels.Length > 2 ? wheels[2] : null;
        RearRightWheelCollider = wheels.Length > 3 ? wheels[3] : null;
        ExtraRearWheelsCollider = new VKD_WheelCollider_1[ExtraRearWheelsTransform.Length];
        for (int i = 0; i < ExtraRearWheelsCollider.Length && 4 + i < wheels.Length; i++) ExtraRearWheelsCollider[i] = wheels[4 + i];

        Transform.Rotation = originalRotation;
    }

    // The tyre is the renderer that reaches furthest along the wheel's length (z); the vehicle's own body
    // renderer does not count. Its half height, in the vehicle's scale, is the radius.
    private float WheelRadiusOf(Transform model)
    {
        var own = GetComponent<Renderer>();
        Renderer? widest = null;
        foreach (var renderer in model.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer == own) continue;
            if (widest == null || renderer.bounds.size.Z > widest.bounds.size.Z) widest = renderer;
        }
        if (widest == null) return 0f;
        return widest.bounds.extents.Y / Transform.LocalScale.Y;
    }
}
