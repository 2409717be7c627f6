using CityBus.Engine.Core;
using CityBus.Engine.Services;

namespace CityBus.Engine.UI;

/// <summary>
/// The root of a tree of widgets drawn over the 3D view. Widgets are laid out in a 1920×1080 reference
/// space scaled to the window keeping the aspect: the reference rectangle always fits, and the
/// canvas grows along the window's longer side, so widgets anchored to the edges stay at the edges.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The layout's design size in canvas units.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Canvases with a higher order draw later (on top) and receive pointer events first.</summary>
    public int sortingOrder;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor => ScaleFor(EngineContext.Current.Application);

    /// <summary>The canvas' size in canvas units for the current window (at least the reference in both directions).</summary>
    public Vector2 canvasSize
    {
        get
        {
            var app = EngineContext.Current.Application;
            float s = ScaleFor(app);
            return new Vector2(app.ScreenWidth / s, app.ScreenHeight / s);
        }
    }

    internal static float ScaleFor(ApplicationService app)
    {
        float w = Math.Max(1, app.ScreenWidth), h = Math.Max(1, app.ScreenHeight);
        return MathF.Min(w / ReferenceResolution.X, h / ReferenceResolution.Y);
    }

    /// <summary>Converts canvas units (origin bottom-left, y up) to window pixels (origin bottom-left, y up).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFor(EngineContext.Current.Application);

    public static Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFor(EngineContext.Current.Application);

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    internal override void OnAttachedInternal() => SceneObject.Scene?.GetSystem<UiEventSystem>().AddCanvas(this);

    internal override void OnDetachedInternal()
    {
        var scene = SceneObject.Scene;
        scene?.FindSystem<UiEventSystem>()?.RemoveCanvas(this);
    }
}
