using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Storage;

namespace CityBus.Engine.Hosting;

/// <summary>
/// One frame of the engine: input, physics steps, frame hooks, late hooks, (drawing by the host), then the
/// end of the frame with its sequences, destroys and scene load. Hosts call <see cref="Update"/>, draw, then
/// <see cref="EndFrame"/>.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineContext context;
    private readonly List<(EngineObject Target, double Due)> destroyQueue = new();

    /// <summary>Most physics steps one frame runs; with the frame-time cap this keeps a slow machine from spiralling.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Runs the frames from a tape instead of the host's clock (a replay being watched); null for the host's own frames.</summary>
    public IFramePacer? Pacer { get; set; }

    /// <summary>Most simulated frames one shown frame runs under a <see cref="Pacer"/> (a seek spreads over several shown frames).</summary>
    public int MaxPacedFramesPerShownFrame { get; set; } = 120;

    // What the simulated frames under a pacer read: never fed, so they see no key, pointer or pad.
    private readonly InputState quietInput = new();
    private bool skipWatchers;
    private bool pacedFrame;

    internal FrameLoop(EngineContext context) => this.context = context;

    /// <summary>Runs input, physics and the frame and late hooks for a frame that took <paramref name="realDeltaTime"/> seconds.</summary>
    public void Update(float realDeltaTime)
    {
        if (Pacer != null && context.ActiveScene is { IsLoaded: true })
        {
            UpdatePaced(Pacer, realDeltaTime);
            return;
        }
        pacedFrame = false;
        var time = context.Time;
        float unscaled = Math.Clamp(realDeltaTime, 0f, time.maximumDeltaTime);
        float scaled = unscaled * time.timeScale;
        time.unscaledDeltaTime = unscaled;
        time.frameDeltaTime = scaled;
        time.frameCount++;
        time.timeExact += scaled;
        time.unscaledTimeExact += unscaled;

        context.Input.BeginFrame(unscaled);

        var scene = context.ActiveScene;
        if (scene == null || !scene.IsLoaded)
        {
            time.physicsStepsThisFrame = 0;
            return;
        }

        RunPhysics(scene, scaled);
        RunFirstFrames(scene);
        RunFrameHooks(scene);
        scene.Scheduler.RunDue();
        scene.Sequencer.ResumeFrame();
        RunLateHooks(scene);
        for (int s = 0; s < scene.SystemList.Count; s++) scene.SystemList[s].OnLateFrame();
    }

    // Each simulated frame is a whole frame of its own (with its end: sequences, destroys, a scene load), at the
    // pacer's length and the quiet input; then the watchers run once with the player's input and the real time.
    private void UpdatePaced(IFramePacer pacer, float realDeltaTime)
    {
        pacedFrame = true;
        var time = context.Time;
        float unscaled = Math.Clamp(realDeltaTime, 0f, time.maximumDeltaTime);
        var input = context.Input;
        input.BeginFrame(unscaled);
        pacer.BeginShownFrame(unscaled);
        var scene = context.ActiveScene!;
        skipWatchers = true;
        context.Input = quietInput;
        try
        {
            for (int n = 0; n < MaxPacedFramesPerShownFrame && context.ActiveScene == scene && pacer.NextFrame(out float frame); n++)
            {
                time.unscaledDeltaTime = frame;
                time.frameDeltaTime = frame;
                time.frameCount++;
                time.timeExact += frame;
                quietInput.BeginFrame(frame);
                RunPhysics(scene, frame);
                RunFirstFrames(scene);
                RunFrameHooks(scene);
                scene.Scheduler.RunDue();
                scene.Sequencer.ResumeFrame();
                RunLateHooks(scene);
                for (int s = 0; s < scene.SystemList.Count; s++) scene.SystemList[s].OnLateFrame();
                EndSimulatedFrame();
            }
        }
        finally
        {
            skipWatchers = false;
            context.Input = input;
        }
        time.unscaledDeltaTime = unscaled;
        time.frameDeltaTime = 0f;
        time.unscaledTimeExact += unscaled;
        var shown = context.ActiveScene;
        if (shown == null || !shown.IsLoaded) return;
        var list = shown.BehavioursInStepOrder();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.watches || !b.IsActiveAndEnabled) continue;
            if (!b.hadFirstFrame)
            {
                b.hadFirstFrame = true;
                Call(b, Hook.FirstFrame);
            }
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i].watches && list[i].hadFirstFrame && list[i].IsActiveAndEnabled) Call(list[i], Hook.Frame);
        for (int i = 0; i < list.Count; i++)
            if (list[i].watches && list[i].hadFirstFrame && list[i].IsActiveAndEnabled) Call(list[i], Hook.LateFrame);
    }

    private void EndSimulatedFrame()
    {
        var scene = context.ActiveScene;
        scene?.Sequencer.ResumeEndOfFrame();
        RunDestroys();
        scene?.Compact();
        if (context.PendingSceneLoad is { } request)
        {
            context.PendingSceneLoad = null;
            LoadSceneNow(request.Name, request.Index);
        }
    }

    private void RunPhysics(Scene scene, float scaled)
    {
        var time = context.Time;
        double step = time.physicsStep;
        time.physicsAccumulator += scaled;
        int steps = 0;
        while (time.physicsAccumulator + 1e-7 >= step && steps < MaxPhysicsStepsPerFrame)
        {
            if (steps == 0) RunFirstFrames(scene);
            time.inPhysicsStep = true;
            try
            {
                var list = scene.BehavioursWith(FrameHooks.PhysicsStep);
                int count = list.Count;
                for (int i = 0; i < count && i < list.Count; i++)
                {
                    var b = list[i];
                    if (b.hadFirstFrame && b.IsActiveAndEnabled && !(skipWatchers && b.watches)) Call(b, Hook.PhysicsStep);
                }
                scene.Sequencer.ResumePhysics();
                for (int s = 0; s < scene.SystemList.Count; s++) scene.SystemList[s].OnPhysicsStep((float)step);
            }
            finally
            {
                time.inPhysicsStep = false;
            }
            time.physicsAccumulator -= step;
            time.physicsStepCount++;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && time.physicsAccumulator > step) time.physicsAccumulator = 0;
        if (time.physicsAccumulator < 0) time.physicsAccumulator = 0;
        time.physicsStepsThisFrame = steps;
        time.physicsInterpolation = (float)Math.Clamp(time.physicsAccumulator / step, 0, 1);
        for (int s = 0; s < scene.SystemList.Count; s++) scene.SystemList[s].OnAfterPhysics();
    }

    private void RunFirstFrames(Scene scene)
    {
        if (!scene.firstFramesDue) return;
        // Cleared before the walk: a behaviour that a first-frame hook switches on sets it again, and is
        // met later in this walk or in the next.
        scene.firstFramesDue = false;
        var list = scene.BehavioursInStepOrder();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.hadFirstFrame || !b.IsActiveAndEnabled) continue;
            if (skipWatchers && b.watches)
            {
                // Still waiting: its first frame comes once the paced frames are over.
                scene.firstFramesDue = true;
                continue;
            }
            b.hadFirstFrame = true;
            if ((b.hooks & FrameHooks.FirstFrame) != 0) Call(b, Hook.FirstFrame);
        }
    }

    private void RunFrameHooks(Scene scene)
    {
        var list = scene.BehavioursWith(FrameHooks.Frame);
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (b.hadFirstFrame && b.IsActiveAndEnabled && !(skipWatchers && b.watches)) Call(b, Hook.Frame);
        }
    }

    private void RunLateHooks(Scene scene)
    {
        var list = scene.BehavioursWith(FrameHooks.LateFrame);
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (b.hadFirstFrame && b.IsActiveAndEnabled && !(skipWatchers && b.watches)) Call(b, Hook.LateFrame);
        }
    }

    private enum Hook { FirstFrame, Frame, LateFrame, PhysicsStep }

    private void Call(Behaviour b, Hook hook)
    {
        if (context.RethrowHookExceptions)
        {
            Dispatch(b, hook);
            return;
        }
        try
        {
            Dispatch(b, hook);
        }
        catch (Exception e)
        {
            context.Log.Error($"{b.GetType().Name}.{hook} on \"{b.SceneObject.Name}\": {e}");
        }
    }

    private static void Dispatch(Behaviour b, Hook hook)
    {
        switch (hook)
        {
            case Hook.FirstFrame: b.RunFirstFrame(); break;
            case Hook.Frame: b.RunFrame(); break;
            case Hook.LateFrame: b.RunLateFrame(); break;
            case Hook.PhysicsStep: b.RunPhysicsStep(); break;
        }
    }

    /// <summary>The end of the frame, after drawing: end-of-frame sequences, destroys, a requested scene load, preference auto-save.</summary>
    public void EndFrame()
    {
        if (pacedFrame)
        {
            // The simulated frames had their ends; what is left is the watchers' (a scene they asked for) and the saves.
            pacedFrame = false;
            RunDestroys();
            if (context.PendingSceneLoad is { } asked)
            {
                context.PendingSceneLoad = null;
                LoadSceneNow(asked.Name, asked.Index);
            }
            context.Preferences.Tick(context.Time.unscaledTimeExact);
            return;
        }
        EndSimulatedFrame();
        context.Preferences.Tick(context.Time.unscaledTimeExact);
    }

    internal void QueueDestroy(EngineObject target, float seconds)
    {
        // Objects outside any scene have no frame to wait for.
        var scene = target switch
        {
            SceneObject o => o.Scene,
            Component c => c.SceneObject.Scene,
            _ => null,
        };
        if (scene == null)
        {
            Lifecycle.DestroyNow(target);
            return;
        }
        destroyQueue.Add((target, seconds <= 0f ? double.MinValue : context.Time.timeExact + seconds));
    }

    private void RunDestroys()
    {
        if (destroyQueue.Count == 0) return;
        double now = context.Time.timeExact + 1e-9;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (target, due) = destroyQueue[i];
            if (due > now) continue;
            destroyQueue.RemoveAt(i--);
            if (!target.IsAlive) continue;
            var scene = target is SceneObject o ? o.Scene : ((Component)target).SceneObject.Scene;
            Lifecycle.DestroyNow(target);
            scene?.MarkDead();
        }
    }

    /// <summary>Loads a scene at once (hosts at start-up, tests); during a frame use <see cref="SceneLoader"/>.</summary>
    public Scene? LoadSceneNow(string? name, int index = -1)
    {
        if (name == null)
        {
            name = context.Scenes.NameOf(index);
            if (name == null)
            {
                context.Log.Error($"No scene is registered at index {index}.");
                return null;
            }
        }
        if (!context.Scenes.TryGet(name, out int registeredIndex, out var build))
        {
            context.Log.Error($"No scene is registered under the name \"{name}\".");
            return null;
        }
        return LoadBuiltScene(name, registeredIndex, build);
    }

    /// <summary>Replaces the active scene with one made by <paramref name="build"/>.</summary>
    public Scene LoadBuiltScene(string name, int index, Action<Scene> build)
    {
        var old = context.ActiveScene;
        if (old != null)
        {
            old.Unload();
            destroyQueue.Clear();
        }
        context.PendingSceneLoad = null;
        var scene = new Scene(name, index) { Building = true };
        context.ActiveScene = scene;
        try
        {
            build(scene);
        }
        finally
        {
            scene.Building = false;
            scene.IsLoaded = true;
        }
        foreach (var root in scene.RootObjects.ToArray()) Lifecycle.AwakenTree(root);
        return scene;
    }

    /// <summary>Tears the active scene down (the host quitting).</summary>
    public void UnloadActiveScene()
    {
        context.ActiveScene?.Unload();
        context.ActiveScene = null;
        destroyQueue.Clear();
    }
}
