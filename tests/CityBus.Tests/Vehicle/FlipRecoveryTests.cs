/*
 * Checks the automatic recovery that stands an overturned vehicle up again. While the vehicle is
 * overturned and at rest, resetTime counts up; at about three seconds the vehicle is set upright
 * with its heading kept, raised by 3 units, and the count returns to 0. OnItsSide prepares a
 * weightless vehicle at a known pose with a heading of 30 degrees, and IsUpright compares against
 * that same heading.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle;

public class FlipRecoveryTests
{
    // A body that neither falls nor slides, so only the recovery moves it.
    private static VehicleRig OnItsSide(float roll = 90f, Action<VKD_Settings_1>? settings = null, Action<RigidBody>? body = null)
    {
        var rig = VehicleRig.Create(settings, c => c.SceneObject.GetComponent<RigidBody>()!.useGravity = false);
        // Applied before the frames below, so the first measured speed already includes a velocity
        // set here.
        body?.Invoke(rig.Vehicle.rigid!);
        // Upright until the speed has been measured once.
        rig.Host.RunFrames(3);
        rig.Vehicle.Transform.SetPositionAndRotation(new Vector3(2f, 1f, 5f), Rotation.Euler(0f, 30f, roll));
        return rig;
    }

    /// <summary>
    /// Compares the whole rotation, so a vehicle stood up with a different heading would fail too.
    /// </summary>
    private static bool IsUpright(VKD_CarControllerV3_1 car) => Rotation.Angle(car.Transform.Rotation, Rotation.Euler(0f, 30f, 0f)) < 0.1f;

    [Fact]
    public void A_vehicle_on_its_side_for_three_seconds_is_stood_up_facing_the_same_way_and_lifted()
    {
        using var rig = OnItsSide();
        rig.Host.RunSeconds(2.95f);
        Assert.False(IsUpright(rig.Vehicle));
        rig.Host.RunSeconds(0.15f);
        Assert.True(IsUpright(rig.Vehicle));
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, 5f), rig.Vehicle.Transform.Position) < 0.01f);
        Assert.Equal(0f, rig.Vehicle.resetTime);
    }

    [Fact]
    public void Time_on_its_side_adds_up_across_spells()
    {
        using var rig = OnItsSide();
        var car = rig.Vehicle;
        rig.Host.RunSeconds(2f);
        // Standing upright pauses the count at about 2 s without clearing it. The 1.1 s spell
        // further down then brings the total to 3.1 s, past the limit.
        car.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        rig.Host.RunSeconds(1f);
        Assert.InRange(car.resetTime, 1.95f, 2.05f);

        var position = car.Transform.Position;
        car.Transform.Rotation = Rotation.Euler(0f, 30f, 200f);
        rig.Host.RunSeconds(1.1f);
        Assert.True(IsUpright(car));
        Assert.True(car.Transform.Position.Y > position.Y + 2.9f);
    }

    /// <summary>
    /// The rows sit half a degree to either side of both limits. A roll of 300.5 is the same as
    /// leaning 59.5 degrees the other way, so the range is symmetric.
    /// </summary>
    [Theory]
    [InlineData(59.5f, false)]
    [InlineData(60.5f, true)]
    [InlineData(180f, true)]
    [InlineData(299.5f, true)]
    [InlineData(300.5f, false)]
    [InlineData(20f, false)]
    public void Roll_between_60_and_300_degrees_counts_as_overturned(float roll, bool counts)
    {
        using var rig = OnItsSide(roll);
        rig.Host.RunSeconds(1f);
        // One second overturned should count close to 1. The margin of 0.1 allows for a few steps
        // lost at the start.
        Assert.Equal(counts, rig.Vehicle.resetTime > 0.9f);
    }

    [Theory]
    [InlineData("moving")]
    [InlineData("kinematic")]
    [InlineData("auto reset off")]
    public void No_recovery_while_moving_frozen_or_switched_off(string state)
    {
        // Each state switches off one condition and leaves the others met, and 3.5 s would be long
        // enough for a recovery.
        using var rig = OnItsSide(settings: s => s.autoReset = state != "auto reset off", body: b =>
        {
            if (state == "moving") b.velocity = new Vector3(0f, 0f, 2f); // 7.2 km/h
            if (state == "kinematic") b.isKinematic = true;
        });
        rig.Host.RunSeconds(3.5f);
        Assert.Equal(0f, rig.Vehicle.resetTime);
        Assert.False(IsUpright(rig.Vehicle));
    }
}
