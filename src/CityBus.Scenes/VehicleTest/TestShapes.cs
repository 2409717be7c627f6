using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Scenes.VehicleTest;

/// <summary>Plain boxes for the vehicle test ground: the bus body, its wheels and the floor.</summary>
internal static class TestShapes
{
    /// <summary>A box of <paramref name="size"/> (metres) centred on its origin, faces wound clockwise from outside.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var half = size * 0.5f;
        var vertices = new Vector3[24];
        var triangles = new int[36];
        ReadOnlySpan<Vector3> normals = stackalloc Vector3[] { Vectors.Right, Vectors.Left, Vectors.Up, Vectors.Down, Vectors.Forward, Vectors.Back };
        for (int f = 0; f < 6; f++)
        {
            var n = normals[f];
            var u = MathF.Abs(n.X) > 0.5f ? Vectors.Forward : Vectors.Right;
            // With v = u × n, a quad walked -u-v, -u+v, +u+v, +u-v is clockwise seen from the side n points to.
            var v = Vector3.Cross(u, n);
            var c = n * half;
            var hu = u * half;
            var hv = v * half;
            int i = f * 4;
            vertices[i] = c - hu - hv;
            vertices[i + 1] = c - hu + hv;
            vertices[i + 2] = c + hu + hv;
            vertices[i + 3] = c + hu - hv;
            int t = f * 6;
            triangles[t] = i; triangles[t + 1] = i + 1; triangles[t + 2] = i + 2;
            triangles[t + 3] = i; triangles[t + 4] = i + 2; triangles[t + 5] = i + 3;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A drawn box on a new child object of <paramref name="parent"/>.</summary>
    public static SceneObject Solid(string name, Transform? parent, Vector3 localPosition, Vector3 size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshFilter>().sharedMesh = Box(name, size);
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialShader.Lit, name) { color = color };
        return obj;
    }
}
