using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Content.Buses;

namespace CityBus.Game.Content.Menu;

/// <summary>
/// Places the garage camera's pose for each bus so that the bus, whichever way its turntable has turned it,
/// stands whole and centred in the part of the window the garage's widgets leave free: beside the bus card
/// in a wide window, under it in a tall one. The poses are worked out again whenever the window's size changes.
/// </summary>
public sealed class GarageFraming : Behaviour
{
    /// <summary>The way the camera looks at a bus: from in front and to the right, a little above.</summary>
    public static readonly Vector3 FromBus = Vector3.Normalize(new Vector3(8.6f, 3.2f, 16f));

    /// <summary>Height of the point looked at, about the middle of a bus's height.</summary>
    public const float AimHeight = 1.6f;

    /// <summary>The share of the free area's width and height the turning bus may take.</summary>
    public const float Fill = 0.9f;

    // The garage's widgets in canvas units: the bus card at the top left, the heading and coins above the
    // free area, the message, lock badge and buttons at the bottom.
    private const float CardRight = 720f, CardBottom = 200f + MainMenuScene.CardHeight + 20f, TopBar = 190f, BottomBar = 350f, Edge = 20f;

    public Camera? view;
    public List<Transform> points = new();
    public List<Vector3> turntables = new();

    private int framedWidth, framedHeight;

    protected override void OnFrame()
    {
        var app = EngineContext.Current.Application;
        if (app.ScreenWidth == framedWidth && app.ScreenHeight == framedHeight) return;
        framedWidth = app.ScreenWidth;
        framedHeight = app.ScreenHeight;
        float fov = view != null ? view.fieldOfView : 42f;
        for (int i = 0; i < points.Count && i < turntables.Count && i < BusDesign.All.Length; i++)
        {
            var (position, rotation, _) = Pose(turntables[i], BusDesign.All[i], framedWidth, framedHeight, fov);
            points[i].SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>The areas a bus may take, in window pixels from the top left: beside the card and under it.</summary>
    public static Rect[] FreeAreas(int width, int height)
    {
        float scale = MathF.Min(width / Canvas.ReferenceResolution.X, height / Canvas.ReferenceResolution.Y);
        float cw = width / scale, ch = height / scale;
        float top = BannerClearance.TopInset(ch);
        var beside = new Rect(CardRight, top + TopBar, cw - Edge - CardRight, ch - BottomBar - TopBar - top);
        var under = new Rect(Edge, top + CardBottom, cw - 2f * Edge, ch - BottomBar - CardBottom - top);
        return new[] { Scaled(beside, scale), Scaled(under, scale) };
    }

    private static Rect Scaled(Rect r, float s) => new(r.x * s, r.y * s, MathF.Max(1f, r.width * s), MathF.Max(1f, r.height * s));

    /// <summary>
    /// The camera pose that shows <paramref name="bus"/> on the turntable at <paramref name="turntable"/> as
    /// large as it can be while it stays whole, at every angle of the turntable, in one of the free areas;
    /// the middle of the bus sits at that area's centre. Also returns the area used.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation, Rect Area) Pose(Vector3 turntable, BusDesign bus, int width, int height, float verticalFov)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var rotation = Rotation.LookRotation(-FromBus);
        (Vector3 Position, Quaternion Rotation, Rect Area) best = default;
        float bestDistance = float.MaxValue;
        foreach (var area in FreeAreas(width, height))
        {
            float near = 1f, far = 400f;
            for (int i = 0; i < 24; i++)
            {
                float mid = (near + far) / 2f;
                if (Fits(turntable, bus, area, Place(turntable, area, mid, width, height, verticalFov), rotation, width, height, verticalFov)) far = mid;
                else near = mid;
            }
            if (far < bestDistance)
            {
                bestDistance = far;
                best = (Place(turntable, area, far, width, height, verticalFov), rotation, area);
            }
        }
        return best;
    }

    /// <summary>The camera <paramref name="distance"/> from the aim, moved so the aim shows at the area's centre.</summary>
    private static Vector3 Place(Vector3 turntable, Rect area, float distance, int width, int height, float verticalFov)
    {
        float tanV = MathF.Tan(verticalFov * Maths.Deg2Rad / 2f), tanH = tanV * width / height;
        var rotation = Rotation.LookRotation(-FromBus);
        var right = Vector3.Transform(Vectors.Right, rotation);
        var up = Vector3.Transform(Vectors.Up, rotation);
        var centre = area.center;
        float nx = 2f * centre.X / width - 1f, ny = 1f - 2f * centre.Y / height;
        return Aim(turntable) + FromBus * distance - right * (nx * distance * tanH) - up * (ny * distance * tanV);
    }

    public static Vector3 Aim(Vector3 turntable) => turntable + new Vector3(0f, AimHeight, 0f);

    // Every corner of the bus's box, the turntable turned every 10 degrees, inside the area's filled part.
    private static bool Fits(Vector3 turntable, BusDesign bus, Rect area, Vector3 camera, Quaternion rotation, int width, int height, float verticalFov)
    {
        float tanV = MathF.Tan(verticalFov * Maths.Deg2Rad / 2f), tanH = tanV * width / height;
        var right = Vector3.Transform(Vectors.Right, rotation);
        var up = Vector3.Transform(Vectors.Up, rotation);
        var forward = Vector3.Transform(Vectors.Forward, rotation);
        var c = area.center;
        float halfW = area.width * Fill / 2f, halfH = area.height * Fill / 2f;
        for (float yaw = 0f; yaw < 360f; yaw += 10f)
        {
            var turn = Rotation.Euler(0f, yaw, 0f);
            for (int k = 0; k < 8; k++)
            {
                var local = new Vector3((k & 1) == 0 ? -bus.HalfWidth : bus.HalfWidth, (k & 2) == 0 ? 0f : bus.Height, (k & 4) == 0 ? bus.RearZ : bus.FrontZ);
                var v = turntable + Vector3.Transform(local, turn) - camera;
                float depth = Vector3.Dot(v, forward);
                if (depth <= 0.1f) return false;
                float px = (Vector3.Dot(v, right) / (depth * tanH) * 0.5f + 0.5f) * width;
                float py = (0.5f - Vector3.Dot(v, up) / (depth * tanV) * 0.5f) * height;
                if (MathF.Abs(px - c.X) > halfW || MathF.Abs(py - c.Y) > halfH) return false;
            }
        }
        return true;
    }
}
