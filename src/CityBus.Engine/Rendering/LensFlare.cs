using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

public enum FlareShape { Glow, Disc, Ring, Streak }

/// <summary>One sprite of a flare, placed on the line from the light through the screen centre.</summary>
/// <param name="Position">0 at the light, 1 at the screen centre, 2 mirrored across it.</param>
/// <param name="Size">Edge of the sprite as a share of the screen height, at brightness 1.</param>
/// <param name="Tint">Multiplied with the flare's colour.</param>
public readonly record struct FlareElement(float Position, float Size, Color Tint, FlareShape Shape);

/// <summary>The look of a lens flare: its sprites.</summary>
public sealed class Flare : Asset
{
    public FlareElement[] elements = [];

    /// <summary>A glow with a streak at the light and a few rings and discs across the screen.</summary>
    public static Flare CreateDefault() => new()
    {
        name = "Default Flare",
        elements =
        [
            new(0f, 0.22f, new Color(1, 1, 1, 0.9f), FlareShape.Glow),
            new(0f, 0.5f, new Color(1, 1, 1, 0.5f), FlareShape.Streak),
            new(0.5f, 0.08f, new Color(0.6f, 0.8f, 1f, 0.35f), FlareShape.Disc),
            new(1.3f, 0.16f, new Color(1f, 0.7f, 0.4f, 0.25f), FlareShape.Ring),
            new(1.7f, 0.05f, new Color(0.7f, 1f, 0.7f, 0.35f), FlareShape.Disc),
        ],
    };
}

/// <summary>
/// A flare drawn over the image where its light is seen: sized and lit by <see cref="brightness"/>,
/// fading in and out at <see cref="fadeSpeed"/> as the light comes into or out of view.
/// </summary>
public sealed class LensFlare : Behaviour
{
    public float brightness = 1f;
    public Color color = Color.White;

    /// <summary>How fast the flare fades in or out: share of the full fade per second.</summary>
    public float fadeSpeed = 3f;

    public Flare? flare;

    /// <summary>How much the flare is seen now, 0..1 (the renderer moves it with <see cref="fadeSpeed"/>).</summary>
    public float Visibility { get; internal set; }

    /// <summary>Moves <see cref="Visibility"/> toward seen (1) or hidden (0) over <paramref name="dt"/> seconds.</summary>
    public void UpdateVisibility(bool seen, float dt) =>
        Visibility = Maths.MoveTowards(Visibility, seen ? 1f : 0f, Math.Max(0.1f, fadeSpeed) * dt);

    internal override void OnAttachedInternal() => RenderWorld.Of(this)?.Flares.Add(this);

    internal override void OnDetachedInternal() => SceneObject.Scene?.FindSystem<RenderWorld>()?.Flares.Remove(this);
}
