/*
 * Turns a text command into measured lines at a settled font size. Get reduces the command to a
 * cache key and calls Build only on a miss. Build lays out the whole text through WrapInto or
 * AddLine, again and again at smaller sizes while shrinking is asked for and it does not fit.
 * Widths come from the given UiFonts, so the text must be drawn with the same fonts and spacing.
 */
using CityBus.Engine.UI;

namespace CityBus.Desktop.UI;

/// <summary>
/// Breaks a label's text into lines for its box, shrinking it when asked, and keeps the result so a
/// label that does not change costs no work (and no allocation) from frame to frame.
/// </summary>
internal sealed class TextLayouter
{
    /// <summary>
    /// Get hands out the cached object itself, so callers must only read it.
    /// </summary>
    internal sealed class Layout
    {
        public float FontSize;
        public float LineHeight;
        public readonly List<(string Text, byte[] Utf8, float Width)> Lines = new();
    }

    private readonly record struct Key(string Text, int Size, int Smallest, int Width, int Height, bool Wrap, bool Shrink, bool Bold);

    private readonly Dictionary<Key, Layout> cache = new();
    private readonly UiFonts fonts;

    public TextLayouter(UiFonts fonts) => this.fonts = fonts;

    public const float LineSpacing = 1.18f;

    public Layout Get(in UiDrawCommand c)
    {
        // Font sizes are keyed in quarter units and the box in whole ones: 18 and 18.1 both give
        // 72 and share the layout built first, while 18.2 gives 73.
        var key = new Key(c.text ?? "", (int)MathF.Round(c.fontSize * 4f), (int)MathF.Round(c.minFontSize * 4f), (int)c.size.X, (int)c.size.Y, c.wrap, c.shrinkToFit, c.bold);
        if (cache.TryGetValue(key, out var found)) return found;
        if (cache.Count > 2048) cache.Clear();
        var layout = Build(c.text ?? "", c.fontSize, c.minFontSize, c.size.X, c.size.Y, c.wrap, c.shrinkToFit, c.bold);
        cache[key] = layout;
        return layout;
    }

    private Layout Build(string text, float size, float smallest, float boxWidth, float boxHeight, bool wrap, bool shrink, bool bold)
    {
        var layout = new Layout();
        // The floor is at least half the size and never above it: for size 20, a smallest of 14
        // gives 14, 6 gives 10, and 30 gives 20, which means no shrinking.
        float minimum = MathF.Max(size * 0.5f, MathF.Min(size, smallest));
        while (true)
        {
            layout.Lines.Clear();
            layout.FontSize = size;
            layout.LineHeight = size * LineSpacing;
            float widest = 0f;
            foreach (var paragraph in text.Split('\n'))
            {
                if (wrap) WrapInto(layout, paragraph, size, boxWidth, bold, ref widest);
                else AddLine(layout, paragraph, size, bold, ref widest);
            }
            float height = layout.Lines.Count * layout.LineHeight;
            // A single line passes whatever its height, so only its width can shrink it.
            bool fits = widest <= boxWidth + 0.5f && (height <= boxHeight + size * 0.3f || layout.Lines.Count == 1);
            if (!shrink || fits || size <= minimum) return layout;
            // From 20 with a floor of 14 the sizes run 20, 18.4, 16.9, 15.6, 14.3, 14. Landing
            // exactly on the floor is what ends the loop.
            size = MathF.Max(minimum, size * 0.92f);
        }
    }

    private void AddLine(Layout layout, string line, float size, bool bold, ref float widest)
    {
        float w = fonts.MeasureWidth(line, size, bold);
        widest = MathF.Max(widest, w);
        layout.Lines.Add((line, Utf8(line), w));
    }

    private void WrapInto(Layout layout, string paragraph, float size, float boxWidth, bool bold, ref float widest)
    {
        var words = paragraph.Split(' ');
        string line = "";
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            // Breaks only before a word and never on an empty line, so a word wider than the box
            // stays whole and its width makes the fit test fail.
            if (line.Length > 0 && fonts.MeasureWidth(candidate, size, bold) > boxWidth)
            {
                AddLine(layout, line, size, bold, ref widest);
                line = word;
            }
            else line = candidate;
        }
        // Also reached with an empty line, so a blank paragraph keeps its height.
        AddLine(layout, line, size, bold, ref widest);
    }

    internal static byte[] Utf8(string s)
    {
        // The extra byte stays zero and ends the string for raylib's C text functions.
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(s) + 1];
        System.Text.Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }
}
