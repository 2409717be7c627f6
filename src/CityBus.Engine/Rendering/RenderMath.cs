using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>Matrices of the engine's left-handed world, in System.Numerics' row-vector convention (v × M).</summary>
public static class RenderMath
{
    /// <summary>Scale, then rotation, then translation of a transform: local point → world point.</summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation);
        m.Translation = t.Position;
        return m;
    }

    /// <summary>
    /// A perspective projection of the left-handed view space (x right, y up, z forward) to clip space with
    /// depth −1 at the near plane and +1 at the far plane. <paramref name="fieldOfView"/> is vertical, degrees.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>An orthographic projection of the left-handed view space, <paramref name="size"/> = half the height, metres.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>World → view for a pose (no scale): the inverse of its rotation and translation.</summary>
    public static Matrix4x4 WorldToView(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation);
        pose.Translation = position;
        Matrix4x4.Invert(pose, out var view);
        return view;
    }
}
