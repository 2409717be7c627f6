using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Wheels;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// A brake caliper: it rides up and down and steers with its wheel but does not spin with it. At the first
/// frame it hangs itself on a pivot under the wheel's collider object; each frame the pivot takes the
/// wheel model's height and the collider's steer angle.
/// </summary>
public sealed class VKD_Caliper_1 : Behaviour
{
    /// <summary>The wheel this caliper belongs to; set in the scene.</summary>
    public VKD_WheelCollider_1? wheelCollider;

    /// <summary>The pivot made at the first frame, under the wheel's collider object.</summary>
    public Transform? newPivot;

    /// <summary>The pivot's local rotation when it was made.</summary>
    public Quaternion defLocalRotation = Quaternion.Identity;

    protected override void OnFirstFrame()
    {
        if (wheelCollider == null)
        {
            Log.Error("WheelCollider is not selected for this caliper named " + Name);
            Enabled = false;
            return;
        }
        var pivot = new SceneObject("Pivot_" + Name, wheelCollider.Transform);
        pivot.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        newPivot = pivot.Transform;
        Transform.SetParent(newPivot, keepWorld: true);
        defLocalRotation = newPivot.LocalRotation;
    }

    protected override void OnFrame()
    {
        var model = wheelCollider?.wheelModel;
        var collider = wheelCollider?.wheelCollider;
        if (newPivot == null || model == null || collider == null) return;
        // Only the height follows the model, measured along the suspension so a tilted vehicle keeps the
        // caliper on its wheel; the spin stays with the model.
        var parent = newPivot.Parent!;
        float height = parent.InverseTransformPoint(model.Position).Y;
        var local = newPivot.LocalPosition;
        newPivot.LocalPosition = new Vector3(local.X, height, local.Z);
        newPivot.LocalRotation = defLocalRotation * Rotation.Euler(0f, collider.steerAngle, 0f);
    }
}
