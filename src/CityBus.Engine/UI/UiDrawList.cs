using CityBus.Engine.Mathematics;

namespace CityBus.Engine.UI;

/// <summary>What one drawing command paints.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded by <see cref="UiDrawCommand.cornerRadius"/>, optionally outlined.</summary>
    Rect,
    /// <summary>A sprite stretched over the rectangle (the part between <see cref="UiDrawCommand.uvMin"/> and <see cref="UiDrawCommand.uvMax"/>).</summary>
    Sprite,
    /// <summary>Text laid out in the rectangle.</summary>
    Text,
    /// <summary>A ring sector (radial fills): angles in degrees clockwise from 12 o'clock.</summary>
    Pie,
}

/// <summary>
/// One thing to paint, in window pixels with the origin at the top-left and y down (the backend's
/// space); rotations are degrees clockwise on screen about the rectangle's centre.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public Vector2 center;
    public Vector2 size;
    public float rotation;
    public Color color;
    public float cornerRadius;
    public float outlineWidth;
    public Color outlineColor;
    public Sprite? sprite;
    public Vector2 uvMin, uvMax;
    public string? text;
    public float fontSize;
    public TextAnchor alignment;
    public bool wrap;
    public bool bold;
    public bool shrinkToFit;
    /// <summary>Text is not shrunk below this size in pixels to fit its box.</summary>
    public float minFontSize;
    /// <summary>Index in <see cref="text"/> before which a caret is drawn, or -1.</summary>
    public int caret;
    public float innerRadius, startAngle, endAngle;
    /// <summary>Blur radius in pixels for soft shadows (0: a sharp shape).</summary>
    public float blur;
}

/// <summary>The frame's UI as a flat list of commands, bottom to top. Reused between frames.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] commands = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        c = default;
        c.kind = kind;
        c.caret = -1;
        c.uvMax = Vector2.One;
        return ref c;
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Measures text as the backend will draw it; the engine guesses when no backend registered one.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in the same units as <paramref name="fontSize"/> of <paramref name="text"/> on one line.</summary>
    float MeasureWidth(string text, float fontSize, bool bold);
}

internal sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);
}
