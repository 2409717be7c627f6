namespace CityBus.Tests;

/// <summary>
/// Tests that need the process to themselves (they time against the wall clock, or take over the
/// console) run alone, after the ones that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "Solo";
}
