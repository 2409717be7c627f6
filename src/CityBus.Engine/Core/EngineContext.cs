using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Services;
using CityBus.Engine.Storage;

namespace CityBus.Engine.Core;

/// <summary>
/// Everything the engine keeps between frames: time, input, preferences, resources, the application
/// service, the log, the scene registry and the active scene. This is the engine's only static state;
/// a host makes one and makes it current, and the static facades (<see cref="Time"/>, <see cref="FrameInput"/>,
/// <see cref="Preferences"/>, ...) read it.
/// </summary>
/// <remarks>
/// The current context belongs to the thread that made it current, so hosts on different threads (tests
/// run side by side) never see each other's. The game's workers (painting and sound making ahead) are
/// handed what they need and never read it.
/// </remarks>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? current;
    private readonly Dictionary<Type, object> services = new();
    private readonly Dictionary<object, object> slots = new(ReferenceEqualityComparer.Instance);

    /// <summary>The context the static facades read. One is made on first use if no host made one.</summary>
    public static EngineContext Current
    {
        get => current ??= new EngineContext();
        internal set => current = value;
    }

    /// <summary>True when a context exists (reading <see cref="Current"/> would not create one).</summary>
    public static bool HasCurrent => current != null;

    public TimeState Time { get; } = new();
    /// <summary>The input the hooks read: the player's, except while a paced frame runs (<see cref="Hosting.IFramePacer"/>).</summary>
    public InputState Input { get; internal set; } = new();
    public LogService Log { get; } = new();
    public ResourceRegistry Resources { get; } = new();
    public ApplicationService Application { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public PreferenceService Preferences { get; private set; }
    public Scene? ActiveScene { get; internal set; }

    /// <summary>A load asked for during a frame; it happens at the frame's end.</summary>
    internal SceneRequest? PendingSceneLoad { get; set; }

    public FrameLoop Loop { get; }

    /// <summary>When true, an exception in a hook propagates (tests); otherwise it is logged and the frame goes on.</summary>
    public bool RethrowHookExceptions { get; set; }

    public EngineContext(IPreferenceStore? store = null)
    {
        Preferences = new PreferenceService(store ?? new MemoryPreferenceStore(), Log);
        Loop = new FrameLoop(this);
    }

    /// <summary>Switches to another preference store (the executable picks one after parsing its options).</summary>
    public void UsePreferenceStore(IPreferenceStore store)
    {
        Preferences = new PreferenceService(store, Log);
    }

    /// <summary>Puts <paramref name="preferences"/> in place and returns the service it replaces (for handing it back later).</summary>
    public PreferenceService SwapPreferences(PreferenceService preferences)
    {
        var old = Preferences;
        Preferences = preferences;
        return old;
    }

    /// <summary>Makes this context the current one.</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Engine-wide services (the audio mixer, the ad service, ...) by type.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T? service) where T : class
    {
        if (service == null) services.Remove(typeof(T));
        else services[typeof(T)] = service;
    }

    /// <summary>The box behind a <see cref="ContextSlot{T}"/> in this context, made on first use.</summary>
    internal ContextSlot<T>.Box SlotBox<T>(ContextSlot<T> slot)
    {
        if (slots.TryGetValue(slot, out var box)) return (ContextSlot<T>.Box)box;
        var made = new ContextSlot<T>.Box();
        slots[slot] = made;
        return made;
    }

    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        services[typeof(T)] = made;
        return made;
    }
}

internal readonly record struct SceneRequest(string? Name, int Index);
