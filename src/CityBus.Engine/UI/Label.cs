using CityBus.Engine.Core;
using CityBus.Engine.Services;

namespace CityBus.Engine.UI;

/// <summary>Text in a rectangle: size in canvas units, alignment, optional wrapping.</summary>
public sealed class Label : Graphic
{
    public Label() => raycastTarget = false;

    private string shownText = "";
    private double number;
    private string? numberFormat;
    private bool numberUnwritten;

    /// <summary>What the label says.</summary>
    public string text
    {
        get
        {
            if (numberUnwritten)
            {
                shownText = number.ToString(numberFormat, System.Globalization.CultureInfo.InvariantCulture);
                numberUnwritten = false;
            }
            return shownText;
        }
        set
        {
            shownText = value;
            numberFormat = null;
            numberUnwritten = false;
        }
    }

    /// <summary>
    /// Shows a number in a format such as "F1". Its text is written only when read (drawn) after the number
    /// changed, so a readout that follows a value every frame costs nothing where nothing draws it.
    /// </summary>
    public void ShowNumber(double value, string format)
    {
        if (ReferenceEquals(format, numberFormat) && value.Equals(number)) return;
        number = value;
        numberFormat = format;
        numberUnwritten = true;
    }

    /// <summary>Height of a line of text, canvas units.</summary>
    public float fontSize = 36f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;

    public bool bold;

    /// <summary>Shrinks the text (down to half its size, never under <see cref="minimumPixels"/>) when it does not fit the rectangle.</summary>
    public bool shrinkToFit = true;

    /// <summary>
    /// The smallest height in window pixels the text is drawn at, however small the window: under about
    /// 14 pixels text stops being readable at a glance. A widget scaled down below its rest size (an
    /// opening animation) scales its text with it.
    /// </summary>
    public float minimumPixels = DefaultMinimumPixels;

    public const float DefaultMinimumPixels = 14f;

    /// <summary>Set by an input field that is being typed into: the caret's index in <see cref="text"/>, or -1.</summary>
    internal int caretIndex = -1;

    internal override void Emit(UiDrawList list, float alpha, float screenHeight)
    {
        var c = drawColor;
        c.a *= alpha;
        if (c.a <= 0.001f || (string.IsNullOrEmpty(text) && caretIndex < 0)) return;
        ref var cmd = ref list.Add(UiDrawKind.Text);
        Place(ref cmd, rectTransform.rect, screenHeight);
        cmd.size.X = MathF.Abs(cmd.size.X);
        cmd.color = c;
        cmd.text = text ?? "";
        float pixels = PixelScale();
        float canvasScale = Canvas.ScaleFor(EngineContext.Current.Application);
        // The floor holds for the canvas' own scale; a widget's own scaling on top of it still applies.
        float floor = canvasScale > 0f ? minimumPixels * (pixels / canvasScale) : 0f;
        cmd.fontSize = MathF.Max(fontSize * pixels, floor);
        cmd.minFontSize = MathF.Min(cmd.fontSize, floor);
        cmd.alignment = alignment;
        cmd.wrap = wrap;
        cmd.bold = bold;
        cmd.shrinkToFit = shrinkToFit;
        cmd.caret = caretIndex;
    }
}
