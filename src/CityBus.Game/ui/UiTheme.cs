/*
 * Holds the palette and sizes that UiFactory draws with, plus two lookups that turn a ButtonStyle
 * into a fill and a caption colour. The colours are fixed once at type initialisation. The sizes
 * are constants because UiFactory uses some of them as default arguments, which must be known at
 * compile time.
 */
using CityBus.Engine.Mathematics;

namespace CityBus.Game.Ui;

/// <summary>Looks of the buttons the factory makes.</summary>
public enum ButtonStyle { Primary, Secondary, Success, Danger, Accent, Ghost }

/// <summary>The game's UI colours and sizes in one place, so every screen looks like part of one game.</summary>
public static class UiTheme
{
    /// <summary>
    /// Alpha 240 of 255, about 94%, lets a little of the scene show through; PanelRaised is fully
    /// opaque.
    /// </summary>
    public static readonly Color Panel = Color.FromBytes(20, 27, 41, 240);
    public static readonly Color PanelRaised = Color.FromBytes(32, 42, 61, 255);
    public static readonly Color Text = Color.FromBytes(242, 245, 250);
    public static readonly Color TextMuted = Color.FromBytes(160, 172, 192);
    public static readonly Color TextDark = Color.FromBytes(24, 30, 42);
    public static readonly Color Primary = Color.FromBytes(45, 127, 249);
    public static readonly Color Secondary = Color.FromBytes(62, 75, 98);
    public static readonly Color Success = Color.FromBytes(40, 167, 98);
    public static readonly Color Danger = Color.FromBytes(229, 72, 77);
    public static readonly Color Accent = Color.FromBytes(255, 184, 28);
    public static readonly Color Track = Color.FromBytes(52, 63, 84);
    public static readonly Color Field = Color.FromBytes(13, 18, 28);
    public static readonly Color Outline = new(1f, 1f, 1f, 0.14f);

    public const float PanelRadius = 28f;
    public const float ButtonRadius = 20f;
    public const float BodyFont = 34f;
    public const float TitleFont = 56f;

    /// <summary>
    /// Primary has no arm of its own and comes from the default, so a style added to the enum
    /// without an arm here also looks primary.
    /// </summary>
    public static Color ButtonColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => Secondary,
        ButtonStyle.Success => Success,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Accent => Accent,
        ButtonStyle.Ghost => new Color(1f, 1f, 1f, 0.08f),
        _ => Primary,
    };

    /// <summary>
    /// The accent fill is a bright yellow on which the near-white text would be hard to read.
    /// </summary>
    public static Color ButtonTextColor(ButtonStyle style) => style == ButtonStyle.Accent ? TextDark : Text;
}
