using System.Collections;
using System.Globalization;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Game.Content.Audio;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// "audio-test": plays every clip of the game's set in turn, once through, for listening and for
/// measuring a recording (--headless --seconds 50 --record-audio FILE). Loops start shortly before their
/// end so each wraps at least once (the short ones twice); the engine layers then sweep the pitch range
/// the vehicle uses (0.75 to 1.75); the turbo whistle also plays as the vehicle plays it. Each entry is
/// logged as "audio-test: START END NAME" (seconds), for the measuring tool.
/// </summary>
public static class AudioTestScene
{
    public const string Name = "audio-test";

    public static void Build(Scene scene)
    {
        var ears = new SceneObject("Listener");
        ears.AddComponent<AudioListener>();
        ears.AddComponent<AudioTestPlayer>();
    }
}

/// <summary>Walks through the clip set, one source at a time.</summary>
public sealed class AudioTestPlayer : Behaviour
{
    private const float Gap = 0.1f;

    /// <summary>The source playing now and how its pitch moves (null: held).</summary>
    private AudioSource? current;
    private float startedAt;
    private Func<float, float>? pitchOverTime;

    /// <summary>Set when every clip has played.</summary>
    public bool finished;

    protected override void OnFirstFrame() => StartSequence(Run());

    protected override void OnFrame()
    {
        if (current != null && pitchOverTime != null) current.pitch = pitchOverTime(Time.time - startedAt);
    }

    private IEnumerator Run()
    {
        var clips = GameClips.Current;
        foreach (var (clip, loops) in clips.All())
        {
            bool engine = clip.name.StartsWith("Engine ", StringComparison.Ordinal) && loops;
            if (!loops)
            {
                int times = clip == clips.IndicatorTick ? 3 : 1;
                for (int i = 0; i < times; i++)
                {
                    yield return Play(clip, false, 0f, clip == clips.IndicatorTick ? 0.4f : clip.length + 0.05f, null);
                }
            }
            else if (engine)
            {
                // Wrap at pitch 1 after 0.4 s, then sweep 0.75 → 1.75 over the second half.
                yield return Play(clip, true, clip.length - 0.4f, 1.8f, t => t < 0.9f ? 1f : 0.75f + (t - 0.9f) / 0.9f);
            }
            else
            {
                yield return Play(clip, true, MathF.Max(0f, clip.length - 0.4f), clip.length <= 1.01f ? 1.6f : 1.3f, null);
            }
            if (clip == clips.TurboWhistle)
            {
                // As the vehicle hears it: pitch 2 through a resonant high-pass at 10 kHz.
                yield return Play(clip, true, 0f, 1f, null, fixedPitch: 2f, highPass: true, label: "Turbo Whistle (vehicle)");
            }
            yield return Wait.Seconds(Gap);
        }
        finished = true;
        Log.Line(string.Create(CultureInfo.InvariantCulture, $"audio-test: done at {Time.time:0.00} s"));
    }

    private IEnumerator Play(AudioClip clip, bool loop, float offset, float seconds, Func<float, float>? pitch,
        float? fixedPitch = null, bool highPass = false, string? label = null)
    {
        var obj = new SceneObject(label ?? clip.name);
        if (highPass)
        {
            var filter = obj.AddComponent<HighPassFilter>();
            filter.cutoffFrequency = 10000f;
            filter.resonance = 10f;
        }
        var source = obj.AddComponent<AudioSource>();
        source.playOnStart = false;
        source.clip = clip;
        source.loop = loop;
        source.pitch = fixedPitch ?? 1f;
        source.volume = highPass ? 0.2f : 1f;   // the vehicle hears it from about 0.5 m: a fifth
        source.time = offset;
        source.Play();
        current = source;
        startedAt = Time.time;
        pitchOverTime = pitch;
        Log.Line(string.Create(CultureInfo.InvariantCulture,
            $"audio-test: {startedAt:0.000} {startedAt + seconds:0.000} {(loop ? "loop" : "once")} {obj.Name}"));
        yield return Wait.Seconds(seconds);
        source.Stop();
        current = null;
        pitchOverTime = null;
        Destroy(obj, 0.05f);
    }
}
