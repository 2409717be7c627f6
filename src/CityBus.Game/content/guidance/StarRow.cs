using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Guidance;

/// <summary>A row of three stars, the first N lit: a level's rating on the completion panel and its best on the level list.</summary>
public sealed class StarRow : Behaviour
{
    public static readonly Color Lit = new(1f, 0.78f, 0.12f);
    public static readonly Color Unlit = new(0.55f, 0.6f, 0.7f, 0.45f);

    public readonly List<Image> stars = new();

    /// <summary>Lights the first <paramref name="count"/> stars (0 to 3).</summary>
    public void Show(int count)
    {
        for (int i = 0; i < stars.Count; i++) stars[i].color = i < count ? Lit : Unlit;
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Sprite => Sprites.Cached("star", 64, static (x, y) => InStar(x - 0.5f, 0.5f - y) ? 1f : 0f);

    public static StarRow Build(Transform parent, string name, UiPlace place, float starSize)
    {
        var row = UiFactory.Rect(parent, name, place);
        var stars = row.SceneObject.AddComponent<StarRow>();
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.Image(row.Transform, "Star", UiPlace.At((i - 1) * starSize * 1.1f, 0f, starSize, starSize), Unlit, Sprite);
            star.raycastTarget = false;
            stars.stars.Add(star);
        }
        return stars;
    }

    // Inside the star of outer radius 0.48 and inner radius 0.19 about the centre (y up).
    private static bool InStar(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.48f) return false;
        float a = MathF.Atan2(x, y);
        const float sector = MathF.PI / 5f;
        // Angle from the nearest tip, 0 at a tip and one sector at the notch between two.
        float phi = sector - MathF.Abs(((a % (2 * sector)) + 2 * sector) % (2 * sector) - sector);
        // Along each spike the edge runs straight from the tip to the notch.
        const float outer = 0.48f, inner = 0.2f;
        float ax = 0f, ay = outer;
        float bx = inner * MathF.Sin(sector), by = inner * MathF.Cos(sector);
        float px = r * MathF.Sin(phi), py = r * MathF.Cos(phi);
        return (bx - ax) * (py - ay) - (by - ay) * (px - ax) <= 0f;
    }
}
