using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Guidance;

/// <summary>
/// Arrows painted on the road through each turn of the route, following its line round the corner, so a
/// driver sees where the route goes from the chase view and the driver's seat. They glow, so they read at
/// night too. Only the turn coming up shows its arrows (a route that crosses a junction twice would
/// otherwise paint two ways through it), and an arrow the bus has driven over goes, so none lies in the
/// chase view behind the bus. Every arrow is the same small mesh.
/// </summary>
public sealed class TurnChevrons : Behaviour
{
    /// <summary>The arrows run from this far before a turn's middle to this far after it, metres, one every <see cref="Spacing"/>.</summary>
    public const float Before = 24f, After = 14f, Spacing = 5f;

    /// <summary>An arrow goes once the bus's middle is this far past it, metres (its rear half still covers it).</summary>
    public const float GoneBehind = 3f;

    /// <summary>Size of one arrow, metres: across the lane and along it (long, as road arrows are, since the road is seen at a slant).</summary>
    public const float Width = 3.2f, Length = 4.2f;

    private const float Y = 0.03f;

    /// <summary>Where one arrow lies: its middle on the route, the way it points, and metres along the route.</summary>
    public readonly record struct Place(Vector3 Position, Vector3 Direction, float At);

    public RoutePlan? plan;
    public Transform? bus;

    /// <summary>Every arrow of every turn, in route order, with the turn it belongs to and where along the route it lies.</summary>
    public readonly List<(SceneObject Arrow, int Turn, float At)> arrows = new();

    private int segment, shownFrom, shownTo;

    private static readonly Color Blue = new(0.05f, 0.5f, 1f);
    private static Model? arrowModel;
    private static readonly object made = new();

    /// <summary>The arrows for every turn of <paramref name="route"/>, under <paramref name="parent"/>, following <paramref name="busTransform"/>.</summary>
    public static TurnChevrons Build(RoutePlan route, Transform parent, Transform busTransform)
    {
        var holder = new SceneObject("Turn Chevrons", parent);
        var chevrons = holder.AddComponent<TurnChevrons>();
        chevrons.plan = route;
        chevrons.bus = busTransform;
        var model = ArrowModel();
        var places = new List<Place>();
        for (int t = 0; t < route.Turns.Count; t++)
        {
            places.Clear();
            Places(route, route.Turns[t], places);
            foreach (var p in places)
            {
                var arrow = model.Place($"Turn {t} Arrow", holder.Transform, p.Position, Rotation.Euler(0, CityLayout.Yaw(p.Direction), 0));
                arrow.SetActive(false);
                chevrons.arrows.Add((arrow, t, p.At));
            }
        }
        return chevrons;
    }

    /// <summary>The arrows shown now: indices <see cref="ShownFrom"/> up to (not including) <see cref="ShownTo"/> of <see cref="arrows"/>.</summary>
    public int ShownFrom => shownFrom;

    public int ShownTo => shownTo;

    protected override void OnFrame()
    {
        if (plan == null || bus == null) return;
        float at = plan.Locate(bus.Position, ref segment);
        // The arrows not yet under the bus's rear half, of the first turn that has any left.
        int from = 0;
        while (from < arrows.Count && arrows[from].At < at - GoneBehind) from++;
        int to = from;
        while (to < arrows.Count && arrows[to].Turn == arrows[from].Turn) to++;
        if (from == shownFrom && to == shownTo) return;
        for (int i = shownFrom; i < shownTo; i++)
            if (i < from || i >= to) arrows[i].Arrow.SetActive(false);
        for (int i = from; i < to; i++) arrows[i].Arrow.SetActive(true);
        shownFrom = from;
        shownTo = to;
    }

    /// <summary>Arrows along the route through <paramref name="turn"/>, each pointing the way the route runs where it lies.</summary>
    public static void Places(RoutePlan route, Manoeuvre turn, List<Place> into)
    {
        float from = MathF.Max(0f, turn.At - Before), to = MathF.Min(route.Length, turn.At + After);
        for (float s = from; s <= to; s += Spacing)
        {
            var p = route.PointAt(s);
            // The direction over a few metres either side, so the arrows swing round a sharp corner point.
            var d = route.PointAt(s + 2f) - route.PointAt(s - 2f);
            d.Y = 0f;
            if (d.LengthSquared() < 1e-4f) continue;
            into.Add(new Place(new Vector3(p.X, Y, p.Z), Vector3.Normalize(d), s));
        }
    }

    /// <summary>One arrow pointing along +z, its middle at the origin: a head with a notch cut from its back, two triangles facing up.</summary>
    public static Model ArrowModel()
    {
        lock (made)
        {
            if (arrowModel != null) return arrowModel;
            var glow = new Material(MaterialShader.Lit, "Turn Chevrons") { color = Blue, smoothness = 0.2f };
            glow.EnableKeyword(Material.EmissionKeyword);
            glow.emissionColor = new Color(0.02f, 0.28f, 0.7f);
            var model = new ModelBuilder();
            var b = model[glow];
            b.Color = Color.White;
            var back = new Vector3(0, 0, -Length / 2f);
            var tip = new Vector3(0, 0, Length / 2f);
            var notch = back + new Vector3(0, 0, Length * 0.4f);
            var right = new Vector3(Width / 2f, 0, 0);
            b.Triangle(back - right, tip, notch);
            b.Triangle(notch, tip, back + right);
            return arrowModel = Model.From(model, "Turn Chevron");
        }
    }
}
