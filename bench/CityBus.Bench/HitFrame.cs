using System.Diagnostics;
using CityBus.Engine.Hosting;

namespace CityBus.Bench;

/// <summary>The frame in which something was struck, against the frames round it.</summary>
internal readonly record struct HitFrame(double Ms, long Bytes, int Collections, float At, double Median, double OtherMax, int Compiled, double CompileMs)
{
    public double AboveMedian => Ms - Median;

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <paramref name="host"/> and times each. The hit frame is the one
    /// in which <paramref name="struck"/> turns true (what it allocated, the collections it ran and the methods the
    /// runtime compiled on this thread in it are kept);
    /// every other frame past the first <paramref name="settleSeconds"/> gives the median. <paramref name="beforeFrame"/>
    /// runs before each frame, <paramref name="onHit"/> right after the hit frame.
    /// </summary>
    public static HitFrame Measure(HeadlessHost host, int frames, Func<bool> struck, float settleSeconds = 0f,
        Action? beforeFrame = null, Action? onHit = null)
    {
        var times = new List<double>();
        double hitMs = -1;
        long hitBytes = 0;
        int hitCollections = 0, hitCompiled = 0;
        double hitCompileMs = 0;
        float hitAt = 0f, at = 0f;
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            bool before = struck();
            int gcs = GC.CollectionCount(0);
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            at += host.FrameTime;
            if (at <= settleSeconds) continue;
            if (!before && struck())
            {
                hitMs = ms;
                hitBytes = host.LastFrameAllocatedBytes;
                hitCollections = GC.CollectionCount(0) - gcs;
                hitCompiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled);
                hitCompileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds;
                hitAt = at;
                onHit?.Invoke();
                continue;
            }
            times.Add(ms);
        }
        times.Sort();
        return new HitFrame(hitMs, hitBytes, hitCollections, hitAt, times[times.Count / 2], times[^1], hitCompiled, hitCompileMs);
    }
}
