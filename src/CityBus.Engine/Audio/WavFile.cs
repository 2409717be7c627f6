/*
 * Parses RIFF/WAVE streams into float clips and builds the header for 16-bit PCM output. Read
 * walks the chunks, holding the format fields and raw sample bytes in locals; only after the walk
 * does it check them and have Decode turn the bytes into floats for AudioClip.Create.
 * WriteHeader16 is separate from that path: WavFileOutput calls it repeatedly with its running
 * frame count and rewrites the start of its file. The class holds no state between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace CityBus.Engine.Audio;

/// <summary>Reading RIFF/WAVE files into clips and writing the header of the files the recorder makes.</summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a whole WAV stream into a clip named <paramref name="name"/>.</summary>
    /// <exception cref="InvalidDataException">Not RIFF/WAVE, no format or data chunk, or an unsupported format.</exception>
    public static AudioClip Read(Stream stream, string name)
    {
        // The caller keeps ownership of the stream, which must be seekable because the walk uses
        // Position and Length.
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (ReadTag(reader) != "RIFF") throw new InvalidDataException($"\"{name}\" is not a RIFF file.");
        // The overall RIFF size is skipped; the stream's real length bounds the walk instead.
        reader.ReadUInt32();
        if (ReadTag(reader) != "WAVE") throw new InvalidDataException($"\"{name}\" is not a WAVE file.");

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        byte[]? pcm = null;
        while (stream.Position + 8 <= stream.Length)
        {
            string tag = ReadTag(reader);
            uint size = reader.ReadUInt32();
            // Chunks are padded to an even length that the size field leaves out: a size of 5 puts
            // the next header 6 bytes on. The sum is a long, so a huge size cannot wrap.
            long next = stream.Position + size + (size & 1);
            if (tag == "fmt ")
            {
                if (size < 16) throw new InvalidDataException($"\"{name}\" has a short format chunk.");
                format = reader.ReadUInt16();
                channels = reader.ReadUInt16();
                rate = reader.ReadInt32();
                reader.ReadUInt32();
                reader.ReadUInt16();
                bits = reader.ReadUInt16();
                // The extensible layout keeps the real format code in the first two bytes of its
                // sub-format GUID, 24 bytes into the chunk. A shorter chunk leaves the code at
                // 0xFFFE, which Decode rejects.
                if (format == FormatExtensible && size >= 40)
                {
                    reader.ReadUInt16();
                    reader.ReadUInt16();
                    reader.ReadUInt32();
                    format = reader.ReadUInt16();
                }
            }
            else if (tag == "data")
            {
                // Writers that crashed or streamed leave the size at 0 or too large: take what is there.
                long available = stream.Length - stream.Position;
                long take = size == 0 || size > available ? available : size;
                pcm = reader.ReadBytes((int)take);
                // Such a size can't locate the next chunk, so the walk ends here and a format
                // chunk must already have been read.
                if (size == 0 || size > available) break;
            }
            if (next > stream.Length) break;
            // Skips unknown chunks, unread format fields and the pad byte.
            stream.Position = next;
        }
        // Rejecting zero channels also protects the modulo in Decode.
        if (channels == 0 || rate <= 0) throw new InvalidDataException($"\"{name}\" has no format chunk.");
        if (pcm == null) throw new InvalidDataException($"\"{name}\" has no data chunk.");
        if (channels > 2) throw new InvalidDataException($"\"{name}\" has {channels} channels; clips have 1 or 2.");
        return AudioClip.Create(name, Decode(pcm, format, bits, channels, name), channels, rate);
    }

    private static float[] Decode(byte[] pcm, ushort format, ushort bits, int channels, string name)
    {
        int bytesPerSample = bits / 8;
        if (bytesPerSample == 0 || !(format == FormatPcm && bits is 8 or 16 or 24 or 32 || format == FormatFloat && bits == 32))
            throw new InvalidDataException($"\"{name}\" uses format {format} with {bits} bits, which is not supported.");
        int count = pcm.Length / bytesPerSample;
        // Drops an incomplete last frame: 7 bytes of 16-bit stereo give 3 samples, cut to 2.
        count -= count % channels;
        var result = new float[count];
        var span = pcm.AsSpan();
        for (int i = 0; i < count; i++)
        {
            var s = span.Slice(i * bytesPerSample, bytesPerSample);
            // Integer samples are divided by half their range, so the lowest becomes -1; 8-bit
            // ones are unsigned and centred on 128 first. The 24-bit shifts up and back copy the
            // sign bit: bytes 00 00 80 become -8388608, hence -1. Float samples pass through
            // unclamped.
            result[i] = format == FormatFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return result;
    }

    private static string ReadTag(BinaryReader reader)
    {
        var bytes = reader.ReadBytes(4);
        // ReadBytes returns a short array at the end of the stream instead of throwing.
        if (bytes.Length < 4) throw new InvalidDataException("The file ends inside a chunk header.");
        return Encoding.ASCII.GetString(bytes);
    }

    /// <summary>The 44-byte header of a 16-bit PCM file with <paramref name="frames"/> frames.</summary>
    public static void WriteHeader16(Span<byte> header, int channels, int rate, long frames)
    {
        int blockAlign = channels * 2;
        long dataBytes = frames * blockAlign;
        // Capped so that adding 36, the header bytes after the RIFF size field, cannot wrap. 48000
        // stereo frames give 192000 here and 192036 in the RIFF field.
        uint dataSize = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        Encoding.ASCII.GetBytes("RIFF", header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], dataSize + 36);
        Encoding.ASCII.GetBytes("WAVEfmt ", header[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], rate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        Encoding.ASCII.GetBytes("data", header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], dataSize);
    }
}
