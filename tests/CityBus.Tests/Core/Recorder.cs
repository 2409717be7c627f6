using CityBus.Engine.Core;

namespace CityBus.Tests.Core;

/// <summary>A behaviour that writes each hook it receives, labelled with its object's name, into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    // Per thread: the test classes that record hooks run side by side, each on its own thread.
    [ThreadStatic] private static List<string>? journal;

    public static List<string> Journal
    {
        get => journal ??= new();
        set => journal = value;
    }

    private void Note(string hook) => Journal.Add($"{SceneObject.Name}.{hook}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}
