using System.Collections;
using CityBus.Engine.Core;
using CityBus.Engine.Physics;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// The shared work of the camera mounts: a camera newly put on a smoothed body sees it jump once, from
/// where smoothing had it to where it is; one step without smoothing removes the jump.
/// </summary>
internal static class CameraMountFix
{
    public static IEnumerator Run(RigidBody? body)
    {
        if (body == null) yield break;
        yield return Wait.PhysicsStep;
        body.interpolation = RigidBodyInterpolation.None;
        yield return Wait.PhysicsStep;
        body.interpolation = RigidBodyInterpolation.Interpolate;
    }
}
