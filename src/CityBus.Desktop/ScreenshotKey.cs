namespace CityBus.Desktop;

/// <summary>
/// F12's screenshot. The graphics library writes its own "screenshotNNN.png" into the working folder the
/// moment it sees F12 (one frame before the game does) and cannot be told not to; so that F12 leaves one
/// file, that file is renamed to the game's name, and the game only draws its own when there is none.
/// </summary>
internal sealed class ScreenshotKey
{
    private string folder = "";
    private int taken;

    /// <summary>Called once the window is open: the library keeps the working folder of that moment.</summary>
    public void Opened() => folder = Directory.GetCurrentDirectory();

    /// <summary>Leaves one PNG named after the time in the working folder; null, or why it could not.</summary>
    public string? Take(DesktopHost host)
    {
        var name = $"citybus-{DateTime.Now:yyyyMMdd-HHmmss}.png";
        var theirs = Path.Combine(folder, $"screenshot{taken:000}.png");
        taken++;
        try
        {
            if (File.Exists(theirs))
            {
                var ours = Path.Combine(folder, name);
                File.Move(theirs, ours, overwrite: true);
                EngineLog(host, ours);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot {theirs} could not be renamed: {e.Message}";
        }
        return host.WriteScreenshot(name);
    }

    private static void EngineLog(DesktopHost host, string path) => host.Log($"Screenshot written to {path}");
}
