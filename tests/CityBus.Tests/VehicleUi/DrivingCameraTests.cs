/*
 * Runs the real gameplay scene headless and checks where the driving camera stands relative to the
 * bus. Start prepares the saved level and bus, registers the game and loads the scene; Parts then
 * finds the camera and its target. Tests put walls or crowns behind the bus, cycle the views or
 * hold driving keys, let simulated time pass, and measure positions along the bus's forward axis.
 * Distances are therefore relative to the bus and hold wherever it stands. One test inspects the
 * mirrors, calipers and shadows of the buses instead.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Content.Buses;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Meshes;
using CityBus.Game.Game;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Effects;

namespace CityBus.Tests.VehicleUi;

public class DrivingCameraTests
{
    /// <summary>
    /// Level and bus are stored before the scene loads, since the scene builds from them. The
    /// caller owns the host and must dispose of it.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Context.Preferences.SetInt(ProgressKeys.Level, 0);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 0);
        GameSetup.Register(host.Context);
        ControlScheme.UseForThisRun(host.Context, VKD_Settings_1.ControllerType.Keyboard);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(3);
        return host;
    }

    private static (DrivingCamera Camera, Transform Bus) Parts(HeadlessHost host)
    {
        var camera = host.ActiveScene!.FindFirst<DrivingCamera>()!;
        return (camera, camera.target!);
    }

    /// <summary>
    /// One frame down and one frame up, so that a following tap counts as a fresh press.
    /// </summary>
    private static void Tap(HeadlessHost host, KeyCode key)
    {
        host.Input.SetKey(key, true);
        host.RunFrame();
        host.Input.SetKey(key, false);
        host.RunFrame();
    }

    [Fact]
    public void A_wall_behind_the_bus_pulls_the_chase_view_in_front_of_it_and_lets_it_out_gently_once_gone()
    {
        using var host = Start();
        var (camera, bus) = Parts(host);
        // A second lets the chase view settle, so that the distance taken next is the unobstructed
        // one.
        host.RunSeconds(1f);
        float free = Vector3.Distance(camera.Transform.Position, bus.Position);
        Assert.True(free > 12f, $"chase view {free:F1} m from the bus");

        var wall = new SceneObject("Wall");
        wall.Transform.Position = bus.Position - bus.Forward * 10f + Vectors.Up * 5f;
        // Turned with the bus, so the 40 m side lies across its tail and the 1 m thickness along
        // its axis.
        wall.Transform.Rotation = bus.Rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(40f, 10f, 1f);
        host.RunFrames(2);
        // On the bus's side of the wall: the wall's near face is 9.5 m behind the bus.
        float behind = -Vector3.Dot(camera.Transform.Position - bus.Position, bus.Forward);
        // The camera keeps its clearance radius from the near face; the extra 0.1 m is tolerance.
        Assert.InRange(behind, 0f, 9.5f - DrivingCamera.ClearanceRadius + 0.1f);

        wall.SetActive(false);
        host.RunFrame();
        float next = Vector3.Distance(camera.Transform.Position, bus.Position);
        // One frame after the wall goes, the camera must still be over 3 m short of its free
        // distance, which rules out a snap back.
        Assert.True(next < free - 3f, $"jumped straight back out to {next:F1} m");
        host.RunSeconds(3f);
        // Zero decimals: the two distances are compared as whole metres.
        Assert.Equal(free, Vector3.Distance(camera.Transform.Position, bus.Position), 0);
    }

    [Fact]
    public void A_building_against_the_bus_tail_raises_the_chase_view_over_the_bus_instead_of_into_it()
    {
        using var host = Start();
        var (camera, bus) = Parts(host);
        host.RunSeconds(1f);
        // A tall wall touching the tail: straight behind there is no room outside the bus.
        var wall = new SceneObject("Wall");
        // The wall is 1 m thick and centred 7 m back, so its near face is 6.5 m behind the bus. At
        // 30 m high and centred 15 m up it starts at the bus's level and leaves no way over it.
        wall.Transform.Position = bus.Position - bus.Forward * 7f + Vectors.Up * 15f;
        wall.Transform.Rotation = bus.Rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(40f, 30f, 1f);
        host.RunSeconds(1.5f);
        var local = bus.InverseTransformPoint(camera.Transform.Position);
        // Outside the bus's box (the longest bus is under 15 m long, 3.1 m high) and on this side of the wall.
        Assert.True(local.Y > 4f || MathF.Abs(local.Z) > 7.5f, $"camera at {local} in the bus's own frame");
        Assert.True(local.Z > -6.5f, $"camera {-local.Z:F1} m behind the bus, in the wall");
        // A positive lift shows that the view escaped upwards, which the position checks alone
        // would not tell.
        Assert.True(camera.lift > 0f);
        Assert.True(Vector3.Distance(camera.Transform.Position, bus.Position) > 6f, "camera sits on the bus");

        wall.SetActive(false);
        host.RunSeconds(3f);
        // The lift must return to exactly zero, not merely close to it.
        Assert.Equal(0f, camera.lift);
    }

    [Fact]
    public void A_tree_crown_behind_the_bus_keeps_the_chase_view_out_of_its_leaves()
    {
        using var host = Start();
        var (camera, bus) = Parts(host);
        host.RunSeconds(1f);
        var crowns = host.ActiveScene!.FindFirst<CameraBlockers>()!;
        Assert.True(crowns.Count > 100, $"{crowns.Count} crowns in the city");

        // Crowns have no collider: only the camera's own look at them keeps it out.
        var crown = new CameraBlocker(bus.Position - bus.Forward * 8f + Vectors.Up * 3.8f, 2f);
        // The piece has an empty model, so its blocker is the sole thing that can affect the
        // camera. With its centre 8 m back and a 2 m radius, the crown begins 6 m behind the bus.
        crowns.Set([new WorldPiece("Tree", new Model(new Mesh("Empty"), []), []) { CameraBlockers = [crown] }]);
        // Five orbit angles from -10° to 10° look past the crown's middle and its flanks, where a
        // check along a single line could miss it.
        for (int yaw = -10; yaw <= 10; yaw += 5)
        {
            camera.orbitYaw = yaw;
            host.RunFrames(3);
            float gap = Vector3.Distance(camera.Transform.Position, crown.Center) - crown.Radius;
            Assert.True(gap > 0f, $"camera {-gap:F2} m inside the crown (orbit {yaw}°)");
            float behind = -Vector3.Dot(camera.Transform.Position - bus.Position, bus.Forward);
            // The near edge at 6 m plus 0.1 m tolerance; without this bound a camera that jumped
            // out beyond the crown would pass the gap check.
            Assert.True(behind < 6.1f, $"camera {behind:F1} m behind the bus, past the crown (orbit {yaw}°)");
        }
    }

    [Fact]
    public void C_steps_through_chase_cabin_hood_wheel_and_parking_views_and_back()
    {
        using var host = Start();
        var (camera, bus) = Parts(host);
        var seen = new List<DrivingCamera.Mode>();
        for (int i = 0; i < DrivingCamera.ModeCount; i++)
        {
            // The tap comes before the mode is recorded, so the starting chase view appears last
            // in the list, after a full round.
            Tap(host, KeyCode.C);
            seen.Add(camera.mode);
            // Hood and wheel views sit on named mounts of the bus; the other modes give null and
            // skip the mount check.
            var point = camera.mode switch
            {
                DrivingCamera.Mode.Hood => bus.Find(BusAttachments.HoodCameraName),
                DrivingCamera.Mode.Wheel => bus.Find(BusAttachments.WheelCameraName),
                _ => null,
            };
            if (point != null) Assert.True(Vector3.Distance(point.Position, camera.Transform.Position) < 0.01f, camera.mode + " view is not at its mount");
            if (camera.mode == DrivingCamera.Mode.Parking)
            {
                // Straight down over the bus, its front at the top of the picture.
                Assert.True(Vectors.Angle(camera.Transform.Forward, Vectors.Down) < 1f, "the parking view does not look down");
                Assert.True(Vectors.Angle(camera.Transform.Up, bus.Forward) < 5f, "the bus's front is not at the top of the parking view");
                var over = camera.Transform.Position - bus.Position;
                // Less than 1 m off horizontally and more than 20 m up.
                Assert.True(new Vector2(over.X, over.Z).Length() < 1f && over.Y > 20f, $"the parking view stands at {over} from the bus");
            }
        }
        Assert.Equal([DrivingCamera.Mode.Cabin, DrivingCamera.Mode.Hood, DrivingCamera.Mode.Wheel, DrivingCamera.Mode.Parking, DrivingCamera.Mode.Chase], seen);
    }

    // The dials cover the bottom of the picture: backing up, even standing in reverse, the view looks behind the bus.
    [Fact]
    public void In_reverse_the_parking_view_looks_at_the_ground_behind_the_bus()
    {
        using var host = Start();
        var (camera, bus) = Parts(host);
        camera.mode = DrivingCamera.Mode.Parking;
        var car = bus.SceneObject.GetComponent<VKD_CarControllerV3_1>()!;
        // Signed distance behind the bus along its axis with height left out, so the high camera
        // does not distort it.
        float Behind()
        {
            var over = camera.Transform.Position - bus.Position;
            return -Vector3.Dot(new Vector3(over.X, 0f, over.Z), bus.Forward);
        }
        host.RunSeconds(2f);
        Assert.True(MathF.Abs(Behind()) < 1f, $"standing in drive the view is {Behind():F1} m behind the bus");
        // Held at a standstill the brake engages reverse and the bus backs; let go, it stops out of reverse.
        host.Input.SetKey(KeyCode.S, true);
        host.RunSeconds(2.5f);
        host.Input.SetKey(KeyCode.S, false);
        host.RunSeconds(4f);
        // The bus is back in drive by now and yet the view still looks behind: the shift outlasts
        // the reverse gear and ends after driving forward.
        Assert.Equal(1, car.direction);
        Assert.InRange(Behind(), DrivingCamera.ParkingReverseLook - 1f, DrivingCamera.ParkingReverseLook + 1f);
        host.Input.SetKey(KeyCode.W, true);
        host.RunSeconds(3f);
        host.Input.SetKey(KeyCode.W, false);
        host.RunSeconds(3f);
        Assert.True(Behind() < 1f, $"driven forward again the view is still {Behind():F1} m behind the bus");
    }

    [Fact]
    public void Every_bus_carries_two_live_mirrors_a_caliper_per_wheel_and_a_ground_shadow()
    {
        using var host = Start();
        // Passing true includes inactive objects, so the check is not limited to the bus being
        // driven.
        foreach (var car in host.ActiveScene!.FindAll<VKD_CarControllerV3_1>(true))
        {
            var mirrors = car.SceneObject.GetComponentsInChildren<VKD_Mirror_1>(true);
            Assert.Equal(2, mirrors.Length);
            // A mirror is live when its camera renders into a texture.
            Assert.All(mirrors, m => Assert.NotNull(m.GetComponent<Camera>()!.targetTexture));
            // Four standard wheels plus the extra rear ones: two extra colliders would call for
            // six calipers.
            int wheels = 4 + car.ExtraRearWheelsCollider.Length;
            Assert.Equal(wheels, car.SceneObject.GetComponentsInChildren<VKD_Caliper_1>(true).Length);
            Assert.Single(car.SceneObject.GetComponentsInChildren<VKD_ShadowRotConst_1>(true));
        }
    }

    [Fact]
    public void Reversing_swings_the_chase_view_round_to_look_over_the_bus_the_way_it_goes()
    {
        using var host = Start();
        var (camera, bus) = Parts(host);
        host.RunSeconds(2f);
        host.Input.SetKey(KeyCode.S, true);
        // Held this long, the key first brakes, then engages reverse and builds up speed beyond
        // the swing threshold.
        host.RunSeconds(9f);
        var body = bus.SceneObject.GetComponent<RigidBody>()!;
        float along = Vector3.Dot(body.velocity, bus.Forward);
        // This guards the camera check below: if the bus were too slow, the view would have no
        // reason to swing round.
        Assert.True(along < -DrivingCamera.ReverseSwingSpeed, $"the bus is not reversing ({along:F2} m/s)");
        // The camera stands ahead of the bus's nose, so the way it is backing into lies beyond the bus.
        Assert.True(Vector3.Dot(camera.Transform.Position - bus.Position, bus.Forward) > 5f);
    }
}
