namespace CityBus.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "physics") PhysicsStepBench.Run();
        if (which is "all" or "wheels") WheelFigures.Run();
        return 0;
    }
}
