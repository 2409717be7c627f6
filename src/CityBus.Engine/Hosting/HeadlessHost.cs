using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Services;
using CityBus.Engine.Storage;

namespace CityBus.Engine.Hosting;

/// <summary>
/// Runs the engine's frame loop on a fake clock with no window, GPU or sound card: tests and
/// simulations step it frame by frame or for a span of simulated seconds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly EngineContext? previous;

    public HeadlessHost(IPreferenceStore? store = null, float frameTime = 1f / 60f, bool rethrowHookExceptions = true)
    {
        previous = EngineContext.HasCurrent ? EngineContext.Current : null;
        Context = new EngineContext(store) { RethrowHookExceptions = rethrowHookExceptions };
        Context.MakeCurrent();
        FrameTime = frameTime;
    }

    public EngineContext Context { get; }

    /// <summary>Seconds each frame accounts for.</summary>
    public float FrameTime { get; set; }

    public InputState Input => Context.Input;

    public Scene? ActiveScene => Context.ActiveScene;

    /// <summary>Bytes allocated on this thread by the last frame (for holding per-frame allocation at zero).</summary>
    public long LastFrameAllocatedBytes { get; private set; }

    /// <summary>Called between the frame's update and its end, where a window would draw.</summary>
    public Action<EngineContext>? Draw { get; set; }

    public Scene? LoadScene(string name) => Context.Loop.LoadSceneNow(name);

    public Scene? LoadScene(int index) => Context.Loop.LoadSceneNow(null, index);

    /// <summary>Makes a one-off scene with <paramref name="build"/> and makes it active at once.</summary>
    public Scene CreateScene(string name, Action<Scene> build) => Context.Loop.LoadBuiltScene(name, -1, build);

    /// <summary>An empty active scene for tests that add objects themselves.</summary>
    public Scene CreateEmptyScene(string name = "Test") => CreateScene(name, _ => { });

    public void RunFrame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Context.Loop.Update(FrameTime);
        Draw?.Invoke(Context);
        // Sound follows simulated time here, as a sound card would follow real time.
        Context.GetService<Mixer>()?.Advance(FrameTime);
        Context.Loop.EndFrame();
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Context.Application.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled simulated time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds (true) or <paramref name="maxSeconds"/> pass (false).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            if (Context.Application.QuitRequested) return false;
            RunFrame();
        }
        return condition();
    }

    public void Dispose()
    {
        Context.Loop.UnloadActiveScene();
        if (previous != null) previous.MakeCurrent();
        else EngineContext.Current = new EngineContext();
    }
}
