using Raylib_cs;
using CityBus.Engine.Core;
using CityBus.Engine.Services;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Puts the player's window settings into effect: windowed at a size, exclusive full screen or a
/// borderless window at the monitor's own size, vertical sync and the frame cap. F11 and Alt+Enter switch
/// between the window and full screen for this run.
/// </summary>
internal sealed class WindowModes
{
    private int appliedVersion = -1;

    public void ApplyIfChanged(DisplaySettings display)
    {
        if (display.Version != appliedVersion) Apply(display);
    }

    public void Apply(DisplaySettings display)
    {
        appliedVersion = display.Version;
        if (IsWindowFullscreen()) ToggleFullscreen();
        if (IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        switch (display.Mode)
        {
            case WindowMode.Fullscreen:
                // Full screen keeps the window's size and, without a window manager, its place: the window
                // first takes the monitor's corner and size.
                var corner = GetMonitorPosition(monitor);
                SetWindowPosition((int)corner.X, (int)corner.Y);
                SetWindowSize(mw, mh);
                ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                ToggleBorderlessWindowed();
                break;
            default:
                int w = mw > 0 ? Math.Min(display.Width, mw) : display.Width;
                int h = mh > 0 ? Math.Min(display.Height, mh) : display.Height;
                SetWindowSize(w, h);
                if (mw > 0 && mh > 0) SetWindowPosition((mw - w) / 2, (mh - h) / 2);
                break;
        }
        if (display.VSync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        SetTargetFPS(display.FrameCap);
    }

    /// <summary>F11 or Alt+Enter: full screen for this run, or back to the window.</summary>
    public void HandleKeys(EngineContext context, DisplaySettings display)
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (!IsKeyPressed(KeyboardKey.F11) && !(alt && IsKeyPressed(KeyboardKey.Enter))) return;
        display.Mode = display.Mode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;
        context.Log.Line(display.Mode == WindowMode.Windowed ? "Windowed" : "Full screen");
    }
}
