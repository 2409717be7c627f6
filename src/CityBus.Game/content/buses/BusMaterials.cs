using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Content.Buses;

/// <summary>The materials every bus shares (paint takes each bus's colours from its vertices).</summary>
public sealed class BusMaterials
{
    private static BusMaterials? shared;
    private static readonly Lock gate = new();

    public static BusMaterials Shared
    {
        get
        {
            lock (gate) return shared ??= new BusMaterials();
        }
    }

    public Material Paint { get; } = new(MaterialShader.Lit, "BusPaint") { smoothness = 0.7f };
    public Material Trim { get; } = new(MaterialShader.Lit, "BusTrim") { smoothness = 0.3f };
    // After dark the saloon reads as lit from inside: its ceiling lamps light every side of the seats a little.
    public Material Interior { get; } = new(MaterialShader.Lit, "BusInterior") { smoothness = 0.15f, nightEmission = new Color(0.28f, 0.28f, 0.26f) };
    public Material Rubber { get; } = new(MaterialShader.Lit, "Tyre") { smoothness = 0.08f };
    public Material Chrome { get; } = new(MaterialShader.Lit, "Hub") { smoothness = 0.85f };

    /// <summary>The saloon's ceiling lamp strips: they glow after dark.</summary>
    public Material CabinLamp { get; } = new(MaterialShader.Lit, "CabinLamp") { color = new Color(0.9f, 0.9f, 0.88f), nightEmission = new Color(1f, 0.98f, 0.9f) };

    public Material Glass { get; } = new(MaterialShader.Lit, "BusGlass")
    {
        blendMode = BlendMode.Transparent,
        color = new Color(0.22f, 0.3f, 0.36f, 0.5f),
        smoothness = 0.95f,
        doubleSided = true,
    };

    /// <summary>The destination display and the dial faces: they glow a little by day.</summary>
    public Material Display { get; }
    public Material Dials { get; }

    private BusMaterials()
    {
        Display = new Material(MaterialShader.Lit, "Destination") { color = new Color(0.15f, 0.1f, 0.02f) };
        Display.EnableKeyword(Material.EmissionKeyword);
        Display.emissionColor = new Color(1f, 0.6f, 0.1f);
        Dials = new Material(MaterialShader.Lit, "Dials") { color = new Color(0.9f, 0.92f, 0.95f) };
        Dials.EnableKeyword(Material.EmissionKeyword);
        Dials.emissionColor = new Color(0.25f, 0.3f, 0.35f);
    }

    /// <summary>A lamp lens material of its own (the lamp's glow is written into its emission).</summary>
    public static Material Lens(Color color)
    {
        var m = new Material(MaterialShader.Lit, "Lens") { color = color, smoothness = 0.9f };
        m.EnableKeyword(Material.EmissionKeyword);
        m.emissionColor = Color.Black;
        return m;
    }
}
