using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Effects;

using static CityBus.Game.Vehicle.Effects.VKD_Light_1.LightType;

namespace CityBus.Tests.Vehicle.Effects;

public class LampStateTests
{
    private static readonly LampRig.LampPlacement Head = new("Head", new Vector3(0.8f, 1f, 5f), HeadLight);

    [Theory]
    // type, low beam, high beam, brake pedal, direction, the vehicle also has a park lamp → settled intensity
    [InlineData(HeadLight, true, false, 0f, 1, false, 0.6f)]
    // A head lamp that is its own high beam fades towards the low beam and then towards 1 every frame, so
    // at 60 frames a second it settles where the two pulls balance: 0.6 from high alone, 0.84 with both.
    [InlineData(HeadLight, false, true, 0f, 1, false, 0.6f)]
    [InlineData(HeadLight, true, true, 0f, 1, false, 0.84f)]
    [InlineData(HeadLight, false, false, 0f, 1, false, 0f)]
    [InlineData(BrakeLight, false, false, 0.1f, 1, false, 1f)]
    [InlineData(BrakeLight, false, false, 0.09f, 1, false, 0f)]
    [InlineData(BrakeLight, true, false, 0f, 1, false, 0.25f)]
    [InlineData(BrakeLight, true, false, 0f, 1, true, 0f)]
    [InlineData(BrakeLight, true, false, 0.5f, 1, true, 1f)]
    [InlineData(ReverseLight, false, false, 0f, -1, false, 1f)]
    [InlineData(ReverseLight, false, false, 0f, 0, false, 0f)]
    [InlineData(ParkLight, true, false, 0f, 1, false, 0.25f)]
    [InlineData(ParkLight, false, true, 0f, 1, false, 0f)]
    [InlineData(HighBeamHeadLight, true, false, 0f, 1, false, 0f)]
    [InlineData(HighBeamHeadLight, false, true, 0f, 1, false, 1f)]
    public void Each_lamp_settles_on_the_intensity_of_the_vehicle_state(VKD_Light_1.LightType type, bool low, bool high, float brake,
        int direction, bool withParkLamp, float expected)
    {
        var lamps = new List<LampRig.LampPlacement> { new("Lamp", new Vector3(0.8f, 1f, type is BrakeLight or ReverseLight ? -5f : 5f), type) };
        if (withParkLamp) lamps.Add(new("Park", new Vector3(-0.8f, 1.2f, 5f), ParkLight));
        using var rig = LampRig.Create(lamps, car: c =>
        {
            c.lowBeamHeadLightsOn = low;
            c.highBeamHeadLightsOn = high;
            c.brakeInput = brake;
            c.direction = direction;
            // The brake counts from standstill, so the pedal alone decides.
            c.minimumSpeed = -1f;
        });
        rig.Settle();
        Assert.Equal(expected, rig.Intensity("Lamp"), 3);
    }

    [Fact]
    public void External_lamps_leave_their_light_alone()
    {
        using var rig = LampRig.Create([new("Lamp", new Vector3(0f, 2f, 0f), External)], car: c => c.lowBeamHeadLightsOn = true);
        rig.Host.RunFrame();
        rig.LightOf("Lamp").intensity = 0.7f;
        rig.Settle();
        Assert.Equal(0.7f, rig.Intensity("Lamp"));
    }

    [Theory]
    // low, high → intensity after the first frame, range, spot angle, tilt about x
    [InlineData(true, true, 1f, 200f, 45f, 0f)]
    [InlineData(true, false, 0.6f, 50f, 90f, 10f)]
    [InlineData(false, true, 1f, 200f, 45f, 0f)]
    public void A_head_lamp_without_a_high_beam_lamp_fades_twice_a_frame_and_aims_its_beam(bool low, bool high, float secondTarget,
        float range, float spot, float tilt)
    {
        using var rig = LampRig.Create([Head], car: c =>
        {
            c.lowBeamHeadLightsOn = low;
            c.highBeamHeadLightsOn = high;
        });
        rig.Host.RunFrame();

        float k = LampRig.FrameTime * 20f;
        float first = Maths.Lerp(0f, low ? 0.6f : 0f, k);
        Assert.Equal(Maths.Lerp(first, secondTarget, k), rig.Intensity("Head"), 5);
        var light = rig.LightOf("Head");
        Assert.Equal((range, spot), (light.range, light.spotAngle));
        Assert.Equal(tilt, rig.Lamps["Head"].Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_head_lamp_keeps_its_tilt_when_the_beams_go_off_and_leaves_the_high_beam_to_its_own_lamp()
    {
        using var rig = LampRig.Create([Head, new("High", new Vector3(0.5f, 1f, 5f), HighBeamHeadLight)],
            car: c => c.lowBeamHeadLightsOn = true);
        rig.Settle();
        // With a high-beam lamp the head lamp runs only its low beam: no second fade, no tilt.
        Assert.Equal(0f, rig.Lamps["Head"].Transform.LocalEulerAngles.X, 3);

        rig.Car.lowBeamHeadLightsOn = false;
        rig.Car.highBeamHeadLightsOn = true;
        rig.Settle();
        Assert.Equal(0f, rig.Intensity("Head"), 3);
        Assert.Equal(1f, rig.Intensity("High"), 3);

        using var alone = LampRig.Create([Head], car: c => c.lowBeamHeadLightsOn = true);
        alone.Settle();
        alone.Car.lowBeamHeadLightsOn = false;
        alone.Settle();
        Assert.Equal(0f, alone.Intensity("Head"), 3);
        Assert.Equal(10f, alone.Lamps["Head"].Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_lamp_fades_in_from_dark_whenever_it_is_enabled()
    {
        using var rig = LampRig.Create([Head], car: c => c.highBeamHeadLightsOn = true);
        rig.Settle();
        rig.Lamps["Head"].Enabled = false;
        rig.Host.RunFrame();
        rig.Lamps["Head"].Enabled = true;
        Assert.Equal(0f, rig.Intensity("Head"));
    }

    [Theory]
    // place in the vehicle's frame (z), yaw the scene gave the lamp → yaw it ends with
    [InlineData(5f, 180f, 0f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-5f, 0f, 180f)]
    [InlineData(-5f, 180f, 180f)]
    [InlineData(0f, 0f, 180f)]
    public void Front_lamps_face_forward_and_rear_lamps_backward(float z, float yaw, float expectedYaw)
    {
        using var rig = LampRig.Create([new("Lamp", new Vector3(0.5f, 1f, z), External, yaw)]);
        rig.Host.RunFrame();
        var forward = rig.Lamps["Lamp"].Transform.Forward;
        Assert.Equal(expectedYaw == 0f ? 1f : -1f, forward.Z, 4);
    }
}
