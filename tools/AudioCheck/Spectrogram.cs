/*
 * Turns a stretch of samples into a picture, one windowed Fourier transform per pixel column, and
 * encodes it as a PNG by hand. Control runs from the drawing method through the transform to the
 * PNG writer, which frames its data as checksummed chunks. The transform is also used on its own
 * for cross-correlation, so its sign and lack of scaling matter beyond the drawing.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

/// <summary>Draws a spectrogram of a stretch of mono samples as a PNG: time across, 0..maxHz up, level as brightness.</summary>
internal static class Spectrogram
{
    /// <summary>
    /// Keep maxHz at or below half the rate: bins above that mirror the lower ones.
    /// </summary>
    public static void Write(string path, float[] x, int rate, double fromSeconds, double toSeconds, float maxHz, int width = 1200, int height = 400)
    {
        const int size = 4096;
        var window = new float[size];
        // The Hann window fades both ends to zero, so a tone between two bins smears less into its
        // neighbours.
        for (int i = 0; i < size; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / size);
        // Each row starts with a PNG filter byte, left at 0 for no filtering, hence the + 1 here
        // and in the pixel offset.
        var pixels = new byte[height * (width * 3 + 1)];
        int from = (int)(fromSeconds * rate), to = Math.Min(x.Length - size, (int)(toSeconds * rate));
        var bins = new Complex[size];
        for (int col = 0; col < width; col++)
        {
            // The product is taken as long because a minute at 44100 Hz times 1199 columns
            // overflows an int.
            int start = from + (int)((long)(to - from) * col / width);
            for (int i = 0; i < size; i++) bins[i] = new Complex(start + i < x.Length ? x[start + i] * window[i] : 0, 0);
            Fft(bins);
            for (int row = 0; row < height; row++)
            {
                double hz = maxHz * (height - 1 - row) / height;
                int bin = (int)(hz * size / rate);
                // The window halves a sine's average and half its energy sits in the mirrored bin,
                // so a full-scale sine peaks near size / 4, which reads 0 dB.
                double db = 20 * Math.Log10(bins[bin].Magnitude / (size / 4.0) + 1e-9);
                // Maps -90..0 dB onto 0..255; -45 dB gives 127.
                byte level = (byte)Math.Clamp((db + 90) / 90 * 255, 0, 255);
                int at = row * (width * 3 + 1) + 1 + col * 3;
                pixels[at] = level;
                pixels[at + 1] = (byte)(level * level / 255);
                pixels[at + 2] = (byte)(255 - level / 2);
            }
        }
        WritePng(path, width, height, pixels);
    }

    /// <summary>
    /// Forward radix-2 transform in place. The length must be a power of two, and nothing is
    /// divided by it, so a round trip comes back multiplied by the length.
    /// </summary>
    internal static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order, with j as the reversed i: for 8 elements, 1
        // swaps with 4 and 3 with 6. The i < j test stops a pair being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }

    private static void WritePng(string path, int width, int height, byte[] rows)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since that writes its last
        // block and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(rows);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// The length field counts the data alone, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(body));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
