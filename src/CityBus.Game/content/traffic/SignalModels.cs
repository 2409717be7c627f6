using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Traffic;

/// <summary>
/// A traffic light: a pole on the kerb with a head of three lenses (red over amber over green) and a white
/// walk lamp under them, facing the traffic it governs. The head is one model with dark lenses; each lit lens
/// is a small glowing model of its own, shown while that lamp is on (so the heads read at night).
/// </summary>
public static class SignalModels
{
    private static readonly Lock gate = new();
    private static Model? head;
    private static Model[]? lit;

    /// <summary>Heights of the lenses' centres above the sidewalk, metres: red, amber, green, walk.</summary>
    public static readonly float[] LensHeights = [3.35f, 3.0f, 2.65f, 2.25f];

    /// <summary>Slot of each lamp in <see cref="Lit"/>.</summary>
    public const int Red = 0, Amber = 1, Green = 2, WalkLamp = 3;

    public static Model Head
    {
        get
        {
            lock (gate)
            {
                if (head != null) return head;
                var m = WorldMaterials.Shared;
                var b = new ModelBuilder();
                var pole = b[m.Plain];
                pole.Color = new Color(0.3f, 0.32f, 0.34f);
                pole.Cylinder(Vector3.Zero, new Vector3(0, 3.6f, 0), 0.07f, 0.06f, 8);
                pole.Color = new Color(0.1f, 0.1f, 0.11f);
                pole.Box(new Vector3(0, 3.0f, 0.12f), new Vector3(0.36f, 1.1f, 0.22f));
                pole.Box(new Vector3(0, 2.25f, 0.12f), new Vector3(0.3f, 0.3f, 0.2f));
                var lens = b[m.Plain];
                lens.Color = new Color(0.18f, 0.17f, 0.16f);
                foreach (float y in LensHeights) lens.Disc(new Vector3(0, y, 0.235f), Vectors.Forward, 0.12f, 12);
                head = Model.From(b, "Signal Head");
                return head;
            }
        }
    }

    /// <summary>The lit lenses: red, amber, green and the walk lamp.</summary>
    public static Model[] Lit
    {
        get
        {
            lock (gate)
            {
                if (lit != null) return lit;
                (Color Lens, Color Glow)[] colours =
                [
                    (new Color(1f, 0.12f, 0.08f), new Color(1f, 0.1f, 0.05f)),
                    (new Color(1f, 0.65f, 0.1f), new Color(1f, 0.55f, 0.05f)),
                    (new Color(0.2f, 1f, 0.45f), new Color(0.1f, 1f, 0.35f)),
                    (new Color(0.95f, 0.97f, 1f), new Color(0.85f, 0.9f, 1f)),
                ];
                lit = new Model[colours.Length];
                for (int i = 0; i < colours.Length; i++)
                {
                    var material = new Material(MaterialShader.Lit, "Signal Lamp " + i) { color = colours[i].Lens };
                    material.EnableKeyword(Material.EmissionKeyword);
                    material.emissionColor = colours[i].Glow;
                    var b = new ModelBuilder();
                    var lens = b[material];
                    lens.Color = Color.White;
                    lens.Disc(new Vector3(0, LensHeights[i], 0.24f), Vectors.Forward, 0.115f, 12);
                    lit[i] = Model.From(b, material.name);
                }
                return lit;
            }
        }
    }
}
