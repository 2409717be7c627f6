namespace CityBus.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which is "drive") DriveBench.Run();
        if (which is "hit") HitBench.Run();
        if (which is "load") LoadBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
        if (which is "all" or "physics") PhysicsStepBench.Run();
        if (which is "all" or "side") PhysicsStepBench.SideBySide();
        if (which is "all" or "wheels") WheelFigures.Run();
        return 0;
    }
}
