using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// The full-screen loading picture shared by the start-up scene and the menu: the title art, the game's
/// logo, a tip and a progress bar that fills over the wait.
/// </summary>
public static class LoadingScreen
{
    /// <summary>Things worth knowing before the first drive, one shown per loading screen.</summary>
    public static readonly string[] Tips =
    {
        "Stop inside the marked zone, lined up with the kerb, and the doors open by themselves.",
        "Every finished route pays 300 coins: spend them on new buses in the garage.",
        "Parking bays are tight. Creep in slowly and watch the mirrors.",
        "Red zones end the run. Keep the bus on the road and off the pavement.",
    };

    /// <summary>Builds the screen on its own canvas above the menu; it fills its bar over <paramref name="seconds"/>.</summary>
    public static SceneObject Build(string name, float seconds, string tip, int sortingOrder)
    {
        var canvas = UiFactory.Canvas(name, sortingOrder);
        var root = canvas.Transform;
        var art = UiFactory.Image(root, "Art", UiPlace.Fill(), Color.White, MenuArt.Title);
        art.raycastTarget = true;
        MenuWidgets.TopShade(root, 420f);
        MenuWidgets.BottomShade(root, 360f);
        Logo(root, UiPlace.Anchored(Anchors.Top, 0f, -70f, 1200f, 300f));

        var bar = UiFactory.Image(root, "Progress Track", UiPlace.Anchored(Anchors.Bottom, 0f, 120f, 1240f, 26f), UiTheme.Track.WithAlpha(0.9f), null, 13f);
        bar.outlineWidth = 2f;
        bar.outlineColor = new Color(1f, 1f, 1f, 0.18f);
        var fill = UiFactory.Image(bar.Transform, "Progress Fill", UiPlace.Fill(3f), UiTheme.Accent, null, 10f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        UiFactory.Label(root, "Loading Caption", "LOADING", UiPlace.Anchored(Anchors.Bottom, -470f, 176f, 300f, 50f), 36f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var percent = UiFactory.Label(root, "Loading Percent", "0%", UiPlace.Anchored(Anchors.Bottom, 520f, 176f, 200f, 50f), 36f, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        var tipLabel = UiFactory.Label(root, "Tip", tip, UiPlace.Anchored(Anchors.Bottom, 0f, 40f, 1500f, 50f), 30f, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        tipLabel.wrap = true;

        var loading = canvas.SceneObject.AddComponent<LoadingBar>();
        loading.fill = fill;
        loading.percent = percent;
        loading.seconds = seconds;
        return canvas.SceneObject;
    }

    /// <summary>The game's logo: the name in heavy letters over a shadow, and a yellow strap line.</summary>
    public static void Logo(Transform parent, UiPlace place, float scale = 1f)
    {
        var logo = UiFactory.Rect(parent, "Logo", place);
        var shadow = UiFactory.Label(logo.Transform, "Logo Shadow", "CITY BUS", UiPlace.Anchored(Anchors.Top, 7f * scale, -7f * scale, 1200f * scale, 190f * scale), 180f * scale, new Color(0f, 0f, 0f, 0.55f), TextAnchor.MiddleCenter, bold: true);
        shadow.shrinkToFit = false;
        var name = UiFactory.Label(logo.Transform, "Logo Name", "CITY BUS", UiPlace.Anchored(Anchors.Top, 0f, 0f, 1200f * scale, 190f * scale), 180f * scale, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        name.shrinkToFit = false;
        var strap = UiFactory.Image(logo.Transform, "Strap", UiPlace.Anchored(Anchors.Top, 0f, -198f * scale, 620f * scale, 64f * scale), UiTheme.Accent, null, 32f * scale);
        strap.shadow = true;
        strap.raycastTarget = false;
        UiFactory.Label(strap.Transform, "Strap Text", "DRIVE.  STOP.  PARK.", UiPlace.Fill(6f), 34f * scale, UiTheme.TextDark, TextAnchor.MiddleCenter, bold: true);
    }
}
