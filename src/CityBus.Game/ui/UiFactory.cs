/*
 * Assembles widgets as small trees of scene objects. Rect makes an object and places it, Image and
 * Label add one graphic to such an object, and the larger controls stack these parts, add the
 * control component to their outermost object and hand it the parts it drives. Colours and default
 * sizes come from UiTheme, and nothing is kept between calls. Several methods share a name with
 * the component they return: a call such as Image(...) means the method here, while
 * AddComponent<Image> means the type.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Game.Ui;

/// <summary>
/// Builds widgets in code with the game's look (rounded panels, clear type, visible states). Every
/// method makes a named scene object under <paramref name="parent"/> and returns its main component;
/// the parts (labels, fills, handles) are child objects that can be restyled afterwards.
/// </summary>
public static class UiFactory
{
    /// <summary>A canvas covering the window: the root of a screen of widgets.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        // Takes no parent, unlike the other methods, so this object starts a tree of its own;
        // widgets join it when its transform is passed as their parent.
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty widget object with a rectangle (a container, a page).</summary>
    public static RectTransform Rect(Transform parent, string name, UiPlace place)
    {
        var obj = new SceneObject(name, parent);
        // The rectangle has to exist before the place can be written to it, and every other widget
        // with a parent gets its position through this step.
        var rt = obj.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    /// <summary>
    /// The base of nearly all the controls here. Without a sprite it is a plain rectangle that
    /// cornerRadius can round; with Color.Clear it draws nothing visible, which Toggle and Slider
    /// use for a root that spans the whole widget.
    /// </summary>
    public static Image Image(Transform parent, string name, UiPlace place, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var rt = Rect(parent, name, place);
        var image = rt.SceneObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow and a faint outline.</summary>
    public static Image Panel(Transform parent, string name, UiPlace place, Color? color = null, float cornerRadius = UiTheme.PanelRadius)
    {
        // The theme's colours are not compile-time constants and so cannot be default arguments;
        // null stands for the theme's panel colour instead.
        var image = Image(parent, name, place, color ?? UiTheme.Panel, null, cornerRadius);
        image.shadow = true;
        image.outlineWidth = 2f;
        image.outlineColor = UiTheme.Outline;
        return image;
    }

    public static Label Label(Transform parent, string name, string text, UiPlace place, float fontSize = UiTheme.BodyFont,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var rt = Rect(parent, name, place);
        var label = rt.SceneObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? UiTheme.Text;
        label.alignment = alignment;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded button with a bold caption (child "Text"); its object's name is what name-wired handlers receive.</summary>
    public static Button Button(Transform parent, string name, string caption, UiPlace place, ButtonStyle style = ButtonStyle.Primary, float fontSize = 38f)
    {
        var image = Image(parent, name, place, UiTheme.ButtonColor(style), null, UiTheme.ButtonRadius);
        // A ghost button is nearly transparent, so it drops the shadow and takes a stronger
        // outline, 0.25 alpha against 0.12, to keep its edge readable.
        image.shadow = style != ButtonStyle.Ghost;
        image.outlineWidth = 2f;
        image.outlineColor = new Color(1f, 1f, 1f, style == ButtonStyle.Ghost ? 0.25f : 0.12f);
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // An empty caption makes no "Text" child at all, so code that restyles the caption must
        // allow for its absence. The caption must not be null.
        if (caption.Length > 0) Label(image.Transform, "Text", caption, UiPlace.Fill(12f), fontSize, UiTheme.ButtonTextColor(style), TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>A round button showing a sprite (arrows, horn, pause).</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, UiPlace place, ButtonStyle style = ButtonStyle.Secondary)
    {
        var image = Image(parent, name, place, UiTheme.ButtonColor(style), Sprites.Circle);
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The inset is 24% of the width, so a button 100 wide has margins of 24 and an icon area
        // of 52. It reads place.size.X as a real width, so the place needs a fixed size and not a
        // stretched one.
        var glyph = Image(image.Transform, "Icon", UiPlace.Fill(place.size.X * 0.24f), UiTheme.ButtonTextColor(style), icon);
        glyph.raycastTarget = false;
        glyph.preserveAspect = true;
        return button;
    }

    /// <summary>A check box with a caption to its right; the whole row is clickable.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, UiPlace place, bool isOn = false)
    {
        // The row is invisible but spans the whole place, and the Toggle component sits on it,
        // which is what lets a click beside the box count.
        var row = Image(parent, name, place, Color.Clear);
        float box = MathF.Min(place.size.Y, 56f);
        var background = Image(row.Transform, "Background", UiPlace.Anchored(Anchors.Left, 0f, 0f, box, box), UiTheme.Field, null, 12f);
        background.outlineWidth = 2.5f;
        background.outlineColor = new Color(1f, 1f, 1f, 0.3f);
        // The check mark is a child of this fill, so switching the fill's object on or off shows
        // or hides both together.
        var fill = Image(background.Transform, "Checked", UiPlace.Fill(0f), UiTheme.Primary, null, 12f);
        var mark = Image(fill.Transform, "Checkmark", UiPlace.Fill(6f), Color.White, Sprites.Check);
        mark.raycastTarget = false;
        fill.raycastTarget = false;
        if (caption.Length > 0)
            Label(row.Transform, "Label", caption, new UiPlace(Vector2.Zero, Vector2.One, Anchors.Center, new Vector2((box + 20f) / 2f, 0f), new Vector2(-(box + 20f), 0f)),
                UiTheme.BodyFont, UiTheme.Text, TextAnchor.MiddleLeft);
        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        toggle.graphic = fill;
        // Matches the drawn state to isOn directly, then stores the value without raising a change
        // event.
        fill.SceneObject.SetActive(isOn);
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a rounded track, an accent fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, UiPlace place, float minValue = 0f, float maxValue = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var root = Image(parent, name, place, Color.Clear);
        // Track and handle scale with the widget's height but have minimums: a height of 60 gives
        // a track of 16.8 and a handle of 54, while 20 gives 10 and 28, so the handle then stands
        // taller than the widget. The place needs a fixed height, since size.Y is read as one.
        float trackHeight = MathF.Max(10f, place.size.Y * 0.28f);
        float handleSize = MathF.Max(28f, place.size.Y * 0.9f);
        var track = Image(root.Transform, "Background",
            new UiPlace(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Anchors.Center, Vector2.Zero, new Vector2(0f, trackHeight)), UiTheme.Track, null, trackHeight / 2f);
        track.raycastTarget = false;
        var fillArea = Rect(root.Transform, "Fill Area", UiPlace.Fill(0f));
        // The area is stretched over the root, so its height is the root's plus this negative
        // amount, which leaves exactly trackHeight: 60 - 43.2 = 16.8. The fill therefore lies
        // level with the track.
        fillArea.sizeDelta = new Vector2(0f, -place.size.Y + trackHeight);
        var fill = Image(fillArea.Transform, "Fill", UiPlace.Fill(0f), UiTheme.Primary, null, trackHeight / 2f);
        fill.raycastTarget = false;
        var slideArea = Rect(root.Transform, "Handle Slide Area", UiPlace.Fill(0f));
        var handle = Image(slideArea.Transform, "Handle", UiPlace.At(0f, 0f, handleSize, handleSize), Color.White, Sprites.Circle);
        handle.raycastTarget = false;
        var ring = Image(handle.Transform, "Ring", UiPlace.Fill(0f), UiTheme.Primary, Sprites.Ring);
        ring.raycastTarget = false;
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // The limits and whole-number rule go in before the value, so the value meets the final
        // range; the visuals are refreshed last, when the parts and value are all set.
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A scrollbar or lever: a rounded track and a handle covering <paramref name="handleSize"/> of it.</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, UiPlace place, bool vertical = true, float handleSize = 0.25f, int numberOfSteps = 0)
    {
        // The thickness is the side across the direction of travel; half of it as corner radius
        // gives the track round ends.
        float thickness = vertical ? place.size.X : place.size.Y;
        var track = Image(parent, name, place, UiTheme.Track, null, thickness / 2f);
        var area = Rect(track.Transform, "Sliding Area", UiPlace.Fill(4f));
        // The sliding area is inset by 4 on each side, so the handle's radius is smaller by the
        // same 4: a bar 24 thick has a track radius of 12 and a handle 16 thick with radius 8. The
        // thickness should exceed 8 to keep this radius positive.
        var handle = Image(area.Transform, "Handle", UiPlace.Fill(0f), new Color(0.86f, 0.9f, 0.97f, 1f), null, thickness / 2f - 4f);
        handle.raycastTarget = false;
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.direction = vertical ? SliderDirection.BottomToTop : SliderDirection.LeftToRight;
        bar.size = handleSize;
        bar.numberOfSteps = numberOfSteps;
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;
        bar.UpdateVisuals();
        return bar;
    }

    /// <summary>A drop-down box with a caption ("Label") and a chevron; the list opens under it.</summary>
    public static Dropdown Dropdown(Transform parent, string name, UiPlace place, params string[] options)
    {
        var box = Image(parent, name, place, UiTheme.Field, null, 16f);
        box.outlineWidth = 2.5f;
        box.outlineColor = new Color(1f, 1f, 1f, 0.3f);
        float h = place.size.Y;
        // Leaves 20 free on the left and 0.7h + 20 on the right for the arrow. For a box 400 by 80
        // the label is 304 wide, centred 28 left of the middle, and runs from 20 to 324.
        var caption = Label(box.Transform, "Label", "", new UiPlace(Vector2.Zero, Vector2.One, Anchors.Center, new Vector2(-h * 0.35f, 0f), new Vector2(-h * 0.7f - 40f, 0f)),
            UiTheme.BodyFont, UiTheme.Text, TextAnchor.MiddleLeft);
        var arrow = Image(box.Transform, "Arrow", UiPlace.Anchored(Anchors.Right, -h * 0.2f, 0f, h * 0.6f, h * 0.6f), UiTheme.TextMuted, Sprites.ChevronDown);
        arrow.raycastTarget = false;
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = box;
        dropdown.captionText = caption;
        // List rows follow the box's height but do not go below 48: a box of 80 gives rows of 68,
        // and one of 50 gives 48.
        dropdown.itemHeight = MathF.Max(48f, h * 0.85f);
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A one-line text box with a placeholder ("Placeholder") and the typed text ("Text").</summary>
    public static InputField InputField(Transform parent, string name, UiPlace place, string placeholderText = "", InputContentType contentType = InputContentType.Standard)
    {
        var box = Image(parent, name, place, UiTheme.Field, null, 16f);
        box.outlineWidth = 2.5f;
        box.outlineColor = new Color(1f, 1f, 1f, 0.3f);
        // Both labels share this place, 24 in from each side, so typed text starts exactly where
        // the placeholder stood.
        var inner = new UiPlace(Vector2.Zero, Vector2.One, Anchors.Center, Vector2.Zero, new Vector2(-48f, 0f));
        var placeholder = Label(box.Transform, "Placeholder", placeholderText, inner, UiTheme.BodyFont, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        var text = Label(box.Transform, "Text", "", inner, UiTheme.BodyFont, UiTheme.Text, TextAnchor.MiddleLeft);
        // Keeps typed text at its font size however long the entry grows.
        text.shrinkToFit = false;
        var field = box.SceneObject.AddComponent<InputField>();
        field.targetGraphic = box;
        field.textComponent = text;
        field.placeholder = placeholder;
        field.contentType = contentType;
        return field;
    }
}
