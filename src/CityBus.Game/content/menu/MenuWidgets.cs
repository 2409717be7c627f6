using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Menu;

/// <summary>The menu's recurring pieces: full-screen pages, headings, back and arrow buttons, modal cards, the coin pill.</summary>
internal static class MenuWidgets
{
    public static readonly Color Coin = Color.FromBytes(255, 196, 40);
    public static readonly Color CoinEdge = Color.FromBytes(214, 140, 16);
    public static readonly Color Shade = new(0.02f, 0.03f, 0.07f, 1f);

    /// <summary>A page covering the whole canvas; nothing is drawn for the page itself.</summary>
    public static SceneObject Page(Transform parent, string name, bool active)
    {
        var page = UiFactory.Rect(parent, name, UiPlace.Fill()).SceneObject;
        page.SetActive(active);
        return page;
    }

    /// <summary>A page that dims what lies below and catches every click (dialogs).</summary>
    public static SceneObject ModalPage(Transform parent, string name)
    {
        var dim = UiFactory.Image(parent, name, UiPlace.Fill(), new Color(0.01f, 0.02f, 0.05f, 0.72f));
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    /// <summary>A dark band fading down from the top edge, under the headings.</summary>
    public static void TopShade(Transform page, float height = 300f)
    {
        var shade = UiFactory.Image(page, "Top Shade", new UiPlace(Anchors.TopLeft, Anchors.TopRight, Anchors.Top, Vector2.Zero, new Vector2(0f, height)), Shade.WithAlpha(0.85f), MenuArt.FadeDown);
        shade.raycastTarget = false;
    }

    /// <summary>A dark band fading up from the bottom edge, under the action buttons.</summary>
    public static void BottomShade(Transform page, float height = 320f)
    {
        var shade = UiFactory.Image(page, "Bottom Shade", new UiPlace(Anchors.BottomLeft, Anchors.BottomRight, Anchors.Bottom, Vector2.Zero, new Vector2(0f, height)), Shade.WithAlpha(0.9f), MenuArt.FadeUp);
        shade.raycastTarget = false;
    }

    /// <summary>The heading of a page next to its back button, with a smaller line under it.</summary>
    public static void Heading(Transform page, string title, string subtitle)
    {
        UiFactory.Label(page, "Title", title, UiPlace.Anchored(Anchors.TopLeft, 200f, -52f, 1100f, 84f), 64f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        UiFactory.Label(page, "Subtitle", subtitle, UiPlace.Anchored(Anchors.TopLeft, 202f, -134f, 1100f, 44f), 32f, UiTheme.TextMuted, TextAnchor.MiddleLeft);
    }

    /// <summary>A round button with a left arrow in the top-left corner, wired by name.</summary>
    public static Button Back(Transform page, string name, Action<string> handler)
    {
        var button = Arrow(page, name, UiPlace.Anchored(Anchors.TopLeft, 60f, -50f, 110f, 110f), pointsLeft: true, ButtonStyle.Secondary);
        button.AddNameListener(handler);
        return button;
    }

    /// <summary>A round arrow button (left or right).</summary>
    public static Button Arrow(Transform parent, string name, UiPlace place, bool pointsLeft, ButtonStyle style = ButtonStyle.Primary)
    {
        var button = UiFactory.IconButton(parent, name, Sprites.ArrowRight, place, style);
        var icon = button.Transform.Find("Icon");
        if (pointsLeft && icon != null) icon.LocalScale = new Vector3(-1f, 1f, 1f);
        var image = button.GetComponent<Image>()!;
        image.shadow = true;
        return button;
    }

    /// <summary>A factory button wired to a name handler.</summary>
    public static Button Named(Transform parent, string name, string caption, UiPlace place, ButtonStyle style, Action<string> handler, float fontSize = 40f)
    {
        var button = UiFactory.Button(parent, name, caption, place, style, fontSize);
        button.AddNameListener(handler);
        return button;
    }

    /// <summary>A gold coin: a disc with a darker rim and a raised centre.</summary>
    public static void CoinIcon(Transform parent, UiPlace place)
    {
        var coin = UiFactory.Image(parent, "Coin", place, Coin, Sprites.Circle);
        coin.raycastTarget = false;
        var rim = UiFactory.Image(coin.Transform, "Rim", UiPlace.Fill(0f), CoinEdge, Sprites.Ring);
        rim.raycastTarget = false;
        var face = UiFactory.Label(coin.Transform, "Mark", "C", UiPlace.Fill(0f), place.size.Y * 0.62f, CoinEdge, TextAnchor.MiddleCenter, bold: true);
        face.shrinkToFit = false;
    }

    /// <summary>The coin balance in the top-right corner; returns the label showing the number.</summary>
    public static Label CoinPill(Transform parent)
    {
        var pill = UiFactory.Panel(parent, "Coins", UiPlace.Anchored(Anchors.TopRight, -56f, -50f, 330f, 96f), UiTheme.Panel, 48f);
        CoinIcon(pill.Transform, UiPlace.Anchored(Anchors.Left, 16f, 0f, 68f, 68f));
        return UiFactory.Label(pill.Transform, "Winscore", "0", new UiPlace(Vector2.Zero, Vector2.One, Anchors.Center, new Vector2(40f, 0f), new Vector2(-130f, 0f)),
            46f, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>A centred card with a title, for dialogs and settings.</summary>
    public static Image Card(Transform parent, string title, float width, float height)
    {
        var card = UiFactory.Panel(parent, "Card", UiPlace.At(0f, 0f, width, height));
        UiFactory.Label(card.Transform, "Title", title, UiPlace.Anchored(Anchors.Top, 0f, -40f, width - 80f, 80f), 60f, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        return card;
    }

    /// <summary>A thin bar with a rounded track, for a stat from 0 to 1.</summary>
    public static void StatBar(Transform parent, string caption, float value, float y, float width)
    {
        UiFactory.Label(parent, caption, caption.ToUpperInvariant(), UiPlace.Anchored(Anchors.TopLeft, 40f, y, 290f, 44f), 30f, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var track = UiFactory.Image(parent, caption + " Track", UiPlace.Anchored(Anchors.TopLeft, 340f, y - 14f, width, 16f), UiTheme.Track, null, 8f);
        track.raycastTarget = false;
        var fill = UiFactory.Image(track.Transform, "Fill", new UiPlace(Vector2.Zero, new Vector2(Maths.Clamp01(value), 1f), Anchors.Center, Vector2.Zero, Vector2.Zero), UiTheme.Accent, null, 8f);
        fill.raycastTarget = false;
    }
}
