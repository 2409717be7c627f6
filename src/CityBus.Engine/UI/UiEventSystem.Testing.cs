using CityBus.Engine.Core;

namespace CityBus.Engine.UI;

public sealed partial class UiEventSystem
{
    /// <summary>Canvas units (reference space, origin bottom-left, y up) to window pixels.</summary>
    public static Vector2 ToScreen(Vector2 canvasPosition) => Canvas.CanvasToScreen(canvasPosition);

    public void SendPointerDown(Vector2 canvasPosition, int pointerId = 0) => PointerDown(pointerId, ToScreen(canvasPosition));

    public void SendPointerMove(Vector2 canvasPosition, int pointerId = 0) => PointerMove(pointerId, ToScreen(canvasPosition));

    public void SendPointerUp(Vector2 canvasPosition, int pointerId = 0) => PointerUp(pointerId, ToScreen(canvasPosition));

    /// <summary>Down and up at the same canvas point.</summary>
    public void SendClick(Vector2 canvasPosition, int pointerId = 0)
    {
        SendPointerDown(canvasPosition, pointerId);
        SendPointerUp(canvasPosition, pointerId);
    }

    /// <summary>Down at <paramref name="from"/>, <paramref name="steps"/> moves to <paramref name="to"/>, then up there.</summary>
    public void SendDrag(Vector2 from, Vector2 to, int steps = 8, int pointerId = 0, bool release = true)
    {
        SendPointerDown(from, pointerId);
        for (int i = 1; i <= steps; i++) SendPointerMove(Vector2.Lerp(from, to, (float)i / steps), pointerId);
        if (release) SendPointerUp(to, pointerId);
    }

    public void SendScroll(Vector2 canvasPosition, float notches) => Scroll(ToScreen(canvasPosition), new Vector2(0f, notches));

    /// <summary>The centre of the active object named <paramref name="objectName"/> in canvas units, or null.</summary>
    public Vector2? CanvasCenterOf(string objectName)
    {
        var obj = Scene.Find(objectName);
        var rt = obj?.GetComponent<RectTransform>();
        if (rt == null) return null;
        return Canvas.ScreenToCanvas(rt.ScreenCenter());
    }

    /// <summary>
    /// Clicks the centre of the active widget named <paramref name="objectName"/> the way a finger would
    /// (what lies on top of it gets the click). False when no such widget exists.
    /// </summary>
    public bool Press(string objectName, int pointerId = 0)
    {
        var at = CanvasCenterOf(objectName);
        if (at == null) return false;
        SendClick(at.Value, pointerId);
        return true;
    }

    /// <summary>Puts a pointer down on the named widget's centre and keeps it there (a held pedal).</summary>
    public bool Hold(string objectName, int pointerId = 0)
    {
        var at = CanvasCenterOf(objectName);
        if (at == null) return false;
        SendPointerDown(at.Value, pointerId);
        return true;
    }

    /// <summary>Lifts a pointer where it is.</summary>
    public void Release(int pointerId = 0) => PointerUp(pointerId, Track(pointerId).Data.position);
}
