using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Content.Audio;

/// <summary>The two music loops, made once per run (a service of the engine context, like the clip set; their samples when first read).</summary>
public sealed class GameMusic
{
    private readonly Lazy<AudioClip> menu = new(MusicSounds.MakeMenuTheme, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Lazy<AudioClip> driving = new(MusicSounds.MakeDrivingLoop, LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameMusic For(EngineContext context) => context.GetOrAddService(static () => new GameMusic());

    public AudioClip Menu => menu.Value;
    public AudioClip Driving => driving.Value;

    /// <summary>Makes both one's samples on worker threads, each on its own, so no scene waits for them (only worth it where they are heard).</summary>
    public Task Prewarm() => Task.WhenAll(Task.Run(Driving.MakeSamples), Task.Run(Menu.MakeSamples));

    /// <summary>
    /// A looping, non-spatial music source in the scene being built, in the mixer's music group (so the
    /// music switch and volume govern it); quieter than the engine, which it sits under.
    /// </summary>
    public static AudioSource Play(string name, AudioClip clip)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnStart = true;
        source.spatialBlend = 0f;
        source.volume = 0.45f;
        source.group = AudioGroup.Music;
        return source;
    }
}
