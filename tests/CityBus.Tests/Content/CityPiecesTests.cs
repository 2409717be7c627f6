using CityBus.Game.Content.City;

namespace CityBus.Tests.Content;

public class CityPiecesTests
{
    // The ground colliders come from a pass that builds no mesh, the drawn mesh from another when first read:
    // wheels must roll on exactly what is drawn, and the mesh's sub-meshes must match the materials given out before it existed.
    [Fact]
    public void Each_pieces_ground_is_the_asphalt_and_paving_its_mesh_draws()
    {
        var m = WorldMaterials.Shared;
        var pieces = CityBuilder.Pieces(CityStops.All);
        Assert.Contains(pieces, p => p.Asphalt != null);
        Assert.Contains(pieces, p => p.Paving != null);
        foreach (var piece in pieces)
        {
            var mesh = piece.Model.Mesh;
            var v = mesh.vertices;
            if (piece.Model.Materials.Length > 0) Assert.Equal(piece.Model.Materials.Length, mesh.subMeshCount);
            foreach (var (surface, ground) in new[] { (m.Asphalt, piece.Asphalt), (m.Paving, piece.Paving) })
            {
                int sub = Array.IndexOf(piece.Model.Materials, surface);
                if (sub < 0)
                {
                    Assert.Null(ground);
                    continue;
                }
                Assert.NotNull(ground);
                Assert.Equal(mesh.GetTriangles(sub).Select(i => v[i]), ground.Triangles.Select(i => ground.Vertices[i]));
            }
        }
    }
}
