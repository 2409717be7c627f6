using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content.City;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;
using CityBus.Game.Content.Parking;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The corner map: the part of the world the level's route covers, with the route, its stops, and a
/// parking level's obstacles and bay (and the way into it once planned) painted in when the level starts; a marker for the bus and a pulsing dot for the next target.
/// North up it shows the whole area and the marker turns with the bus; heading up (the default) it shows
/// the ground round the bus turned so the bus points up, resampled only when the bus has moved or turned
/// enough to see. The heading-up view reaches further than the north-up area at its corners (half its
/// diagonal from the bus), so it is resampled from a second picture that covers the area with that reach
/// all round: a bus anywhere near its route sees ground in every corner, never the dark off the map.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>Pixels of the painted (north-up) picture, a side.</summary>
    public const int MapPixels = 512;

    /// <summary>Pixels of the heading-up picture, a side.</summary>
    public const int ViewPixels = 256;

    /// <summary>Least width of ground the map shows, metres.</summary>
    public const float LeastSpan = 150f;

    /// <summary>Width of ground the heading-up map shows round the bus, metres.</summary>
    public const float ViewSpan = 160f;

    /// <summary>
    /// The same, and the least the north-up map shows, on a parking level: its bay and the obstacles round it
    /// are what the driver reads, at a few metres a pixel they would be specks.
    /// </summary>
    public const float ParkingSpan = 80f;

    /// <summary>Width of ground the heading-up map shows round the bus on the level shown, metres.</summary>
    public float viewSpan = ViewSpan;

    /// <summary>
    /// Ground painted round the north-up area for the heading-up view, metres a side: a little over half
    /// the view's diagonal, so its corners stay on the picture whichever way the bus points.
    /// </summary>
    public const float ViewReach = ViewSpan * 0.75f;

    /// <summary>Metres a pixel of the heading-up view's picture covers, finer than the view shows, and its largest size a side.</summary>
    public const float SourceMetresPerPixel = 0.5f;

    public const int MaxSourcePixels = 1536;

    public Image? map;
    public RectTransform? busMarker;
    public Image? targetMarker;
    public Transform? bus;
    public StopOrder? order;

    /// <summary>Turn the map with the bus (heading up) rather than keep north at the top.</summary>
    public bool headingUp = true;

    /// <summary>World x-z of the painted picture's lower-left corner and the metres it spans.</summary>
    public Vector2 origin;
    public float span = LeastSpan;

    private Sprite? painted, source, view;
    private Vector2 sourceOrigin;
    private float sourceSpan;
    private Vector3 viewCentre;
    private float viewYaw = float.NaN, pulse;
    private Action? drawView;

    private static readonly Color RouteColor = new(0.2f, 0.62f, 1f);
    private static readonly Color StopColor = new(1f, 0.8f, 0.15f);
    private static readonly Color OffMap = new(0.08f, 0.1f, 0.12f);

    /// <summary>Paints the map for <paramref name="level"/> and follows <paramref name="busTransform"/>.</summary>
    public void Show(LevelData level, Transform busTransform, StopOrder stops)
    {
        bus = busTransform;
        order = stops;
        FitTo(level);
        // Painted when first drawn (or read): a run that draws nothing never pays for the pictures.
        shownLevel = level;
        shownPlan = null;
        painted = new Sprite(MapPixels, MapPixels, "minimap");
        sourceOrigin = origin - new Vector2(ViewReach);
        sourceSpan = span + 2f * ViewReach;
        // Finer than the view's own pixels, so a zoomed-in view is not blocky.
        float sourceMetres = MathF.Min(SourceMetresPerPixel, viewSpan / ViewPixels * 0.8f);
        int sourcePixels = Math.Clamp((int)MathF.Ceiling(sourceSpan / sourceMetres), MapPixels, MaxSourcePixels);
        source = new Sprite(sourcePixels, sourcePixels, "minimap");
        Repaint();
        view ??= new Sprite(ViewPixels, ViewPixels, "minimap view");
        viewYaw = float.NaN;
        if (map != null) map.sprite = headingUp ? view : painted;
        SceneObject.SetActive(true);
        Place();
    }

    private LevelData? shownLevel;
    private PlannedManoeuvre? shownPlan;

    /// <summary>The planned way into the bay, drawn over the map (null takes it off).</summary>
    public PlannedManoeuvre? Plan => shownPlan;

    /// <summary>Draws a planned way into the bay over the map, in place of the one drawn before.</summary>
    public void ShowPlan(PlannedManoeuvre? plan)
    {
        if (plan == shownPlan || shownLevel == null) return;
        shownPlan = plan;
        Repaint();
    }

    /// <summary>Paints both pictures again when next seen: a run that draws nothing never pays for them.</summary>
    private void Repaint()
    {
        if (shownLevel == null || painted == null || source == null) return;
        var level = shownLevel;
        var plan = shownPlan;
        var (p, mapOrigin, mapSpan) = (painted, origin, span);
        p.RedrawWhenSeen(() => PaintInto(p, level, mapOrigin, mapSpan, 1f, plan));
        var s = source;
        // Its marks are sized for the view's pixels, as they are seen heading up.
        float scale = viewSpan / ViewPixels / (sourceSpan / s.width);
        var (sOrigin, sSpan) = (sourceOrigin, sourceSpan);
        s.RedrawWhenSeen(() => PaintInto(s, level, sOrigin, sSpan, scale, plan));
        viewYaw = float.NaN;
    }

    /// <summary>Switches between heading up and north up.</summary>
    public void SetHeadingUp(bool on)
    {
        headingUp = on;
        viewYaw = float.NaN;
        if (map != null && painted != null) map.sprite = headingUp ? view : painted;
        Place();
    }

    /// <summary>Frames the route, the stops and the bay with a margin, as a square.</summary>
    public void FitTo(LevelData level)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector3 p)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        Take(level.start.Position);
        for (int i = 0; i < level.route.Count; i++) Take(level.RoutePoint(i));
        foreach (var s in level.stops) Take(s.pose.Position);
        if (level.parking != null) Take(level.parking.pose.Position);
        var centre = (min + max) / 2f;
        foreach (var box in new YardObstacles(level).Boxes) Take(new Vector3(box.Centre.X, 0f, box.Centre.Y));
        viewSpan = level.parking != null ? ParkingSpan : ViewSpan;
        span = MathF.Max(level.parking != null ? ParkingSpan : LeastSpan, MathF.Max(max.X - min.X, max.Y - min.Y) + 50f);
        origin = centre - new Vector2(span / 2f);
    }

    /// <summary>Where a world point lies on the north-up map, 0..1 from the lower-left corner.</summary>
    public Vector2 MapPoint(Vector3 world) => new((world.X - origin.X) / span, (world.Z - origin.Y) / span);

    /// <summary>
    /// Where a world point lies on the shown map, 0..1 from the lower-left corner: north up on the painted
    /// area, heading up about the bus.
    /// </summary>
    public Vector2 ShownPoint(Vector3 world)
    {
        if (!headingUp || bus == null) return MapPoint(world);
        var (right, ahead) = Axes(CityLayout.Yaw(bus.Forward));
        var d = new Vector2(world.X - bus.Position.X, world.Z - bus.Position.Z);
        return new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, ahead)) / viewSpan + new Vector2(0.5f);
    }

    /// <summary>The bus's right and ahead on the ground (x, z) for a yaw in degrees.</summary>
    private static (Vector2 Right, Vector2 Ahead) Axes(float yawDegrees)
    {
        float r = yawDegrees * Maths.Deg2Rad;
        return (new Vector2(MathF.Cos(r), -MathF.Sin(r)), new Vector2(MathF.Sin(r), MathF.Cos(r)));
    }

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (map == null) return;
        var size = map.rectTransform.sizeDelta;
        if (bus != null && busMarker != null)
        {
            busMarker.anchoredPosition = (Clamp01(ShownPoint(bus.Position)) - new Vector2(0.5f)) * size;
            // The marker's arrow points right and turns counter-clockwise with the angle; north is up the
            // map, and a yaw grows turning right (clockwise seen from above).
            float yaw = CityLayout.Yaw(bus.Forward);
            busMarker.localEulerAngles = new Vector3(0, 0, headingUp ? 90f : 90f - yaw);
            if (headingUp) Resample(yaw);
        }
        if (targetMarker != null)
        {
            var target = order?.Current;
            bool show = target != null && target.ActiveSelf;
            targetMarker.Enabled = show;
            if (show)
            {
                pulse += Time.deltaTime;
                // On the door's mark (in a bay, the middle of its trigger), where the bus is brought to.
                var p = Clamp01(ShownPoint(StopGeometry.Mark(target!)));
                targetMarker.rectTransform.anchoredPosition = (p - new Vector2(0.5f)) * size;
                float s = 22f + 6f * MathF.Sin(pulse * 5f);
                targetMarker.rectTransform.sizeDelta = new Vector2(s, s);
            }
        }
    }

    /// <summary>Redraws the heading-up picture from the wider painted one when the bus has moved or turned enough to show.</summary>
    private void Resample(float yaw)
    {
        if (bus == null || source == null || view == null) return;
        var centre = bus.Position;
        float metresPerPixel = viewSpan / ViewPixels;
        if (!float.IsNaN(viewYaw) && MathF.Abs(Maths.DeltaAngle(viewYaw, yaw)) < 1f
            && Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(viewCentre.X, viewCentre.Z)) < metresPerPixel) return;
        viewYaw = yaw;
        viewCentre = centre;
        view.RedrawWhenSeen(drawView ??= DrawView);
    }

    private void DrawView()
    {
        if (source == null || view == null) return;
        var centre = viewCentre;
        float metresPerPixel = viewSpan / ViewPixels;
        var (right, ahead) = Axes(viewYaw);
        int sourcePixels = source.width;
        float sourcePerMetre = sourcePixels / sourceSpan;
        var src = source.pixels;
        var dst = view.pixels;
        for (int py = 0; py < ViewPixels; py++)
        {
            float v = (ViewPixels / 2f - py - 0.5f) * metresPerPixel;
            for (int px = 0; px < ViewPixels; px++)
            {
                float u = (px + 0.5f - ViewPixels / 2f) * metresPerPixel;
                float x = centre.X + u * right.X + v * ahead.X;
                float z = centre.Z + u * right.Y + v * ahead.Y;
                int sx = (int)MathF.Floor((x - sourceOrigin.X) * sourcePerMetre);
                int sy = (int)MathF.Floor((sourceOrigin.Y + sourceSpan - z) * sourcePerMetre);
                int d = (py * ViewPixels + px) * 4;
                if ((uint)sx < (uint)sourcePixels && (uint)sy < (uint)sourcePixels)
                {
                    int s = (sy * sourcePixels + sx) * 4;
                    dst[d] = src[s]; dst[d + 1] = src[s + 1]; dst[d + 2] = src[s + 2]; dst[d + 3] = src[s + 3];
                }
                else view.SetPixel(px, py, OffMap);
            }
        }
    }

    private static Vector2 Clamp01(Vector2 p) => new(Maths.Clamp01(p.X), Maths.Clamp01(p.Y));

    /// <summary>
    /// The map picture, <paramref name="pixels"/> a side: ground by kind, then the route, then the stops and
    /// the bay, their marks <paramref name="markScale"/> times their size on the north-up map.
    /// </summary>
    public static Sprite Paint(LevelData level, Vector2 origin, float span, int pixels = MapPixels, float markScale = 1f)
    {
        var sprite = new Sprite(pixels, pixels, "minimap");
        PaintInto(sprite, level, origin, span, markScale, null);
        sprite.MarkChanged();
        return sprite;
    }

    private static void PaintInto(Sprite sprite, LevelData level, Vector2 origin, float span, float markScale, PlannedManoeuvre? plan)
    {
        int pixels = sprite.width;
        float metresPerPixel = span / pixels;
        int Mark(int radius) => Math.Max(1, (int)MathF.Round(radius * markScale));
        for (int py = 0; py < pixels; py++)
        {
            float z = origin.Y + span - (py + 0.5f) * metresPerPixel;
            for (int px = 0; px < pixels; px++)
            {
                float x = origin.X + (px + 0.5f) * metresPerPixel;
                sprite.SetPixel(px, py, GroundColor(GroundMap.At(x, z)));
            }
        }
        (int X, int Y) Pixel(Vector3 p) => ((int)((p.X - origin.X) / metresPerPixel), (int)((origin.Y + span - p.Z) / metresPerPixel));
        for (int i = 0; i + 1 < level.route.Count; i++)
        {
            var a = level.RoutePoint(i);
            var b = level.RoutePoint(i + 1);
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / metresPerPixel * 2f));
            for (int s = 0; s <= steps; s++)
            {
                var (x, y) = Pixel(Vector3.Lerp(a, b, s / (float)steps));
                Dot(sprite, x, y, Mark(3), RouteColor);
            }
        }
        foreach (var stop in level.stops)
        {
            var (x, y) = Pixel(stop.pose.Position);
            Dot(sprite, x, y, Mark(7), new Color(0.1f, 0.1f, 0.1f));
            Dot(sprite, x, y, Mark(5), StopColor);
        }
        var frame = new MinimapYard.Frame(origin, span, pixels, markScale);
        MinimapYard.Paint(sprite, level, frame);
        if (plan != null) MinimapYard.Plan(sprite, frame, plan);
    }

    private static void Dot(Sprite sprite, int cx, int cy, int radius, Color c)
    {
        for (int y = -radius; y <= radius; y++)
            for (int x = -radius; x <= radius; x++)
                if (x * x + y * y <= radius * radius + 1) sprite.SetPixel(cx + x, cy + y, c);
    }

    public static Color GroundColor(GroundKind kind) => kind switch
    {
        GroundKind.Road => new Color(0.22f, 0.23f, 0.26f),
        GroundKind.Terminal => new Color(0.3f, 0.31f, 0.35f),
        GroundKind.TrainingGround => new Color(0.36f, 0.37f, 0.4f),
        GroundKind.Sidewalk => new Color(0.62f, 0.62f, 0.6f),
        GroundKind.Block => new Color(0.78f, 0.74f, 0.66f),
        GroundKind.Island => new Color(0.35f, 0.58f, 0.3f),
        _ => new Color(0.42f, 0.6f, 0.35f),
    };

    /// <summary>The widget: a framed square in the top-left corner, switched off until a level shows it.</summary>
    public static Minimap Create(Transform canvas)
    {
        const float size = 300f;
        var frame = UiFactory.Panel(canvas, "Minimap", UiPlace.Anchored(Anchors.TopLeft, 30 + size / 2 + 8, -(150 + size / 2), size + 16, size + 16), new Color(0.05f, 0.07f, 0.1f, 0.85f), 14f);
        var minimap = frame.SceneObject.AddComponent<Minimap>();
        minimap.map = UiFactory.Image(frame.Transform, "Map", UiPlace.Anchored(Anchors.Center, 0, 0, size, size), Color.White);
        minimap.map.raycastTarget = false;
        var target = UiFactory.Image(minimap.map.Transform, "Target", UiPlace.Anchored(Anchors.Center, 0, 0, 22, 22), new Color(1f, 0.25f, 0.2f), Sprites.Ring);
        target.raycastTarget = false;
        minimap.targetMarker = target;
        var marker = UiFactory.Image(minimap.map.Transform, "Bus", UiPlace.Anchored(Anchors.Center, 0, 0, 30, 30), Color.White, Sprites.ArrowRight);
        marker.raycastTarget = false;
        marker.outlineWidth = 0f;
        minimap.busMarker = marker.rectTransform;
        frame.SceneObject.SetActive(false);
        return minimap;
    }
}
