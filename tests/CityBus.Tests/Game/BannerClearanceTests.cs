/*
 * Walks through the menu by pressing its buttons and, on each page, compares the screen rectangles
 * of the visible banners with those of the headings. Check runs a frame before measuring, so the
 * layout has caught up with the last press or window size. Collisions are gathered along the way
 * and reported together at the end.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Platform;
using CityBus.Game.Settings;

namespace CityBus.Tests.Game;

/// <summary>The house adverts' banners never lie over a menu page's title, logo or the coin balance, in tall, 4:3 and wide windows.</summary>
public class BannerClearanceTests
{
    // What a heading's text covers (left-aligned in its box); the bold font runs about 0.62 of its size per letter.
    private static Rect TextOnScreen(Label label)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        label.rectTransform.GetScreenCorners(c);
        float scale = label.rectTransform.LocalToScreen().M11;
        // Estimated width, capped at the box: 8 letters of size 60 at a scale of 2/3 give 8 * 60 *
        // 0.62 * 2/3, about 198 pixels.
        float width = MathF.Min(c[2].X - c[0].X, label.text.Length * label.fontSize * 0.62f * scale);
        // Centred text sits around the middle of its box; other alignments are taken to start at
        // the left edge.
        float x = label.alignment is TextAnchor.MiddleCenter or TextAnchor.UpperCenter or TextAnchor.LowerCenter ? (c[0].X + c[2].X - width) / 2f : c[0].X;
        return new Rect(x, c[0].Y, width, c[2].Y - c[0].Y);
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other, so they alone give the rectangle, as long as the
    /// box is not rotated.
    /// </summary>
    private static Rect OnScreen(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>
    /// Searches upwards from the object itself, so a label at any depth inside the advert overlay
    /// is found.
    /// </summary>
    private static bool InAdverts(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.Name == HouseAdOverlay.ObjectName) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Theory]
    [InlineData(800, 1280)]
    [InlineData(720, 1600)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void No_banner_covers_a_heading_on_any_menu_page(int width, int height)
    {
        using var rig = new MenuRig();
        var app = rig.Host.Context.Application;
        (app.ScreenWidth, app.ScreenHeight) = (width, height);
        var overlay = ((HouseAdService)rig.Ads).Overlay!;
        var banners = Enum.GetValues<AdPosition>().Select(overlay.BannerObject).Append(overlay.RectangleObject).ToArray();
        var covered = new List<string>();
        var seen = 0;
        void Check(string where)
        {
            rig.Host.RunFrame();
            // Labels inside the adverts are left out, or a banner with a matching label name would
            // be reported as covering its own text.
            var headings = rig.Host.ActiveScene!.FindAll<Label>()
                .Where(l => l.SceneObject.ActiveInHierarchy && l.SceneObject.Name is "Title" or "Subtitle" or "Logo Name" or "Winscore"
                    && l.text.Length > 0 && !InAdverts(l.Transform))
                .ToList();
            foreach (var banner in banners.Where(b => b.ActiveInHierarchy))
            {
                seen++;
                var area = OnScreen(banner.GetComponent<RectTransform>()!);
                foreach (var heading in headings)
                    if (Overlap(area, TextOnScreen(heading))) covered.Add($"{where}: {banner.Name} over \"{heading.text}\"");
            }
        }

        Check("main");
        rig.Press("Play");
        Check("garage");
        rig.Press("BusSelected");
        Check("mode");
        rig.Press("PickDrop");
        Check("route levels");
        // Goes back to the mode page first, since the parking button is pressed from there.
        rig.Press("BackePickDropSelection");
        rig.Press("Parking");
        Check("parking levels");
        rig.Press("BackeParkingSelection");
        rig.Press("BackeModeSelection");
        rig.Press("BackeBusSelection");
        rig.Press("Setting");
        Check("settings");
        rig.Press("Back_Setting");
        rig.Press("Quite");
        Check("quit");
        // With no banner visible there would be nothing to compare, and the test would pass
        // without checking anything.
        Assert.True(seen > 0, "no banner was up");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
