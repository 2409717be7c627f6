/*
 * Pins down how cameras project and are ordered, how quality levels are chosen, how trails age and
 * which scene owns the render settings. Tests that need scenes, components or the application open
 * a HeadlessHost and create a scene in it where required; the projection and quality table tests
 * call the static functions directly. Time passes only when a test runs frames, so the trail
 * counts depend on how long the host has been run.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;

namespace CityBus.Tests.Rendering;

public class CameraAndQualityTests
{
    /// <summary>
    /// Transforms a view-space point as a row vector and divides by W to get normalised device
    /// coordinates. W must not be zero, so the point may not lie in the plane of the eye.
    /// </summary>
    private static Vector3 Ndc(Matrix4x4 projection, Vector3 view)
    {
        var c = Vector4.Transform(new Vector4(view, 1), projection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f, -1f)] // near plane
    [InlineData(0f, 0f, 1000f, 1f)] // far plane
    public void Perspective_maps_the_clip_planes_to_the_ends_of_the_depth_range(float x, float y, float z, float depth)
    {
        var p = RenderMath.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        // In front of the camera, view z is positive. With near 0.3 and far 1000 the depth is
        // about 1.0006 - 0.6002 / z, which gives -1 at z = 0.3 and 1 at z = 1000.
        Assert.Equal(depth, Ndc(p, new Vector3(x, y, z)).Z, 3);
    }

    [Fact]
    public void The_view_looks_along_forward_with_right_on_the_right_and_a_mirror_swaps_them()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Rotation = Rotation.Euler(0, 90, 0); // looking along +x; its right is −z
        var ahead = new Vector3(10, 0, 0);
        var toTheRight = new Vector3(10, 0, -3);

        var centre = camera.WorldToScreenPoint(ahead, 1280, 720);
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        // Z of the screen point is the distance along the view direction in world units, not a 0
        // to 1 depth.
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(camera.WorldToScreenPoint(toTheRight, 1280, 720).X > 640f);
        // Screen y grows downwards, so a point 2 m above the axis lands above the middle, at less
        // than 360.
        Assert.True(camera.WorldToScreenPoint(new Vector3(10, 2, 0), 1280, 720).Y < 360f);

        // With row vectors the matrix on the right acts last, so this negates x after projection
        // and leaves W alone: a point at 640 + d moves to 640 - d. Assigning the matrix also marks
        // it as an override, which stays until it is reset.
        camera.projectionMatrix = camera.projectionMatrix * Matrix4x4.CreateScale(-1, 1, 1);
        Assert.True(camera.HasProjectionOverride);
        Assert.True(camera.WorldToScreenPoint(toTheRight, 1280, 720).X < 640f);
        camera.ResetProjectionMatrix();
        Assert.True(camera.WorldToScreenPoint(toTheRight, 1280, 720).X > 640f);
    }

    [Fact]
    public void Main_camera_is_the_tagged_one_and_cameras_draw_in_depth_order()
    {
        using var host = new HeadlessHost();
        var scene = host.CreateEmptyScene();
        var a = new SceneObject("a").AddComponent<Camera>();
        var b = new SceneObject("b") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var c = new SceneObject("c").AddComponent<Camera>();
        // a and c tie at depth 2, so the expected order also proves that equal depths keep their
        // creation order.
        a.depth = 2; b.depth = -1; c.depth = 2;
        Assert.Same(b, Camera.main);

        var order = new List<Camera>();
        scene.GetSystem<RenderWorld>().SortedCameras(order);
        Assert.Equal([b, a, c], order);

        b.Enabled = false;
        // With the tagged camera disabled, the main camera falls back to a, which has no tag set
        // here.
        Assert.Same(a, Camera.main);
        // The same list is passed again, so the call has to empty it first; otherwise the three
        // earlier entries would remain.
        scene.GetSystem<RenderWorld>().SortedCameras(order);
        Assert.Equal([a, c], order);
    }

    [Fact]
    public void Quality_levels_are_six_and_each_higher_one_draws_at_least_as_much()
    {
        Assert.Equal(6, QualityLevels.names.Length);
        for (int i = 1; i < QualityLevels.Count; i++)
        {
            QualityLevel lower = QualityLevels.Get(i - 1), higher = QualityLevels.Get(i);
            // Draw distance must rise strictly from level to level, while shadows and particles
            // may stay equal between neighbours.
            Assert.True(higher.DrawDistance > lower.DrawDistance);
            Assert.True(higher.ShadowResolution >= lower.ShadowResolution);
            Assert.True(higher.ParticleFraction >= lower.ParticleFraction);
        }
        Assert.Equal(0, QualityLevels.Get(0).ShadowResolution);
        Assert.True(QualityLevels.Get(5).ShadowResolution > 0);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(-2, 0)]
    [InlineData(9, 5)]
    public void Setting_the_quality_level_clamps_it_and_the_application_sees_it(int asked, int got)
    {
        using var host = new HeadlessHost();
        QualityLevels.SetQualityLevel(asked);
        // Six levels give indices 0 to 5, so -2 becomes 0 and 9 becomes 5.
        Assert.Equal(got, QualityLevels.GetQualityLevel());
        Assert.Equal(got, Application.qualityLevel);
        Assert.Same(QualityLevels.Get(got), QualityLevels.current);
    }

    [Fact]
    public void A_trail_drops_points_as_it_moves_and_forgets_them_after_its_time()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var trail = new SceneObject("t").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            host.RunFrame();
        }
        // Each step of 0.5 is well over the 0.1 minimum, so ten frames leave ten points. Those
        // frames must together stay within the 0.5 s lifetime, or the first points would already
        // be gone.
        Assert.Equal(10, trail.positionCount);
        host.RunSeconds(0.45f); // standing still adds nothing; the oldest points have expired
        Assert.InRange(trail.positionCount, 1, 9);
        host.RunSeconds(0.5f);
        // The trail has now stood still for 0.95 s, longer than even the newest point may live.
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Render_settings_belong_to_the_scene_and_a_new_scene_starts_from_defaults()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene("one");
        var sky = SkyMaterial.Create("s", Color.Blue, Color.White, Color.Gray, Color.White, 1f, 0.5f, Color.White);
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        Assert.Same(sky, RenderSettings.skybox);
        host.CreateEmptyScene("two");
        // The second scene has a skybox of its own rather than none, so code may read it without
        // setting one first.
        Assert.NotSame(sky, RenderSettings.skybox);
        Assert.Equal(MaterialShader.Skybox, RenderSettings.skybox!.shader);
        Assert.False(RenderSettings.fog);
    }
}
