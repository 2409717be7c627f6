/*
 * Mirrors the house service's state in widgets that are built once and afterwards only filled,
 * shown or hidden. Create makes the canvas, hands over the service and sprites, then runs Build
 * before Refresh, which needs the widgets to exist. From then on OnLateFrame compares the
 * service's Version with the one last drawn and calls Refresh when they differ. Control runs back
 * only through the close button, which asks the service to close the interstitial; the widgets
 * then follow the service's state.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Game.Platform;

/// <summary>
/// Draws the house advertising service's state in the window: a banner widget per position, the
/// bottom-right rectangle, and the full-screen interstitial whose close button appears after two
/// seconds. It lives on its own canvas above every other, in whichever scene is active, and rebuilds
/// nothing but what changed.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    public const string ObjectName = "House Ads";
    public const string CloseButtonName = "Close Ad";
    public const int SortingOrder = 1000;

    /// <summary>Standard banner size in canvas units (1920 × 1080 reference).</summary>
    public static readonly Vector2 BannerSize = new(640, 100);
    public static readonly Vector2 RectangleSize = new(450, 375);
    /// <summary>
    /// On the 1920 × 1080 reference this leaves 320 units of backdrop uncovered across and 180
    /// down.
    /// </summary>
    public static readonly Vector2 InterstitialArtSize = new(1600, 900);

    /// <summary>
    /// Indexed by the whole seconds left, with zero blank. The length also caps the number shown,
    /// so a longer wait needs more entries here.
    /// </summary>
    private static readonly string[] countdownTexts = { "", "1", "2" };

    [NotCopied] private HouseAdService? service;
    [NotCopied] private HouseAdSprites? sprites;
    /// <summary>
    /// Indexed by the AdPosition value cast to int, so the length must cover the enum's highest
    /// value, now 4.
    /// </summary>
    private readonly Slot[] slots = new Slot[5];
    /// <summary>
    /// Shares the bottom-right position with slots[4]. Refresh shows at most one of the two, since
    /// the banner there has a single shape.
    /// </summary>
    private Slot rectangle;
    private Slot interstitial;
    private Image? backdrop;
    private SceneObject? closeButton;
    private Label? countdown;
    private int shownVersion = -1;
    private int shownCountdown = -1;

    /// <summary>
    /// A struct, so Show takes it by ref; working on a copy would lose the Creative it remembers.
    /// </summary>
    private struct Slot
    {
        public Image Picture;
        public Label Title;
        public Label Tagline;
        /// <summary>
        /// Index of the creative last put into the widgets, kept while they are hidden. It is set
        /// to -1 at the start because 0 is a real creative, and a default of 0 would make Show skip
        /// loading it the first time.
        /// </summary>
        public int Creative;
    }

    /// <summary>Makes the overlay's canvas and widgets in the active scene.</summary>
    public static HouseAdOverlay Create(HouseAdService service, HouseAdSprites sprites)
    {
        var canvas = UiFactory.Canvas(ObjectName, SortingOrder);
        var overlay = canvas.SceneObject.AddComponent<HouseAdOverlay>();
        overlay.service = service;
        overlay.sprites = sprites;
        overlay.Build(canvas.Transform);
        overlay.Refresh();
        return overlay;
    }

    /// <summary>The widget that shows the banner at <paramref name="position"/> in its standard shape.</summary>
    public SceneObject BannerObject(AdPosition position) => slots[(int)position].Picture.SceneObject;

    public SceneObject RectangleObject => rectangle.Picture.SceneObject;

    /// <summary>
    /// The backdrop and not the art, because the backdrop is what Refresh switches on and off. It
    /// exists only after Build.
    /// </summary>
    public SceneObject InterstitialObject => backdrop!.SceneObject;

    private void Build(Transform root)
    {
        foreach (var position in Enum.GetValues<AdPosition>())
        {
            var anchor = position switch
            {
                AdPosition.Top => Anchors.Top,
                AdPosition.TopLeft => Anchors.TopLeft,
                AdPosition.TopRight => Anchors.TopRight,
                AdPosition.BottomLeft => Anchors.BottomLeft,
                _ => Anchors.BottomRight,
            };
            slots[(int)position] = MakeBanner(root, $"Ad {AdCall.PositionName(position)}", UiPlace.Anchored(anchor, 0, 0, BannerSize.X, BannerSize.Y));
        }
        rectangle = MakeRectangle(root);

        // Parent of the art, the close button and the countdown, so switching this one object
        // hides the whole interstitial.
        backdrop = UiFactory.Image(root, "Interstitial", UiPlace.Fill(), new Color(0.02f, 0.03f, 0.05f, 0.92f));
        var art = UiFactory.Image(backdrop.Transform, "Interstitial Art", UiPlace.At(0, 0, InterstitialArtSize.X, InterstitialArtSize.Y), Color.White, null, 24f);
        art.raycastTarget = false;
        interstitial = new Slot
        {
            Picture = art,
            Title = Text(art.Transform, "Title", new UiPlace(new Vector2(0, 1), new Vector2(1, 1), Anchors.Top, new Vector2(0, -60), new Vector2(-200, 140)), 110, bold: true),
            Tagline = Text(art.Transform, "Tagline", new UiPlace(new Vector2(0, 1), new Vector2(1, 1), Anchors.Top, new Vector2(0, -200), new Vector2(-200, 70)), 52),
            Creative = -1,
        };
        Badge(art.Transform, 40);
        var close = UiFactory.IconButton(art.Transform, CloseButtonName, Sprites.Cross, UiPlace.Anchored(Anchors.TopRight, 40, 40, 96, 96), ButtonStyle.Secondary);
        // Touches no widget: the backdrop goes when a later Refresh finds InterstitialShowing
        // false.
        close.onClick.AddListener(() => service?.CloseInterstitial());
        closeButton = close.SceneObject;
        // Has the same corner and size as the close button: it holds a digit while the button is
        // hidden and goes blank once the button shows.
        countdown = Text(art.Transform, "Countdown", UiPlace.Anchored(Anchors.TopRight, 40, 40, 96, 96), 52, bold: true);
    }

    private static Slot MakeBanner(Transform root, string name, UiPlace place)
    {
        var picture = UiFactory.Image(root, name, place, Color.White, null, 10f);
        picture.outlineWidth = 2f;
        picture.outlineColor = new Color(1, 1, 1, 0.5f);
        // Words to the right of the artwork, which takes the left 40 %.
        var words = new Vector2(0.40f, 0);
        // The title's area starts at 45 % of the height and the tagline's ends at 50 %, so before
        // the negative sizes trim them they overlap by 5 of the banner's 100 units.
        var slot = new Slot
        {
            Picture = picture,
            Title = Text(picture.Transform, "Title", new UiPlace(new Vector2(0.40f, 0.45f), Vector2.One, Anchors.Center, Vector2.Zero, new Vector2(-24, -8)), 44, bold: true),
            Tagline = Text(picture.Transform, "Tagline", new UiPlace(words, new Vector2(1, 0.5f), Anchors.Center, Vector2.Zero, new Vector2(-24, -6)), 26),
            Creative = -1,
        };
        Badge(picture.Transform, 6);
        return slot;
    }

    private static Slot MakeRectangle(Transform root)
    {
        var picture = UiFactory.Image(root, "Ad bottom-right rectangle", UiPlace.Anchored(Anchors.BottomRight, 0, 0, RectangleSize.X, RectangleSize.Y), Color.White, null, 14f);
        picture.outlineWidth = 2f;
        picture.outlineColor = new Color(1, 1, 1, 0.5f);
        var slot = new Slot
        {
            Picture = picture,
            Title = Text(picture.Transform, "Title", new UiPlace(new Vector2(0, 1), new Vector2(1, 1), Anchors.Top, new Vector2(0, -22), new Vector2(-40, 70)), 54, bold: true),
            Tagline = Text(picture.Transform, "Tagline", new UiPlace(new Vector2(0, 1), new Vector2(1, 1), Anchors.Top, new Vector2(0, -92), new Vector2(-40, 44)), 28),
            Creative = -1,
        };
        Badge(picture.Transform, 8);
        return slot;
    }

    private static Label Text(Transform parent, string name, UiPlace place, float size, bool bold = false)
    {
        // Starts empty, as Show writes the words with each new creative; shrinking lets titles of
        // different lengths share one box.
        var label = UiFactory.Label(parent, name, "", place, size, Color.White, TextAnchor.MiddleCenter, bold);
        label.shrinkToFit = true;
        return label;
    }

    /// <summary>The small "AD" mark every advert carries.</summary>
    private static void Badge(Transform parent, float inset)
    {
        var badge = UiFactory.Image(parent, "Badge", UiPlace.Anchored(Anchors.TopLeft, inset, -inset, 46, 26), new Color(1f, 0.84f, 0.2f, 0.95f), null, 6f);
        badge.raycastTarget = false;
        UiFactory.Label(badge.Transform, "Text", "AD", UiPlace.Fill(), 18, UiTheme.TextDark, TextAnchor.MiddleCenter, bold: true);
    }

    protected override void OnLateFrame()
    {
        if (service == null) return;
        if (service.Version != shownVersion) Refresh();
        // Time passes without a new Version, so the button and the countdown are polled on each
        // frame the interstitial shows.
        if (service.InterstitialShowing) UpdateCloseButton();
    }

    /// <summary>Shows what the service holds now.</summary>
    internal void Refresh()
    {
        if (service == null || sprites == null) return;
        shownVersion = service.Version;
        foreach (var position in Enum.GetValues<AdPosition>())
        {
            var banner = service.BannerAt(position);
            // False for an empty position and for a rectangle, so in both cases the strip is given
            // -1 and hidden.
            bool standard = banner is { Shape: BannerShape.Standard };
            Show(ref slots[(int)position], standard ? banner!.Value.Creative : -1, HouseAdFormat.Banner);
        }
        var corner = service.BannerAt(AdPosition.BottomRight);
        Show(ref rectangle, corner is { Shape: BannerShape.Rectangle } ? corner.Value.Creative : -1, HouseAdFormat.Rectangle);

        backdrop!.SceneObject.SetActive(service.InterstitialShowing);
        if (service.InterstitialShowing)
        {
            Show(ref interstitial, service.InterstitialCreative, HouseAdFormat.Interstitial);
            // Matches no real count (0 to 2), so the call below writes the text afresh for this
            // showing.
            shownCountdown = -1;
            UpdateCloseButton();
        }
    }

    /// <summary>
    /// A negative creative hides the slot but leaves its picture and words in place. Showing
    /// creative 3, hiding it and showing 3 again therefore only toggles the object, while 4 after 3
    /// fetches a new sprite and both texts first.
    /// </summary>
    private void Show(ref Slot slot, int creative, HouseAdFormat format)
    {
        var obj = slot.Picture.SceneObject;
        if (creative < 0)
        {
            if (obj.ActiveSelf) obj.SetActive(false);
            return;
        }
        if (slot.Creative != creative)
        {
            var art = HouseAdArt.Creatives[creative];
            slot.Picture.sprite = sprites!.Get(creative, format);
            slot.Title.text = art.Title;
            slot.Tagline.text = art.Tagline;
            slot.Creative = creative;
        }
        if (!obj.ActiveSelf) obj.SetActive(true);
    }

    /// <summary>
    /// Rounds the wait up, so 1.4 s left reads "2" and 0.3 s reads "1"; a visible button forces 0,
    /// the blank entry. The button is switched before the early return, so it follows the service
    /// even when the count is unchanged, and the text is set only when the number differs.
    /// </summary>
    private void UpdateCloseButton()
    {
        bool visible = service!.CloseButtonVisible;
        if (closeButton!.ActiveSelf != visible) closeButton.SetActive(visible);
        int left = visible ? 0 : Math.Clamp((int)MathF.Ceiling(service.SecondsUntilClose), 0, countdownTexts.Length - 1);
        if (left == shownCountdown) return;
        shownCountdown = left;
        countdown!.text = countdownTexts[left];
    }
}
