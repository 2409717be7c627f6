using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Game.Content.City;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// The replay's free camera: W A S D fly along the view, Q and E down and up, Shift three times as fast, and the
/// view turns while a mouse button is held and the mouse moves. It flies in real time, paused replay or not.
/// It keeps its own place: the view it flies on is the driving camera's, which the replayed frames move to
/// the chase view before the viewer runs, so flying on from wherever the view stands would start from the
/// chase view again in every shown frame.
/// </summary>
public sealed class ReplayFreeCamera
{
    public const float Speed = 12f, FastFactor = 3f, DegreesPerPixel = 0.2f;

    /// <summary>How far above the land the camera stays: flying on along a view that looks down took it under the road.</summary>
    public const float LowestOverGround = 0.5f;

    private float yaw, pitch;
    private Vector3 position;
    private Vector2 lastMouse;
    private bool dragging;

    /// <summary>Starts from where <paramref name="view"/> is, looking its way.</summary>
    public void PlaceAt(Transform view)
    {
        position = view.Position;
        var forward = view.Forward;
        yaw = MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg;
        pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Maths.Rad2Deg;
        dragging = false;
    }

    public void Fly(Transform view, float dt)
    {
        var mouse = FrameInput.mousePosition;
        bool held = FrameInput.GetMouseButton(0) || FrameInput.GetMouseButton(1);
        if (held && dragging)
        {
            var d = mouse - lastMouse;
            yaw += d.X * DegreesPerPixel;
            pitch = Math.Clamp(pitch + d.Y * DegreesPerPixel, -85f, 85f);
        }
        dragging = held;
        lastMouse = mouse;
        var rotation = Rotation.Euler(pitch, yaw, 0f);
        var move = Vector3.Zero;
        if (FrameInput.GetKey(KeyCode.W)) move += Vector3.UnitZ;
        if (FrameInput.GetKey(KeyCode.S)) move -= Vector3.UnitZ;
        if (FrameInput.GetKey(KeyCode.D)) move += Vector3.UnitX;
        if (FrameInput.GetKey(KeyCode.A)) move -= Vector3.UnitX;
        var step = Vector3.Transform(move, rotation);
        if (FrameInput.GetKey(KeyCode.E)) step += Vector3.UnitY;
        if (FrameInput.GetKey(KeyCode.Q)) step -= Vector3.UnitY;
        float speed = Speed * (FrameInput.GetKey(KeyCode.LeftShift) || FrameInput.GetKey(KeyCode.RightShift) ? FastFactor : 1f);
        position += step * speed * dt;
        position.Y = MathF.Max(position.Y, TerrainShape.SurfaceHeight(position.X, position.Z) + LowestOverGround);
        view.Position = position;
        view.Rotation = rotation;
    }
}
