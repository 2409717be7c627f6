using System.Diagnostics;
using CityBus.Engine.Core;
using CityBus.Engine.Rendering;

namespace CityBus.Engine.Services;

/// <summary>Quitting, opening web pages, the graphics quality level; the host decides what each does.</summary>
public sealed class ApplicationService
{
    private readonly List<string> openedUrls = new();

    /// <summary>True once something asked the program to end; the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>When false (tests, headless runs), addresses are only recorded, never opened.</summary>
    public bool OpenUrlsForReal { get; set; }

    /// <summary>The addresses asked for so far.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>The graphics quality level, 0 (fastest) to 5 (best).</summary>
    public int QualityLevel { get; set; } = 3;

    /// <summary>The window's mode, size, vertical sync and frame cap as the player set them.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>True while the window has the keyboard focus (always true without a window).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>When true, Escape quits the program (until the game's own screens take Escape for "back").</summary>
    public bool QuitOnEscape { get; set; } = true;

    /// <summary>True in a window; false in headless runs.</summary>
    public bool HasWindow { get; set; }

    /// <summary>Size of the window's drawing area in pixels; the desktop host sets it every frame (headless: 1280×720).</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>See <see cref="ScreenWidth"/>.</summary>
    public int ScreenHeight { get; set; } = 720;

    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an http or https address in the user's browser. The address goes to the opener as a single
    /// argument, never through a shell; anything that is not an absolute web address is refused.
    /// </summary>
    public bool OpenUrl(string url, LogService? log = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            (log ?? EngineContext.Current.Log).Error($"Not a web address, not opened: {url}");
            return false;
        }
        openedUrls.Add(uri.AbsoluteUri);
        if (!OpenUrlsForReal) return true;
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start.FileName = "rundll32";
                start.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            (log ?? EngineContext.Current.Log).Error($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Static access to the current context's application service.</summary>
public static class Application
{
    public static void Quit() => EngineContext.Current.Application.Quit();

    public static bool OpenURL(string url) => EngineContext.Current.Application.OpenUrl(url);

    public static int qualityLevel
    {
        get => EngineContext.Current.Application.QualityLevel;
        set => EngineContext.Current.Application.QualityLevel = Math.Clamp(value, 0, 5);
    }

    public static bool hasWindow => EngineContext.Current.Application.HasWindow;
}
