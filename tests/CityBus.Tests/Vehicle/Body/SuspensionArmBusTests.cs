using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Body;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Tests.Vehicle.Body;

/// <summary>The lower arms of the buses' axles: each reaches from the frame to its wheel's hub and follows the wheel's travel.</summary>
public class SuspensionArmBusTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_wheel_has_an_arm_whose_end_stays_on_the_hub_at_rest_and_with_the_wheel_hanging(int bus)
    {
        using var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, bus);
        GameSetup.Register(host.Context);
        host.LoadScene(SceneNames.GamePlay);
        host.RunSeconds(3f);
        var root = host.ActiveScene!.FindFirst<GameManagerScript>()!.Player_Buses[bus];
        var arms = root.GetComponentsInChildren<VKD_SuspensionArm_1>();
        var car = root.GetComponent<VKD_CarControllerV3_1>()!;
        Assert.Equal(BusDesign.All[bus].Axles.Length * 2, arms.Length);
        Assert.All(arms, arm => Assert.True(Gap(arm) < 0.03f, $"{arm.Name} ends {Gap(arm):0.000} m from its hub at rest"));

        // Lifted, the wheels hang down their travel and the arms swing down with them.
        var body = car.rigid!;
        body.isKinematic = true;
        body.position += new Vector3(0f, 0.12f, 0f);
        host.RunSeconds(0.5f);
        Assert.All(arms, arm =>
        {
            Assert.True(Gap(arm) < 0.03f, $"{arm.Name} ends {Gap(arm):0.000} m from its hanging hub");
            Assert.True(MathF.Abs(Maths.DeltaAngle(arm.orgRot.Z, arm.Transform.LocalEulerAngles.Z)) > 3f, $"{arm.Name} did not swing");
        });
    }

    // How far the arm's outer end is from the centre of the wheel it follows.
    private static float Gap(VKD_SuspensionArm_1 arm)
    {
        var end = arm.Transform.TransformPoint(new Vector3(BusPartsBuilder.SuspensionArmLength, 0f, 0f));
        arm.wheelcollider!.wheelCollider!.GetWorldPose(out var hub, out _);
        return Vector3.Distance(end, hub);
    }
}
