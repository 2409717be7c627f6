using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop.Rendering;

/// <summary>A linked GLSL program and quick uniform setters (the program must be bound with <see cref="Use"/>).</summary>
internal sealed unsafe class GlProgram : IDisposable
{
    private readonly Shader shader;

    public GlProgram(string vertex, string fragment)
    {
        shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("A scene shader did not compile; see the log above.");
    }

    public uint Id => shader.Id;

    /// <summary>The location of a uniform, or −1 when the program has none of that name.</summary>
    public int Location(string name) => GetShaderLocation(shader, name);

    public void Use() => Rlgl.EnableShader(shader.Id);

    public static void Int(int loc, int value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Float(int loc, float value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Vec2(int loc, Vector2 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Vec3(int loc, Vector3 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Vec4(int loc, Vector4 value)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Vec4Array(int loc, ReadOnlySpan<Vector4> values)
    {
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>Sets a matrix given in the engine's row-vector convention (GLSL then computes M × v as v × M).</summary>
    public static void Matrix(int loc, in Matrix4x4 rowMatrix)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowMatrix));
    }

    /// <summary>Sets a matrix uniform to exactly the given numbers as GLSL sees them after raylib's hand-over.</summary>
    public static void MatrixRaw(int loc, in Matrix4x4 raylibMatrix)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, raylibMatrix);
    }

    public void Dispose() => UnloadShader(shader);
}
