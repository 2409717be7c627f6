using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

/// <summary>Which program draws a material; each offers its own named properties.</summary>
public enum MaterialShader
{
    /// <summary>Sun, ambient, local lights, fog; properties "_Color", "_MainTex", "_EmissionColor" (shown with "_EMISSION").</summary>
    Lit,
    /// <summary>Colour and texture only, no lighting; fog still applies. Property "_Color".</summary>
    Unlit,
    /// <summary>A procedural sky for <see cref="RenderSettings.skybox"/>; see <see cref="SkyMaterial"/> for its properties.</summary>
    Skybox,
    /// <summary>Camera-facing particle quads and trails, tinted by "_Color" and the particle colour.</summary>
    Particle,
}

/// <summary>How a material's colour meets what is already drawn.</summary>
public enum BlendMode
{
    Opaque,
    /// <summary>Alpha blending (colour alpha × vertex alpha × texture alpha); drawn after opaque geometry, far to near.</summary>
    Transparent,
    /// <summary>Adds light: glows, flares, projector light.</summary>
    Additive,
    /// <summary>Multiplies what is below (projected shadows).</summary>
    Multiply,
}

/// <summary>
/// The look of a surface: a colour, an optional texture, an emission colour, keywords and named
/// properties. Renderers share a material by reference; <c>new Material(other)</c> makes an instance
/// that can be changed alone.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    private static readonly int ColorId = PropertyToID(ColorProperty);
    private static readonly int EmissionId = PropertyToID(EmissionColorProperty);

    private readonly List<(int Id, Color Value)> colorProperties = new();
    private readonly List<(int Id, float Value)> floatProperties = new();
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(MaterialShader shader = MaterialShader.Lit, string name = "")
    {
        this.shader = shader;
        this.name = name;
        colorProperties.Add((ColorId, Color.White));
        if (shader == MaterialShader.Lit) colorProperties.Add((EmissionId, Color.Black));
    }

    /// <summary>An instance copy: same shader, properties, keywords, texture and blend mode.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        colorProperties.AddRange(source.colorProperties);
        floatProperties.AddRange(source.floatProperties);
        foreach (var k in source.keywords) keywords.Add(k);
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        blendMode = source.blendMode;
        doubleSided = source.doubleSided;
        renderQueue = source.renderQueue;
        smoothness = source.smoothness;
        nightEmission = source.nightEmission;
        litWindowShare = source.litWindowShare;
        backdrop = source.backdrop;
        backdropHaze = source.backdropHaze;
    }

    public MaterialShader shader { get; }

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string propertyName)
    {
        // A fixed hash (FNV-1a), so ids need no table shared across the program.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in propertyName) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>Main colour ("_Color"), multiplied with the texture and the vertex colour.</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>Emission colour ("_EmissionColor"), added unlit when the "_EMISSION" keyword is on. Black for shaders without it.</summary>
    public Color emissionColor
    {
        get => HasProperty(EmissionId) ? GetColor(EmissionId) : Color.Black;
        set => SetColor(EmissionId, value);
    }

    /// <summary>Colour texture, or null for plain colour.</summary>
    public Texture? mainTexture;

    /// <summary>Texture repeats across the mesh's uv range (tiling) and its offset.</summary>
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset;

    public BlendMode blendMode = BlendMode.Opaque;

    /// <summary>Draws both sides (thin strips, leaves, glass).</summary>
    public bool doubleSided;

    /// <summary>Shine of the sun's highlight, 0 (matte) to 1 (polished).</summary>
    public float smoothness = 0.2f;

    /// <summary>Order among transparent materials: lower first. Opaque materials ignore it.</summary>
    public int renderQueue = 3000;

    /// <summary>
    /// Glow added after dark, scaled by the scene's night lights (lit signs, windows, lamps). With
    /// <see cref="litWindowShare"/> at 0 the surface glows in its own colour times this; above 0 only the
    /// texture's window panes (alpha below one half) glow, in this colour.
    /// </summary>
    public Color nightEmission = Color.Black;

    /// <summary>
    /// The share of window panes lit at night, 0 to 1. One texture tile is one pane's bay, and which panes
    /// are lit is drawn per tile, so a building shows a varied pattern (give each wall its own uv offset).
    /// </summary>
    public float litWindowShare;

    /// <summary>
    /// A backdrop far past the draw distance (distant hills, a skyline): drawn whatever its distance, behind
    /// everything nearer and in front of the sky, never culled, and veiled by <see cref="backdropHaze"/> in
    /// place of the fog (which would swallow it whole at that distance).
    /// </summary>
    public bool backdrop;

    /// <summary>How thick the air before a backdrop is: its share of the fog's colour is 1 − e^(−haze × kilometres).</summary>
    public float backdropHaze = 0.5f;

    /// <summary>True when the material glows at night.</summary>
    public bool HasNightEmission => nightEmission.r > 0f || nightEmission.g > 0f || nightEmission.b > 0f;

    public bool IsTransparent => blendMode != BlendMode.Opaque;

    /// <summary>True when the emission keyword is on and the emission colour is not black.</summary>
    public bool IsEmissive
    {
        get
        {
            if (!keywords.Contains(EmissionKeyword) || !HasProperty(EmissionId)) return false;
            var e = GetColor(EmissionId);
            return e.r > 0 || e.g > 0 || e.b > 0;
        }
    }

    public bool HasProperty(string propertyName) => HasProperty(PropertyToID(propertyName));

    public bool HasProperty(int id)
    {
        if (id == PropertyToID(MainTextureProperty)) return shader != MaterialShader.Skybox;
        foreach (var (pid, _) in colorProperties) if (pid == id) return true;
        foreach (var (pid, _) in floatProperties) if (pid == id) return true;
        return false;
    }

    public Color GetColor(string propertyName) => GetColor(PropertyToID(propertyName));

    /// <summary>The colour property's value; black when the material has no such property.</summary>
    public Color GetColor(int id)
    {
        foreach (var (pid, value) in colorProperties) if (pid == id) return value;
        return Color.Black;
    }

    public void SetColor(string propertyName, Color value) => SetColor(PropertyToID(propertyName), value);

    /// <summary>Sets a colour property, adding it when the material has none of that name.</summary>
    public void SetColor(int id, Color value)
    {
        for (int i = 0; i < colorProperties.Count; i++)
        {
            if (colorProperties[i].Id != id) continue;
            colorProperties[i] = (id, value);
            return;
        }
        colorProperties.Add((id, value));
    }

    public float GetFloat(string propertyName) => GetFloat(PropertyToID(propertyName));

    public float GetFloat(int id)
    {
        foreach (var (pid, value) in floatProperties) if (pid == id) return value;
        return 0f;
    }

    public void SetFloat(string propertyName, float value) => SetFloat(PropertyToID(propertyName), value);

    public void SetFloat(int id, float value)
    {
        for (int i = 0; i < floatProperties.Count; i++)
        {
            if (floatProperties[i].Id != id) continue;
            floatProperties[i] = (id, value);
            return;
        }
        floatProperties.Add((id, value));
    }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The enabled keywords, sorted.</summary>
    public string[] shaderKeywords
    {
        get
        {
            var list = keywords.ToArray();
            Array.Sort(list, StringComparer.Ordinal);
            return list;
        }
        set
        {
            keywords.Clear();
            foreach (var k in value) keywords.Add(k);
        }
    }

    /// <summary>Copies every property of <paramref name="other"/> into this material (keeps this object's identity).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        colorProperties.Clear();
        colorProperties.AddRange(other.colorProperties);
        floatProperties.Clear();
        floatProperties.AddRange(other.floatProperties);
        keywords.Clear();
        foreach (var k in other.keywords) keywords.Add(k);
        mainTexture = other.mainTexture;
        mainTextureScale = other.mainTextureScale;
        mainTextureOffset = other.mainTextureOffset;
        blendMode = other.blendMode;
        doubleSided = other.doubleSided;
        smoothness = other.smoothness;
        renderQueue = other.renderQueue;
        nightEmission = other.nightEmission;
        litWindowShare = other.litWindowShare;
    }

    public override string ToString() => $"Material \"{name}\" ({shader}, {blendMode})";
}
