namespace CityBus.Bench; internal static class Program { private static int Main(string[] args) { System.Console.WriteLine("CityBus benchmarks: none yet."); return 0; } }
