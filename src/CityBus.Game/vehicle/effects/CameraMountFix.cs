using System.Collections;
using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// The shared work of the camera mounts: a camera newly put on a smoothed body sees it jump once, from
/// where smoothing had it to where it is; one step without smoothing removes the jump. A body that is not
/// smoothed has no jump, and is left alone: its wheels cast from its pose, so turning smoothing on for
/// the sake of a camera would make the drive go otherwise than its replay and a headless drive.
/// </summary>
internal static class CameraMountFix
{
    public static IEnumerator Run(RigidBody? body)
    {
        if (body is not { interpolation: RigidBodyInterpolation.Interpolate }) yield break;
        yield return Wait.PhysicsStep;
        body.interpolation = RigidBodyInterpolation.None;
        yield return Wait.PhysicsStep;
        body.interpolation = RigidBodyInterpolation.Interpolate;
    }
}
