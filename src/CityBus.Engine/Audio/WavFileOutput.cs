namespace CityBus.Engine.Audio;

/// <summary>
/// Records everything the mixer plays into a 16-bit stereo WAV file. The header's sizes are brought up
/// to date about once a second and on <see cref="Dispose"/>, so a run that dies still leaves a playable file.
/// A write that fails (a full disk) stops the recording and is kept in <see cref="Error"/>; the game plays on.
/// </summary>
public sealed class WavFileOutput : IAudioOutput
{
    private readonly FileStream file;
    private readonly int rate;
    private readonly byte[] buffer = new byte[8192];
    private readonly byte[] header = new byte[44];
    private long framesSinceHeader;
    private bool disposed;

    public WavFileOutput(string path, int sampleRate = Mixer.SampleRate)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Path = full;
        rate = sampleRate;
        file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        UpdateHeader();
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    public long FramesWritten { get; private set; }

    /// <summary>Why the recording stopped short; null while every write has gone through.</summary>
    public string? Error { get; private set; }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        if (disposed || Error != null) return;
        try
        {
            WriteFrames(stereoFrames);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Error = $"The sound recording {Path} could not be written: {e.Message}";
        }
    }

    private void WriteFrames(ReadOnlySpan<float> stereoFrames)
    {
        int fill = 0;
        for (int i = 0; i < stereoFrames.Length; i++)
        {
            float v = Math.Clamp(stereoFrames[i], -1f, 1f);
            short s = (short)MathF.Round(v * 32767f);
            buffer[fill++] = (byte)s;
            buffer[fill++] = (byte)(s >> 8);
            if (fill == buffer.Length)
            {
                file.Write(buffer, 0, fill);
                fill = 0;
            }
        }
        if (fill > 0) file.Write(buffer, 0, fill);
        long frames = stereoFrames.Length / 2;
        FramesWritten += frames;
        framesSinceHeader += frames;
        if (framesSinceHeader >= rate) UpdateHeader();
    }

    private void UpdateHeader()
    {
        framesSinceHeader = 0;
        long end = file.Position;
        WavFile.WriteHeader16(header, 2, rate, FramesWritten);
        file.Position = 0;
        file.Write(header, 0, header.Length);
        file.Position = Math.Max(end, header.Length);
        file.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            if (Error == null) UpdateHeader();
            file.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Error ??= $"The sound recording {Path} could not be finished: {e.Message}";
        }
    }

    // A file grown past the process's size limit fails with an argument error, not an I/O one.
    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;
}
