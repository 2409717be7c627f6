using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;

using ButtonType = CityBus.Game.Vehicle.Ui.VKD_UIDashboardButton_1.ButtonType;

namespace CityBus.Game.Content.Controls;

/// <summary>
/// Builds the dashboard strip at the top right: a main row (engine start, headlights, left indicator, hazard
/// lights, right indicator and the button that opens the strip), a gear row (gear down, the drive / neutral /
/// reverse lever, gear up) while the bus has a manual gearbox, and, while the strip is open, a row of the
/// driving aids (ABS, ESP, TCS, steering helper), the three graphics qualities and slow motion. They act on
/// the player bus by click, so they serve the mouse as well as a finger, and a line under the top banner
/// says what each click did. The headlights button steps the beam cycle (low, low and high, off); a high
/// beam left on is silent, the horn follows only a held high-beam input.
/// </summary>
public static class DashboardButtons
{
    public const string RowName = "Dashboard Buttons";
    public const string GearRowName = "Dashboard Gears";
    public const string MoreRowName = "Dashboard More";
    public const string ToggleName = "Dashboard Open";
    public const string GearLeverName = "Gear Lever";
    public const string InfoName = "Info";

    // Six buttons fit between the top banner and the control-change button.
    private const float ButtonSize = 70f, Gap = 6f, LeverWidth = 190f;

    private readonly record struct Kind(ButtonType Type, string Name, Sprite? Icon = null, float Turn = 0f, string Caption = "");

    private static readonly Kind[] Main =
    {
        new(ButtonType.Start, "Engine", DashboardIcons.Engine),
        new(ButtonType.Headlights, "Headlights", DashboardIcons.Headlights),
        new(ButtonType.LeftIndicator, "Left Indicator", Sprites.ArrowRight, 180f),
        new(ButtonType.HazardLights, "Hazard Lights", DashboardIcons.Hazard),
        new(ButtonType.RightIndicator, "Right Indicator", Sprites.ArrowRight),
    };

    private static readonly Kind[] More =
    {
        new(ButtonType.ABS, "ABS", Caption: "ABS"),
        new(ButtonType.ESP, "ESP", Caption: "ESP"),
        new(ButtonType.TCS, "TCS", Caption: "TCS"),
        new(ButtonType.SH, "Steering Helper", Caption: "SH"),
        new(ButtonType.Low, "Quality Low", Caption: "LO"),
        new(ButtonType.Med, "Quality Medium", Caption: "MED"),
        new(ButtonType.High, "Quality High", Caption: "HI"),
        new(ButtonType.SlowMo, "Slow Motion", Caption: "SLOW"),
    };

    public static IReadOnlyList<VKD_UIDashboardButton_1> Build(Transform parent)
    {
        // With the keyboard the control-change button is not there, and the strip takes its corner.
        bool keyboard = VKD_Settings_1.Instance.controllerType == VKD_Settings_1.ControllerType.Keyboard;
        float right = keyboard ? -36f : -36f - 120f - 28f;
        var row = Row(parent, RowName, right, Main.Length + 1);
        var gears = Row(parent, GearRowName, right, 0, 2f * (ButtonSize + Gap) + LeverWidth);
        var more = Row(parent, MoreRowName, right, More.Length);

        // A dark pill behind the line keeps it readable over a bright sky; it shows only with the text.
        var pill = UiFactory.Image(parent, "Info Backdrop", UiPlace.Anchored(Anchors.Top, 0f, -136f, 560f, 72f), new Color(0.05f, 0.07f, 0.11f, 0.7f), null, 36f);
        pill.raycastTarget = false;
        pill.Enabled = false;
        var line = UiFactory.Label(parent, InfoName, "", UiPlace.Anchored(Anchors.Top, 0f, -140f, 1000f, 64f), 42f, UiTheme.Text, bold: true);
        var backdrop = pill.SceneObject.AddComponent<ShownWith>();
        (backdrop.graphic, backdrop.leader) = (pill, line);
        var info = line.SceneObject.AddComponent<VKD_InfoLabel_1>();

        var made = new List<VKD_UIDashboardButton_1>();
        var tellTales = row.SceneObject.AddComponent<IndicatorTellTales>();
        for (int i = 0; i < Main.Length; i++)
        {
            var (button, _) = Add(row.Transform, Main[i], Slot(i), info, made);
            var glyph = button.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
            if (Main[i].Type == ButtonType.LeftIndicator) tellTales.leftArrow = glyph;
            if (Main[i].Type == ButtonType.RightIndicator) tellTales.rightArrow = glyph;
            if (Main[i].Type == ButtonType.HazardLights) tellTales.hazard = glyph;
            // The headlights button shows the beams by a white or a dark disc; a blue lamp reads on both.
            if (Main[i].Type == ButtonType.Headlights) glyph.color = UiTheme.Primary;
        }
        for (int i = 0; i < More.Length; i++) Add(more.Transform, More[i], Slot(i), info, made);

        Add(gears.Transform, new Kind(ButtonType.GearDown, "Gear Down", Caption: "-"), 0f, info, made);
        made.Add(Lever(gears.Transform));
        Add(gears.Transform, new Kind(ButtonType.GearUp, "Gear Up", Caption: "+"), Slot(1) + LeverWidth + Gap, info, made);

        var strip = row.SceneObject.AddComponent<DashboardStrip>();
        (strip.mainRow, strip.gearRow, strip.moreRow) = (row, gears, more);
        strip.rowPitch = ButtonSize + Gap;
        var toggle = UiFactory.IconButton(row.Transform, ToggleName, Sprites.ArrowRight, UiPlace.Anchored(Anchors.Left, Slot(Main.Length), 0f, ButtonSize, ButtonSize));
        toggle.onClick.AddListener(strip.Toggle);
        strip.toggleIcon = toggle.Transform.Find("Icon");
        return made;
    }

    // A row right-aligned under the top right corner; its height is one button.
    private static RectTransform Row(Transform parent, string name, float right, int buttons, float width = 0f)
    {
        if (buttons > 0) width = buttons * ButtonSize + (buttons - 1) * Gap;
        return UiFactory.Rect(parent, name, UiPlace.Anchored(Anchors.TopRight, right, -54f, width, ButtonSize));
    }

    /// <summary>The left edge of the <paramref name="index"/>th button of a row.</summary>
    private static float Slot(int index) => index * (ButtonSize + Gap);

    private static (Button Button, VKD_UIDashboardButton_1 Dash) Add(Transform row, Kind kind, float x, VKD_InfoLabel_1 info, List<VKD_UIDashboardButton_1> made)
    {
        var place = UiPlace.Anchored(Anchors.Left, x, 0f, ButtonSize, ButtonSize);
        Button button;
        if (kind.Icon is { } icon)
        {
            button = UiFactory.IconButton(row, kind.Name, icon, place);
            button.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0f, 0f, kind.Turn);
        }
        else
        {
            button = UiFactory.Button(row, kind.Name, kind.Caption, place, ButtonStyle.Secondary, kind.Caption.Length > 3 ? 22f : 28f);
            // Aid buttons are drawn white when on and grey when off: a blue caption reads on both.
            if (IsStateButton(kind.Type) && button.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } caption) caption.color = UiTheme.Primary;
        }
        var dash = button.SceneObject.AddComponent<VKD_UIDashboardButton_1>();
        dash._buttonType = kind.Type;
        bool wasRunning = false;
        var type = kind.Type;
        button.onClick.AddListener(() => wasRunning = Player?.engineRunning ?? false);
        button.onClick.AddListener(dash.OnClicked);
        button.onClick.AddListener(() => Tell(info, type, wasRunning));
        made.Add(dash);
        return (button, dash);
    }

    private static bool IsStateButton(ButtonType type) => type is ButtonType.ABS or ButtonType.ESP or ButtonType.TCS or ButtonType.SH;

    // The lever: drive at the left, neutral in the middle, reverse at the right, with the letters under it.
    private static VKD_UIDashboardButton_1 Lever(Transform row)
    {
        var holder = UiFactory.Rect(row, GearLeverName, UiPlace.Anchored(Anchors.Left, Slot(1), 0f, LeverWidth, ButtonSize));
        var lever = UiFactory.Scrollbar(holder.Transform, "Lever", UiPlace.Anchored(Anchors.Top, 0f, -6f, LeverWidth - 16f, 40f), vertical: false, handleSize: 0.3f, numberOfSteps: 3);
        _ = lever;
        var letters = new[] { ("D", -1f), ("N", 0f), ("R", 1f) };
        foreach (var (letter, at) in letters)
            UiFactory.Label(holder.Transform, "Gear " + letter, letter, UiPlace.Anchored(Anchors.Bottom, at * (LeverWidth - 56f) / 2f, 2f, 40f, 32f), 26f, UiTheme.Text, bold: true);
        var dash = holder.SceneObject.AddComponent<VKD_UIDashboardButton_1>();
        dash._buttonType = ButtonType.Gear;
        return dash;
    }

    private static VKD_CarControllerV3_1? Player
    {
        get
        {
            var car = VKD_SceneManager_1.Instance.activePlayerVehicle;
            return car != null && car.IsAlive ? car : null;
        }
    }

    /// <summary>What a click did, in words, on the info line.</summary>
    public static string? Message(ButtonType type, VKD_CarControllerV3_1 car, bool wasRunning) => type switch
    {
        ButtonType.Start => wasRunning ? "Engine off" : "Starting the engine",
        ButtonType.Headlights => car.highBeamHeadLightsOn ? "High beam on" : car.lowBeamHeadLightsOn ? "Headlights on" : "Headlights off",
        ButtonType.LeftIndicator => car.indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.Left ? "Indicating left" : "Indicator off",
        ButtonType.RightIndicator => car.indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.Right ? "Indicating right" : "Indicator off",
        ButtonType.HazardLights => car.indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.All ? "Hazard lights on" : "Hazard lights off",
        ButtonType.ABS => car.ABS ? "ABS on" : "ABS off",
        ButtonType.ESP => car.ESP ? "Stability control on" : "Stability control off",
        ButtonType.TCS => car.TCS ? "Traction control on" : "Traction control off",
        ButtonType.SH => car.steeringHelper ? "Steering helper on" : "Steering helper off",
        ButtonType.Low => "Graphics: low",
        ButtonType.Med => "Graphics: medium",
        ButtonType.High => "Graphics: high",
        ButtonType.SlowMo => Time.timeScale == 0.2f ? "Slow motion on" : "Slow motion off",
        ButtonType.GearUp => "Shifting up",
        ButtonType.GearDown => "Shifting down",
        _ => null,
    };

    private static void Tell(VKD_InfoLabel_1 info, ButtonType type, bool wasRunning)
    {
        var car = Player;
        if (car != null && Message(type, car, wasRunning) is { } message) info.ShowInfo(message);
    }
}
