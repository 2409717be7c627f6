/*
 * Checks the border of the world from both sides. Two tests start the play scene through
 * GamePlaySceneTests.Start, run two frames and cast rays at its colliders. The other two need no
 * host and inspect the pieces that CityBuilder.Pieces makes. WorldEdge.DistanceOutsideBoundary
 * ties the ray tests together: it is near zero at the hedge and grows outwards, while the piece
 * names "Horizon" and "Outer_" pick out what stands beyond.
 */
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;

namespace CityBus.Tests.Content;

public class WorldEdgeTests
{
    [Fact]
    public void The_hedge_stops_a_bus_height_ray_heading_out_of_the_world()
    {
        using var host = GamePlaySceneTests.Start(0, 0, out _);
        host.RunFrames(2);
        var rays = new (float X, float Z, float Dx, float Dz)[]
        {
            (-230f, 40f, -1f, 0f),     // west, across the meadow
            (0f, -225f, 0f, -1f),      // south
            (300f, 232f, 0f, 1f),      // north, past the sand pit
            (425f, -200f, 1f, 0f),     // east, behind the training ground
            (-238f, -238f, -1f, -1f),  // into a corner
        };
        foreach (var (x, z, dx, dz) in rays)
        {
            // The start is 2.5 m above the land at that very spot, so hills and hollows do not
            // change the height at which the hedge is met.
            var from = new Vector3(x, TerrainShape.Height(x, z) + 2.5f, z);
            // Normalising matters for the corner ray: (-1, -1) is about 1.41 long, and only a unit
            // direction makes the 200 a true distance.
            Assert.True(ScenePhysics.Raycast(from, Vector3.Normalize(new Vector3(dx, 0, dz)), out var hit, 200f), $"nothing stops the ray from {from}");
            Assert.Equal("Solid", hit.collider!.sharedMaterial?.name);
            // The distance is signed, so the absolute value accepts a hit up to 3 m on either side
            // of the boundary and rejects a solid that stands well inside it.
            Assert.True(MathF.Abs(WorldEdge.DistanceOutsideBoundary(new Vector2(hit.point.X, hit.point.Z))) < 3f, $"stopped at {hit.point}, not at the hedge");
        }
    }

    [Fact]
    public void Past_the_hedge_only_the_ground_is_solid_and_nothing_throws_a_shadow()
    {
        using var host = GamePlaySceneTests.Start(0, 0, out _);
        host.RunFrames(2);
        // A net of rays down over the outer blocks' first rows on every side and some way out: each meets the land first.
        for (float t = -600.4f; t <= 700f; t += 23f)
            foreach (var p in new[] { new Vector2(t, -300f), new Vector2(t, 310f), new Vector2(-310.3f, t * 0.5f), new Vector2(480.3f, t * 0.5f), new Vector2(t, -520f) })
            {
                // The net's fixed lines can also cross places inside the boundary or close to it.
                // The hedge may be hit up to 3 m off the line, so 6 m keeps these rays clear of
                // it.
                if (WorldEdge.DistanceOutsideBoundary(p) < 6f) continue;
                // From 100 m up, a 200 m ray reaches 100 m below zero. Only the first hit is
                // reported, so any other collider above the land would show up in the material's
                // name below.
                Assert.True(ScenePhysics.Raycast(new Vector3(p.X, 100f, p.Y), Vectors.Down, out var hit, 200f), $"nothing under {p}");
                Assert.Equal("Terrain", hit.collider!.sharedMaterial?.name);
            }
        // Inactive renderers are included, so a piece that happens to be switched off must obey
        // the shadow rule too.
        var city = host.Context.ActiveScene!.FindAll<MeshRenderer>(includeInactive: true)
            .Where(r => r.SceneObject.Name == "Horizon" || r.SceneObject.Name.StartsWith("Outer_", StringComparison.Ordinal)).ToArray();
        // Assert.All passes on an empty array, so without this a renamed piece would make the
        // shadow check pass with nothing checked.
        Assert.NotEmpty(city);
        Assert.All(city, r => Assert.False(r.castShadows, r.SceneObject.Name));
    }

    [Fact]
    public void What_stands_past_the_hedge_is_cheap_and_only_the_horizon_is_a_backdrop()
    {
        var pieces = CityBuilder.Pieces(CityStops.All);
        var far = pieces.Where(p => p.Name == "Horizon" || p.Name.StartsWith("Outer_", StringComparison.Ordinal)).ToArray();
        Assert.True(far.Length > 4);
        foreach (var piece in far)
        {
            Assert.Empty(piece.Solids);
            Assert.Empty(piece.Pools);
            Assert.True(piece.Model.Materials.Length <= 4, $"{piece.Name} draws with {piece.Model.Materials.Length} materials");
            // The equality works both ways: the horizon's materials must be backdrops and those of
            // the outer blocks must not be.
            Assert.All(piece.Model.Materials, m => Assert.Equal(piece.Name == "Horizon", m.backdrop));
        }
        // Nothing of the reachable world is drawn as a backdrop, or it would show through whatever stood before it.
        Assert.All(pieces.Where(p => p.Name != "Horizon").SelectMany(p => p.Model.Materials), m => Assert.False(m.backdrop, m.name));
    }

    [Theory]
    [InlineData(-400f, -310f)]
    [InlineData(612.3f, 287.9f)]
    [InlineData(-151.7f, 744.2f)]
    [InlineData(1040f, -980f)]
    public void The_surface_height_lies_on_the_drawn_ground(float x, float z)
    {
        var terrain = CityBuilder.Pieces(CityStops.All).Single(p => p.Name == "Terrain").Model.Mesh;
        var v = terrain.vertices;
        var triangles = terrain.GetTriangles(0);
        float? drawn = null;
        // Each three indices form one triangle. The search ends at the first triangle that covers
        // the point, and drawn stays null if none does.
        for (int i = 0; i < triangles.Length && drawn == null; i += 3)
        {
            var (a, b, c) = (v[triangles[i]], v[triangles[i + 1]], v[triangles[i + 2]]);
            // Barycentric weights in x-z: inside when all three are non-negative.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            // Dividing by d, twice the signed area seen from above, makes the weights independent
            // of the winding. If d is zero the weights come out infinite or NaN and cannot all
            // pass the test below.
            float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float wc = 1f - wa - wb;
            // The small slack keeps a point on an edge shared by two triangles from being missed
            // by both through rounding. The height is the corners' heights mixed by the same
            // weights.
            if (wa >= -1e-5f && wb >= -1e-5f && wc >= -1e-5f) drawn = wa * a.Y + wb * b.Y + wc * c.Y;
        }
        Assert.NotNull(drawn);
        // Off the flat land, where the hills make the mesh's straight triangles and the smooth heights part.
        Assert.True(TerrainShape.DistanceOutsideFlat(new Vector2(x, z)) > 50f);
        // The last argument is a tolerance: the computed height may differ from the mesh by 1 cm.
        Assert.Equal(drawn!.Value, TerrainShape.SurfaceHeight(x, z), 0.01f);
    }
}
