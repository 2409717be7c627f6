using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

/// <summary>
/// A list of callbacks a widget invokes (a button's click, a slider's change). Listeners run in the
/// order they were added; one that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Index loop: a listener may add or remove listeners (a panel switching its own buttons).
        for (int i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            UiEventGuard.Run(listener);
        }
    }
}

/// <summary>A list of callbacks that receive the widget's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            UiEventGuard.Run(listener, value);
        }
    }
}

internal static class UiEventGuard
{
    public static void Run(Action listener)
    {
        var context = EngineContext.Current;
        if (context.RethrowHookExceptions) { listener(); return; }
        try { listener(); }
        catch (Exception e) { context.Log.Error($"UI handler failed: {e}"); }
    }

    public static void Run<T>(Action<T> listener, T value)
    {
        var context = EngineContext.Current;
        if (context.RethrowHookExceptions) { listener(value); return; }
        try { listener(value); }
        catch (Exception e) { context.Log.Error($"UI handler failed: {e}"); }
    }
}
