using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Audio;

namespace CityBus.Game.Content.City;

/// <summary>
/// The shared materials of the world, made once per run: every scene that shows the city draws with
/// these same instances, so meshes and textures are uploaded once.
/// </summary>
public sealed class WorldMaterials
{
    private static WorldMaterials? shared;

    /// <summary>The one set, made on first use.</summary>
    private static readonly Lock gate = new();

    // Made under a lock: the colliders tell surfaces apart by these very instances, so there must never be two.
    public static WorldMaterials Shared
    {
        get
        {
            lock (gate) return shared ??= new WorldMaterials();
        }
    }

    public Material Asphalt { get; }
    public Material Paint { get; }
    public Material Paving { get; }
    public Material Ground { get; }
    public Material Plain { get; }
    public Material Shiny { get; }
    public Material Glass { get; }
    public Material Lamp { get; }
    public Material Foliage { get; }
    public Material[] Facades { get; }

    /// <summary>The distant land and the skyline's roofs: drawn past the draw distance, veiled by the air (see <see cref="Horizon"/>).</summary>
    public Material Backdrop { get; }

    /// <summary>The skyline's glass towers, a backdrop whose windows light at night.</summary>
    public Material Skyline { get; }

    /// <summary>A shop's glass front: lit from inside after dark.</summary>
    public Material ShopWindow { get; }

    /// <summary>A shop's sign board: glows in its own colour after dark.</summary>
    public Material ShopSign { get; }

    private WorldMaterials()
    {
        Asphalt = new Material(MaterialShader.Lit, "Asphalt")
        {
            mainTexture = ProceduralTextures.Noise(128, new Color(0.3f, 0.31f, 0.33f), 0.09f, 7),
            smoothness = 0.12f,
        };
        Paint = new Material(MaterialShader.Lit, "RoadPaint") { smoothness = 0.25f };
        Paving = new Material(MaterialShader.Lit, "Paving") { mainTexture = WorldTextures.Paving(), smoothness = 0.1f };
        Ground = new Material(MaterialShader.Lit, "Ground") { mainTexture = WorldTextures.Grain(128, 0.22f, 9), smoothness = 0.05f };
        Plain = new Material(MaterialShader.Lit, "Plain") { smoothness = 0.2f };
        Shiny = new Material(MaterialShader.Lit, "Shiny") { smoothness = 0.75f };
        Foliage = new Material(MaterialShader.Lit, "Foliage") { smoothness = 0.05f };
        Glass = new Material(MaterialShader.Lit, "Glass")
        {
            blendMode = BlendMode.Transparent,
            color = new Color(0.55f, 0.68f, 0.78f, 0.45f),
            smoothness = 0.9f,
            doubleSided = true,
        };
        Lamp = new Material(MaterialShader.Lit, "Lamp") { color = new Color(1f, 0.96f, 0.85f) };
        Lamp.EnableKeyword(Material.EmissionKeyword);
        Lamp.emissionColor = new Color(0.9f, 0.85f, 0.7f);
        Lamp.nightEmission = new Color(0.5f, 0.45f, 0.35f);
        var styles = Enum.GetValues<WorldTextures.FacadeStyle>();
        Facades = new Material[styles.Length];
        for (int i = 0; i < styles.Length; i++)
        {
            Facades[i] = new Material(MaterialShader.Lit, "Facade" + styles[i])
            {
                mainTexture = WorldTextures.Facade(styles[i]),
                smoothness = 0.3f,
                nightEmission = new Color(0.7f, 0.7f, 0.7f),
                // Homes are lit more often than offices at night.
                litWindowShare = styles[i] == WorldTextures.FacadeStyle.Residential ? 0.42f : styles[i] == WorldTextures.FacadeStyle.Tall ? 0.34f : 0.26f,
            };
        }
        Backdrop = new Material(MaterialShader.Lit, "Backdrop") { smoothness = 0f, backdrop = true, backdropHaze = 0.9f };
        Skyline = new Material(MaterialShader.Lit, "Skyline")
        {
            mainTexture = WorldTextures.Skyline(),
            smoothness = 0.5f,
            backdrop = true,
            backdropHaze = 0.7f,
            // Brighter than a near window: what reaches the eye through a kilometre of air is about half of it.
            nightEmission = new Color(1.5f, 1.4f, 1.2f),
            litWindowShare = 0.36f,
        };
        ShopWindow = new Material(MaterialShader.Lit, "ShopWindow") { smoothness = 0.6f, nightEmission = new Color(2.4f, 2f, 1.4f) };
        ShopSign = new Material(MaterialShader.Lit, "ShopSign") { smoothness = 0.3f, nightEmission = new Color(1.1f, 1.1f, 1.1f) };
    }
}
