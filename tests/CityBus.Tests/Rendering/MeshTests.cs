/*
 * Covers the mesh data that rendering and bus denting depend on: computed normals and bounds,
 * array copies, checks on triangle lists, sub-mesh ranges, per-filter copies and meshes filled on
 * first read. Most tests start from the same four-vertex quad. An edit follows one path
 * throughout: read an array, change it, assign it back, since the getter returns a copy and the
 * assignment is what the mesh notices.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Tests.Rendering;

public class MeshTests
{
    // A ground strip built left, ahead-left, right (clockwise seen from above) must face up.
    private static Mesh GroundQuad()
    {
        var mesh = new Mesh("quad")
        {
            vertices = [new(-1, 0, 0), new(-1, 0, 2), new(1, 0, 0), new(1, 0, 2)],
        };
        // The vertices must be set first, because triangle indices are checked against the vertex
        // count when assigned.
        mesh.triangles = [0, 1, 2, 2, 1, 3];
        return mesh;
    }

    [Fact]
    public void Normals_of_a_clockwise_ground_strip_point_up_and_bounds_fit_the_vertices()
    {
        var mesh = GroundQuad();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        foreach (var n in mesh.normals) Assert.Equal(Vectors.Up, n);
        Assert.Equal(new Vector3(0, 0, 1), mesh.bounds.center);
        Assert.Equal(new Vector3(2, 0, 2), mesh.bounds.size);
    }

    [Fact]
    public void Shared_vertices_average_the_faces_they_touch_and_unused_vertices_get_a_unit_normal()
    {
        // A roof ridge: two faces tilted ±45° share the ridge vertices, whose normal is straight up.
        var mesh = new Mesh
        {
            vertices = [new(-1, 0, 0), new(-1, 0, 1), new(0, 1, 0), new(0, 1, 1), new(1, 0, 0), new(1, 0, 1), new(5, 5, 5)],
        };
        mesh.triangles = [0, 1, 2, 2, 1, 3, 2, 3, 5, 2, 5, 4];
        mesh.RecalculateNormals();
        var n = mesh.normals;
        // Vertex 2 belongs to two triangles of each slope, so the x parts of about -0.707 and
        // 0.707 cancel and the normal points straight up. Vertex 0 touches only the left slope and
        // keeps -0.707. Vertex 6 is in no triangle, where normalising a zero sum would give no
        // usable direction.
        Assert.Equal(0f, n[2].X, 5);
        Assert.Equal(1f, n[2].Y, 5);
        Assert.Equal(-MathF.Sqrt(0.5f), n[0].X, 5);
        Assert.Equal(1f, n[6].Length(), 5);
    }

    [Fact]
    public void Reading_vertices_gives_a_copy_and_only_assignment_changes_the_mesh()
    {
        var mesh = GroundQuad();
        int before = mesh.ChangeCount, positions = mesh.PositionsVersion, colors = mesh.ColorsVersion;
        var v = mesh.vertices;
        v[0] = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(-1, 0, 0), mesh.vertices[0]);
        Assert.Equal(before, mesh.ChangeCount);

        mesh.vertices = v;
        Assert.Equal(new Vector3(9, 9, 9), mesh.vertices[0]);
        Assert.True(mesh.ChangeCount > before);
        // One assignment raises the position version by exactly one and leaves the colour version
        // alone, so a reader can tell which data changed.
        Assert.Equal(positions + 1, mesh.PositionsVersion);
        Assert.Equal(colors, mesh.ColorsVersion);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 4 })] // refers past the last vertex
    [InlineData(new[] { 0, 1, -1 })]
    [InlineData(new[] { 0, 1 })] // not whole triangles
    public void Bad_triangle_lists_are_refused_with_an_error_and_the_old_ones_stay(int[] bad)
    {
        using var host = new HeadlessHost();
        host.Context.Log.Echo = false;
        using var log = host.Context.Log.Capture();
        var mesh = GroundQuad();
        // Four vertices allow indices 0 to 3. A bad list is not thrown back as an exception: the
        // setter logs one error to the host's log and keeps the whole old list.
        mesh.triangles = bad;
        Assert.Equal([0, 1, 2, 2, 1, 3], mesh.triangles);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_ranges_when_one_of_them_changes()
    {
        var mesh = GroundQuad();
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([2, 1, 3], 1);
        // Sub-mesh 0 grows from three indices to six, so the range of sub-mesh 1 has to shift
        // behind it and still read back the same triangles. The range is given as start and count.
        mesh.SetTriangles([0, 1, 2, 2, 1, 3], 0);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal((0, 6), mesh.SubMeshRange(0));
        Assert.Equal([2, 1, 3], mesh.GetTriangles(1));
    }

    [Fact]
    public void A_filter_edits_its_own_copy_so_copies_of_an_object_do_not_dent_each_other()
    {
        using var host = new HeadlessHost();
        host.CreateEmptyScene();
        var shared = GroundQuad();
        var original = new SceneObject("bus");
        original.AddComponent<MeshFilter>().sharedMesh = shared;
        var copy = EngineObject.Copy(original, Vector3.Zero, Quaternion.Identity);

        // Reading mesh gives this filter a copy of its own, whereas sharedMesh hands out the
        // common one. Later reads must return that same copy, or the dent would be lost.
        var dented = copy.GetComponent<MeshFilter>()!.mesh!;
        var v = dented.vertices;
        v[0].Y = -0.3f;
        dented.vertices = v;

        Assert.NotSame(shared, dented);
        Assert.Equal(0f, shared.vertices[0].Y);
        var originalFilter = original.GetComponent<MeshFilter>();
        Assert.NotNull(originalFilter);
        Assert.Same(shared, originalFilter.sharedMesh);
        var copyFilter = copy.GetComponent<MeshFilter>();
        Assert.NotNull(copyFilter);
        Assert.Same(dented, copyFilter.mesh);
    }

    [Fact]
    public void A_mesh_made_later_is_filled_once_when_first_read_and_other_threads_wait_for_it()
    {
        int fills = 0;
        var mesh = Mesh.CreateLater("later", m =>
        {
            // Counted atomically, so that two fills running at once could not pass for one.
            Interlocked.Increment(ref fills);
            // Slow enough that the other readers arrive while it is being written.
            Thread.Sleep(50);
            m.vertices = GroundQuad().vertices;
            m.triangles = [0, 1, 2, 2, 1, 3];
            // The fill uses the mesh's ordinary members, so the filling thread must get through
            // while the other readers wait.
            m.RecalculateNormals();
        });
        Assert.False(mesh.IsFilled);
        Assert.Equal(0, fills);
        var counts = new int[8];
        // Up to eight readers ask at once. One that got in before the fill had finished could see
        // a length other than 6.
        Parallel.For(0, counts.Length, new ParallelOptions { MaxDegreeOfParallelism = counts.Length }, i => counts[i] = mesh.triangles.Length);
        Assert.All(counts, c => Assert.Equal(6, c));
        Assert.Equal(1, fills);
        Assert.True(mesh.IsFilled);
        // The bounds are right although the fill does not call RecalculateBounds.
        Assert.Equal(new Vector3(0, 0, 1), mesh.bounds.center);
        Assert.All(mesh.normals, n => Assert.Equal(Vectors.Up, n));
    }
}
