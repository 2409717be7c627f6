using CityBus.Engine.Core;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Content.Gameplay;

/// <summary>Where a vehicle's axles lie along its length (local z, metres), from its wheels.</summary>
public readonly record struct Axles(float FrontZ, float RearZ)
{
    public float Wheelbase => FrontZ - RearZ;

    /// <summary>The front axle and the rear one (a coach's drive and tag axles count as one, between them).</summary>
    public static Axles Of(VKD_CarControllerV3_1 car)
    {
        float front = 0f, rear = 0f;
        int fronts = 0, rears = 0;
        foreach (var wheel in car.allWheelColliders)
        {
            float z = car.Transform.InverseTransformPoint(wheel.Transform.Position).Z;
            bool isFront = wheel == car.FrontLeftWheelCollider || wheel == car.FrontRightWheelCollider;
            if (isFront) { front += z; fronts++; }
            else { rear += z; rears++; }
        }
        return fronts == 0 || rears == 0 ? new Axles(3f, -3f) : new Axles(front / fronts, rear / rears);
    }
}
