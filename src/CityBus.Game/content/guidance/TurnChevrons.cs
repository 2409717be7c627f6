namespace CityBus.Game.Content;

/// <summary>
/// Arrows painted on the road through each turn of the route, following its line round the corner, so a
/// driver sees where the route goes from the chase view and the driver's seat. They glow, so they read at
/// night too. Only the turn coming up is shown (a route that crosses a junction twice would otherwise
/// paint two ways through it); each turn is one small mesh.
/// </summary>
public sealed class TurnChevrons : Behaviour
{
    /// <summary>The arrows run from this far before a turn's middle to this far after it, metres, one every <see cref="Spacing"/>.</summary>
    public const float Before = 24f, After = 14f, Spacing = 5f;

    /// <summary>A turn's arrows stay up until the bus is this far past its middle, metres.</summary>
    public const float ShownUntilPast = After + 4f;

    /// <summary>Size of one arrow, metres: across the lane and along it (long, as road arrows are, since the road is seen at a slant).</summary>
    public const float Width = 3.2f, Length = 4.2f;

    private const float Y = 0.03f;

    public RoutePlan? plan;
    public Transform? bus;

    /// <summary>One object per turn of the plan, in order.</summary>
    public readonly List<SceneObject> turns = new();

    private int segment, shown = -1;

    private static readonly Color Blue = new(0.05f, 0.5f, 1f);
    private static Material? glow;
    private static readonly object made = new();

    /// <summary>The arrows for every turn of <paramref name="route"/>, under <paramref name="parent"/>, following <paramref name="busTransform"/>.</summary>
    public static TurnChevrons Build(RoutePlan route, Transform parent, Transform busTransform)
    {
        var holder = new SceneObject("Turn Chevrons", parent);
        var chevrons = holder.AddComponent<TurnChevrons>();
        chevrons.plan = route;
        chevrons.bus = busTransform;
        for (int i = 0; i < route.Turns.Count; i++)
        {
            var model = new ModelBuilder();
            Paint(model[Glow], route, route.Turns[i]);
            var turn = Model.From(model, "Turn Chevrons").Place($"Turn {i}", holder.Transform);
            turn.SetActive(false);
            chevrons.turns.Add(turn);
        }
        return chevrons;
    }

    /// <summary>Index of the turn whose arrows are up, or -1 when none is.</summary>
    public int Shown => shown;

    protected override void OnFrame()
    {
        if (plan == null || bus == null) return;
        float at = plan.Locate(bus.Position, ref segment);
        int next = -1;
        for (int i = 0; i < plan.Turns.Count; i++)
            if (plan.Turns[i].At > at - ShownUntilPast) { next = i; break; }
        if (next == shown) return;
        if (shown >= 0) turns[shown].SetActive(false);
        if (next >= 0) turns[next].SetActive(true);
        shown = next;
    }

    /// <summary>Arrows along the route through <paramref name="turn"/>, each pointing the way the route runs where it lies.</summary>
    public static void Paint(MeshBuilder b, RoutePlan route, Manoeuvre turn)
    {
        b.Color = Color.White;
        float from = MathF.Max(0f, turn.At - Before), to = MathF.Min(route.Length, turn.At + After);
        for (float s = from; s <= to; s += Spacing)
        {
            var p = route.PointAt(s);
            // The direction over a few metres either side, so the arrows swing round a sharp corner point.
            var d = route.PointAt(s + 2f) - route.PointAt(s - 2f);
            d.Y = 0f;
            if (d.LengthSquared() < 1e-4f) continue;
            d = Vector3.Normalize(d);
            var right = new Vector3(d.Z, 0f, -d.X) * (Width / 2f);
            var back = new Vector3(p.X, Y, p.Z) - d * (Length / 2f);
            var tip = back + d * Length;
            var notch = back + d * (Length * 0.4f);
            // A head with a notch cut from its back: two triangles, facing up.
            b.Triangle(back - right, tip, notch);
            b.Triangle(notch, tip, back + right);
        }
    }

    private static Material Glow
    {
        get
        {
            lock (made)
            {
                if (glow != null) return glow;
                var m = new Material(MaterialShader.Lit, "Turn Chevrons") { color = Blue, smoothness = 0.2f };
                m.EnableKeyword(Material.EmissionKeyword);
                m.emissionColor = new Color(0.02f, 0.28f, 0.7f);
                return glow = m;
            }
        }
    }
}
