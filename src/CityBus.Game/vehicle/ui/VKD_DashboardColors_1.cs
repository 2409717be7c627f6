/*
 * Copies hudColor into the sliders on the first frame, then reads them back and repaints the
 * images each frame, so sliders override a colour set later from code.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>A tint for the on-screen dashboard images, picked with three colour sliders; each image keeps its own alpha.</summary>
public sealed class VKD_DashboardColors_1 : Behaviour
{
    public Image[]? huds;
    public Color hudColor = Color.White;
    public Slider? hudColor_R, hudColor_G, hudColor_B;

    /// <summary>
    /// All three or none: with one missing, hudColor itself sets the tint.
    /// </summary>
    private bool Sliders => hudColor_R != null && hudColor_G != null && hudColor_B != null;

    protected override void OnFirstFrame()
    {
        if (huds == null || huds.Length == 0)
        {
            // Images assigned later stay untinted until the component is enabled again.
            Enabled = false;
            return;
        }
        if (!Sliders) return;
        hudColor_R!.value = hudColor.r;
        hudColor_G!.value = hudColor.g;
        hudColor_B!.value = hudColor.b;
    }

    protected override void OnFrame()
    {
        if (Sliders) hudColor = new Color(hudColor_R!.value, hudColor_G!.value, hudColor_B!.value, 1f);
        if (huds == null) return;
        foreach (var image in huds)
        {
            if (image == null) continue;
            // Only red, green and blue come from hudColor; its alpha is ignored.
            image.color = new Color(hudColor.r, hudColor.g, hudColor.b, image.color.a);
        }
    }
}
