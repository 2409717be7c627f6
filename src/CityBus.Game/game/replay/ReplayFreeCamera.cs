namespace CityBus.Game;

/// <summary>
/// The replay's free camera: W A S D fly along the view, Q and E down and up, Shift three times as fast, and the
/// view turns while a mouse button is held and the mouse moves. It flies in real time, paused replay or not.
/// </summary>
public sealed class ReplayFreeCamera
{
    public const float Speed = 12f, FastFactor = 3f, DegreesPerPixel = 0.2f;

    private float yaw, pitch;
    private Vector2 lastMouse;
    private bool dragging;

    /// <summary>Starts from where <paramref name="view"/> is, looking its way.</summary>
    public void PlaceAt(Transform view)
    {
        var forward = view.Forward;
        yaw = MathF.Atan2(forward.X, forward.Z) * Maths.Rad2Deg;
        pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Maths.Rad2Deg;
        dragging = false;
    }

    public void Fly(Transform view, float dt)
    {
        var mouse = Input.mousePosition;
        bool held = Input.GetMouseButton(0) || Input.GetMouseButton(1);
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
        if (Input.GetKey(KeyCode.W)) move += Vector3.UnitZ;
        if (Input.GetKey(KeyCode.S)) move -= Vector3.UnitZ;
        if (Input.GetKey(KeyCode.D)) move += Vector3.UnitX;
        if (Input.GetKey(KeyCode.A)) move -= Vector3.UnitX;
        var step = Vector3.Transform(move, rotation);
        if (Input.GetKey(KeyCode.E)) step += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) step -= Vector3.UnitY;
        float speed = Speed * (Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? FastFactor : 1f);
        view.Position += step * speed * dt;
        view.Rotation = rotation;
    }
}
