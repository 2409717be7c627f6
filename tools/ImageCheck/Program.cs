/*
 * Walks the PNG's chunks for its size and compressed pixels, inflates them and counts distinct
 * byte values. Exit code 0 means the picture varies, 1 that it is missing, not a PNG or blank, and
 * 2 wrong usage.
 */
using System.IO.Compression;

// Checks that a PNG exists and is not one flat colour (the desktop smoke's pass mark).
if (args.Length != 1) { Console.Error.WriteLine("usage: ImageCheck FILE.png"); return 2; }
var path = args[0];
if (!File.Exists(path)) { Console.Error.WriteLine($"{path}: missing"); return 1; }
var bytes = File.ReadAllBytes(path);
if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P') { Console.Error.WriteLine($"{path}: not a PNG"); return 1; }

int width = 0, height = 0, colourType = 0;
using var idat = new MemoryStream();
for (int at = 8; at + 8 <= bytes.Length;)
{
    int length = (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];
    string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
    if (type == "IHDR")
    {
        width = (bytes[at + 8] << 24) | (bytes[at + 9] << 16) | (bytes[at + 10] << 8) | bytes[at + 11];
        height = (bytes[at + 12] << 24) | (bytes[at + 13] << 16) | (bytes[at + 14] << 8) | bytes[at + 15];
        colourType = bytes[at + 17];
    }
    // Pixel data may be split over several IDAT chunks that form one zlib stream, so they are
    // joined before inflating.
    if (type == "IDAT") idat.Write(bytes, at + 8, length);
    // 12 is the length, type and checksum fields, 4 bytes each.
    at += 12 + length;
}
idat.Position = 0;
using var z = new ZLibStream(idat, CompressionMode.Decompress);
using var raw = new MemoryStream();
z.CopyTo(raw);
var data = raw.ToArray();
int channels = colourType switch { 2 => 3, 6 => 4, 0 => 1, 4 => 2, _ => 3 };
int stride = width * channels + 1;
// A flat picture leaves only a handful of distinct byte values once the row filters are skipped.
var values = new HashSet<byte>();
// Stops at 64 values, so the printed spread is capped there. Index 0 of each stride is the row's
// filter byte.
for (int i = 0; i < data.Length && values.Count < 64; i++)
    if (i % stride != 0) values.Add(data[i]);
int spread = values.Count;
if (width == 0 || height == 0 || spread < 8)
{
    Console.Error.WriteLine($"{path}: blank ({width}x{height}, {spread} distinct byte values)");
    return 1;
}
Console.WriteLine($"{path}: {width}x{height}, not blank ({spread} distinct byte values)");
return 0;
