using System.Reflection;

namespace CityBus.Engine.Core;

/// <summary>Calls scheduled by method name on behaviours, run on the main loop in scaled time.</summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    public void Clear() => entries.Clear();

    public void Add(Behaviour target, string name, float seconds, float repeatEvery)
    {
        var method = Lookup(target.GetType(), name);
        if (method == null)
        {
            Log.Error($"Scheduled call \"{name}\" not found on {target.GetType().Name}.");
            return;
        }
        var time = EngineContext.Current.Time;
        entries.Add(new Entry { Target = target, Name = name, Method = method, Due = time.timeExact + Math.Max(0f, seconds), Repeat = repeatEvery });
    }

    private MethodInfo? Lookup(Type type, string name)
    {
        if (methods.TryGetValue((type, name), out var cached)) return cached;
        MethodInfo? found = null;
        for (var t = type; t != null && found == null; t = t.BaseType)
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        methods[(type, name)] = found;
        return found;
    }

    public void Cancel(Behaviour target, string? name)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Target == target && (name == null || e.Name == name))
            {
                e.Cancelled = true;
                entries.RemoveAt(i);
            }
        }
    }

    public bool IsPending(Behaviour target, string name)
    {
        foreach (var e in entries)
            if (e.Target == target && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs every call whose time has come, earliest first.</summary>
    public void RunDue()
    {
        if (entries.Count == 0) return;
        double now = EngineContext.Current.Time.timeExact + 1e-9;
        due.Clear();
        foreach (var e in entries)
            if (e.Due <= now) due.Add(e);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else entries.Remove(e);
            if (!e.Target.IsAlive) { entries.Remove(e); continue; }
            Invoke(e);
        }
        due.Clear();
    }

    private static void Invoke(Entry e)
    {
        if (EngineContext.Current.RethrowHookExceptions)
        {
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            }
            return;
        }
        try { e.Method.Invoke(e.Target, null); }
        catch (Exception ex)
        {
            Log.Error($"Scheduled call {e.Target.GetType().Name}.{e.Name} failed: {ex.InnerException ?? ex}");
        }
    }
}
