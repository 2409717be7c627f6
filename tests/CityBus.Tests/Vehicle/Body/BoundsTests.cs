/*
 * Checks how the bounds helpers merge the renderers below a transform into one world box. Box
 * builds objects that have both a mesh and a renderer, each case arranges them in a headless
 * scene, and one frame runs before the box is queried. Trail renderers must not count, whether
 * beside drawn meshes or alone.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Body;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Tests.Vehicle.Body;

public class BoundsTests
{
    private static SceneObject Box(string name, Transform? parent, Vector3 localPosition, float size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().sharedMesh = TestShapes.Box(name, new Vector3(size));
        o.AddComponent<MeshRenderer>();
        return o;
    }

    [Fact]
    public void Nested_renderers_combine_and_trails_are_left_out()
    {
        using var host = new HeadlessHost();
        SceneObject root = null!;
        host.CreateScene("bounds", _ =>
        {
            root = Box("Root", null, new Vector3(10f, 0f, 0f), 2f);
            var arm = new SceneObject("Arm", root.Transform);
            // Arm draws nothing itself, but its subtree must still be searched. Hand lands at x =
            // 10 + 6 = 16 and, being 2 wide, reaches x = 17.
            var hand = Box("Hand", arm.Transform, new Vector3(6f, 1f, 0f), 2f);
            Box("Finger", hand.Transform, new Vector3(0f, 0f, 3f), 1f);
            var trail = new SceneObject("Trail", hand.Transform);
            // Far enough out that counting the trail would move the centre well away from 13.
            trail.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
            trail.AddComponent<TrailRenderer>();
        });
        host.RunFrame();
        // x from 9 to 17, y from −1 to 2, z from −1 to 3.5.
        Assert.True(Vector3.Distance(new Vector3(13f, 0.5f, 1.25f), VKD_GetBounds_1.GetBoundsCenter(root.Transform)) < 1e-4f);
        // The largest half size: x gives (17 − 9) / 2 = 4, against 1.5 for y and 2.25 for z.
        Assert.Equal(4f, VKD_GetBounds_1.MaxBoundsExtent(root.Transform), 4);
    }

    [Fact]
    public void Nothing_drawn_gives_the_zero_box()
    {
        using var host = new HeadlessHost();
        SceneObject empty = null!;
        host.CreateScene("bounds", _ =>
        {
            empty = new SceneObject("Empty");
            // Away from the origin, so a zero centre cannot be mistaken for the object's own
            // position.
            empty.Transform.Position = new Vector3(5f, 5f, 5f);
            new SceneObject("Child", empty.Transform).AddComponent<TrailRenderer>();
        });
        host.RunFrame();
        Assert.Equal(Vector3.Zero, VKD_GetBounds_1.GetBoundsCenter(empty.Transform));
        Assert.Equal(0f, VKD_GetBounds_1.MaxBoundsExtent(empty.Transform));
    }
}
