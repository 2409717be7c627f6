/*
 * Checks configurable joints and terrain by running short scenes in a headless host and reading
 * back the bodies' transforms and velocities. Each test builds its scene in the CreateScene
 * callback, lets a few frames or seconds pass, and then asserts on the outcome. The joint tests
 * turn an anchor into world space on both bodies and require the two points to stay within 5 cm.
 * The host steps physics once a frame, so loop counts are also step counts of 0.02 s.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;

namespace CityBus.Tests.Physics;

public class JointAndTerrainTests
{
    [Fact]
    public void Hung_body_on_a_configurable_joint_stays_within_its_limits_and_swings_back()
    {
        using var host = PhysicsScene.Host();
        RigidBody carrier = null!, hung = null!;
        host.CreateScene("joint", _ =>
        {
            var c = PhysicsScene.Box("Carrier", new Vector3(0f, 10f, 0f), new Vector3(2f, 0.2f, 4f), 5000f);
            carrier = c.Body;
            // A kinematic carrier is not moved by the joint's pull, so the pivot stays a fixed
            // world point for the checks below.
            carrier.isKinematic = true;
            var h = PhysicsScene.Box("Hung", new Vector3(0f, 9f, 0f), new Vector3(1f, 1f, 1f), 40f);
            hung = h.Body;
            hung.angularDrag = 0f;
            var joint = h.Obj.AddComponent<ConfigurableJoint>();
            // The anchor is in the hung body's own space: 1 above its centre at y = 9 gives y =
            // 10, the carrier's centre.
            joint.anchor = new Vector3(0f, 1f, 0f);
            joint.connectedBody = carrier;
            // With the joint's x axis upright, angular X is the twist about the vertical and is
            // locked, while angular Y and Z are the sideways swing, limited to 20 degrees and
            // pulled back by the drive.
            joint.axis = Vectors.Up;
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            joint.angularXMotion = ConfigurableJointMotion.Locked;
            joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
            joint.angularYLimit = joint.angularZLimit = new SoftJointLimit(20f);
            joint.angularYZDrive = new JointDrive { positionSpring = 2000f, positionDamper = 150f };
        });
        host.RunFrames(5);
        var pivot = new Vector3(0f, 10f, 0f);
        // The sideways kick comes after the joint has settled, and is strong enough to carry the
        // body towards its limit.
        hung.velocity = new Vector3(6f, 0f, 0f);
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.RunFrames(1);
            widest = MathF.Max(widest, Vectors.Angle(hung.Transform.Up, Vectors.Up));
            // The ball joint holds the anchor on the pivot.
            Assert.True(Vector3.Distance(hung.Transform.TransformPoint(new Vector3(0f, 1f, 0f)), pivot) < 0.05f);
        }
        // The lower bound proves that the kick really swung the body; the upper one leaves 2
        // degrees of give beyond the 20 degree limit.
        Assert.InRange(widest, 10f, 22f);
        Assert.True(Vectors.Angle(hung.Transform.Up, Vectors.Up) < 3f, "swung back to hang straight");
    }

    [Fact]
    public void Body_hung_under_a_moving_parent_body_is_simulated_not_dragged()
    {
        // Like a vehicle's sprung body: the hung body's object is a child of the carrier's object.
        using var host = PhysicsScene.Host();
        RigidBody carrier = null!, hung = null!;
        host.CreateScene("nested", _ =>
        {
            var c = PhysicsScene.Box("Carrier", new Vector3(0f, 10f, 0f), new Vector3(2f, 0.2f, 4f), 5000f);
            carrier = c.Body;
            carrier.useGravity = false;
            var holder = new SceneObject("Joint", c.Obj.Transform);
            // Placed 1 below the parent, so that the anchor 1 above the holder's centre falls on
            // the carrier's centre.
            holder.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            holder.AddComponent<BoxCollider>().size = Vector3.One;
            hung = holder.AddComponent<RigidBody>();
            hung.mass = 50f;
            var joint = holder.AddComponent<ConfigurableJoint>();
            joint.anchor = new Vector3(0f, 1f, 0f);
            joint.connectedBody = carrier;
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        });
        host.RunFrames(3);
        // Only the carrier's own box counts for it; the child's box belongs to the hung body.
        Assert.True(Vector3.Distance(carrier.worldCenterOfMass, new Vector3(0f, 10f, 0f)) < 1e-3f);
        // The carrier outweighs the hung body 5000 to 50, so it keeps nearly all its speed while
        // the joint drags the other along from rest.
        carrier.velocity = new Vector3(0f, 0f, 5f);
        float lag = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.RunFrames(1);
            var pivot = carrier.Transform.Position;
            Assert.True(Vector3.Distance(hung.Transform.TransformPoint(new Vector3(0f, 1f, 0f)), pivot) < 0.05f, $"joint opened at step {i}");
            // Stays at zero if the child merely follows its parent's transform; a positive value
            // means that the hung body trails behind under its own inertia.
            lag = MathF.Max(lag, pivot.Z - hung.Transform.Position.Z);
        }
        Assert.True(lag > 0.05f, "the hung body swings back as the carrier pulls it along");
        // The range is centred on the carrier's 5, with room for the swing still going on.
        Assert.InRange(hung.velocity.Z, 3f, 7f);
    }

    [Fact]
    public void Hitch_keeps_a_towed_body_at_the_tow_point()
    {
        using var host = PhysicsScene.Host();
        RigidBody tractor = null!, trailer = null!;
        host.CreateScene("hitch", _ =>
        {
            var t = PhysicsScene.Box("Tractor", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 4f), 12000f);
            tractor = t.Body;
            tractor.useGravity = false;
            var r = PhysicsScene.Box("Trailer", new Vector3(0f, 5f, -5f), new Vector3(2f, 1f, 4f), 1500f);
            trailer = r.Body;
            trailer.useGravity = false;
            var hitch = r.Obj.AddComponent<ConfigurableJoint>();
            // Trailer centre -5 plus 2.5 gives z = -2.5, the same point as 2.5 behind the
            // tractor's centre. The boxes are 4 long, which leaves a gap of 1 between them, so
            // they do not touch at the start.
            hitch.anchor = new Vector3(0f, 0f, 2.5f);
            hitch.connectedBody = tractor;
            hitch.xMotion = hitch.yMotion = hitch.zMotion = ConfigurableJointMotion.Locked;
        });
        host.RunFrames(2);
        tractor.velocity = new Vector3(0f, 0f, 10f);
        // Turning as well as driving sweeps the tow point sideways, so the joint is tested in a
        // curve and not just along a line.
        tractor.angularVelocity = new Vector3(0f, 0.3f, 0f);
        for (int i = 0; i < 200; i++)
        {
            host.RunFrames(1);
            // The trailer is jerked from rest to the tractor's speed, so the first ten steps may
            // show a wider gap and are not judged.
            if (i < 10) continue;
            var towPoint = tractor.Transform.TransformPoint(new Vector3(0f, 0f, -2.5f));
            var hitchPoint = trailer.Transform.TransformPoint(new Vector3(0f, 0f, 2.5f));
            Assert.True(Vector3.Distance(towPoint, hitchPoint) < 0.05f, $"gap {Vector3.Distance(towPoint, hitchPoint)} at step {i}");
        }
        Assert.True(trailer.velocity.Length() > 5f, "towed along");

        // Switching the tractor off and on again (its joint lives on the trailer) re-hitches the trailer.
        tractor.SceneObject.SetActive(false);
        host.RunFrames(1);
        tractor.SceneObject.SetActive(true);
        // Set again after reactivation so that the tractor pulls from a known speed; 60 frames
        // then give the joint time to close the gap left by the frame apart.
        tractor.velocity = new Vector3(0f, 0f, 10f);
        host.RunFrames(60);
        var gap = Vector3.Distance(tractor.Transform.TransformPoint(new Vector3(0f, 0f, -2.5f)), trailer.Transform.TransformPoint(new Vector3(0f, 0f, 2.5f)));
        Assert.True(gap < 0.05f, $"gap {gap} after the tractor came back");
    }

    [Fact]
    public void Ball_rests_on_the_terrain_at_its_height_and_splat_weights_read_back()
    {
        using var host = PhysicsScene.Host();
        RigidBody ball = null!;
        Terrain terrain = null!;
        var data = new TerrainData { heightmapResolution = 17, size = new Vector3(64f, 8f, 64f) };
        var heights = new float[17, 17];
        // Heights are indexed [z, x] and rise only along x, from 0.25 to 0.41, so swapped axes
        // would give a different ground height under the ball.
        for (int z = 0; z < 17; z++) for (int x = 0; x < 17; x++) heights[z, x] = 0.25f + 0.01f * x;
        data.SetHeights(0, 0, heights);
        data.SetAlphamapSize(8, 8, 3);
        host.CreateScene("terrain", _ =>
        {
            var t = new SceneObject("Terrain");
            t.Transform.Position = new Vector3(-32f, -1f, -32f);
            terrain = t.AddComponent<Terrain>();
            terrain.terrainData = data;
            t.AddComponent<TerrainCollider>();
            var b = new SceneObject("Ball");
            b.Transform.Position = new Vector3(3f, 5f, 2f);
            b.AddComponent<SphereCollider>().radius = 0.5f;
            ball = b.AddComponent<RigidBody>();
            ball.mass = 5f;
            // Strong angular drag slows the ball's roll down the slope, so it is close to rest
            // when measured.
            ball.angularDrag = 5f;
        });
        Assert.Same(terrain, Terrain.active);
        host.RunSeconds(4f);
        // SampleHeight leaves out the terrain's own position, here y = -1, so that is added to get
        // a world height.
        float ground = terrain.SampleHeight(ball.Transform.Position) + terrain.GetPosition().Y;
        // On a gentle slope the sphere touches a little to the side of its foot; 2 cm covers it.
        Assert.InRange(ball.Transform.Position.Y - 0.5f - ground, -0.02f, 0.02f);

        // Indexed [z, x, layer]: one row of two cells with three layers, written at x = 5, z = 3.
        // The weights of each cell add up to 1.
        var weights = new float[1, 2, 3];
        weights[0, 0, 2] = 0.75f; weights[0, 0, 0] = 0.25f; weights[0, 1, 1] = 1f;
        data.SetAlphamaps(5, 3, weights);
        // The arguments are x, z, width, height, while the array returned has height first, hence
        // the lengths 1, 2, 3.
        var back = data.GetAlphamaps(5, 3, 2, 1);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { back.GetLength(0), back.GetLength(1), back.GetLength(2) });
        Assert.Equal(0.75f, back[0, 0, 2]);
        Assert.Equal(0.25f, back[0, 0, 0]);
        Assert.Equal(1f, back[0, 1, 1]);
        Assert.Equal(0f, back[0, 1, 0]);
        // A cell that was never painted belongs wholly to the first layer.
        Assert.Equal(1f, data.GetAlphamaps(0, 0, 1, 1)[0, 0, 0]);

        terrain.SceneObject.SetActive(false);
        // The active terrain is given up when its object is switched off, not only when it is
        // destroyed.
        Assert.Null(Terrain.active);
    }
}
