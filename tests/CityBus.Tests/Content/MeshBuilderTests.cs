/*
 * Checks the geometry the mesh builders produce, from the winding of single triangles to the
 * layout of a model with several materials. Make builds one small sample per shape name, and two
 * theories compare the cross product of each triangle's edges with its stored normals, or with the
 * direction out from the solid's middle. The other tests use ModelBuilder, whose indexer hands out
 * a builder per material; Recipe makes the same calls on a full model and on one that keeps only
 * the ground, so the results can be compared.
 */
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Meshes;

namespace CityBus.Tests.Content;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "slab", "extrusion", "panel", "ring", "bent frame" };

    private static MeshBuilder Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4)); break;
            case "cylinder": b.Cylinder(new Vector3(0, 0, 0), new Vector3(0.5f, 2, 0), 1f, 0.6f, 9); break;
            case "slab": b.Slab(Outline.Block(new Vector2(-40, -40), new Vector2(40, 40), 4f), 0f, 0.15f); break;
            case "extrusion": b.Extrude(new Vector2[] { new(-1, 0), new(-0.8f, 1.5f), new(0.8f, 1.5f), new(1, 0) }, -2f, 2f); break;
            case "panel": b.PanelFacing(new Vector3(1, 0, -3), new Vector3(1, 2, -3), new Vector3(1, 2, 3), new Vector3(1, 0, 3), 6, 3, Vectors.Right); break;
            case "ring": b.Ring(new Vector3(3, 0, 3), Vectors.Up, 2f, 5f, 12); break;
            // Takes "bent frame" and any name without a case of its own, so a shape added to
            // Shapes needs a case here too.
            default:
                b.Push(new Vector3(5, 1, -2), Rotation.Euler(10, 70, -20));
                b.Box(Vector3.Zero, new Vector3(1, 2, 3));
                b.Pop();
                break;
        }
        return b;
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Triangles_are_clockwise_from_the_side_their_normals_face(string shape)
    {
        var mesh = Make(shape).ToMesh(shape);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The length is twice the triangle's area; with next to none the direction means
            // nothing, so the triangle is passed over.
            if (face.Length() < 1e-6f) continue;
            // Left unscaled, as only the sign against the face counts: above zero means less than
            // 90 degrees apart.
            var stored = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, stored) > 0, $"{shape}: triangle {i / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("extrusion")]
    [InlineData("bent frame")]
    public void Closed_solids_face_away_from_their_middle(string shape)
    {
        var mesh = Make(shape).ToMesh(shape);
        var v = mesh.vertices;
        var t = mesh.triangles;
        // Works because these four solids are convex, so their middle lies behind each face. The
        // flat panel and ring could not be tested this way: their middle lies in their own plane
        // and the dot product would be 0.
        var centre = mesh.bounds.center;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void A_model_keeps_one_sub_mesh_per_material_in_the_order_first_used()
    {
        var a = new Material(name: "a");
        var b = new Material(name: "b");
        var model = new ModelBuilder();
        // b is used first and again after a, so it must lead the list with both its boxes in one
        // sub-mesh. A box has 6 faces of 2 triangles, 36 indices: 72 for b, 36 for a.
        model[b].Box(Vector3.Zero, Vector3.One);
        model[a].Box(new Vector3(3, 0, 0), Vector3.One);
        model[b].Box(new Vector3(6, 0, 0), Vector3.One);
        var (mesh, materials) = model.Build("m");
        Assert.Equal(new[] { b, a }, materials);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal(2 * 36, mesh.GetTriangles(0).Length);
        Assert.Equal(36, mesh.GetTriangles(1).Length);
        // The second part's triangles point at its own vertices, after the first part's.
        Assert.All(mesh.GetTriangles(1), i => Assert.True(mesh.vertices[i].X > 2f));
    }

    // The same recipe for both builders: a held builder under a pushed frame across other materials' shapes, a
    // ground slab that reads its own vertices back, sizes past the point where a builder lets go, and a material
    // that draws only early on.
    private static void Recipe(ModelBuilder model, Material ground, Material walls, Material roofs, Material early)
    {
        // Drawn once and not touched again, yet it must stay first in the material order even
        // where its geometry is dropped.
        model[early].Box(new Vector3(0, 5, 0), Vector3.One);
        var wall = model[walls];
        wall.Push(new Vector3(10, 0, 0), Rotation.Euler(0, 30, 0));
        for (int i = 0; i < 200; i++)
        {
            wall.Box(new Vector3(i * 2f, 1, 0), new Vector3(1, 2, 1));
            model[roofs].Cylinder(new Vector3(i * 2f, 2, 0), new Vector3(i * 2f, 3, 0), 0.5f, 0.1f, 8);
            model[ground].Slab(Outline.Rect(new Vector2(i * 3f, -2), new Vector2(i * 3f + 2, 2)), 0f, 0.1f);
            model.Solids.Add(new SolidBox(new Vector3(i, 0, 0), Vector3.One, i));
        }
        // Ends the turned frame, so the last box, drawn through a fresh lookup of the walls, lands
        // unrotated at x = -5.
        wall.Pop();
        model[walls].Box(new Vector3(-5, 0, 0), Vector3.One);
    }

    [Fact]
    public void A_model_that_keeps_only_the_ground_gives_the_ground_solids_and_materials_of_the_whole_model()
    {
        var (ground, walls, roofs, early) = (new Material(name: "ground"), new Material(name: "walls"), new Material(name: "roofs"), new Material(name: "early"));
        var whole = new ModelBuilder();
        Recipe(whole, ground, walls, roofs, early);
        var kept = new ModelBuilder(m => ReferenceEquals(m, ground));
        Recipe(kept, ground, walls, roofs, early);

        // The kept model's materials are read directly, since Build throws once builders have been
        // let go.
        Assert.Equal(whole.Build("whole").Materials, kept.Materials);
        Assert.Equal(new[] { early, walls, roofs, ground }, kept.Materials);
        Assert.Equal(whole.Solids, kept.Solids);
        Assert.Equal(whole.Find(ground)!.Positions, kept.Find(ground)!.Positions);
        Assert.Equal(whole.Find(ground)!.Indices, kept.Find(ground)!.Indices);
        // The others were let go along the way, and such a builder makes no mesh.
        Assert.Null(kept.Find(walls));
        Assert.Equal(kept.Find(ground)!.VertexCount, kept.VertexCount);
        Assert.True(kept.VertexCount < whole.VertexCount / 4);
        Assert.Throws<InvalidOperationException>(() => kept.Build("kept"));
    }
}
