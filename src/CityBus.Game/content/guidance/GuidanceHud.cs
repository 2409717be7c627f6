using System.Globalization;
using CityBus.Engine.Core;
using CityBus.Engine.Physics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Game;
using CityBus.Game.Ui;

namespace CityBus.Game.Content.Guidance;

/// <summary>
/// The line at the top of the screen that says what to do next ("Left in 80 m", "Stop in 40 m"), and under
/// it, near the stop or bay being driven to, how the stop is going: the distance to the mark, "Slow down"
/// when too fast to stop on it, "Straighten up: 7°" when standing in it off line, and a cue when it counts.
/// Texts are rebuilt only when what they say changes.
/// </summary>
public sealed class GuidanceHud : Behaviour
{
    /// <summary>Within this many metres of a turn it reads "now".</summary>
    public const float NowWithin = 15f;

    /// <summary>The stop feedback shows from this far before the mark, metres.</summary>
    public const float FeedbackFrom = 40f;

    /// <summary>Deceleration a driver can comfortably stop with, m/s²: faster than that allows reads "Slow down".</summary>
    public const float ComfortableBraking = 1.8f;

    /// <summary>Seconds the cue that a stop counted stays up.</summary>
    public const float MadeCueSeconds = 5f;

    public Label? nextLabel;
    public Label? stopLabel;
    public Image? nextPlate, stopPlate;
    public RoutePlan? plan;
    public StopOrder? order;
    public Transform? bus;
    public PlayerScript? sensor;
    public RigidBody? body;

    /// <summary>The level leaves the way into its bay to the driver: the line reads the bay, not a route.</summary>
    public bool bayWithoutRoute;

    private int segment, shownNext = int.MinValue, shownStop = int.MinValue, servedSeen;

    // Each line's text is made once per value and kept: the lines change many times a drive, and a
    // driving frame allocates nothing.
    private readonly Dictionary<int, string> nextTexts = new(), stopTexts = new();
    private float madeUntil = float.NegativeInfinity;
    private RoutePlan? textsMadeFor;

    /// <summary>What the stop line says, as a kind and a number.</summary>
    public enum StopCue { None, MarkAhead, MarkBehind, SlowDown, StopHere, StraightenUp, Made }

    public StopCue Cue { get; private set; }

    protected override void OnFrame()
    {
        if (plan == null || bus == null) return;
        if (plan != textsMadeFor) MakeTexts(plan);
        float at = plan.Locate(bus.Position, ref segment);
        if (bayWithoutRoute) UpdateBay();
        else UpdateNext(at);
        UpdateStop();
    }

    private void UpdateNext(float at)
    {
        if (nextLabel == null) return;
        var target = order?.Current;
        int targetIndex = order?.next ?? 0;
        // A bus held at a stop (or by the pause) has nothing to drive to for now.
        Manoeuvre? next = body is { isKinematic: true } ? null : plan!.NextTurn(at, NowWithin / 2f);
        if (body is not { isKinematic: true } && target != null && targetIndex < plan!.Targets.Count && (next == null || plan.Targets[targetIndex].At <= next.Value.At))
            next = plan.Targets[targetIndex];
        int code = next is { } m ? (int)m.Kind * 100000 + Bucket(m.At - at) : -1;
        if (code == shownNext) return;
        shownNext = code;
        if (next is { } n)
        {
            if (!nextTexts.TryGetValue(code, out var text)) nextTexts[code] = text = Say(n.Kind, n.At - at);
            nextLabel.text = text;
        }
        else nextLabel.text = "";
        nextPlate?.SceneObject.SetActive(next != null);
    }

    private void UpdateBay()
    {
        if (nextLabel == null) return;
        var target = order?.Current;
        int code = -1;
        if (body is not { isKinematic: true } && target != null && sensor != null && bus != null)
        {
            var (step, metres) = BayGuidance.Where(sensor.Transform.Position, bus.Forward, StopGeometry.Mark(target));
            code = BayGuidance.Code(step, metres);
        }
        if (code == shownNext) return;
        shownNext = code;
        nextLabel.text = code >= 0 ? BayText(code) : "";
        nextPlate?.SceneObject.SetActive(code >= 0);
    }

    private string BayText(int code)
    {
        if (!nextTexts.TryGetValue(-1 - code, out var text)) nextTexts[-1 - code] = text = BayGuidance.Say((BayStep)(code / 1000), code % 1000);
        return text;
    }

    /// <summary>Every text the lines can show on this route, made when the route is first seen, so no driving frame makes one.</summary>
    private void MakeTexts(RoutePlan route)
    {
        textsMadeFor = route;
        foreach (var kind in Enum.GetValues<ManoeuvreKind>())
            for (int metres = 0; metres <= route.Length + 10f; metres += 5)
            {
                int code = (int)kind * 100000 + Bucket(metres);
                if (!nextTexts.ContainsKey(code)) nextTexts[code] = Say(kind, metres);
            }
        for (int value = 0; value <= FeedbackFrom + 1f; value++)
        {
            StopText((int)StopCue.MarkAhead * 10000 + value, StopCue.MarkAhead, value);
            StopText((int)StopCue.MarkBehind * 10000 + value, StopCue.MarkBehind, value);
        }
        if (bayWithoutRoute)
            foreach (var step in Enum.GetValues<BayStep>())
                for (int metres = 0; metres <= BayGuidance.FurthestMetres; metres++) BayText(BayGuidance.Code(step, metres));
        for (int degrees = 0; degrees <= 180; degrees++) StopText((int)StopCue.StraightenUp * 10000 + degrees, StopCue.StraightenUp, degrees);
    }

    /// <summary>"Left in 80 m", "Right now", "Stop in 40 m", "Park in 25 m".</summary>
    public static string Say(ManoeuvreKind kind, float metres)
    {
        string what = kind switch { ManoeuvreKind.Left => "Left", ManoeuvreKind.Right => "Right", ManoeuvreKind.Stop => "Stop", _ => "Park" };
        int bucket = Bucket(metres);
        return bucket == 0 ? what + (kind is ManoeuvreKind.Left or ManoeuvreKind.Right ? " now" : " here")
            : string.Create(CultureInfo.InvariantCulture, $"{what} in {bucket} m");
    }

    /// <summary>Distances as a driver reads them: 0 for "now", to 5 m below 100 m, to 10 m above.</summary>
    public static int Bucket(float metres)
    {
        if (metres < NowWithin) return 0;
        int step = metres < 100f ? 5 : 10;
        return (int)MathF.Round(metres / step) * step;
    }

    private void UpdateStop()
    {
        var target = order?.Current;
        int served = order?.next ?? 0;
        if (served != servedSeen)
        {
            if (served > servedSeen) madeUntil = Time.time + MadeCueSeconds;
            servedSeen = served;
        }
        var (cue, value) = Time.time < madeUntil ? (StopCue.Made, 0) : Measure(target);
        Cue = cue;
        int code = (int)cue * 10000 + value;
        if (stopLabel == null || code == shownStop) return;
        shownStop = code;
        stopLabel.color = cue switch { StopCue.SlowDown or StopCue.StraightenUp => UiTheme.Danger, StopCue.Made => UiTheme.Success, _ => UiTheme.Text };
        stopLabel.text = cue switch
        {
            StopCue.MarkAhead or StopCue.MarkBehind or StopCue.StraightenUp => StopText(code, cue, value),
            StopCue.SlowDown => "Slow down",
            StopCue.StopHere => "Stop here",
            StopCue.Made => target == null && served > 0 ? "Well stopped" : "Stop made",
            _ => "",
        };
        stopPlate?.SceneObject.SetActive(cue != StopCue.None);
    }

    private string StopText(int code, StopCue cue, int value)
    {
        if (stopTexts.TryGetValue(code, out var text)) return text;
        text = cue switch
        {
            StopCue.MarkAhead => string.Create(CultureInfo.InvariantCulture, $"Stop mark in {value} m"),
            StopCue.MarkBehind => string.Create(CultureInfo.InvariantCulture, $"Stop mark {value} m behind"),
            _ => string.Create(CultureInfo.InvariantCulture, $"Straighten up: {value}°"),
        };
        stopTexts[code] = text;
        return text;
    }

    /// <summary>How the approach to <paramref name="target"/> is going, with the number the line shows.</summary>
    private (StopCue, int) Measure(SceneObject? target)
    {
        if (target == null || sensor == null || body == null || body.isKinematic) return (StopCue.None, 0);
        float mark = StopGeometry.DoorToMark(target, sensor.Transform);
        if (mark > FeedbackFrom || mark < -FeedbackFrom / 4f) return (StopCue.None, 0);
        // Turned away from the bay, or beside it, "mark in 30 m" would send the driver the wrong way.
        if (bayWithoutRoute && bus != null && !BayGuidance.LinedUp(sensor.Transform.Position, bus.Forward, StopGeometry.Mark(target),
                target.Transform.Forward, target.GetComponent<BoxCollider>() is { } box ? box.size.X / 2f : 2f)) return (StopCue.None, 0);
        float kmh = body.velocity.Length() * 3.6f;
        bool inside = sensor.ZoneInside == target;
        float canStop = MathF.Sqrt(2f * ComfortableBraking * MathF.Max(0f, mark)) * 3.6f + 6f;
        if (kmh > canStop) return (StopCue.SlowDown, 0);
        if (inside)
        {
            if (!StopRule.AtRest(body.velocity)) return (StopCue.StopHere, 0);
            float off = StopGeometry.HeadingOff(target, sensor.Transform);
            if (!StopGeometry.AnyHeading(target) && off > HeadingTest.StopLimit) return (StopCue.StraightenUp, (int)MathF.Round(off));
            return (StopCue.StopHere, 0);
        }
        int metres = (int)MathF.Round(MathF.Abs(mark));
        return mark >= 0f ? (StopCue.MarkAhead, metres) : (StopCue.MarkBehind, metres);
    }
}
