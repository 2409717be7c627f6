using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;

namespace CityBus.Game.Vehicle.Effects;

/// <summary>
/// Makes a lamp's glass glow with its light: the light's intensity (and, for untextured glass, its colour)
/// goes into the emission colour of one material of a renderer.
/// </summary>
public sealed class VKD_LightEmission_1 : Behaviour
{
    /// <summary>The light on this object.</summary>
    public Light? sharedLight;

    /// <summary>The renderer whose material glows.</summary>
    public Renderer? lightRenderer;

    /// <summary>Which of the renderer's materials glows.</summary>
    public int materialIndex;

    /// <summary>Tint the glow with the light's colour (plain glass) instead of white (the texture gives the colour).</summary>
    public bool noTexture;

    public float multiplier = 1f;

    /// <summary>Property id of "_EmissionColor".</summary>
    public int colorID;

    /// <summary>This renderer's own instance of the glowing material.</summary>
    public Material? material;

    public Color targetColor;

    protected override void OnFirstFrame()
    {
        sharedLight = GetComponent<Light>();
        // Without the glass to light there is nothing to do.
        if (lightRenderer == null || (uint)materialIndex >= (uint)lightRenderer.MaterialCount)
        {
            Enabled = false;
            return;
        }
        material = lightRenderer.materials[materialIndex];
        if (material == null)
        {
            Enabled = false;
            return;
        }
        material.EnableKeyword(Material.EmissionKeyword);
        colorID = Material.PropertyToID(Material.EmissionColorProperty);
        if (!material.HasProperty(colorID)) Enabled = false;
    }

    protected override void OnFrame()
    {
        if (material == null || !material.HasProperty(colorID)) return;
        if (sharedLight == null || !sharedLight.Enabled) targetColor = new Color(0f, 0f, 0f, 0f);
        else targetColor = (noTexture ? sharedLight.color : Color.White) * sharedLight.intensity * multiplier;
        if (material.GetColor(colorID) != targetColor) material.SetColor(colorID, targetColor);
    }
}
