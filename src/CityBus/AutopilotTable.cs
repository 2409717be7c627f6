using System.Diagnostics;
using System.Globalization;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;

namespace CityBus;

/// <summary>
/// --autopilot-all: every level with every bus (or the ones --level and --bus narrow it to), each
/// drive in its own headless process so several run at once, then one table of outcomes and times.
/// </summary>
internal static class AutopilotTable
{
    public static int Run(CommandLine options)
    {
        var runs = new List<(int Level, int Bus)>();
        for (int level = 0; level < ProgressKeys.LevelCount; level++)
            for (int bus = 0; bus < ProgressKeys.BusCount; bus++)
                if ((options.Level ?? level) == level && (options.Bus ?? bus) == bus) runs.Add((level, bus));

        var results = new AutopilotResult?[ProgressKeys.LevelCount, ProgressKeys.BusCount];
        var clock = Stopwatch.StartNew();
        // Each drive process gets this run's traffic and seed too.
        string driver = "--autopilot" + (options.Traffic != null ? " --traffic " + options.Traffic : "")
            + (options.Seed is int seed ? " --seed " + seed.ToString(CultureInfo.InvariantCulture) : "");
        foreach (var r in RunMany(runs, options.MaxSeconds, r => Console.Error.WriteLine(r.Line), driver)) results[r.Level, r.Bus] = r;

        Console.WriteLine("level | bus 0            | bus 1            | bus 2");
        Console.WriteLine("------+------------------+------------------+-----------------");
        int complete = 0;
        for (int level = 0; level < ProgressKeys.LevelCount; level++)
        {
            var cells = new string[ProgressKeys.BusCount];
            bool any = false;
            for (int bus = 0; bus < ProgressKeys.BusCount; bus++)
            {
                var r = results[level, bus];
                any |= r != null;
                if (r?.Completed == true) complete++;
                cells[bus] = (r == null ? "-" : Cell(r.Value)).PadRight(16);
            }
            if (any) Console.WriteLine($"{level,5} | {string.Join(" | ", cells)}");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{complete} of {runs.Count} complete in {clock.Elapsed.TotalSeconds:0} s of real time"));
        return complete == runs.Count ? 0 : 1;
    }

    /// <summary>
    /// Drives every (level, bus) pair, each in its own headless process, several at once; results in the order
    /// given. <paramref name="driver"/> holds the options that put a driver at the wheel (the autopilot, or
    /// "--keyboard-driver" or "--gamepad-driver", with "--swing-wide" after it if wanted), space-separated.
    /// </summary>
    public static IReadOnlyList<AutopilotResult> RunMany(IReadOnlyList<(int Level, int Bus)> runs, float maxSeconds,
        Action<AutopilotResult>? finished = null, string driver = "--autopilot")
    {
        var results = new AutopilotResult[runs.Count];
        int workers = Math.Max(1, Math.Min(Environment.ProcessorCount - 1, 7));
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            using (DriveSlots.Take()) results[i] = RunOne(runs[i].Level, runs[i].Bus, maxSeconds, driver);
            if (finished != null) lock (results) finished(results[i]);
        });
        return results;
    }

    private static string Cell(AutopilotResult r)
    {
        string word = r.Outcome switch { AutopilotOutcome.Complete => "ok", AutopilotOutcome.Failed => "FAILED", _ => "TIMEOUT" };
        return word + " " + r.Seconds.ToString("0", CultureInfo.InvariantCulture) + " s";
    }

    private static AutopilotResult RunOne(int level, int bus, float maxSeconds, string driver)
    {
        var start = SelfStart();
        foreach (var a in new[] { "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--bus", bus.ToString(CultureInfo.InvariantCulture),
                     "--max-seconds", maxSeconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        foreach (var a in driver.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Cannot start a drive process.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (AutopilotResult.TryParse(line, out var result)) return result;
        return new AutopilotResult(AutopilotOutcome.Failed, level, bus, 0f, $"reason=exit-code-{process.ExitCode}");
    }

    /// <summary>How to start this program again: its own executable when it is the one running, else the runtime with its assembly.</summary>
    private static ProcessStartInfo SelfStart()
    {
        var self = typeof(AutopilotTable).Assembly;
        string? path = Environment.ProcessPath;
        bool runningSelf = System.Reflection.Assembly.GetEntryAssembly() == self && path != null;
        if (runningSelf && !Path.GetFileNameWithoutExtension(path!).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return new ProcessStartInfo(path!);
        var start = new ProcessStartInfo(runningSelf ? path! : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        start.ArgumentList.Add(self.Location);
        return start;
    }
}
