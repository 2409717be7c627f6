using CityBus.Engine.Core;
using CityBus.Engine.Rendering;

namespace CityBus.Engine.Audio;

/// <summary>
/// The software mixer: every live <see cref="AudioSource"/> with its filters, heard from the live
/// <see cref="AudioListener"/>, mixed into 44.1 kHz interleaved stereo float frames. It is a service of
/// the engine context (sources join it as they become live and leave it when they stop being live), it renders
/// deterministically in blocks of up to <see cref="BlockFrames"/> frames, and it allocates nothing per block.
/// Whoever drives time calls <see cref="Render"/> (a sound card asking for frames) or
/// <see cref="Advance"/> (a headless run or a silent window, by elapsed seconds).
/// </summary>
public sealed class Mixer
{
    /// <summary>Frames per second of the mix.</summary>
    public const int SampleRate = 44100;

    /// <summary>Largest block rendered in one go; gains and pitch are updated once per block and ramped within it.</summary>
    public const int BlockFrames = 256;

    /// <summary>Most sounds (main clips, one-shots and fading stops together) heard at once; more one-shots are dropped.</summary>
    public const int MaxVoices = 256;

    private const int FadeInFrames = 32;
    private const int ReleaseFrames = 128;
    private const int EndFadeFrames = 64;
    private const float SpeedOfSound = 343f;
    private const float MaxTrackedSpeed = 200f;

    private readonly Voice[] voices = new Voice[MaxVoices];
    private int voiceHigh;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly List<IAudioOutput> outputs = new();
    private readonly float[] block = new float[BlockFrames * 2];
    private readonly float[] scratch = new float[BlockFrames * 2];
    private double pendingFrames;
    private float pauseGain = 1f;
    private float masterVolume = 1f;
    private readonly float[] groupVolumes = { 1f, 1f, 1f };
    private Transform? trackedListener;
    private AudioSource.Motion listenerMotion;

    /// <summary>The mixer of a context (made on first use).</summary>
    public static Mixer For(EngineContext context) => context.GetOrAddService(static () => new Mixer());

    /// <summary>The mixer of the current context.</summary>
    public static Mixer Current => For(EngineContext.Current);

    /// <summary>The global pause (see <see cref="AudioListener.pause"/>).</summary>
    public bool Paused { get; set; }

    /// <summary>Master volume 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume 0..1 of every source tagged with <paramref name="group"/>; changes ramp in over one block.</summary>
    public void SetGroupVolume(AudioGroup group, float volume) =>
        groupVolumes[(int)group] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public float GetGroupVolume(AudioGroup group) => groupVolumes[(int)group];

    /// <summary>Frames rendered since the mixer was made.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Sources live right now (playing or not).</summary>
    public int SourceCount => sources.Count;

    /// <summary>Voices sounding right now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voiceHigh; i++) if (voices[i].Active) n++;
            return n;
        }
    }

    /// <summary>Adds an output; every block rendered from now on is written to it.</summary>
    public void AddOutput(IAudioOutput output)
    {
        if (!outputs.Contains(output)) outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => outputs.Remove(output);

    /// <summary>Renders frames worth <paramref name="seconds"/> of playback (fractions carry over), handing them to the outputs only.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        pendingFrames += seconds * SampleRate;
        long frames = (long)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, BlockFrames);
            RenderBlock(n, heard: outputs.Count > 0);
            frames -= n;
        }
    }

    /// <summary>Renders <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (interleaved left, right) and hands them to the outputs too.</summary>
    public void Render(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(frames - done, BlockFrames);
            RenderBlock(n, heard: true);
            block.AsSpan(0, n * 2).CopyTo(stereo.Slice(done * 2, n * 2));
            done += n;
        }
    }

    // ----- sources and listeners -----

    internal void AddSource(AudioSource source)
    {
        source.mixer = this;
        source.inMixer = true;
        source.hasGains = false;
        source.motion = default;
        source.lastDoppler = 1f;
        sources.Add(source);
    }

    internal void RemoveSource(AudioSource source)
    {
        FreeAllOf(source);
        source.inMixer = false;
        sources.Remove(source);
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    // ----- voices -----

    private struct Voice
    {
        public bool Active;
        public bool IsMain;
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float VolumeScale;
        public int Age;
        /// <summary>Frames left of a stop's fade, or 0 when not stopping.</summary>
        public int Release;
    }

    internal int StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool isMain, double startFrame)
    {
        int slot = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!voices[i].Active)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0) return -1;
        voices[slot] = new Voice
        {
            Active = true,
            IsMain = isMain,
            Source = source,
            Clip = clip,
            Position = startFrame,
            VolumeScale = volumeScale,
        };
        if (slot >= voiceHigh) voiceHigh = slot + 1;
        source.voiceCount++;
        return slot;
    }

    internal double VoicePosition(int index) => voices[index].Position;

    internal AudioClip VoiceClip(int index) => voices[index].Clip;

    internal void SeekVoice(int index, double seconds)
    {
        ref var v = ref voices[index];
        v.Position = Math.Min(seconds * v.Clip.frequency, Math.Max(0, v.Clip.samples - 1));
    }

    /// <summary>Detaches a voice from its source's main slot and fades it out (at once while paused: it would only sound after the pause).</summary>
    internal void ReleaseVoice(int index)
    {
        ref var v = ref voices[index];
        if (!v.Active) return;
        if (v.IsMain)
        {
            v.IsMain = false;
            v.Source.mainVoice = -1;
        }
        if (Paused || pauseGain == 0f || v.Source.pausedSelf) Free(index);
        else if (v.Release == 0) v.Release = ReleaseFrames;
    }

    internal void ReleaseAllOf(AudioSource source)
    {
        if (source.voiceCount == 0) return;
        for (int i = 0; i < voiceHigh; i++)
            if (voices[i].Active && ReferenceEquals(voices[i].Source, source)) ReleaseVoice(i);
    }

    private void FreeAllOf(AudioSource source)
    {
        if (source.voiceCount == 0) return;
        for (int i = 0; i < voiceHigh; i++)
            if (voices[i].Active && ReferenceEquals(voices[i].Source, source)) Free(i);
    }

    private void Free(int index)
    {
        ref var v = ref voices[index];
        if (!v.Active) return;
        if (v.IsMain) v.Source.mainVoice = -1;
        v.Source.voiceCount--;
        v = default;
        while (voiceHigh > 0 && !voices[voiceHigh - 1].Active) voiceHigh--;
    }

    // ----- rendering -----

    /// <summary>
    /// One block. Unheard (a headless run with no output), the voices only move on: the same gains, pitch
    /// and ends as a mixed block, so sounds start and stop at the same moments, but no sample is touched.
    /// </summary>
    private void RenderBlock(int frames, bool heard)
    {
        if (!heard)
        {
            if (voiceHigh > 0) AdvanceUnheard(frames);
            else pauseGain = Paused ? 0f : 1f;
            FramesRendered += frames;
            return;
        }
        var output = block.AsSpan(0, frames * 2);
        output.Clear();
        double dt = frames / (double)SampleRate;
        float gainFrom = pauseGain;
        float gainTo = Paused ? 0f : 1f;
        pauseGain = gainTo;

        if (gainFrom > 0f || gainTo > 0f)
        {
            var (ears, right) = FollowListener(dt);

            for (int i = 0; i < sources.Count; i++)
            {
                var source = sources[i];
                if (source.voiceCount == 0)
                {
                    source.hasGains = false;
                    source.motion.Known = false;
                    continue;
                }
                RenderSource(source, frames, dt, ears, right, output);
            }
            Finish(output, gainFrom, gainTo);
        }

        FramesRendered += frames;
        for (int i = 0; i < outputs.Count; i++) outputs[i].Write(output);
    }

    private void AdvanceUnheard(int frames)
    {
        double dt = frames / (double)SampleRate;
        float gainFrom = pauseGain;
        float gainTo = Paused ? 0f : 1f;
        pauseGain = gainTo;
        if (!(gainFrom > 0f || gainTo > 0f)) return;
        var (ears, right) = FollowListener(dt);
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.voiceCount == 0)
            {
                source.hasGains = false;
                source.motion.Known = false;
                continue;
            }
            source.unheardSpeed = UnheardSpeed(source, dt, ears, right);
        }
        // Then every voice once, with its source's speed: each voice moves on by itself (only its own source's
        // count and the pool's end change as voices end), so this is the mixed block's order in effect, without
        // a search of the pool per source. Every sounding voice's source is live, so its speed is this block's.
        for (int v = 0; v < voiceHigh; v++)
        {
            if (!voices[v].Active) continue;
            var source = voices[v].Source;
            if (voices[v].IsMain && source.pausedSelf) continue;
            SkipVoice(v, frames, source.unheardSpeed);
        }
    }

    // As SourceSpeed, without working out the gains nothing hears (only the first block of a sound keeps them).
    private float UnheardSpeed(AudioSource source, double dt, Vector3 ears, Vector3 right)
    {
        if (!source.hasGains) return SourceSpeed(source, dt, ears, right, out _, out _);
        Vector3 position = source.Transform.Position;
        Track(ref source.motion, position, dt);
        float blend = source.spatialBlend;
        float doppler = 1f;
        if (blend > 0f)
        {
            Vector3 offset = position - ears;
            doppler = Doppler(source, offset, offset.Length(), blend);
        }
        return Smoothed(source, doppler);
    }

    /// <summary>Where the ears are and which way is right, with the listener's motion followed for the doppler shift.</summary>
    private (Vector3 Ears, Vector3 Right) FollowListener(double dt)
    {
        var listener = CurrentEars();
        Vector3 ears = Vector3.Zero, right = Vector3.UnitX;
        if (listener != null)
        {
            ears = listener.Position;
            right = listener.Right;
        }
        if (!ReferenceEquals(listener, trackedListener))
        {
            trackedListener = listener;
            listenerMotion = default;
        }
        Track(ref listenerMotion, ears, dt);
        return (ears, right);
    }

    /// <summary>Where the sound is heard from: the live listener made live last, else the main camera, else nowhere (the origin).</summary>
    private Transform? CurrentEars()
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            var l = listeners[i];
            if (l.IsAlive && l.IsActiveAndEnabled) return l.Transform;
        }
        return Camera.main?.Transform;
    }

    private void RenderSource(AudioSource source, int frames, double dt, Vector3 ears, Vector3 right, Span<float> output)
    {
        float speed = SourceSpeed(source, dt, ears, right, out float gainLeft, out float gainRight);
        var mix = scratch.AsSpan(0, frames * 2);
        mix.Clear();
        bool any = false;
        for (int i = 0; i < voiceHigh; i++)
        {
            if (!voices[i].Active || !ReferenceEquals(voices[i].Source, source)) continue;
            if (voices[i].IsMain && source.pausedSelf) continue;
            MixVoice(i, mix, speed);
            any = true;
        }
        if (!any) return;

        var components = source.SceneObject.Components;
        for (int c = 0; c < components.Count; c++)
            if (components[c] is AudioFilter filter && filter.IsActiveAndEnabled) filter.Process(mix, SampleRate);

        float fromLeft = source.lastGainLeft, fromRight = source.lastGainRight;
        float stepLeft = (gainLeft - fromLeft) / frames, stepRight = (gainRight - fromRight) / frames;
        for (int f = 0; f < frames; f++)
        {
            float gl = fromLeft + stepLeft * (f + 1);
            float gr = fromRight + stepRight * (f + 1);
            output[2 * f] += mix[2 * f] * gl;
            output[2 * f + 1] += mix[2 * f + 1] * gr;
        }
        source.lastGainLeft = gainLeft;
        source.lastGainRight = gainRight;
    }

    /// <summary>A source's gains for each ear this block and the speed its voices play at (pitch times the smoothed doppler factor).</summary>
    private float SourceSpeed(AudioSource source, double dt, Vector3 ears, Vector3 right, out float gainLeft, out float gainRight)
    {
        Vector3 position = source.Transform.Position;
        Track(ref source.motion, position, dt);

        float blend = source.spatialBlend;
        gainLeft = source.mute ? 0f : source.volume * groupVolumes[(int)source.group];
        gainRight = gainLeft;
        float doppler = 1f;
        if (blend > 0f)
        {
            Vector3 offset = position - ears;
            float distance = offset.Length();
            float attenuation = Spatial.Attenuation(distance, source.minDistance, source.maxDistance);
            float side = distance > 1e-4f ? Vector3.Dot(offset / distance, right) : 0f;
            float panLeft = 1f - Spatial.PanDepth * MathF.Max(side, 0f);
            float panRight = 1f - Spatial.PanDepth * MathF.Max(-side, 0f);
            gainLeft *= 1f + blend * (attenuation * panLeft - 1f);
            gainRight *= 1f + blend * (attenuation * panRight - 1f);
            doppler = Doppler(source, offset, distance, blend);
        }
        if (!source.hasGains)
        {
            source.lastGainLeft = gainLeft;
            source.lastGainRight = gainRight;
            source.lastDoppler = doppler;
            source.hasGains = true;
        }
        return Smoothed(source, doppler);
    }

    private float Doppler(AudioSource source, Vector3 offset, float distance, float blend)
    {
        if (!(source.dopplerLevel > 0f && distance > 1e-4f)) return 1f;
        Vector3 towardsEars = -offset / distance;
        float sourceSpeed = Vector3.Dot(source.motion.Velocity, towardsEars);
        float earSpeed = Vector3.Dot(listenerMotion.Velocity, towardsEars);
        float raw = (SpeedOfSound - earSpeed) / MathF.Max(SpeedOfSound - sourceSpeed, 1f);
        return Math.Clamp(1f + (raw - 1f) * source.dopplerLevel * blend, 0.5f, 2f);
    }

    // Smooths the doppler factor: positions arrive once per game frame, blocks are shorter.
    private static float Smoothed(AudioSource source, float doppler)
    {
        doppler = source.lastDoppler + (doppler - source.lastDoppler) * 0.3f;
        source.lastDoppler = doppler;
        return source.pitch * doppler;
    }

    /// <summary>Moves a voice on by <paramref name="frames"/> as mixing it would, ending it where it would end.</summary>
    private void SkipVoice(int index, int frames, float speed)
    {
        ref var v = ref voices[index];
        var clip = v.Clip;
        int length = clip.samples;
        bool loop = v.IsMain && v.Source.loop;
        double position = v.Position + speed * clip.frequency / (double)SampleRate * frames;
        v.Age = (int)Math.Min((long)v.Age + frames, int.MaxValue);
        if (position >= length)
        {
            if (!loop)
            {
                Free(index);
                return;
            }
            position %= length;
        }
        if (v.Release > 0)
        {
            if (v.Release <= frames)
            {
                Free(index);
                return;
            }
            v.Release -= frames;
        }
        v.Position = position;
    }

    private void MixVoice(int index, Span<float> mix, float speed)
    {
        ref var v = ref voices[index];
        var clip = v.Clip;
        var data = clip.RawData;
        int length = clip.samples;
        bool stereo = clip.channels == 2;
        bool loop = v.IsMain && v.Source.loop;
        double step = speed * clip.frequency / (double)SampleRate;
        double position = v.Position;
        float scale = v.VolumeScale;
        int frames = mix.Length / 2;

        for (int f = 0; f < frames; f++)
        {
            int i0 = (int)position;
            float frac = (float)(position - i0);
            int i1 = i0 + 1;
            bool pastEnd = i1 >= length;
            if (pastEnd) i1 = loop ? 0 : -1;

            float left, rightSample;
            if (stereo)
            {
                float a = data[2 * i0], b = i1 >= 0 ? data[2 * i1] : 0f;
                float c = data[2 * i0 + 1], d = i1 >= 0 ? data[2 * i1 + 1] : 0f;
                left = a + (b - a) * frac;
                rightSample = c + (d - c) * frac;
            }
            else
            {
                float a = data[i0], b = i1 >= 0 ? data[i1] : 0f;
                left = rightSample = a + (b - a) * frac;
            }

            float g = scale;
            if (v.Age < FadeInFrames) g *= (v.Age + 1) / (float)FadeInFrames;
            if (v.Release > 0) g *= v.Release / (float)ReleaseFrames;
            if (!loop)
            {
                double remaining = length - position;
                if (remaining < EndFadeFrames) g *= (float)(remaining / EndFadeFrames);
            }
            mix[2 * f] += left * g;
            mix[2 * f + 1] += rightSample * g;

            if (v.Age < int.MaxValue) v.Age++;
            position += step;
            if (position >= length)
            {
                if (loop) position %= length;
                else
                {
                    Free(index);
                    return;
                }
            }
            if (v.Release > 0 && --v.Release == 0)
            {
                Free(index);
                return;
            }
        }
        v.Position = position;
    }

    private void Finish(Span<float> output, float gainFrom, float gainTo)
    {
        int frames = output.Length / 2;
        float master = masterVolume;
        float step = (gainTo - gainFrom) / frames;
        for (int f = 0; f < frames; f++)
        {
            float g = (gainFrom + step * (f + 1)) * master;
            output[2 * f] = Spatial.SoftClip(output[2 * f] * g);
            output[2 * f + 1] = Spatial.SoftClip(output[2 * f + 1] * g);
        }
    }

    /// <summary>
    /// Follows a position that the game moves once per frame while blocks are shorter than a frame: the
    /// velocity is the last change over the time since the one before, and jumps (teleports) count as still.
    /// </summary>
    private static void Track(ref AudioSource.Motion motion, Vector3 position, double dt)
    {
        if (!motion.Known)
        {
            motion = new AudioSource.Motion { LastPosition = position, Known = true };
            return;
        }
        motion.SinceChange += dt;
        if (position != motion.LastPosition)
        {
            var velocity = (position - motion.LastPosition) / (float)motion.SinceChange;
            motion.Velocity = velocity.Length() > MaxTrackedSpeed ? Vector3.Zero : velocity;
            motion.LastPosition = position;
            motion.SinceChange = 0;
        }
        else if (motion.SinceChange > 0.1) motion.Velocity = Vector3.Zero;
    }
}

/// <summary>The hearing model: distance fall-off, panning depth and the output's soft limit.</summary>
public static class Spatial
{
    /// <summary>How far a source fully to one side drops the far ear (0 none, 1 silent).</summary>
    public const float PanDepth = 0.6f;

    private const float ClipKnee = 0.8f;

    /// <summary>No source is a point: a smaller minimum distance counts as this many metres.</summary>
    public const float SmallestMinDistance = 0.1f;

    /// <summary>
    /// Logarithmic fall-off: 1 up to <paramref name="min"/> metres, then min / distance, held at
    /// min / max beyond <paramref name="max"/>. A minimum below <see cref="SmallestMinDistance"/> counts
    /// as that, so a source set up with 0 (a cabin sound) is quiet away from it rather than never heard.
    /// </summary>
    public static float Attenuation(float distance, float min, float max)
    {
        min = MathF.Max(min, SmallestMinDistance);
        if (distance <= min) return 1f;
        float d = MathF.Min(distance, MathF.Max(max, min));
        return min / d;
    }

    /// <summary>Leaves the signal alone up to 0.8 and bends it smoothly below 1 above that, so a loud mix never clips.</summary>
    public static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= ClipKnee) return x;
        float bent = ClipKnee + (1f - ClipKnee) * MathF.Tanh((a - ClipKnee) / (1f - ClipKnee));
        return x < 0 ? -bent : bent;
    }
}
