using System.Diagnostics;
using System.Globalization;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;

namespace CityBus.Bench;

/// <summary>
/// Whole drives by the autopilot: each level as the executable runs it (its own process, start-up
/// included: simulated seconds per wall second), then the same drives in this process frame by frame,
/// for the allocation of each frame and the slowest frames.
/// </summary>
internal static class DriveBench
{
    private static readonly int[] Levels = [0, 6, 25];

    internal static void Run()
    {
        var exe = Executable();
        Console.WriteLine("whole drive, the executable headless with --autopilot (start-up included), bus 0:");
        if (exe == null) Console.WriteLine("  (build src/CityBus in Release first: no CityBus.dll found)");
        else
            foreach (int level in Levels)
            {
                var (line, wall) = Drive(exe, level);
                AutopilotResult.TryParse(line, out var result);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  level {level,2}: {result.Seconds,5:0.0} s simulated in {wall,5:0.00} s wall: {result.Seconds / wall,4:0}x ({line.Trim()})"));
            }

        Console.WriteLine("the same drives in this process (after the first second of each; frames of 1/30 s):");
        foreach (int level in Levels) InProcess(level);
    }

    /// <summary>Only the in-process drives (of the levels given, else 0, 6 and 25): for a profiler, which would not follow the child processes.</summary>
    internal static void InProcessOnly(int[] levels)
    {
        foreach (int level in levels.Length > 0 ? levels : Levels) InProcess(level);
    }

    /// <summary>
    /// The in-process drives with a full collection before every tenth frame (not counted in the frame): what the
    /// runtime keeps only weakly (its tables behind some enum and reflection calls) is made again in the frame
    /// after, and shows here as a frame that allocates.
    /// </summary>
    internal static void InProcessCollecting(int[] levels)
    {
        foreach (int level in levels.Length > 0 ? levels : Levels) InProcess(level, collectEvery: 10);
    }

    private static (string Line, double Wall) Drive(string exe, int level)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--bus", "0", "--autopilot" }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("result:", StringComparison.Ordinal)) ?? $"(no result, exit {p.ExitCode})";
        return (line, wall);
    }

    private static void InProcess(int level, int collectEvery = 0)
    {
        using var host = BenchScene.AutopilotGame(level);
        host.LoadScene(SceneNames.GamePlay);
        host.FrameTime = AutopilotRun.DriveFrameTime;
        host.RunFrame();
        var manager = host.Context.ActiveScene!.FindFirst<GameManagerScript>()!;
        var bytes = new List<long>();
        var times = new List<double>();
        float elapsed = host.FrameTime;
        var clock = Stopwatch.StartNew();
        while (!manager.iscomplete && !manager.isfail && elapsed < 600f)
        {
            if (collectEvery > 0 && bytes.Count % collectEvery == 0) GC.Collect();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            elapsed += host.FrameTime;
            if (elapsed <= 1f) continue;
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            bytes.Add(host.LastFrameAllocatedBytes);
        }
        double wall = clock.Elapsed.TotalSeconds;
        int allocating = bytes.Count(b => b > 0);
        long worst = bytes.Count > 0 ? bytes.Max() : 0;
        int worstAt = bytes.IndexOf(worst);
        int over64 = bytes.Count(b => b > 64 * 1024);
        times.Sort();
        var allocatingAt = new List<string>();
        for (int i = 0; i < bytes.Count && allocatingAt.Count < 40; i++)
            if (bytes[i] > 0) allocatingAt.Add(string.Create(CultureInfo.InvariantCulture, $"{1f + (i + 1) * host.FrameTime:0.00} s {bytes[i]} B"));
        if (allocatingAt.Count > 0) Console.WriteLine("  allocating frames: " + string.Join(", ", allocatingAt));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  level {level,2}: {elapsed:0.0} s in {wall:0.00} s: {elapsed / wall:0}x; frames {bytes.Count}, {allocating} allocating (total {bytes.Sum() / 1024.0:0.0} KB), largest {worst / 1024.0:0.0} KB at {1f + (worstAt + 1) * host.FrameTime:0.0} s, {over64} above 64 KB; frame median {times[times.Count / 2]:0.000} ms, p99 {times[times.Count * 99 / 100]:0.000} ms, max {times[^1]:0.0} ms; {(manager.iscomplete ? "complete" : "not complete")}"));
    }

    /// <summary>The Release build of the executable, found from the bench's folder up to the repository.</summary>
    private static string? Executable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "src", "CityBus", "bin", "Release", "net10.0", "CityBus.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }
}
