using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Platform;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// Keeps the menu's headings clear of a banner along the top edge. Where the window is taller than the
/// layout needs (a 4:3 screen, a phone-shaped window), every page starts a banner's height lower, so the
/// titles, the back buttons and the coin balance sit under the band a top banner takes; in a wide window
/// the headings are short enough to end before a centred banner begins. Worked out again on every resize.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    /// <summary>Page rectangles that fill the canvas: their top edge moves down.</summary>
    public List<RectTransform> pages = new();

    /// <summary>Widgets anchored to the canvas' top edge directly (the coin balance): they move down.</summary>
    public List<RectTransform> topItems = new();

    private readonly List<Vector2> itemHomes = new();
    private float applied = -1f;

    /// <summary>Canvas units the pages start lower in a canvas <paramref name="canvasHeight"/> units tall.</summary>
    public static float TopInset(float canvasHeight)
    {
        float band = HouseAdOverlay.BannerSize.Y + 24f;
        return canvasHeight >= Canvas.ReferenceResolution.Y + 2f * band ? band : 0f;
    }

    /// <summary>The inset for the window as it is now.</summary>
    public static float CurrentInset()
    {
        var app = EngineContext.Current.Application;
        float scale = MathF.Min(Math.Max(1, app.ScreenWidth) / Canvas.ReferenceResolution.X, Math.Max(1, app.ScreenHeight) / Canvas.ReferenceResolution.Y);
        return TopInset(Math.Max(1, app.ScreenHeight) / scale);
    }

    protected override void OnFrame()
    {
        float inset = CurrentInset();
        if (inset == applied) return;
        if (itemHomes.Count != topItems.Count)
        {
            itemHomes.Clear();
            foreach (var item in topItems) itemHomes.Add(item.anchoredPosition);
        }
        applied = inset;
        foreach (var page in pages)
        {
            // A filling rectangle with its pivot in the middle: shorter by the inset, its centre half the inset lower.
            page.sizeDelta = new Vector2(page.sizeDelta.X, -inset);
            page.anchoredPosition = new Vector2(page.anchoredPosition.X, -inset / 2f);
        }
        for (int i = 0; i < topItems.Count; i++) topItems[i].anchoredPosition = itemHomes[i] - new Vector2(0f, inset);
    }
}
