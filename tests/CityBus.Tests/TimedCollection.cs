namespace CityBus.Tests;

/// <summary>Tests that time themselves against the wall clock, or count what a whole drive allocates, run alone, after the ones that run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedCollection
{
    public const string Name = "Timed";
}
