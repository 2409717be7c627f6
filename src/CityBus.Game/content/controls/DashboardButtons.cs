using ButtonType = CityBus.Game.VKD_UIDashboardButton_1.ButtonType;

namespace CityBus.Game.Content;

/// <summary>
/// Builds the row of dashboard buttons at the top right, beside the control-change button: engine start,
/// headlights, left indicator, hazard lights, right indicator. They act on the player bus by click, so they
/// serve the mouse as well as a finger, and a line under the top banner says what each click did.
/// The lights button switches the low beam only: the full beam cycle would leave the high beam latched,
/// and on a bus the high beam sounds the horn, which belongs to a held key or button.
/// </summary>
public static class DashboardButtons
{
    public const string RowName = "Dashboard Buttons";
    public const string InfoName = "Info";

    private const float ButtonSize = 80f, Gap = 8f;

    public static IReadOnlyList<VKD_UIDashboardButton_1> Build(Transform parent)
    {
        var kinds = new (ButtonType Type, string Name, Sprite Icon, float Turn)[]
        {
            (ButtonType.Start, "Engine", DashboardIcons.Engine, 0f),
            (ButtonType.Headlights, "Headlights", DashboardIcons.Headlights, 0f),
            (ButtonType.LeftIndicator, "Left Indicator", Sprites.ArrowRight, 180f),
            (ButtonType.HazardLights, "Hazard Lights", DashboardIcons.Hazard, 0f),
            (ButtonType.RightIndicator, "Right Indicator", Sprites.ArrowRight, 0f),
        };
        float width = kinds.Length * ButtonSize + (kinds.Length - 1) * Gap;
        // Right of the top banner and left of the control-change button (120 wide, 36 in from the edge).
        var row = UiFactory.Rect(parent, RowName, UiPlace.Anchored(Anchors.TopRight, -36f - 120f - 28f, -54f, width, ButtonSize));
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
        for (int i = 0; i < kinds.Length; i++)
        {
            var (type, name, icon, turn) = kinds[i];
            var place = UiPlace.Anchored(Anchors.Left, i * (ButtonSize + Gap), 0f, ButtonSize, ButtonSize);
            var button = UiFactory.IconButton(row.Transform, name, icon, place);
            var glyph = button.Transform.Find("Icon")!;
            glyph.LocalEulerAngles = new Vector3(0f, 0f, turn);
            var glyphImage = glyph.SceneObject.GetComponent<Image>()!;
            if (type == ButtonType.LeftIndicator) tellTales.leftArrow = glyphImage;
            if (type == ButtonType.RightIndicator) tellTales.rightArrow = glyphImage;
            if (type == ButtonType.HazardLights) tellTales.hazard = glyphImage;
            // The headlights button shows the beams by a white or a dark disc; a blue lamp reads on both.
            if (type == ButtonType.Headlights) glyphImage.color = UiTheme.Primary;
            var dash = button.SceneObject.AddComponent<VKD_UIDashboardButton_1>();
            dash._buttonType = type;
            bool wasRunning = false;
            button.onClick.AddListener(() => wasRunning = Player?.engineRunning ?? false);
            if (type == ButtonType.Headlights)
                button.onClick.AddListener(() => { ToggleLowBeam(); dash.Check(); });
            else button.onClick.AddListener(dash.OnClicked);
            button.onClick.AddListener(() => Tell(info, type, wasRunning));
            made.Add(dash);
        }
        return made;
    }

    private static VKD_CarControllerV3_1? Player
    {
        get
        {
            var car = VKD_SceneManager_1.Instance.activePlayerVehicle;
            return car != null && car.IsAlive ? car : null;
        }
    }

    private static void ToggleLowBeam()
    {
        var car = Player;
        if (car != null) car.lowBeamHeadLightsOn = !car.lowBeamHeadLightsOn;
    }

    /// <summary>What a click did, in words, on the info line.</summary>
    public static string? Message(ButtonType type, VKD_CarControllerV3_1 car, bool wasRunning) => type switch
    {
        ButtonType.Start => wasRunning ? "Engine off" : "Starting the engine",
        ButtonType.Headlights => car.lowBeamHeadLightsOn ? "Headlights on" : "Headlights off",
        ButtonType.LeftIndicator => car.indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.Left ? "Indicating left" : "Indicator off",
        ButtonType.RightIndicator => car.indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.Right ? "Indicating right" : "Indicator off",
        ButtonType.HazardLights => car.indicatorsOn == VKD_CarControllerV3_1.IndicatorsOn.All ? "Hazard lights on" : "Hazard lights off",
        _ => null,
    };

    private static void Tell(VKD_InfoLabel_1 info, ButtonType type, bool wasRunning)
    {
        var car = Player;
        if (car != null && Message(type, car, wasRunning) is { } message) info.ShowInfo(message);
    }
}
