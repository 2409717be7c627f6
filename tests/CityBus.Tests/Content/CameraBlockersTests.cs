/*
 * Sweeps a sphere along the x axis towards two crown spheres held by a CameraBlockers component,
 * and checks where the cast stops or that it misses.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Meshes;

namespace CityBus.Tests.Content;

public class CameraBlockersTests
{
    private static CameraBlockers Blockers(params CameraBlocker[] spheres)
    {
        var o = new SceneObject("Blockers");
        var b = o.AddComponent<CameraBlockers>();
        var mesh = new Mesh("Empty");
        // Only the sphere list matters to a cast here, so the piece gets an empty mesh and no
        // materials.
        b.Set([new WorldPiece("Piece", new Model(mesh, []), []) { CameraBlockers = spheres }]);
        return b;
    }

    [Theory]
    // from x, direction x, sphere x, sphere radius, cast radius, max distance, expected hit distance (-1: none)
    [InlineData(0f, 1f, 10f, 2f, 0.5f, 30f, 7.5f)]
    [InlineData(0f, 1f, 10f, 2f, 0.5f, 5f, -1f)]
    [InlineData(0f, -1f, 10f, 2f, 0.5f, 30f, -1f)]
    [InlineData(9f, 1f, 10f, 2f, 0.5f, 30f, -1f)]
    [InlineData(0f, 1f, 30f, 2f, 0.5f, 40f, 27.5f)]
    public void A_cast_stops_where_its_sphere_first_touches_a_crown_and_never_from_inside_one(
        float from, float direction, float centre, float radius, float castRadius, float max, float expected)
    {
        using var host = new CityBus.Engine.Hosting.HeadlessHost();
        host.CreateEmptyScene();
        // The second crown stands 20 to the side, far beyond the 2.5 at which the two radii touch,
        // so it must not affect any case.
        var blockers = Blockers(new CameraBlocker(new Vector3(centre, 3f, 0f), radius), new CameraBlocker(new Vector3(centre, 3f, 20f), radius));
        // Contact comes when the centres are both radii apart: 10 - 2 - 0.5 = 7.5, which a maximum
        // of 5 does not reach. Starting at 9 is already inside that 2.5, so no hit is expected.
        bool hit = blockers.Cast(new Vector3(from, 3f, 0f), new Vector3(direction, 0f, 0f), castRadius, max, out float distance);
        Assert.Equal(expected >= 0f, hit);
        if (hit) Assert.Equal(expected, distance, 3);
    }
}
