namespace CityBus.Engine;

/// <summary>Text in a rectangle: size in canvas units, alignment, optional wrapping.</summary>
public sealed class Label : Graphic
{
    public Label() => raycastTarget = false;

    public string text = "";

    /// <summary>Height of a line of text, canvas units.</summary>
    public float fontSize = 36f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;

    public bool bold;

    /// <summary>Shrinks the text (down to half its size) when it does not fit the rectangle.</summary>
    public bool shrinkToFit = true;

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
        cmd.fontSize = fontSize * PixelScale();
        cmd.alignment = alignment;
        cmd.wrap = wrap;
        cmd.bold = bold;
        cmd.shrinkToFit = shrinkToFit;
        cmd.caret = caretIndex;
    }
}
