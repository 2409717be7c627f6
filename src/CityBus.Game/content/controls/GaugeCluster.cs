using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Settings;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Game.Content.Controls;

/// <summary>
/// Builds the on-screen gauge cluster at the bottom centre: a rev counter and a speedometer with top arcs
/// and swinging needles, the digital speed and the gear under them, and the keyboard hint for the keyboard
/// scheme. The dials' scales follow the needles' fixed rates (one degree per 50 rpm, one per km/h), so
/// their faces are drawn for a bus: 0 to 3000 rpm and 0 to 140 km/h.
/// </summary>
public static class GaugeCluster
{
    public const string Name = "Dashboard";
    public const string RpmNeedleName = "RPM Needle";
    public const string SpeedNeedleName = "KMH Needle";
    public const string HintName = "Keys";

    private const float FaceWidth = 300f, FaceHeight = 240f, PivotHeight = 62f;
    private const float SpeedRadius = 138f, SpeedZero = 70f;
    private const float NumberFont = 28f;
    private const float HintWidth = 1560f, HintHeight = 54f, HintFont = 34f;
    private static readonly Color FaceColor = new(0.06f, 0.08f, 0.13f, 0.82f);
    private static readonly Color TickColor = new(0.93f, 0.95f, 0.98f, 0.95f);
    private static readonly Color NeedleColor = Color.FromBytes(255, 96, 64);

    public static VKD_DashboardInputs_1 Build(Transform parent)
    {
        var cluster = UiFactory.Rect(parent, Name, UiPlace.Anchored(Anchors.Bottom, 0f, 14f, 2f * FaceWidth + 20f, FaceHeight));
        var gauges = cluster.SceneObject.AddComponent<VKD_DashboardInputs_1>();

        var scales = new List<Image>();
        var rev = Face(cluster.Transform, "Rev Counter", -(FaceWidth + 20f) / 2f);
        gauges.RPMNeedle = Dial(rev, scales, RpmNeedleName, radius: 160f, zero: 30f, degreesPerUnit: 1f / 50f,
            from: 0f, to: 3000f, minorStep: 250f, majorStep: 500f, labelStep: 1000f, redFrom: 2500f, label: v => (v / 1000f).ToString("F0", CultureInfo.InvariantCulture));
        Caption(rev, "x1000 rpm", 118f, 22f, UiTheme.TextMuted);

        // The needle turns a degree per km/h whatever the unit; the mph scale is laid along the same arc.
        var speedo = Face(cluster.Transform, "Speedometer", (FaceWidth + 20f) / 2f);
        var speedPivot = Pivot(speedo);
        Func<float, string> whole = v => v.ToString("F0", CultureInfo.InvariantCulture);
        var kmh = Scale(speedPivot, "Scale km/h", scales, SpeedRadius, SpeedZero, 1f, 0f, 140f, 10f, 20f, 40f, float.MaxValue, whole);
        var mph = Scale(speedPivot, "Scale mph", scales, SpeedRadius, SpeedZero, 1f / SpeedUnit.MphPerKmh, 0f, 85f, 5f, 10f, 20f, float.MaxValue, whole);
        mph.SetActive(false);
        gauges.KMHNeedle = Needle(speedPivot, SpeedNeedleName, SpeedRadius, SpeedZero);

        var readout = cluster.SceneObject.AddComponent<DriveReadout>();
        readout.kmhScale = kmh;
        readout.mphScale = mph;
        readout.gauges = gauges;
        readout.gearLabel = Caption(rev, "N", 24f, 40f, UiTheme.Accent);
        readout.speedLabel = Caption(speedo, "0 km/h", 24f, 36f, UiTheme.Text);
        if (VKD_Settings_1.Instance.controllerType == VKD_Settings_1.ControllerType.Keyboard)
            readout.hintLabel = Hint(parent);
        // The scales' white ticks take the dashboard colour picked in the workshop (the red zone stays red).
        var tint = cluster.SceneObject.AddComponent<VKD_DashboardColors_1>();
        tint.huds = scales.ToArray();
        tint.hudColor = DashboardColour.Saved;
        return gauges;
    }

    /// <summary>The key hint over the gauges: a strip the camera can hide, a band in it the setting hides, the line on the band.</summary>
    private static Label Hint(Transform parent)
    {
        var strip = UiFactory.Rect(parent, HintName, UiPlace.Anchored(Anchors.Bottom, 0f, FaceHeight + 24f, HintWidth, HintHeight));
        var band = UiFactory.Image(strip.Transform, ControlsHint.BandName, UiPlace.Fill(), new Color(0.04f, 0.06f, 0.1f, 0.78f), null, HintHeight / 2f);
        band.raycastTarget = false;
        var label = UiFactory.Label(band.Transform, "Hint", "", UiPlace.Fill(), HintFont, UiTheme.Text);
        var hint = strip.SceneObject.AddComponent<ControlsHint>();
        hint.label = label;
        hint.band = band.SceneObject;
        return label;
    }

    private static Transform Face(Transform cluster, string name, float x)
    {
        var face = UiFactory.Panel(cluster, name, UiPlace.At(x, 0f, FaceWidth, FaceHeight), FaceColor, 34f);
        face.raycastTarget = false;
        return face.Transform;
    }

    private static bool IsMultiple(float v, float step) => MathF.Abs(v / step - MathF.Round(v / step)) < 1e-3f;

    private static Label Caption(Transform face, string text, float y, float size, Color color)
    {
        var label = UiFactory.Label(face, "Caption " + text, text, UiPlace.Anchored(Anchors.Bottom, 0f, y - size / 2f + 4f, FaceWidth - 40f, size + 8f), size, color, bold: true);
        return label;
    }

    /// <summary>
    /// Ticks, numbers and a needle about a pivot near the face's bottom. Angles are counter-clockwise from
    /// 12 o'clock; the value 0 sits at <paramref name="zero"/> and the needle swings clockwise from there.
    /// Returns the needle's object, whose turn about z is minus its deflection.
    /// </summary>
    private static SceneObject Dial(Transform face, List<Image> scales, string needleName, float radius, float zero, float degreesPerUnit,
        float from, float to, float minorStep, float majorStep, float labelStep, float redFrom, Func<float, string> label)
    {
        var pivot = Pivot(face);
        Scale(pivot, "Scale", scales, radius, zero, degreesPerUnit, from, to, minorStep, majorStep, labelStep, redFrom, label);
        return Needle(pivot, needleName, radius, zero);
    }

    private static Transform Pivot(Transform face) =>
        UiFactory.Rect(face, "Pivot", new UiPlace(Anchors.Bottom, Anchors.Bottom, Anchors.Center, new Vector2(0f, PivotHeight), Vector2.Zero)).Transform;

    /// <summary>The ticks and numbers of one scale, grouped so a dial can carry a scale per unit.</summary>
    private static SceneObject Scale(Transform pivot, string name, List<Image> scales, float radius, float zero, float degreesPerUnit,
        float from, float to, float minorStep, float majorStep, float labelStep, float redFrom, Func<float, string> label)
    {
        var group = UiFactory.Rect(pivot, name, UiPlace.At(0f, 0f, 0f, 0f));
        for (float v = from; v <= to + 1e-3f; v += minorStep)
        {
            bool major = IsMultiple(v, majorStep);
            float angle = zero - (v - from) * degreesPerUnit;
            var arm = UiFactory.Rect(group.Transform, "Tick Arm", UiPlace.At(0f, 0f, 0f, 0f));
            arm.localEulerAngles = new Vector3(0f, 0f, angle);
            float length = major ? 22f : 12f;
            var tick = UiFactory.Image(arm.Transform, "Tick", UiPlace.At(0f, radius - length / 2f, major ? 5f : 3f, length), v >= redFrom ? UiTheme.Danger : TickColor);
            if (v < redFrom) scales.Add(tick);
            tick.raycastTarget = false;
            if (!IsMultiple(v, labelStep)) continue;
            float r = radius - 44f;
            float rad = angle * Maths.Deg2Rad;
            UiFactory.Label(group.Transform, "Number", label(v), UiPlace.At(-MathF.Sin(rad) * r, MathF.Cos(rad) * r, 64f, 34f), NumberFont, v >= redFrom ? UiTheme.Danger : UiTheme.Text, bold: true);
        }
        return group.SceneObject;
    }

    private static SceneObject Needle(Transform pivot, string needleName, float radius, float zero)
    {
        var rest = UiFactory.Rect(pivot, "Needle Zero", UiPlace.At(0f, 0f, 0f, 0f));
        rest.localEulerAngles = new Vector3(0f, 0f, zero);
        var needle = UiFactory.Rect(rest.Transform, needleName, UiPlace.At(0f, 0f, 0f, 0f));
        var hand = UiFactory.Image(needle.Transform, "Hand", new UiPlace(Anchors.Center, Anchors.Center, new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(7f, radius + 6f)), NeedleColor, null, 3.5f);
        hand.raycastTarget = false;
        var hub = UiFactory.Image(pivot, "Hub", UiPlace.At(0f, 0f, 30f, 30f), Color.FromBytes(70, 80, 100), Sprites.Circle);
        hub.raycastTarget = false;
        return needle.SceneObject;
    }
}
