using System.Globalization;
using System.IO.Hashing;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Game.Replay;

/// <summary>A short fingerprint of a body's exact pose: equal only when every bit of position and rotation is.</summary>
public static class PoseHash
{
    public static ulong Of(Transform t)
    {
        Span<float> values = stackalloc float[7];
        var p = t.Position;
        var q = t.Rotation;
        values[0] = p.X; values[1] = p.Y; values[2] = p.Z;
        values[3] = q.X; values[4] = q.Y; values[5] = q.Z; values[6] = q.W;
        return XxHash64.HashToUInt64(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));
    }

    public static string Text(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);
}
