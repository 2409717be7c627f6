using ButtonType = CityBus.Game.VKD_UIDashboardButton_1.ButtonType;

namespace CityBus.Game.Content;

/// <summary>
/// Builds the row of dashboard buttons at the top right, beside the control-change button: engine start,
/// headlights, left indicator, hazard lights, right indicator. They act on the player bus by click, so they
/// serve the mouse as well as a finger.
/// </summary>
public static class DashboardButtons
{
    public const string RowName = "Dashboard Buttons";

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
            button.onClick.AddListener(dash.OnClicked);
            made.Add(dash);
        }
        return made;
    }
}
