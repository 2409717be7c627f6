namespace CityBus.Engine.Hosting;

/// <summary>
/// Decides, for each frame the host shows, which simulated frames run and how long each is: a replay runs its
/// recorded frame lengths, at the viewer's speed, none while paused, or many at once to seek. The simulated
/// frames see no input (what drove them is on the tape); behaviours that <see cref="Behaviour.Watches"/> run
/// once per shown frame, after them, with the player's input.
/// </summary>
public interface IFramePacer
{
    /// <summary>A shown frame begins; it took <paramref name="realDeltaTime"/> seconds.</summary>
    void BeginShownFrame(float realDeltaTime);

    /// <summary>The length of the next simulated frame to run now; false when no more run in this shown frame.</summary>
    bool NextFrame(out float frameTime);
}
