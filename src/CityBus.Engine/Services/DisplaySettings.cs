namespace CityBus.Engine.Services;

/// <summary>How the game's window is shown.</summary>
public enum WindowMode
{
    Windowed,
    /// <summary>Exclusive full screen at the monitor's own size.</summary>
    Fullscreen,
    /// <summary>A borderless window covering the monitor.</summary>
    Borderless,
}

/// <summary>
/// What the player asked of the window: its mode, its size when windowed, vertical sync and a frame cap.
/// The game sets these; the desktop host applies them when <see cref="Version"/> changes (a headless run
/// only keeps them).
/// </summary>
public sealed class DisplaySettings
{
    private WindowMode mode;
    private int width = 1280, height = 720;
    private bool vsync = true;
    private int frameCap = 60;

    /// <summary>Bumped by every change, so the host applies each change once.</summary>
    public int Version { get; private set; }

    public WindowMode Mode
    {
        get => mode;
        set => Change(ref mode, value);
    }

    /// <summary>Width of the window when windowed, in pixels.</summary>
    public int Width
    {
        get => width;
        set => Change(ref width, Math.Max(320, value));
    }

    /// <summary>Height of the window when windowed, in pixels.</summary>
    public int Height
    {
        get => height;
        set => Change(ref height, Math.Max(240, value));
    }

    public bool VSync
    {
        get => vsync;
        set => Change(ref vsync, value);
    }

    /// <summary>Most frames drawn per second; 0 leaves the rate to vertical sync (or unbounded).</summary>
    public int FrameCap
    {
        get => frameCap;
        set => Change(ref frameCap, Math.Max(0, value));
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
