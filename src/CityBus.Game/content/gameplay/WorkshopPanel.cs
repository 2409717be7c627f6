/*
 * Builds the workshop's widgets in code and wires them to two components on one canvas: the
 * customizer, which takes most widget changes, and the workshop, which is given the panel, camera,
 * tabs and the objects to hide. Build makes the canvas, camera and card first, then hands each
 * empty page to its own method, which fills it through the shared row helpers. From then on
 * control runs from a widget's listener to a handler, and this class keeps no state between calls.
 * The pause panel, wheel list and gauges are looked up once during Build, so they must exist
 * before it is called.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using CityBus.Game.Content.City;
using CityBus.Game.Game;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Customization;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Game.Content.Gameplay;

/// <summary>
/// The workshop screen of the driving scene: a card on the left with four tabs (wheels, set-up, assists,
/// colours), the customizer's widgets in two columns, and save, load, repair and close buttons; the bus stays
/// in view on the right. Every widget's change calls the customizer handler named for it with the widget. A
/// "Workshop" button on the pause panel opens it.
/// </summary>
public static class WorkshopPanel
{
    /// <summary>
    /// Object names double as lookup keys: the showcase finds widgets by name, so a renamed widget
    /// must be renamed in Views too.
    /// </summary>
    public const string CanvasName = "Workshop Canvas";
    public const string OpenButtonName = "Workshop";
    public const string CloseButtonName = "Workshop Close";

    private const float CardWidth = 1180f, CardHeight = 1020f;
    /// <summary>
    /// Both columns fit the card with equal margins: A runs from 44 to 560 and B from 620 to 1136,
    /// which leaves 44 of the card's 1180 on the right.
    /// </summary>
    private const float ColumnA = 44f, ColumnB = 620f, ColumnWidth = 516f;
    /// <summary>
    /// Negative because offsets from a top anchor run downwards. The tabs end at -118 - 76 = -194,
    /// so page content starts 32 below them.
    /// </summary>
    private const float PagesTop = -226f;
    private const float CardLeft = 30f;
    private const float CaptionFont = 30f;
    /// <summary>
    /// Width of a toggle when two share column B; the second starts 266 further right, which leaves
    /// a gap of 10.
    /// </summary>
    private const float PairWidth = 256f;

    /// <summary>
    /// Ride heights offered as buttons, as the suspension operations take them: how far the springs' rest point
    /// is drawn up into the travel (0 hangs the wheels lowest and lifts the body highest, 1 lowers it fully).
    /// </summary>
    private static readonly (string Caption, float Lowering)[] RideHeights = { ("Low", 0.7f), ("Stock", Workshop.StockLowering), ("High", 0.3f) };

    /// <summary>Driving scenes opened on the pause panel or the workshop ("--scene gameplay-workshop" and the other tabs): for screenshots and the smoke runs.</summary>
    public static readonly (string Scene, string[] Presses)[] Views =
    {
        ("gameplay-paused", new[] { "Pause" }),
        ("gameplay-workshop", new[] { "Pause", OpenButtonName }),
        ("gameplay-workshop-setup", new[] { "Pause", OpenButtonName, "Set-up Tab" }),
        ("gameplay-workshop-assists", new[] { "Pause", OpenButtonName, "Assists Tab" }),
        ("gameplay-workshop-colours", new[] { "Pause", OpenButtonName, "Colours Tab" }),
        ("gameplay-workshop-alloy", new[] { "Pause", OpenButtonName, "Wheel Style=2", "Front Camber=-6" }),
        ("gameplay-workshop-steel", new[] { "Pause", OpenButtonName, "Wheel Style=1", "Colours Tab", "Red Slider=0.2" }),
    };

    /// <summary>
    /// Registers one scene builder per entry of Views. A press is looked up by object name, and one
    /// containing "=" sets a slider, so "Front Camber=-6" moves the slider of that name to -6.
    /// </summary>
    public static void RegisterViews(EngineContext context)
    {
        // The loop variables are new on each pass, so each registered builder keeps its own list
        // of presses.
        foreach (var (scene, presses) in Views)
            context.Scenes.Register(scene, s =>
            {
                // The showcase only presses widgets that already exist, so the full driving scene,
                // workshop included, is built by this call.
                GamePlayScene.Build(s);
                new SceneObject("Showcase").AddComponent<WorkshopShowcase>().presses = presses;
            });
    }

    /// <summary>Builds the workshop on its own canvas and puts its button on the pause panel.</summary>
    public static Workshop Build(GameManagerScript manager, SceneObject? drivingControls)
    {
        // The customizer and the workshop sit on the canvas object itself, not on the card, so
        // they do not depend on the card being active.
        var canvas = UiFactory.Canvas(CanvasName, 12);
        var menu = canvas.SceneObject.AddComponent<VKD_CustomizerExample_1>();
        var workshop = canvas.SceneObject.AddComponent<Workshop>();
        workshop.menu = menu;
        var hidden = new List<SceneObject>();
        if (drivingControls != null) hidden.Add(drivingControls);
        // The horn and control-change buttons over the road would sit on the bus in the workshop's view.
        var overRoad = manager.pause_Panel?.Transform.Parent;
        // Both buttons are looked up beside the pause panel, under its parent. A name that is not
        // found, or a missing pause panel, simply adds nothing to the list.
        foreach (var name in new[] { "Horn", GamePlayPanels.ControlChangeButtonName })
            if (overRoad?.Find(name) is { } button) hidden.Add(button.SceneObject);
        workshop.hiddenWhileOpen = hidden.ToArray();

        var view = new SceneObject("Workshop Camera");
        var camera = view.AddComponent<Camera>();
        camera.depth = 10f;
        camera.fieldOfView = 42f;
        camera.nearClipPlane = 0.2f;
        camera.farClipPlane = 1200f;
        // The camera object is left inactive here, so building the workshop does not change the
        // driving view; the workshop receives the camera to use later.
        view.SetActive(false);
        workshop.workshopCamera = camera;
        // The free part of the canvas starts 20 to the right of the card's edge: 30 + 1180 + 20 =
        // 1230.
        workshop.viewFromCanvasX = CardLeft + CardWidth + 20f;

        var card = UiFactory.Panel(canvas.Transform, "Workshop Panel", UiPlace.Anchored(Anchors.Left, CardLeft, 0f, CardWidth, CardHeight));
        workshop.panel = card.SceneObject;
        var c = card.Transform;
        UiFactory.Label(c, "Title", "Workshop", UiPlace.Anchored(Anchors.TopLeft, ColumnA, -26f, 420f, 76f), UiTheme.TitleFont, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // Starts empty; the label is handed to the workshop, since the bus name is not known here.
        workshop.busName = UiFactory.Label(c, "Bus Name", "", UiPlace.Anchored(Anchors.TopRight, -44f, -34f, 640f, 60f), CaptionFont, UiTheme.TextMuted, TextAnchor.MiddleRight);

        // Pages, captions and tabs are matched by index, so a new tab needs an entry at the same
        // position in both arrays, plus a call that fills its page.
        var pages = new[] { Page(c, "Wheels Menu"), Page(c, "Configuration Menu"), Page(c, "Steering Assistances Menu"), Page(c, "Colors Menu") };
        menu.wheelsMenu = pages[0].SceneObject;
        menu.configurationMenu = pages[1].SceneObject;
        menu.steeringAssistancesMenu = pages[2].SceneObject;
        menu.colorsMenu = pages[3].SceneObject;
        // Each tab button is named after its caption plus " Tab", and Views presses those names as
        // literal text ("Set-up Tab"), so changing a caption here means changing it there.
        var captions = new[] { "Wheels", "Set-up", "Assists", "Colours" };
        var tabs = new Image[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            // A local taken inside the loop gives each click listener its own page. Capturing i
            // instead would leave every listener with the final value 4, which is past the end of
            // the array.
            var page = pages[i].SceneObject;
            var tab = UiFactory.Button(c, captions[i] + " Tab", captions[i], UiPlace.Anchored(Anchors.TopLeft, ColumnA + i * 280f, -118f, 260f, 76f), ButtonStyle.Secondary, 34f);
            tab.onClick.AddListener(() => menu.OpenMenu(page));
            // The cast expects the button's target graphic to be an Image; another graphic type
            // would throw here.
            tabs[i] = (Image)tab.targetGraphic!;
            // Only the wheels page starts on. The other three are already inactive when the calls
            // below fill them.
            page.SetActive(i == 0);
        }
        workshop.tabs = tabs;
        workshop.pages = Array.ConvertAll(pages, p => p.SceneObject);

        WheelsPage(pages[0], menu, workshop);
        ConfigurationPage(pages[1], menu);
        AssistsPage(pages[2], menu, workshop);
        ColoursPage(pages[3], menu, workshop);

        Bottom(c, "Save", "Save", 0, ButtonStyle.Success).onClick.AddListener(menu.SaveStats);
        Bottom(c, "Load", "Load saved", 1, ButtonStyle.Secondary).onClick.AddListener(workshop.LoadSaved);
        Bottom(c, "Repair", "Repair", 2, ButtonStyle.Secondary).onClick.AddListener(menu.RepairCar);
        Bottom(c, CloseButtonName, "Close", 3, ButtonStyle.Primary).onClick.AddListener(workshop.Close);

        // Without a pause panel, or a "Card" child in it, no opening button is made; the workshop
        // is still built and returned, and can be opened by calling Open.
        if (manager.pause_Panel?.Transform.Find("Card") is { } pauseCard)
        {
            var open = UiFactory.Button(pauseCard, OpenButtonName, "Workshop", UiPlace.At(-200f, -70f, 340f, 86f), ButtonStyle.Accent, 36f);
            open.onClick.AddListener(workshop.Open);
        }
        return workshop;
    }

    private static void WheelsPage(RectTransform page, VKD_CustomizerExample_1 menu, Workshop workshop)
    {
        var p = page.Transform;
        var list = VKD_ChangableWheels_1.Instance;
        // At least one style is kept, so with no wheel list or an empty one the slider runs from 0
        // to 0 and reads "Stock". With three wheels it runs from 0 to 2.
        int styles = Math.Max(1, list?.wheels.Length ?? 1);
        var names = new string[styles];
        // An entry without a wheel object is also called "Stock". The text "Wheel " is cut from
        // the object's name, so "Wheel Alloy" would read "Alloy".
        for (int i = 0; i < styles; i++) names[i] = list != null && i < list.wheels.Length && list.wheels[i].wheel is { } w ? w.Name.Replace("Wheel ", "", StringComparison.Ordinal) : "Stock";
        // Whole steps make the slider's value an index into both the wheel list and names.
        var style = SliderRow(p, "Wheel Style", "Wheel style", ColumnA, 0, 0f, styles - 1, whole: true);
        Value(style, names: names);
        style.onValueChanged.AddListener(_ => menu.ChangeWheelsBySlider(style));

        menu.frontCamber = BoundSliderRow(p, "Front Camber", "Front camber", ColumnA, 1, -8f, 8f,
            menu.SetFrontCambersBySlider, "0.0", unit: "°");
        menu.rearCamber = BoundSliderRow(p, "Rear Camber", "Rear camber", ColumnA, 2, -8f, 8f,
            menu.SetRearCambersBySlider, "0.0", unit: "°");
        // The handler works with the slider's raw value and only the readout is scaled: 0.3 is
        // shown as 30 cm.
        menu.frontSuspensionDistances = BoundSliderRow(p, "Front Suspension Distances", "Front suspension travel", ColumnA, 3, 0.1f, 0.5f,
            menu.SetFrontSuspensionDistancesBySlider, "0", 100f, " cm");
        menu.rearSuspensionDistances = BoundSliderRow(p, "Rear Suspension Distances", "Rear suspension travel", ColumnA, 4, 0.1f, 0.5f,
            menu.SetRearSuspensionDistancesBySlider, "0", 100f, " cm");

        // The ride height buttons take the place of a slider in row 0. They span -270 to -334, and
        // row 1 starts at -336, so they have no room to grow taller.
        Caption(p, "Ride Height Caption", "Ride height", ColumnB, 0);
        for (int i = 0; i < RideHeights.Length; i++)
        {
            // Deconstructing inside the loop gives each button its own lowering value to pass on
            // when clicked.
            var (caption, lowering) = RideHeights[i];
            var button = UiFactory.Button(p, "Ride " + caption, caption, UiPlace.Anchored(Anchors.TopLeft, ColumnB + i * 176f, RowTop(0) - 44f, 160f, 64f), ButtonStyle.Secondary, 30f);
            button.onClick.AddListener(() => workshop.SetRideHeight(lowering));
        }
        // These two sliders go to the workshop rather than the customizer, though their changes
        // still call the customizer's handlers. They use the same 0 to 1 scale as the buttons, so
        // "High" (0.3) matches 30 % lowering.
        workshop.frontRideHeight = BoundSliderRow(p, "Front Ride Height", "Front lowering", ColumnB, 1, 0f, 1f,
            menu.SetFrontSuspensionTargetsBySlider, "0", 100f, " %");
        workshop.rearRideHeight = BoundSliderRow(p, "Rear Ride Height", "Rear lowering", ColumnB, 2, 0f, 1f,
            menu.SetRearSuspensionTargetsBySlider, "0", 100f, " %");
    }

    private static void ConfigurationPage(RectTransform page, VKD_CustomizerExample_1 menu)
    {
        var p = page.Transform;
        // Springs and dampers are held in N/m and N·s/m and shown in thousands: 35000 reads 35
        // kN/m, and a damper of 4500 reads 4.5 kN·s/m.
        menu.frontSuspensionSprings = BoundSliderRow(p, "Front Suspension Springs", "Front springs", ColumnA, 0, 10000f, 100000f,
            menu.SetFrontSuspensionsSpringForceBySlider, "0", 0.001f, " kN/m");
        menu.rearSuspensionSprings = BoundSliderRow(p, "Rear Suspension Springs", "Rear springs", ColumnA, 1, 10000f, 100000f,
            menu.SetRearSuspensionsSpringForceBySlider, "0", 0.001f, " kN/m");
        menu.frontSuspensionDampers = BoundSliderRow(p, "Front Suspension Dampers", "Front dampers", ColumnA, 2, 1000f, 10000f,
            menu.SetFrontSuspensionsSpringDamperBySlider, "0.0", 0.001f, " kN·s/m");
        menu.rearSuspensionDampers = BoundSliderRow(p, "Rear Suspension Dampers", "Rear dampers", ColumnA, 3, 1000f, 10000f,
            menu.SetRearSuspensionsSpringDamperBySlider, "0.0", 0.001f, " kN·s/m");
        menu.gearShiftingThreshold = BoundSliderRow(p, "Gear Shifting Threshold", "Up-shift point", ColumnA, 4, 0.5f, 0.95f,
            menu.SetGearShiftingThresholdBySlider, "0", 100f, " %");
        menu.clutchThreshold = BoundSliderRow(p, "Clutch Threshold", "Clutch engagement", ColumnA, 5, 0.1f, 0.9f,
            menu.SetClutchThresholdBySlider, "0.00");

        // Number fields report when editing ends, not on each keystroke, so typing 80 does not
        // first apply 8. The listener reads the customizer's field when it fires, so that field
        // must stay assigned.
        menu.maxSpeed = FieldRow(p, "Max Speed", "Top speed, km/h", 0);
        menu.maxSpeed.onEndEdit.AddListener(_ => menu.SetMaximumSpeedByInputField(menu.maxSpeed));
        menu.maxTorque = FieldRow(p, "Max Torque", "Engine torque, N·m", 1);
        menu.maxTorque.onEndEdit.AddListener(_ => menu.SetMaximumTorqueByInputField(menu.maxTorque));
        menu.maxBrake = FieldRow(p, "Max Brake", "Brake torque, N·m", 2);
        menu.maxBrake.onEndEdit.AddListener(_ => menu.SetMaximumBrakeByInputField(menu.maxBrake));

        UiFactory.Label(p, "Drivetrain Caption", "Driven wheels", UiPlace.Anchored(Anchors.TopLeft, ColumnB, FieldTop(3), 250f, 66f), CaptionFont, UiTheme.Text, TextAnchor.MiddleLeft);
        // The order of the captions sets their indexes (0 front, 1 rear, 2 all), so reordering
        // them changes which index each choice sends.
        var drive = UiFactory.Dropdown(p, "Drivetrain Mode", UiPlace.Anchored(Anchors.TopLeft, ColumnB + 266f, FieldTop(3), 250f, 66f), "Front", "Rear", "All");
        menu.drivetrainMode = drive;
        drive.onValueChanged.AddListener(_ => menu.SetDriveTrainModeByDropdown(drive));

        // Starts at -226 - 360 - 16 = -602, below the drivetrain row. Three pairs follow at steps
        // of 70, the last ending at -798.
        float toggles = FieldTop(4) - 16f;
        menu.transmission = ToggleAt(p, "Transmission", "Automatic", ColumnB, toggles, menu.SetTransmission, PairWidth);
        menu.revLimiter = ToggleAt(p, "Rev Limiter", "Rev limiter", ColumnB + 266f, toggles, menu.SetRevLimiterByToggle, PairWidth);
        menu.turbo = ToggleAt(p, "Turbo", "Turbo", ColumnB, toggles - 70f, menu.SetTurboByToggle, PairWidth);
        menu.NOS = ToggleAt(p, "NOS", "Nitro", ColumnB + 266f, toggles - 70f, menu.SetNOSByToggle, PairWidth);
        menu.exhaustFlame = ToggleAt(p, "Exhaust Flame", "Flames", ColumnB, toggles - 140f, menu.SetExhaustFlameByToggle, PairWidth);
        menu.clutchMargin = ToggleAt(p, "Clutch Margin", "Clutch margin", ColumnB + 266f, toggles - 140f, menu.SetClutchMarginByToggle, PairWidth);
    }

    private static void AssistsPage(RectTransform page, VKD_CustomizerExample_1 menu, Workshop workshop)
    {
        var p = page.Transform;
        // The toggles step down by 84 instead of the slider rows' 110, because they carry their
        // caption beside them and are 56 tall.
        menu.ABS = ToggleAt(p, "ABS", "Anti-lock brakes (ABS)", ColumnA, RowTop(0), menu.SetABS);
        menu.TCS = ToggleAt(p, "TCS", "Traction control (TCS)", ColumnA, RowTop(0) - 84f, menu.SetTCS);
        menu.ESP = ToggleAt(p, "ESP", "Stability control (ESP)", ColumnA, RowTop(0) - 168f, menu.SetESP);
        menu.SH = ToggleAt(p, "SH", "Steering helper", ColumnA, RowTop(0) - 252f, menu.SetSH);
        menu.counterSteering = ToggleAt(p, "Counter Steering", "Counter-steering", ColumnA, RowTop(0) - 336f, menu.SetCounterSteeringByToggle);
        menu.steeringSensitivity = ToggleAt(p, "Steering Sensitivity", "Speed-sensitive steering", ColumnA, RowTop(0) - 420f, null);

        var strength = BoundSliderRow(p, "SH Strength", "Steering helper strength", ColumnB, 0, 0f, 1f,
            menu.SetSHStrength, "0", 100f, " %");
        workshop.steeringHelperStrength = strength;
    }

    private static void ColoursPage(RectTransform page, VKD_CustomizerExample_1 menu, Workshop workshop)
    {
        var p = page.Transform;
        workshop.headlightColor = Picker(p, "Headlight Color", "Head lamps", ColumnA, menu.SetHeadlightColorByColorPicker);
        workshop.smokeColor = Picker(p, "Smoke Color", "Tyre smoke", ColumnB, menu.SetSmokeColorByColorPicker);
        // The pickers end at -276 - 360 = -636, so the preview toggles at -696 clear them by 60.
        float previews = RowTop(4) - 30f;
        workshop.previewSmoke = ToggleAt(p, "Preview Smoke", "Show tyre smoke", ColumnA, previews, menu.TogglePreviewSmokeByToggle);
        workshop.previewExhaustFlame = ToggleAt(p, "Preview Exhaust Flame", "Show exhaust flames", ColumnB, previews, menu.TogglePreviewExhaustFlameByToggle);
        // The gauge row appears only if the active scene already holds the gauges' colour
        // component at this moment; it is not added later.
        if (EngineContext.Current.ActiveScene?.FindFirst<VKD_DashboardColors_1>() is { } gauges) GaugeColour(p, gauges, previews - 100f);
    }

    // One row of red, green and blue sliders for the colour of the on-screen gauges' scales; kept for the next levels.
    private static void GaugeColour(Transform page, VKD_DashboardColors_1 gauges, float y)
    {
        UiFactory.Label(page, "Gauge Colour Caption", "Gauge scales", UiPlace.Anchored(Anchors.TopLeft, ColumnA, y, 210f, 52f), CaptionFont, UiTheme.Text, TextAnchor.MiddleLeft);
        var channels = new[] { ("Red", new Color(0.9f, 0.25f, 0.25f)), ("Green", new Color(0.25f, 0.8f, 0.35f)), ("Blue", new Color(0.3f, 0.5f, 1f)) };
        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            var (channel, tint) = channels[i];
            // Three groups of slider and reading, 296 apart, start at 264, 560 and 856; the last
            // reading ends at 1146, inside the card.
            float x = ColumnA + 220f + i * 296f;
            var slider = UiFactory.Slider(page, "Gauge " + channel, UiPlace.Anchored(Anchors.TopLeft, x, y, 196f, 52f), 0f, 1f, 1f);
            if (slider.fillRect?.SceneObject.GetComponent<Image>() is { } fill) fill.color = tint;
            SliderReading(page, "Gauge " + channel + " Value", slider, x + 200f, y);
            sliders[i] = slider;
        }
        (gauges.hudColor_R, gauges.hudColor_G, gauges.hudColor_B) = (sliders[0], sliders[1], sliders[2]);
        // Listeners are added only once all three sliders exist, because each save reads them
        // together: moving red to 0.2 with the others at 1 saves (0.2, 1, 1). The start values are
        // not saved.
        foreach (var slider in sliders)
            slider.onValueChanged.AddListener(_ => DashboardColour.Save(new Color(sliders[0].value, sliders[1].value, sliders[2].value)));
    }

    // ----- widget rows -----

    private static RectTransform Page(Transform card, string name) =>
        UiFactory.Rect(card, name, new UiPlace(Vector2.Zero, Vector2.One, Anchors.Center, Vector2.Zero, Vector2.Zero));

    /// <summary>
    /// Top of a slider row, measured from the card's top since pages fill the whole card. Row 5 is
    /// the last that fits: its slider ends at -874 and the bottom buttons begin at -888.
    /// </summary>
    private static float RowTop(int row) => PagesTop - row * 110f;

    /// <summary>
    /// Number fields have no caption above them, so their rows are closer: a 66 tall field leaves
    /// 24 before the next.
    /// </summary>
    private static float FieldTop(int row) => PagesTop - row * 90f;

    private static void Caption(Transform page, string name, string text, float x, int row) =>
        UiFactory.Label(page, name + " Caption", text, UiPlace.Anchored(Anchors.TopLeft, x, RowTop(row), ColumnWidth, 40f), CaptionFont, UiTheme.Text, TextAnchor.MiddleLeft);

    /// <summary>A caption over a slider with its value to the right.</summary>
    private static Slider SliderRow(Transform page, string name, string caption, float x, int row, float min, float max, bool whole = false)
    {
        Caption(page, name, caption, x, row);
        // The slider starts at its minimum. Its 280 width leaves room for the 200 wide reading,
        // which ends exactly at the column's right edge (x + 8 + 280 + 228 = x + 516).
        var slider = UiFactory.Slider(page, name, UiPlace.Anchored(Anchors.TopLeft, x + 8f, RowTop(row) - 50f, ColumnWidth - 236f, 48f), min, max, min, whole);
        UiFactory.Label(slider.Transform, "Value", "", UiPlace.Anchored(Anchors.Right, 228f, 0f, 200f, 48f), CaptionFont, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        return slider;
    }

    /// <summary>
    /// Attaches the live reading to a slider made by SliderRow. It relies on the child named
    /// "Value" that SliderRow adds; on any other slider the lookup finds nothing and the next
    /// access throws.
    /// </summary>
    private static void Value(Slider slider, string format = "0.0", float scale = 1f, string unit = "", string[]? names = null)
    {
        var value = slider.SceneObject.AddComponent<WorkshopValueLabel>();
        value.slider = slider;
        value.label = slider.Transform.Find("Value")!.SceneObject.GetComponent<Label>();
        value.format = format;
        value.scale = scale;
        value.unit = unit;
        value.names = names;
    }

    /// <summary>
    /// Customizer handlers take the widget itself, so the new value passed by the event is dropped
    /// and the slider handed over instead.
    /// </summary>
    private static void Bind(Slider slider, Action<Slider> handler) => slider.onValueChanged.AddListener(_ => handler(slider));

    /// <summary>A slider row whose changes go to <paramref name="handler"/>, with its value shown beside it.</summary>
    private static Slider BoundSliderRow(Transform page, string name, string caption, float x, int row, float min, float max,
        Action<Slider> handler, string format = "0.0", float scale = 1f, string unit = "")
    {
        // The handler is bound last, so the start value given at creation does not reach the bus;
        // only later changes do.
        var slider = SliderRow(page, name, caption, x, row, min, max);
        Value(slider, format, scale, unit);
        Bind(slider, handler);
        return slider;
    }

    /// <summary>
    /// The field starts empty and always sits in column B; the caller attaches its own listener.
    /// </summary>
    private static InputField FieldRow(Transform page, string name, string caption, int row)
    {
        UiFactory.Label(page, name + " Caption", caption, UiPlace.Anchored(Anchors.TopLeft, ColumnB, FieldTop(row), 300f, 66f), CaptionFont, UiTheme.Text, TextAnchor.MiddleLeft);
        return UiFactory.InputField(page, name, UiPlace.Anchored(Anchors.TopLeft, ColumnB + 316f, FieldTop(row), 200f, 66f), "", InputContentType.DecimalNumber);
    }

    /// <summary>
    /// With a null handler no listener is added, and the toggle's state is known only to code that
    /// reads the returned widget.
    /// </summary>
    private static Toggle ToggleAt(Transform page, string name, string caption, float x, float top, Action<Toggle>? handler, float width = ColumnWidth - 10f)
    {
        var toggle = UiFactory.Toggle(page, name, caption, UiPlace.Anchored(Anchors.TopLeft, x, top, width, 56f));
        if (handler != null) toggle.onValueChanged.AddListener(_ => handler(toggle));
        return toggle;
    }

    /// <summary>Red, green and blue sliders under a caption and a swatch; every slider change hands the picker to the handler.</summary>
    /// <summary>The slider's value with one decimal, at (<paramref name="x"/>, <paramref name="y"/>) from the top left.</summary>
    private static VKD_UISliderTextReader_1 SliderReading(Transform parent, string name, Slider slider, float x, float y)
    {
        var label = UiFactory.Label(parent, name, "", UiPlace.Anchored(Anchors.TopLeft, x, y, 90f, 52f), CaptionFont, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        var reader = label.SceneObject.AddComponent<VKD_UISliderTextReader_1>();
        reader.slider = slider;
        reader.text = label;
        return reader;
    }

    /// <summary>
    /// Builds a colour picker whose component sits on a holder object, with the sliders and swatch
    /// as children. The three sliders are assigned after the loop, which works because the
    /// listeners read them only when a slider moves.
    /// </summary>
    private static VKD_ColorPickerBySliders_1 Picker(Transform page, string name, string caption, float x, Action<VKD_ColorPickerBySliders_1> handler)
    {
        Caption(page, name, caption, x, 0);
        var holder = UiFactory.Rect(page, name, UiPlace.Anchored(Anchors.TopLeft, x, RowTop(0) - 50f, ColumnWidth, 360f));
        var picker = holder.SceneObject.AddComponent<VKD_ColorPickerBySliders_1>();
        var swatch = UiFactory.Image(holder.Transform, "Swatch", UiPlace.Anchored(Anchors.TopLeft, 0f, 0f, ColumnWidth - 16f, 70f), Color.White, null, 14f);
        swatch.outlineWidth = 2f;
        swatch.outlineColor = UiTheme.Outline;
        // Links the swatch to the picker, so the sliders need no listener of their own for it.
        var shows = holder.SceneObject.AddComponent<ColorSwatch>();
        shows.picker = picker;
        shows.swatch = swatch;
        var channels = new[] { ("Red", new Color(0.9f, 0.25f, 0.25f)), ("Green", new Color(0.25f, 0.8f, 0.35f)), ("Blue", new Color(0.3f, 0.5f, 1f)) };
        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            var (channel, tint) = channels[i];
            UiFactory.Label(holder.Transform, channel + " Caption", channel, UiPlace.Anchored(Anchors.TopLeft, 0f, -96f - i * 88f, 110f, 52f), CaptionFont, UiTheme.TextMuted, TextAnchor.MiddleLeft);
            var slider = UiFactory.Slider(holder.Transform, channel + " Slider", UiPlace.Anchored(Anchors.TopLeft, 120f, -96f - i * 88f, ColumnWidth - 236f, 52f), 0f, 1f, 1f);
            if (slider.fillRect?.SceneObject.GetComponent<Image>() is { } fill) fill.color = tint;
            SliderReading(holder.Transform, channel + " Value", slider, ColumnWidth - 104f, -96f - i * 88f);
            slider.onValueChanged.AddListener(_ =>
            {
                // The picker must take in the sliders' new values before the handler reads its
                // colour, otherwise the handler would work with the previous one.
                picker.ReadSliders();
                handler(picker);
            });
            sliders[i] = slider;
        }
        (picker.redSlider, picker.greenSlider, picker.blueSlider) = (sliders[0], sliders[1], sliders[2]);
        // Gives the picker its starting colour from the three sliders at 1, without calling the
        // handler, so building the page does not recolour the bus.
        picker.ReadSliders();
        return picker;
    }

    /// <summary>
    /// Slots run from 0 to 3: the last spans 872 to 1128, and a fifth would start at 1148 and run
    /// past the card's 1180.
    /// </summary>
    private static Button Bottom(Transform card, string name, string caption, int slot, ButtonStyle style) =>
        UiFactory.Button(card, name, caption, UiPlace.Anchored(Anchors.BottomLeft, ColumnA + slot * 276f, 36f, 256f, 96f), style, 36f);
}
