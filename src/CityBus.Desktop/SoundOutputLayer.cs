using Raylib_cs;
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop;

/// <summary>
/// Feeds the engine's mixer to the sound card through a raylib audio stream. It draws nothing: it sits
/// among the layers only to be called once per frame. The device opens when the game first makes a
/// mixer; when none opens, it says so in one log line and the mixer is advanced by frame time, silently.
/// When the device runs dry (a long frame, the device starting up) the mixer skips ahead by the lost
/// time, so what is heard stays in step with the game instead of falling further behind each time.
/// </summary>
public sealed unsafe class SoundOutputLayer : IDrawLayer
{
    // Two sub-buffers of this size: ~70 ms of latency at most, and room for frames up to ~35 ms.
    private const int StreamFrames = 1536;
    private const int MaxRefillsPerFrame = 4;

    private readonly float[] buffer = new float[StreamFrames * 2];
    private readonly System.Diagnostics.Stopwatch clock = new();
    private long framesQueued;
    private AudioStream stream;
    private bool tried;
    private bool streaming;
    private bool deviceOpen;

    public void Draw(EngineContext context, int width, int height)
    {
        var mixer = context.GetService<Mixer>();
        if (mixer == null) return;
        if (!tried) Open(context);
        if (!streaming)
        {
            mixer.Advance(context.Time.unscaledDeltaTime);
            return;
        }
        CatchUp(mixer);
        for (int i = 0; i < MaxRefillsPerFrame && IsAudioStreamProcessed(stream); i++)
        {
            mixer.Render(buffer);
            fixed (float* p = buffer) UpdateAudioStream(stream, p, StreamFrames);
            framesQueued += StreamFrames;
        }
    }

    /// <summary>Skips the mixer over time the device played as silence (it asked while nobody was feeding it).</summary>
    private void CatchUp(Mixer mixer)
    {
        long played = (long)(clock.Elapsed.TotalSeconds * Mixer.SampleRate);
        long behind = played - framesQueued;
        if (behind <= StreamFrames) return;
        mixer.Advance(behind / (double)Mixer.SampleRate);
        framesQueued += behind;
    }

    private void Open(EngineContext context)
    {
        tried = true;
        InitAudioDevice();
        deviceOpen = IsAudioDeviceReady();
        if (deviceOpen)
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            stream = LoadAudioStream(Mixer.SampleRate, 32, 2);
            if (IsAudioStreamValid(stream))
            {
                PlayAudioStream(stream);
                streaming = true;
                clock.Start();
                return;
            }
        }
        context.Log.Line("No sound device could be opened: the game runs silent.");
    }

    public void Dispose()
    {
        if (streaming)
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
            streaming = false;
        }
        if (deviceOpen)
        {
            CloseAudioDevice();
            deviceOpen = false;
        }
    }
}
