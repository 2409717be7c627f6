using CityBus.Game.Content;

namespace CityBus.Game;

/// <summary>
/// The three buses of the garage, by bus index, with their names and what the garage says about them.
/// The models are the garage's own display models (no physics), built in the buses' common frame: x
/// right, y up from the floor, z forward, origin at the middle of the body's length.
/// </summary>
public static class GarageBuses
{
    /// <summary>What the garage shows about one bus; the stats are 0..1 for the bars.</summary>
    public sealed record Info(string Name, string Tagline, int Price, Color Paint, Color Stripe, float Speed, float Acceleration, float Handling, float Capacity);

    public static readonly Info[] All =
    {
        new("City Runner", "The reliable twelve-metre workhorse of every route.", 0,
            new Color(0.97f, 0.74f, 0.08f), new Color(0.12f, 0.22f, 0.42f), 0.55f, 0.6f, 0.75f, 0.5f),
        new("Express Line", "Quicker off the mark and faster between the stops.", ProgressKeys.Bus1Price,
            new Color(0.82f, 0.1f, 0.12f), new Color(0.96f, 0.96f, 0.94f), 0.8f, 0.8f, 0.65f, 0.6f),
        new("Double Decker", "Two decks, twice the passengers, a lot more bus to park.", ProgressKeys.Bus2Price,
            new Color(0.12f, 0.42f, 0.85f), new Color(1f, 0.82f, 0.2f), 0.65f, 0.55f, 0.5f, 1f),
    };

    /// <summary>Builds the display model of bus <paramref name="index"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Build(int index, Transform parent)
    {
        var info = All[index];
        bool doubleDeck = index == 2;
        float length = index == 1 ? 12.8f : doubleDeck ? 11.2f : 12f;
        float height = doubleDeck ? 4.3f : 3.1f;
        var materials = new Materials(info);
        var model = new ModelBuilder();
        Body(model, materials, info, length, height, doubleDeck);
        Wheels(model, materials, length);
        var (mesh, parts) = model.Build("Garage Bus " + index);

        var root = new SceneObject("Bus " + index, parent);
        var body = new SceneObject("Body", root.Transform);
        body.AddComponent<MeshFilter>().sharedMesh = mesh;
        body.AddComponent<MeshRenderer>().sharedMaterials = parts;
        return root;
    }

    private sealed class Materials
    {
        public readonly Material Paint, Glass, Trim, Tyre, Hub, HeadLamp, TailLamp, Sign;

        public Materials(Info info)
        {
            Paint = new Material { name = "Bus Paint", color = Color.White, smoothness = 0.75f };
            Glass = new Material { name = "Bus Glass", color = new Color(0.09f, 0.13f, 0.18f), smoothness = 0.95f };
            Trim = new Material { name = "Bus Trim", color = Color.White, smoothness = 0.35f };
            Tyre = new Material { name = "Tyre", color = new Color(0.06f, 0.06f, 0.07f), smoothness = 0.1f };
            Hub = new Material { name = "Hub", color = new Color(0.75f, 0.77f, 0.8f), smoothness = 0.8f };
            HeadLamp = Glowing("Head Lamp", new Color(1f, 0.97f, 0.88f));
            TailLamp = Glowing("Tail Lamp", new Color(0.95f, 0.08f, 0.05f));
            Sign = Glowing("Destination Sign", new Color(1f, 0.62f, 0.1f));
        }

        private static Material Glowing(string name, Color glow)
        {
            var m = new Material { name = name, color = glow };
            m.EnableKeyword(Material.EmissionKeyword);
            m.SetColor(Material.EmissionColorProperty, glow);
            return m;
        }
    }

    private static void Body(ModelBuilder model, Materials m, Info info, float length, float height, bool doubleDeck)
    {
        const float width = 2.55f, bottom = 0.35f;
        float half = length / 2f;
        var paint = model[m.Paint];
        paint.Color = info.Paint;
        paint.Box(new Vector3(0, (bottom + height) / 2f, 0), new Vector3(width, height - bottom, length));
        // A darker skirt and the livery stripe along the sides.
        paint.Color = Color.Lerp(info.Paint, Color.Black, 0.45f);
        paint.Box(new Vector3(0, bottom + 0.22f, 0), new Vector3(width + 0.02f, 0.44f, length + 0.02f));
        paint.Color = info.Stripe;
        paint.Box(new Vector3(0, 1.05f, 0), new Vector3(width + 0.03f, 0.22f, length - 0.6f));
        paint.Color = new Color(0.93f, 0.93f, 0.92f);
        paint.Box(new Vector3(0, height + 0.06f, -0.6f), new Vector3(width - 0.5f, 0.14f, length * 0.45f));

        var glass = model[m.Glass];
        glass.Color = Color.White;
        float deckTop = doubleDeck ? 2.35f : height - 0.3f;
        // Side windows, the windscreen (taller, down to the bumper line) and the rear window.
        glass.Box(new Vector3(0, (1.3f + deckTop) / 2f, -0.35f), new Vector3(width + 0.04f, deckTop - 1.3f, length - 2.6f));
        if (doubleDeck) glass.Box(new Vector3(0, 3.35f, -0.1f), new Vector3(width + 0.04f, 0.75f, length - 1.0f));
        glass.Box(new Vector3(0, (0.95f + deckTop) / 2f, half - 0.02f), new Vector3(width - 0.2f, deckTop - 0.95f, 0.08f));
        if (doubleDeck) glass.Box(new Vector3(0, 3.35f, half - 0.02f), new Vector3(width - 0.2f, 0.75f, 0.08f));
        glass.Box(new Vector3(0, deckTop - 0.5f, -half + 0.02f), new Vector3(width - 0.5f, 0.8f, 0.08f));
        // Doors on the right-hand (kerb) side: front and middle.
        foreach (float z in new[] { half - 1.7f, -0.6f })
            glass.Box(new Vector3(width / 2f + 0.02f, (0.45f + deckTop) / 2f, z), new Vector3(0.06f, deckTop - 0.45f, 1.2f));

        // Pillars split the window band into panes.
        paint.Color = info.Paint;
        for (float z = -half + 1.8f; z < half - 2.2f; z += 1.55f)
        {
            paint.Box(new Vector3(0, (1.3f + deckTop) / 2f, z), new Vector3(width + 0.07f, deckTop - 1.3f, 0.14f));
            if (doubleDeck) paint.Box(new Vector3(0, 3.35f, z), new Vector3(width + 0.07f, 0.75f, 0.14f));
        }
        paint.Box(new Vector3(0, (1.3f + deckTop) / 2f, half - 1.05f), new Vector3(width + 0.07f, deckTop - 1.3f, 0.16f));

        var trim = model[m.Trim];
        trim.Color = new Color(0.16f, 0.17f, 0.19f);
        trim.Box(new Vector3(0, 0.55f, half + 0.05f), new Vector3(width, 0.4f, 0.12f));
        trim.Box(new Vector3(0, 0.55f, -half - 0.05f), new Vector3(width, 0.4f, 0.12f));
        // Mirrors on arms at the front corners.
        foreach (float side in new[] { -1f, 1f })
        {
            trim.Box(new Vector3(side * (width / 2f + 0.2f), deckTop - 0.15f, half - 0.25f), new Vector3(0.4f, 0.05f, 0.05f));
            trim.Box(new Vector3(side * (width / 2f + 0.38f), deckTop - 0.45f, half - 0.25f), new Vector3(0.08f, 0.5f, 0.22f));
        }

        var lamps = model[m.HeadLamp];
        lamps.Color = Color.White;
        var tails = model[m.TailLamp];
        tails.Color = Color.White;
        foreach (float side in new[] { -1f, 1f })
        {
            lamps.Box(new Vector3(side * 0.95f, 0.82f, half + 0.01f), new Vector3(0.42f, 0.2f, 0.06f));
            tails.Box(new Vector3(side * 1.05f, 1.25f, -half - 0.01f), new Vector3(0.22f, 0.6f, 0.06f));
        }
        var sign = model[m.Sign];
        sign.Color = Color.White;
        float signY = doubleDeck ? height - 0.22f : deckTop + 0.14f;
        sign.Box(new Vector3(0, signY, half + 0.01f), new Vector3(width - 0.6f, 0.26f, 0.06f));
    }

    private static void Wheels(ModelBuilder model, Materials m, float length)
    {
        const float radius = 0.5f, halfTrack = 1.15f, tyreWidth = 0.32f;
        float[] axles = { length / 2f - 2.6f, -length / 2f + 3.1f };
        var tyre = model[m.Tyre];
        tyre.Color = Color.White;
        var hub = model[m.Hub];
        hub.Color = Color.White;
        var arch = model[m.Trim];
        arch.Color = new Color(0.05f, 0.05f, 0.06f);
        foreach (float z in axles)
            foreach (float side in new[] { -1f, 1f })
            {
                // A dark wheel arch cut into the side, the tyre standing just proud of it.
                arch.Box(new Vector3(side * 1.285f, 0.62f, z), new Vector3(0.02f, 0.84f, 1.3f));
                var outer = new Vector3(side * (halfTrack + tyreWidth / 2f), radius, z);
                var inner = new Vector3(side * (halfTrack - tyreWidth / 2f), radius, z);
                tyre.Cylinder(inner, outer, radius, radius, 20);
                hub.Cylinder(outer, outer + new Vector3(side * 0.02f, 0, 0), radius * 0.55f, radius * 0.5f, 16);
            }
    }
}
