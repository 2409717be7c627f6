using System.Collections.Concurrent;
using System.Reflection;

namespace CityBus.Engine.Core;

/// <summary>Calls scheduled by method name on behaviours, run on the main loop in scaled time.</summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public Action<Behaviour> Call = null!;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    // Entries are kept for reuse, and the lists sized for a stop's calls, so scheduling during a drive
    // allocates nothing. A stop schedules its release once per rider it shows, all pending at once
    // (13 at the busiest stop).
    private const int EntriesMadeAhead = 64;

    private readonly List<Entry> entries = new(EntriesMadeAhead);
    private readonly List<Entry> due = new(EntriesMadeAhead);
    private readonly Stack<Entry> free = new(EntriesMadeAhead);
    // Done with while the due calls run (a call may cancel or schedule): free only once they have all run.
    private readonly List<Entry> retired = new(EntriesMadeAhead);
    private bool running;

    // One call per behaviour type and method name for the whole process: the lookup by reflection and the
    // binding are made once, and calling through the bound delegate allocates nothing.
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Calls = new();

    internal Scheduler()
    {
        for (int i = 0; i < EntriesMadeAhead; i++) free.Push(new Entry());
    }

    public void Clear()
    {
        foreach (var e in entries) Retire(e);
        entries.Clear();
    }

    public void Add(Behaviour target, string name, float seconds, float repeatEvery)
    {
        var call = Lookup(target.GetType(), name);
        if (call == null)
        {
            Log.Error($"Scheduled call \"{name}\" not found on {target.GetType().Name}.");
            return;
        }
        var time = EngineContext.Current.Time;
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Target = target;
        e.Name = name;
        e.Call = call;
        e.Due = time.timeExact + Math.Max(0f, seconds);
        e.Repeat = repeatEvery;
        e.Cancelled = false;
        entries.Add(e);
    }

    /// <summary>Looks the method up and binds it now, so that the first call scheduled in a drive does not.</summary>
    public static bool Prepare(Type type, string name)
    {
        bool found = Lookup(type, name) != null;
        // The first lookup that finds the entry makes the key's comparer (once a process): make it now too.
        Lookup(type, name);
        return found;
    }

    private static Action<Behaviour>? Lookup(Type type, string name)
    {
        if (Calls.TryGetValue((type, name), out var cached)) return cached;
        MethodInfo? found = null;
        for (var t = type; t != null && found == null; t = t.BaseType)
            found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        var call = found == null ? null : Bind(found);
        return Calls.GetOrAdd((type, name), call);
    }

    private static Action<Behaviour> Bind(MethodInfo method)
    {
        var open = typeof(Scheduler).GetMethod(nameof(BindTo), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(method.DeclaringType!);
        return (Action<Behaviour>)open.Invoke(null, [method])!;
    }

    private static Action<Behaviour> BindTo<T>(MethodInfo method) where T : Behaviour
    {
        // A method returning a value is called for its effect, as a reflection call would.
        if (method.ReturnType != typeof(void)) return b => method.Invoke(b, null);
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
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
                Retire(e);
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
        SortByDue(due);
        running = true;
        try
        {
            foreach (var e in due)
            {
                if (e.Cancelled) continue;
                if (e.Repeat > 0f) e.Due += e.Repeat;
                else Done(e);
                if (!e.Target.IsAlive) { Done(e); continue; }
                Invoke(e);
            }
        }
        finally
        {
            running = false;
            due.Clear();
            foreach (var e in retired) Free(e);
            retired.Clear();
        }
    }

    // An insertion sort, stable as the list's own sort is at this size, without the comparer and delegate that
    // sort makes the first time it runs.
    private static void SortByDue(List<Entry> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var e = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Due > e.Due)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
        }
    }

    private void Done(Entry e)
    {
        // By reference, without the list's equality comparer (made the first time a list of this type compares).
        int at = -1;
        for (int i = 0; i < entries.Count && at < 0; i++)
            if (ReferenceEquals(entries[i], e)) at = i;
        if (at < 0) return;
        entries.RemoveAt(at);
        Retire(e);
    }

    private void Retire(Entry e)
    {
        if (running) retired.Add(e);
        else Free(e);
    }

    private void Free(Entry e)
    {
        e.Target = null!;
        e.Call = null!;
        free.Push(e);
    }

    private static void Invoke(Entry e)
    {
        if (EngineContext.Current.RethrowHookExceptions)
        {
            e.Call(e.Target);
            return;
        }
        try { e.Call(e.Target); }
        catch (Exception ex)
        {
            Log.Error($"Scheduled call {e.Target.GetType().Name}.{e.Name} failed: {ex}");
        }
    }
}
