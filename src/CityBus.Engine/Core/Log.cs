namespace CityBus.Engine.Core;

public readonly record struct LogEntry(string Text, bool IsError);

/// <summary>One line per message, to the console and to any capture a test has open.</summary>
public sealed class LogService
{
    private readonly List<LogCapture> captures = new();

    /// <summary>When false, nothing is written to the console (captures still see everything).</summary>
    public bool Echo { get; set; } = true;

    public void Line(string text) => Write(text, false);

    public void Error(string text) => Write(text, true);

    private void Write(string text, bool isError)
    {
        var entry = new LogEntry(text, isError);
        lock (captures)
        {
            foreach (var c in captures) c.Add(entry);
        }
        if (!Echo) return;
        if (isError) Console.Error.WriteLine(text);
        else Console.WriteLine(text);
    }

    /// <summary>Starts capturing lines until the capture is disposed.</summary>
    public LogCapture Capture()
    {
        var capture = new LogCapture(this);
        lock (captures) captures.Add(capture);
        return capture;
    }

    internal void Release(LogCapture capture)
    {
        lock (captures) captures.Remove(capture);
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly LogService owner;
    private readonly List<LogEntry> entries = new();

    internal LogCapture(LogService owner) => this.owner = owner;

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Lines => entries.Select(e => e.Text);

    public IEnumerable<string> Errors => entries.Where(e => e.IsError).Select(e => e.Text);

    internal void Add(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public void Dispose() => owner.Release(this);
}

/// <summary>Static access to the current context's log.</summary>
public static class Log
{
    public static void Line(string text) => EngineContext.Current.Log.Line(text);

    public static void Error(string text) => EngineContext.Current.Log.Error(text);

    public static LogCapture Capture() => EngineContext.Current.Log.Capture();
}
