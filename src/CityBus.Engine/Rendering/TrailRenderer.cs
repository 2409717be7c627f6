using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: points are dropped as it moves and fade out after
/// <see cref="time"/> seconds; the renderer draws them as a camera-facing strip.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point of the trail lives.</summary>
    public float time = 1f;

    /// <summary>Width at the head and at the tail, metres.</summary>
    public float startWidth = 0.3f;
    public float endWidth;

    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Distance the object moves before a new point is dropped, metres.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>New points are added while true.</summary>
    public bool emitting = true;

    [NotCopied] private Vector3[]? points;
    [NotCopied] private float[]? stamps;
    [NotCopied] private int start;
    [NotCopied] private int count;
    [NotCopied] private bool dropped;
    [NotCopied] private Vector3 lastDrop;

    /// <summary>Number of dropped points (the live head is extra).</summary>
    public int positionCount => count;

    /// <summary>Dropped point <paramref name="index"/>, oldest first, world space, and its age in seconds.</summary>
    public (Vector3 Position, float Age) GetPoint(int index)
    {
        int i = (start + index) % points!.Length;
        return (points[i], Time.time - stamps![i]);
    }

    public void Clear()
    {
        count = 0;
        dropped = false;
    }

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(GetPoint(i).Position);
            return b;
        }
    }

    protected override void OnLateFrame() => Advance(Time.time);

    internal void Advance(float now)
    {
        if (points == null)
        {
            points = new Vector3[64];
            stamps = new float[64];
        }
        while (count > 0 && now - stamps![start] > time)
        {
            start = (start + 1) % points.Length;
            count--;
        }
        if (!emitting) return;
        var head = Transform.Position;
        // Compared with the last point dropped even after it expired, so a trail at rest stays empty.
        if (dropped && Vector3.DistanceSquared(lastDrop, head) < minVertexDistance * minVertexDistance) return;
        dropped = true;
        lastDrop = head;
        if (count == points.Length) Grow();
        int slot = (start + count) % points.Length;
        points[slot] = head;
        stamps![slot] = now;
        count++;
    }

    private void Grow()
    {
        var p = new Vector3[points!.Length * 2];
        var s = new float[p.Length];
        for (int i = 0; i < count; i++)
        {
            int j = (start + i) % points.Length;
            p[i] = points[j];
            s[i] = stamps![j];
        }
        points = p;
        stamps = s;
        start = 0;
    }
}
