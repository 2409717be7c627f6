/*
 * Runs the benches chosen by the first argument, one after another in a single process, so later
 * ones start with code already compiled by earlier ones. With no argument it acts as "all", which
 * leaves out the modes that time one half or only the in-process drives. Those run only by name.
 */
namespace CityBus.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        // The load comes first: its start-up figure means something only in a fresh process.
        if (which is "all" or "load") LoadBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
        // `or` joins the patterns before `&&` applies, so "bare 5000" gives 5000 steps, while
        // "bare" alone gives the default 2000.
        int steps = which is "physics" or "bare" && args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : PhysicsStepBench.Steps;
        if (which is "physics") PhysicsStepBench.Run(steps);
        if (which is "bare") BareJitterBench.Run(PhysicsStepBench.Warmup, PhysicsStepBench.Steps, steps);
        if (which is "all" or "side") PhysicsStepBench.SideBySide();
        if (which is "all" or "wheels") WheelFigures.Run();
        if (which is "all" or "drive") DriveBench.Run();
        // With no levels after the name the array is empty, and the bench falls back to its own
        // list.
        if (which is "inprocess") DriveBench.InProcessOnly(args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        if (which is "inprocess-collecting") DriveBench.InProcessCollecting(args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        if (which is "all" or "hit") HitBench.Run();
        if (which is "all" or "hit" or "traffic-hit") TrafficHitBench.Run();
        if (which is "all" or "traffic") TrafficBench.Run(args.Length > 1 ? args[1] : null);
        return 0;
    }
}
