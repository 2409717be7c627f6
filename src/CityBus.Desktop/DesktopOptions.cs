namespace CityBus.Desktop;

/// <summary>How the window opens and when the desktop host stops by itself.</summary>
public sealed class DesktopOptions
{
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int Frames { get; set; }

    /// <summary>A PNG of the last frame is written here before quitting.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frame rate assumed for the first frame's time step.</summary>
    public int TargetFps { get; set; } = 60;
}
