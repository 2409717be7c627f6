using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Wheels;

/// <summary>
/// Hangs a vehicle's visible body on a copy of the joint template, once: the body's collision shapes are
/// copied to a rigid "Colliders" object under the vehicle first, so the vehicle still collides as before
/// while the body itself carries no shape and only sways.
/// </summary>
internal static class ChassisJoint
{
    /// <summary>How far above the vehicle's centre of mass the hung body's centre of mass sits, metres.</summary>
    private const float BodyMassRaise = 1f;

    /// <summary>Builds the joint; false (with the vehicle left as it was) when the template cannot carry a body.</summary>
    public static bool Build(VKD_Chassis_1 chassis, SceneObject? template, VKD_CarControllerV3_1 car, RigidBody rigid)
    {
        if (template == null || template.GetComponent<ConfigurableJoint>() == null || template.GetComponent<RigidBody>() == null)
        {
            Log.Error("The chassis joint template needs a rigid body and a configurable joint; \"" + chassis.Name + "\" stays rigid.");
            return false;
        }
        var vehicle = rigid.Transform;
        var body = chassis.Transform;

        var colliders = new SceneObject(VKD_Chassis_1.CollidersName, vehicle);
        colliders.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        MoveCollisionShapes(body, colliders.Transform);

        var joint = EngineObject.Copy(template, vehicle);
        joint.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        joint.Transform.LocalScale = Vector3.One;
        // The marker is where the controller puts the centre of mass; it may not have done so yet.
        var com = car.COM != null ? vehicle.InverseTransformPoint(car.COM.Position) : rigid.centerOfMass;
        var configurable = joint.GetComponent<ConfigurableJoint>()!;
        configurable.autoConfigureConnectedAnchor = false;
        // The template's joint point is measured from the spot under the body's centre of mass, so a body
        // rests level on it whatever the vehicle's balance (a point ahead of or behind the mass would tip it).
        var under = new Vector3(com.X, 0f, com.Z);
        configurable.anchor += under;
        configurable.connectedAnchor += under;
        configurable.connectedBody = rigid;

        body.SetParent(joint.Transform, keepWorld: false);

        var hung = joint.GetComponent<RigidBody>()!;
        hung.centerOfMass = new Vector3(com.X, com.Y + BodyMassRaise, com.Z);
        // Smoothed like the vehicle: a body smoothed on an unsmoothed vehicle would trail it by a step.
        hung.interpolation = rigid.interpolation;
        return true;
    }

    /// <summary>Copies every active collider object under the body (shape only) to <paramref name="into"/>, then strips the body of colliders.</summary>
    private static void MoveCollisionShapes(Transform body, Transform into)
    {
        var all = new List<Transform>();
        Collect(body, all);
        foreach (var t in all)
        {
            if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.GetComponent<Collider>() == null) continue;
            // Its children stay on the body: lift them out before the object is copied alone.
            if (t != body)
                while (t.ChildCount > 0) t.GetChild(0).SetParent(body, keepWorld: true);
            var copy = EngineObject.Copy(t.SceneObject, t.Position, t.Rotation);
            copy.Transform.SetParent(into, keepWorld: true);
            copy.Transform.LocalScale = t.LossyScale;
            StripToShape(copy);
        }
        var shapes = new List<Collider>();
        body.SceneObject.GetComponentsInChildren(shapes, includeInactive: true);
        foreach (var shape in shapes) EngineObject.DestroyImmediate(shape);
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Leaves the copy with its transform and colliders only, and no children (the body itself is copied with its own).</summary>
    private static void StripToShape(SceneObject copy)
    {
        while (copy.Transform.ChildCount > 0) EngineObject.DestroyImmediate(copy.Transform.GetChild(copy.Transform.ChildCount - 1).SceneObject);
        for (int i = copy.Components.Count - 1; i >= 0; i--)
            if (copy.Components[i] is not Collider) EngineObject.DestroyImmediate(copy.Components[i]);
    }
}
