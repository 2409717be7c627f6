using Raylib_cs;
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// The game in a native window: a resizable 1280×720 window titled "CityBus" at 60 frames a second.
/// Escape or the close button quits through the application service; F12 writes a screenshot.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly EngineContext context;
    private readonly DesktopOptions options;
    private readonly RaylibInput input = new();
    private readonly WindowModes window = new();
    private readonly ScreenshotKey screenshots = new();
    private bool windowOpen;

    public DesktopHost(EngineContext context, DesktopOptions options)
    {
        this.context = context;
        this.options = options;
    }

    /// <summary>What is drawn each frame, in order. Filled with the default layers when the window opens.</summary>
    public List<IDrawLayer> Layers { get; } = new();

    /// <summary>Called once the window and its GL context exist (to load shaders, fonts, audio streams).</summary>
    public event Action<DesktopHost>? WindowOpened;

    /// <summary>Mean frame time, in milliseconds, of the frames run so far (drawing included).</summary>
    public double MeanFrameMilliseconds { get; private set; }

    /// <summary>Opens the window and runs until quit. Returns the process exit code.</summary>
    public int Run(Action? startScene)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var display = context.Application.Display;
        var flags = ConfigFlags.ResizableWindow;
        if (display.VSync) flags |= ConfigFlags.VSyncHint;
        if (Rendering.Multisampling.Wanted()) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        // Always opened as a window: full screen then takes the monitor's own size (asking for full screen
        // at the window's size would change the video mode, or draw a small picture in a corner).
        InitWindow(display.Width, display.Height, "CityBus");
        windowOpen = true;
        SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        screenshots.Opened();
        window.Apply(display);
        context.Application.HasWindow = true;
        context.Application.OpenUrlsForReal = true;

        if (Layers.Count == 0) Layers.AddRange(DesktopLayers.CreateDefault());
        WindowOpened?.Invoke(this);
        startScene?.Invoke();

        int frames = 0;
        double totalMs = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            if (WindowShouldClose()) context.Application.Quit();
            double now = clock.Elapsed.TotalSeconds;
            float dt = frames == 0 ? 1f / options.TargetFps : (float)(now - last);
            last = now;

            window.ApplyIfChanged(display);
            window.HandleKeys(context, display);
            context.Application.ScreenWidth = GetScreenWidth();
            context.Application.ScreenHeight = GetScreenHeight();
            bool focused = IsWindowFocused();
            if (!focused && context.Application.HasFocus) context.Input.ReleaseAll();
            context.Application.HasFocus = focused;
            if (focused) input.Poll(context.Input);
            // Escape first belongs to a text field being edited (it restores the text and ends the edit).
            bool editing = context.ActiveScene?.FindSystem<UiEventSystem>()?.focusedInput != null;
            if (context.Input.GetKeyDown(KeyCode.Escape) && context.Application.QuitOnEscape && !editing) context.Application.Quit();

            context.Loop.Update(dt);
            bool lastFrame = context.Application.QuitRequested || (options.Frames > 0 && frames + 1 >= options.Frames);

            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            int w = GetScreenWidth(), h = GetScreenHeight();
            foreach (var layer in Layers) layer.Draw(context, w, h);
            if (lastFrame && options.ScreenshotPath != null) ScreenshotError = WriteScreenshot(options.ScreenshotPath);
            if (context.Input.GetKeyDown(KeyCode.F12) && screenshots.Take(this) is string failed) context.Log.Error(failed);
            EndDrawing();

            context.Loop.EndFrame();
            frames++;
            totalMs += (clock.Elapsed.TotalSeconds - now) * 1000.0;
            if (lastFrame) break;
        }
        MeanFrameMilliseconds = frames > 0 ? totalMs / frames : 0;
        if (options.Frames > 0) context.Log.Line($"{frames} frames, mean frame time {MeanFrameMilliseconds:0.0} ms");
        return 0;
    }

    /// <summary>Why the screenshot of <see cref="DesktopOptions.ScreenshotPath"/> was not written (the caller tells it); null when it was, or none was asked for.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Writes what the window shows now as a PNG at <paramref name="path"/> (directories made); null, or why it could not.</summary>
    public string? WriteScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The library reports a failed write only by its result; an old file of that name must not pass for the new one.
            File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The screenshot {path} could not be written: {e.Message}";
        }
        // Drawing so far sits in the back buffer; read it before the swap.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool written = ExportImage(image, full);
        UnloadImage(image);
        if (!written || !File.Exists(full)) return $"The screenshot {full} could not be written (the image library refused the name or the folder).";
        context.Log.Line($"Screenshot written to {full}");
        return null;
    }

    internal void Log(string line) => context.Log.Line(line);

    public void Dispose()
    {
        input.Dispose();
        foreach (var layer in Layers) layer.Dispose();
        Layers.Clear();
        if (windowOpen)
        {
            CloseWindow();
            windowOpen = false;
        }
    }
}
