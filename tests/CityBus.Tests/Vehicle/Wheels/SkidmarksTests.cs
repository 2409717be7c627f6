/*
 * Checks the skidmark manager, which turns reported sections of tyre trail into one mesh.
 * AddSkidMark returns the new section's index, and the caller passes it back with the next section
 * to continue that trail, or passes -1 to start one. The mesh is rebuilt during a frame, so tests
 * run a frame between adding sections and reading vertices. The cases cover intensity limits,
 * vertex layout, reuse of old slots, separate trails, allocations, idle frames and the manager's
 * position.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Ground;
using CityBus.Game.Vehicle.Wheels;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Vehicle.Wheels;

public class SkidmarksTests
{
    /// <summary>
    /// Copies the manager template into a fresh scene, at the origin unless a place is given. The
    /// host passes to the caller, which must dispose it; the tests do so through a using variable.
    /// </summary>
    private static (HeadlessHost Host, VKD_Skidmarks_1 Marks, Mesh Mesh) Manager(Vector3? placedAt = null)
    {
        var host = new HeadlessHost();
        VKD_Skidmarks_1 marks = null!;
        host.CreateScene("marks", _ => marks = EngineObject.Copy(SkidmarkManagerTemplate.Create(), placedAt ?? Vector3.Zero, Quaternion.Identity));
        return (host, marks, marks.GetComponent<MeshFilter>()!.sharedMesh!);
    }

    /// <summary>
    /// The refused case never reaches the intensity comparison, so its NaN is only a filler. Zero
    /// is accepted and stored; refusal starts below it.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 0, 1f)]
    [InlineData(0.4f, 0, 0.4f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(-0.1f, -1, float.NaN)]
    public void Intensity_is_clamped_to_one_and_a_negative_one_is_refused(float intensity, int expectedIndex, float stored)
    {
        var (host, marks, _) = Manager();
        using var _h = host;

        int index = marks.AddSkidMark(Vector3.Zero, Vectors.Up, intensity, -1);

        Assert.Equal(expectedIndex, index);
        Assert.Equal(expectedIndex < 0 ? 0 : 1, marks.numMarks);
        // No frame has run yet, so the flag still shows whether the call asked for a rebuild.
        Assert.Equal(expectedIndex >= 0, marks.updated);
        if (expectedIndex >= 0) Assert.Equal(stored, marks.skidmarks[0].intensity);
    }

    [Fact]
    public void A_trail_starts_with_a_zero_length_quad_and_every_vertex_follows_the_layout()
    {
        var (host, marks, mesh) = Manager();
        using var _h = host;
        var up = Vectors.Up;

        int a = marks.AddSkidMark(new Vector3(0f, 0f, 0f), up, 0.2f, -1);
        host.RunFrame();
        // A section needs a predecessor to form a quad, so a lone one yields no vertices.
        Assert.Equal(0, mesh.vertexCount);

        int b = marks.AddSkidMark(new Vector3(0f, 0f, 1f), up, 0.5f, a);
        host.RunFrame();
        Assert.Equal(4, mesh.vertexCount);
        var first = mesh.vertices;
        // Vertices 0 and 1 are the start edge and 2 and 3 the end edge. They coincide because the
        // opening section has no direction of its own until the second arrives, and takes over
        // that one's edges.
        Assert.Equal(first[0], first[2]);
        Assert.Equal(first[1], first[3]);

        marks.AddSkidMark(new Vector3(0f, 0f, 2f), up, 0.9f, b);
        host.RunFrame();

        // Travelling +z on flat ground: the left edge is -x, half a mark width out, lifted by the ground offset.
        float w = marks.markWidth * 0.5f, y = marks.groundOffset;
        // The first quad sits entirely at z 1, not between 0 and 1; the second starts on the same
        // edge and runs to z 2.
        Assert.Equal(new[]
        {
            new Vector3(-w, y, 1f), new Vector3(w, y, 1f), new Vector3(-w, y, 1f), new Vector3(w, y, 1f),
            new Vector3(-w, y, 1f), new Vector3(w, y, 1f), new Vector3(-w, y, 2f), new Vector3(w, y, 2f),
        }, mesh.vertices);
        // The second quad repeats the first one's index pattern shifted by four, as quads share no
        // vertices even where their edges meet.
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1, 4, 6, 5, 6, 7, 5 }, mesh.triangles);
        // Intensity becomes vertex alpha, two vertices per edge. The collapsed first quad still
        // fades from 0.2 to 0.5, so only its position was taken over.
        Assert.Equal(new[] { 0.2f, 0.2f, 0.5f, 0.5f, 0.5f, 0.5f, 0.9f, 0.9f }, mesh.colors.Select(c => c.a));
        Assert.All(mesh.colors, c => Assert.Equal((0f, 0f, 0f), (c.r, c.g, c.b)));
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, mesh.uv.Take(4));
        Assert.Equal(mesh.uv.Take(4), mesh.uv.Skip(4));
        Assert.All(mesh.normals, n => Assert.Equal(up, n));
        Assert.All(mesh.tangents, t => Assert.Equal(new Vector4(-1f, 0f, 0f, 1f), t));
    }

    [Fact]
    public void After_1030_sections_a_segment_whose_predecessor_is_six_or_older_is_left_out()
    {
        var (host, marks, mesh) = Manager();
        using var _h = host;
        int last = -1;
        // Each returned index feeds the next call, making one chain of 1030 sections, six more
        // than the 1024 slots hold.
        for (int i = 0; i < 1030; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Vectors.Up, 1f, last);
        host.RunFrame();

        // Slots hold absolute indices 6..1029. Index 7 links to 6, which is still in its slot but counts as
        // overwritten; index 6 links to 5, which is gone. The other 1022 sections make a quad each.
        Assert.Equal(1030, marks.numMarks);
        // Slot 6 still holds section 6, whose link points at section 5; adding one to that link
        // gives 6.
        Assert.Equal(6, marks.skidmarks[6].lastIndex + 1);
        Assert.Equal(1022 * 4, mesh.vertexCount);
        // Section i lies at z = i / 2: the oldest quad runs from section 7 (z 3.5) to 8; section 6 (z 3) is in none.
        Assert.Equal(3.5f, mesh.vertices.Min(v => v.Z));
    }

    [Fact]
    public void Interleaved_trails_link_only_to_their_own_sections()
    {
        var (host, marks, mesh) = Manager();
        using var _h = host;
        int left = -1, right = -1;
        // The trails take turns, so each section's predecessor is two indices back. Six sections
        // per trail give five quads each, ten in all.
        for (int i = 0; i < 6; i++)
        {
            left = marks.AddSkidMark(new Vector3(-3f, 0f, i), Vectors.Up, 1f, left);
            right = marks.AddSkidMark(new Vector3(3f, 0f, i), Vectors.Up, 1f, right);
        }
        host.RunFrame();

        var v = mesh.vertices;
        Assert.Equal(10 * 4, v.Length);
        for (int q = 0; q < v.Length; q += 4)
        {
            float side = MathF.Sign(v[q].X);
            // Each vertex must lie within 0.2 of its own trail's centre at x = -3 or 3. A quad
            // linking both trails would have vertices about 6 away.
            Assert.All(v.Skip(q).Take(4), p => Assert.True(MathF.Abs(p.X - side * 3f) < 0.2f, $"quad {q / 4} spans trails"));
        }
    }

    [Fact]
    public void Rebuilding_a_growing_trail_and_starting_a_new_one_allocate_nothing()
    {
        var (host, marks, mesh) = Manager();
        using var _h = host;
        int last = -1;
        // Forty sections are built before measuring, so first-time costs fall outside the measured
        // frames.
        for (int i = 0; i < 40; i++)
        {
            last = marks.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Vectors.Up, 1f, last);
            host.RunFrame();
        }

        // A longer trail each frame, then a fresh one beside it (the vertex count steps, the arrays stay).
        AllocationProbe.AssertSteadyStateAllocatesNothing(40, n =>
        {
            int i = 40 + n;
            // The new trail begins at i = 60, when n is 20, halfway through the measured frames.
            last = marks.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Vectors.Up, 1f, i == 60 ? -1 : last);
            host.RunFrame();
            return host.LastFrameAllocatedBytes;
        });

        // The warm-up and the measured frames add 80 sections in two trails. The opening section
        // of each makes no quad, leaving 78, with four vertices and six triangle indices apiece.
        Assert.Equal(78 * 4, mesh.vertexCount);
        Assert.Equal(78 * 6, mesh.triangles.Length);
    }

    [Fact]
    public void A_frame_without_new_sections_leaves_the_mesh_alone()
    {
        var (host, marks, mesh) = Manager();
        using var _h = host;
        int a = marks.AddSkidMark(Vector3.Zero, Vectors.Up, 1f, -1);
        marks.AddSkidMark(Vector3.UnitZ, Vectors.Up, 1f, a);
        host.RunFrame();
        // Taken after the frame that built the quad, so any later change to the mesh would raise
        // the count above it.
        int built = mesh.ChangeCount;

        host.RunFrames(3);

        Assert.Equal(built, mesh.ChangeCount);
        Assert.False(marks.updated);
    }

    [Fact]
    public void A_manager_placed_elsewhere_moves_to_the_origin_on_its_first_frame()
    {
        var (host, marks, _) = Manager(new Vector3(5f, 1f, -2f));
        using var _h = host;

        host.RunFrame();

        // Vertices are stored at the coordinates given to AddSkidMark, which match world space
        // only while the manager stands at the origin.
        Assert.Equal(Vector3.Zero, marks.Transform.Position);
    }
}
