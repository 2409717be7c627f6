using Raylib_cs;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using static Raylib_cs.Raylib;

namespace CityBus.Desktop.UI;

/// <summary>
/// The UI's fonts: the shipped TrueType face (without it, one of the machine's) loaded at a few pixel
/// sizes (Latin-1 and the euro sign), or raylib's built-in font when no face is found or a file fails to load.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] Sizes = { 18, 26, 36, 52, 76, 110 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? regularPath, boldPath;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private bool fallbackOnly;

    public UiFonts()
    {
        (regularPath, boldPath) = FontLocator.Find();
        fallbackOnly = regularPath == null;
    }

    /// <summary>The path of the regular face in use, or null for raylib's font.</summary>
    public string? RegularPath => fallbackOnly ? null : regularPath;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.Add(0x20AC); // €
        list.Add(0x2026); // …
        list.Add(0x2013); // –
        list.Add(0x00D7); // ×
        return list.ToArray();
    }

    /// <summary>A font for drawing at <paramref name="pixelSize"/>: the smallest loaded size not below it.</summary>
    public Font Get(float pixelSize, bool isBold)
    {
        if (fallbackOnly) return GetFontDefault();
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f) { index = i; break; }
        var table = isBold ? bold : regular;
        if (table[index] is { } loaded) return loaded;
        var path = isBold ? boldPath! : regularPath!;
        var font = LoadFontEx(path, Sizes[index], Codepoints, Codepoints.Length);
        if (!IsFontValid(font))
        {
            // A damaged file: measuring with it would give zero widths, so use raylib's font from now on.
            fallbackOnly = true;
            return GetFontDefault();
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        table[index] = font;
        return font;
    }

    /// <summary>Letter spacing in pixels that raylib adds between glyphs at a size.</summary>
    public float Spacing(float pixelSize) => fallbackOnly ? pixelSize / 10f : 0f;

    public float MeasureWidth(string text, float fontSize, bool isBold)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var font = Get(fontSize, isBold);
        return MeasureTextEx(font, text, fontSize, Spacing(fontSize)).X;
    }

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (regular[i] is { } r) UnloadFont(r);
            if (bold[i] is { } b) UnloadFont(b);
            regular[i] = bold[i] = null;
        }
    }
}
