/*
 * Tests writing and reading WAV data. One test records a headless run to a temporary file and
 * loads it back, checking length, pitch and level. The others feed the reader bytes built in
 * memory by Make, either in a supported sample format or with one fault put in at a known offset.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;

namespace CityBus.Tests.Audio;

public class WavTests
{
    [Fact]
    public void A_recorded_headless_run_is_a_valid_wav_of_the_simulated_length()
    {
        string path = Path.Combine(Path.GetTempPath(), $"citybus-rec-{Guid.NewGuid():N}.wav");
        try
        {
            // The recorder is declared after the host and so is disposed before it. The file is
            // loaded only after this block, when the recorder has been closed.
            using (var host = new HeadlessHost())
            {
                using var recorder = new WavFileOutput(path);
                Mixer.For(host.Context).AddOutput(recorder);
                host.CreateScene("t", _ =>
                {
                    var s = new SceneObject("Tone").AddComponent<AudioSource>();
                    s.clip = Signal.Sine(440, 1f, 0.5f);
                    s.loop = true;
                });
                host.RunSeconds(2.5f);
            }
            var clip = AudioClip.LoadWav(path);
            Assert.Equal(2, clip.channels);
            Assert.Equal(44100, clip.frequency);
            // 2.5 s × 44100 = 110250 samples per channel, written in integers to keep the sum
            // exact.
            Assert.Equal(44100 * 5 / 2, clip.samples);
            // A 44-byte header, then 4 bytes per frame (two 16-bit channels): 441044 bytes in all.
            Assert.Equal(44 + clip.samples * 4, new FileInfo(path).Length);
            var left = new float[clip.samples];
            for (int i = 0; i < left.Length; i++) left[i] = clip.Data[2 * i];
            Assert.InRange(Signal.Frequency(left), 439, 441);
            Assert.InRange(Signal.Peak(left), 0.49f, 0.51f);
        }
        finally
        {
            // Runs after a failed assert too, and Delete does not throw if the file was never
            // created.
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(1, 16)]
    [InlineData(2, 24)]
    [InlineData(2, 32)]
    [InlineData(1, -32)]   // 32-bit float
    public void Reads_the_usual_sample_formats(int channels, int bits)
    {
        float[] values = { 0f, 0.5f, -0.5f, 0.25f };
        var clip = WavFile.Read(new MemoryStream(Make(channels, bits, values)), "x");
        Assert.Equal(channels, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(values.Length / channels, clip.samples);
        // The tolerance covers the coarsest format: in 8 bits 0.25 is stored as 159, 31 steps
        // above the middle, which reads back as about 0.24.
        for (int i = 0; i < values.Length; i++) Assert.Equal(values[i], clip.Data[i], 0.01f);
    }

    [Theory]
    [InlineData("RIFX")]
    [InlineData("nodata")]
    [InlineData("adpcm")]
    public void Rejects_files_it_cannot_read(string fault)
    {
        var bytes = Make(1, 16, new[] { 0.1f, 0.2f });
        // The offsets follow Make's layout: byte 3 ends the RIFF tag, the format chunk ends at 12
        // + 8 + 16 = 36, and byte 20 is the low byte of the format code.
        if (fault == "RIFX") bytes[3] = (byte)'X';
        if (fault == "nodata") bytes = bytes[..36];
        if (fault == "adpcm") bytes[20] = 2;
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new MemoryStream(bytes), "bad"));
    }

    /// <summary>A WAV with an extra chunk before the data, as many tools write; bits -32 means float.</summary>
    private static byte[] Make(int channels, int bits, float[] values)
    {
        int bytesPer = Math.Abs(bits) / 8;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The overall size stays 0, so a reader that relied on it would fail the format tests.
        w.Write(0);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // Format code 3 is floating point and 1 is plain integer PCM.
        w.Write((short)(bits < 0 ? 3 : 1));
        w.Write((short)channels);
        w.Write(22050);
        w.Write(22050 * channels * bytesPer);
        w.Write((short)(channels * bytesPer));
        w.Write((short)Math.Abs(bits));
        w.Write("LIST"u8);
        // The size is odd, and chunks are padded to an even length. The reader has to skip 4
        // bytes, not 3, to find the data chunk.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8);
        w.Write(values.Length * bytesPer);
        foreach (var v in values)
        {
            switch (bits)
            {
                // 8-bit samples are unsigned around 128: 0 becomes 128, 0.5 becomes 191 and -0.5
                // becomes 64.
                case 8: w.Write((byte)(v * 127 + 128)); break;
                case 16: w.Write((short)(v * 32767)); break;
                case 24:
                    int s = (int)(v * 8388607);
                    // Low byte first: 0.5 becomes 4194303, hex 3FFFFF, written as FF FF 3F.
                    w.Write((byte)s); w.Write((byte)(s >> 8)); w.Write((byte)(s >> 16));
                    break;
                // The factor is a double because a float cannot hold 2147483647 and would round it
                // up to 2147483648.
                case 32: w.Write((int)(v * 2147483647.0)); break;
                default: w.Write(v); break;
            }
        }
        return ms.ToArray();
    }
}
