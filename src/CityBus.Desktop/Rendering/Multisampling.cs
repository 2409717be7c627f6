namespace CityBus.Desktop.Rendering;

/// <summary>
/// Whether the window asks for 4× multisampling. On a GPU it costs next to nothing; on a software
/// OpenGL (a machine with no GPU, where Mesa draws on the CPU) it more than doubled the frame time of
/// the render-test scene, so there it is left off. CITYBUS_MSAA=1 or 0 overrides the guess.
/// </summary>
public static class Multisampling
{
    public static bool Wanted()
    {
        var forced = Environment.GetEnvironmentVariable("CITYBUS_MSAA");
        if (forced == "1") return true;
        if (forced == "0") return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        // Linux exposes every GPU driver under /dev/dri; without it Mesa falls back to its CPU renderer.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri")) return false;
        return true;
    }
}
