namespace CityBus.Engine.Audio;

/// <summary>Where mixed sound goes: every block the mixer renders is handed to each output it holds.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Takes interleaved stereo frames (left, right) at the mixer's rate, values in -1..1. Must not keep the span.</summary>
    void Write(ReadOnlySpan<float> stereoFrames);
}

/// <summary>The output that discards everything (a run with no sound card and no recording).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public long FramesWritten { get; private set; }

    public void Write(ReadOnlySpan<float> stereoFrames) => FramesWritten += stereoFrames.Length / 2;

    public void Dispose() { }
}
