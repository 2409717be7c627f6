using CityBus.Desktop.Rendering;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Tests.Rendering;

public class CullingTests
{
    // A camera at the origin looking along +z with a 60° view to 100 m.
    private static readonly Frustum View = Frustum.From(RenderMath.WorldToView(Vector3.Zero, Quaternion.Identity) * RenderMath.Perspective(60f, 1f, 0.3f, 100f));

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]   // behind
    [InlineData(0f, 0f, 150f, 1f, false)]   // beyond the far plane
    [InlineData(30f, 0f, 10f, 1f, false)]   // far off to the right
    [InlineData(30f, 0f, 10f, 40f, true)]   // off to the right but big enough to reach into view
    [InlineData(0f, 0f, 0f, 500f, true)]    // around the camera (the ground under it)
    public void Boxes_are_kept_exactly_when_they_reach_into_the_view(float x, float y, float z, float size, bool kept)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(size));
        Assert.Equal(kept, View.Intersects(box));
    }

    [Fact]
    public void A_box_turned_a_quarter_about_up_swaps_its_width_and_depth()
    {
        var local = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 1, 6));
        var m = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, 90, 0));
        m.Translation = new Vector3(10, 0, 0);
        var world = local.Transformed(m);
        Assert.Equal(6f, world.size.X, 4);
        Assert.Equal(1f, world.size.Y, 4);
        Assert.Equal(2f, world.size.Z, 4);
        // +90° about y turns +x into −z in this left-handed world.
        Assert.Equal(new Vector3(10, 0, -1), Round(world.center));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
