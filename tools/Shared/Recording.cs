/*
 * Loads a WAV and gathers level figures in the same pass that averages its channels.
 */
using CityBus.Engine.Audio;

/// <summary>A recording mixed down to mono, with its peak and how many samples hit full scale.</summary>
internal sealed record Recording(float[] Mono, int Rate, int Channels, float Peak, int Clipped)
{
    public static Recording Load(string path)
    {
        var clip = AudioClip.LoadWav(path);
        int channels = clip.channels;
        var mono = new float[clip.samples];
        float peak = 0f;
        int clipped = 0;
        for (int i = 0; i < clip.samples; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                float v = clip.Data[i * channels + c];
                peak = MathF.Max(peak, MathF.Abs(v));
                // Peak and clipping are taken per channel before averaging, because opposite
                // channels could cancel in the mix. A frame clipped in both channels of a stereo
                // file counts twice.
                if (MathF.Abs(v) >= 0.999f) clipped++;
                sum += v;
            }
            mono[i] = sum / channels;
        }
        return new Recording(mono, clip.frequency, channels, peak, clipped);
    }

    public float Seconds => (float)Mono.Length / Rate;
}
