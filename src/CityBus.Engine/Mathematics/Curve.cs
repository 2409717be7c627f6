namespace CityBus.Engine.Mathematics;

/// <summary>One key of a <see cref="Curve"/>.</summary>
public readonly record struct CurveKey(float time, float value);

/// <summary>
/// A key-framed curve of (time, value) keys. Outside its keys it holds the nearest end key's value;
/// between keys it is a smooth cubic (Hermite) whose first key is flat and whose other keys have
/// smoothed tangents (the secant of their neighbours; the last key the secant to the one before).
/// </summary>
public sealed class Curve
{
    private readonly List<CurveKey> keys = new();
    // Made with the keys rather than at the first evaluation: a curve built at set-up and first read mid-drive
    // (a gear's torque curve at the first change to it) then allocates nothing.
    private float[] tangents = Array.Empty<float>();

    public Curve() { }

    public Curve(params CurveKey[] initialKeys)
    {
        foreach (var key in initialKeys) AddKey(key.time, key.value);
    }

    public int length => keys.Count;

    public IReadOnlyList<CurveKey> Keys => keys;

    public CurveKey this[int index] => keys[index];

    /// <summary>Adds a key in time order and returns its index, or -1 (keeping the old key) when one already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time < time) i++;
        if (i < keys.Count && keys[i].time == time) return -1;
        keys.Insert(i, new CurveKey(time, value));
        RebuildTangents();
        return i;
    }

    public void Clear()
    {
        keys.Clear();
        RebuildTangents();
    }

    public float Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;

        int hi = 1;
        while (keys[hi].time < time) hi++;
        int lo = hi - 1;
        CurveKey a = keys[lo], b = keys[hi];
        float span = b.time - a.time;
        float s = (time - a.time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * tangents[lo] + h01 * b.value + h11 * span * tangents[hi];
    }

    private void RebuildTangents()
    {
        int n = keys.Count;
        if (tangents.Length != n) tangents = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (i == 0) tangents[i] = 0f;
            else if (i == n - 1) tangents[i] = (keys[i].value - keys[i - 1].value) / (keys[i].time - keys[i - 1].time);
            else tangents[i] = (keys[i + 1].value - keys[i - 1].value) / (keys[i + 1].time - keys[i - 1].time);
        }
    }
}
