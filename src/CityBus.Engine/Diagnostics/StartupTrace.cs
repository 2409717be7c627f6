using System.Diagnostics;

namespace CityBus.Engine.Diagnostics;

/// <summary>
/// With CITYBUS_STARTUP_TIMES=1, each <see cref="Mark"/> writes one line to the error stream: the milliseconds
/// since the process started, the thread, and what was just done. The start-up's phases can then be read off
/// one run of the executable as it is, without a profiler's own slowing of it; unset, a mark costs one test.
/// </summary>
public static class StartupTrace
{
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("CITYBUS_STARTUP_TIMES") == "1";

    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime : default;

    public static void Mark(string what)
    {
        if (!Enabled) return;
        double ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        Console.Error.WriteLine($"startup: {ms,7:0.0} ms [{Environment.CurrentManagedThreadId,2}] {what}");
    }
}
