using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>A ground-shadow object under a vehicle: it faces straight down and turns with the vehicle's heading only, never its pitch or roll.</summary>
public sealed class VKD_ShadowRotConst_1 : Behaviour
{
    /// <summary>The vehicle, found at the first frame.</summary>
    public Transform? root;

    protected override void OnFirstFrame() => root = GetComponentInParent<VKD_CarControllerV3_1>()?.Transform;

    protected override void OnFrame()
    {
        if (root == null) return;
        Transform.Rotation = Rotation.Euler(90f, Heading(root), 0f);
    }

    /// <summary>The vehicle's compass heading, degrees: from its forward laid flat, so a vehicle on its side or roof still has one.</summary>
    private static float Heading(Transform t)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-8f)
        {
            // Nose straight up or down: the roof (or floor) points along the heading instead.
            var u = t.Up * -MathF.Sign(f.Y);
            f = u;
        }
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }
}
