/*
 * Fills a canvas with sample widgets on two panels and ties their events to one UiGalleryDemo
 * component. Build makes the canvas, the status label and the demo object first, because both
 * panel builders hand the demo's methods to listeners, and the driving panel also stores the door,
 * gauge and wheel in its fields. After that the code here runs only through those listeners, which
 * report what was changed and, for some widgets, refresh a value label or the door's flag.
 * Starting states are set by hand beside the widgets, since listeners are attached after the
 * widgets already have their values.
 */
using CityBus.Engine.Animation;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Scenes.TestScenes;

/// <summary>
/// The widget gallery ("--scene ui-test"): one of each widget in the game's look, a sliding bus door
/// driven by an animator's "Open" flag, a gear lever, a round gauge and a steering wheel to turn.
/// </summary>
public static class UiTestScene
{
    public const string Name = "ui-test";

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Gallery Canvas");
        var root = canvas.Transform;
        UiFactory.Image(root, "Backdrop", UiPlace.Fill(), Color.FromBytes(16, 22, 34));

        UiFactory.Label(root, "Title", "Widget gallery", UiPlace.Anchored(Anchors.TopLeft, 90, -50, 1000, 80), UiTheme.TitleFont, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        var status = UiFactory.Label(root, "Status", "Click, drag and type: every widget reports here.", UiPlace.Anchored(Anchors.TopLeft, 92, -128, 1500, 50),
            30f, UiTheme.TextMuted, TextAnchor.MiddleLeft);

        // The demo must exist before the panels are built: their lambdas capture it, and its
        // status label is set first so that a report has somewhere to go.
        var demo = new SceneObject("Gallery Demo").AddComponent<UiGalleryDemo>();
        demo.status = status;

        BuildControlsPanel(root, demo);
        BuildDrivingPanel(root, demo);
    }

    /// <summary>
    /// Places a caption in the left column at x = 50; y is negative because it counts down from the
    /// panel's top edge. The label is returned so that a caller can move it to another column, as
    /// the gear and gauge captions do through anchoredPosition.
    /// </summary>
    private static Label Caption(Transform parent, string name, string text, float y) =>
        UiFactory.Label(parent, name, text, UiPlace.Anchored(Anchors.TopLeft, 50, y, 600, 44), 30f, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);

    private static void BuildControlsPanel(Transform root, UiGalleryDemo demo)
    {
        var panel = UiFactory.Panel(root, "Controls Panel", UiPlace.Anchored(Anchors.Left, 90, -70, 860, 820)).Transform;
        UiFactory.Label(panel, "Heading", "Menu controls", UiPlace.Anchored(Anchors.TopLeft, 50, -36, 600, 60), 42f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);

        Caption(panel, "Buttons Caption", "BUTTONS", -112);
        // Three buttons 240 wide, set 260 apart at x = 50, 310 and 570, leave gaps of 20 and end
        // at 810, which keeps a margin of 50 in the 860-wide panel.
        var play = UiFactory.Button(panel, "Play", "PLAY", UiPlace.Anchored(Anchors.TopLeft, 50, -160, 240, 90));
        var garage = UiFactory.Button(panel, "Garage", "GARAGE", UiPlace.Anchored(Anchors.TopLeft, 310, -160, 240, 90), ButtonStyle.Secondary);
        var locked = UiFactory.Button(panel, "Locked", "LOCKED", UiPlace.Anchored(Anchors.TopLeft, 570, -160, 240, 90), ButtonStyle.Accent);
        // Shown in its disabled look. Its listener is still attached below, so the flag alone
        // decides whether it can be pressed.
        locked.interactable = false;
        play.AddNameListener(demo.OnButton);
        garage.AddNameListener(demo.OnButton);
        locked.AddNameListener(demo.OnButton);

        Caption(panel, "Toggles Caption", "TOGGLES", -280);
        var automatic = UiFactory.Toggle(panel, "Automatic", "Automatic gearbox", UiPlace.Anchored(Anchors.TopLeft, 50, -328, 380, 56), isOn: true);
        var abs = UiFactory.Toggle(panel, "ABS", "ABS", UiPlace.Anchored(Anchors.TopLeft, 470, -328, 300, 56));
        // Attached after the toggle was created with isOn: true, so the starting state is not
        // reported, only later changes.
        automatic.onValueChanged.AddListener(on => demo.Report($"Automatic gearbox {(on ? "on" : "off")}"));
        abs.onValueChanged.AddListener(on => demo.Report($"ABS {(on ? "on" : "off")}"));

        Caption(panel, "Sliders Caption", "SLIDERS", -416);
        // Runs from -5 to 5 and starts at 1.5, so its value label first reads "1.5°".
        var camber = UiFactory.Slider(panel, "Camber", UiPlace.Anchored(Anchors.TopLeft, 50, -470, 560, 50), -5f, 5f, 1.5f);
        var camberValue = UiFactory.Label(panel, "Camber Value", "", UiPlace.Anchored(Anchors.TopLeft, 630, -466, 190, 56), 32f, UiTheme.Text, TextAnchor.MiddleRight);
        camber.onValueChanged.AddListener(v => { camberValue.text = $"{v:0.0}°"; demo.Report($"Camber {v:0.0}°"); });
        // The listener has not run yet, so the label would stay empty until the first drag without
        // this line. Keep its format the same as in the listener.
        camberValue.text = $"{camber.value:0.0}°";
        // Whole numbers from 0 to 4 give five positions; the start at 2 shows as "Rim 2".
        var wheels = UiFactory.Slider(panel, "Wheels", UiPlace.Anchored(Anchors.TopLeft, 50, -540, 560, 50), 0f, 4f, 2f, wholeNumbers: true);
        var wheelsValue = UiFactory.Label(panel, "Wheels Value", "", UiPlace.Anchored(Anchors.TopLeft, 630, -536, 190, 56), 32f, UiTheme.Text, TextAnchor.MiddleRight);
        wheels.onValueChanged.AddListener(v => { wheelsValue.text = $"Rim {v:0}"; demo.Report($"Wheel set {v:0}"); });
        wheelsValue.text = $"Rim {wheels.value:0}";

        Caption(panel, "Drivetrain Caption", "DRIVETRAIN", -624);
        var drivetrain = UiFactory.Dropdown(panel, "Drivetrain", UiPlace.Anchored(Anchors.TopLeft, 50, -672, 360, 80), "Front wheels", "Rear wheels", "All wheels");
        // Selects index 1, "Rear wheels", without raising the change event, so the status line
        // keeps its opening text.
        drivetrain.SetValueWithoutNotify(1);
        // The event carries an index, so the text is looked up in the dropdown's own options when
        // the choice is made; renaming or reordering them needs no change here.
        drivetrain.onValueChanged.AddListener(i => demo.Report($"Drivetrain: {drivetrain.options[i].text}"));

        UiFactory.Label(panel, "Speed Caption", "MAX SPEED (KM/H)", UiPlace.Anchored(Anchors.TopLeft, 450, -624, 360, 44), 30f, UiTheme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var speed = UiFactory.InputField(panel, "Max Speed", UiPlace.Anchored(Anchors.TopLeft, 450, -672, 360, 80), "Type a number", InputContentType.IntegerNumber);
        // Reports once editing ends, not at each keystroke. The text is passed on without being
        // parsed, so an empty field needs its own message.
        speed.onEndEdit.AddListener(t => demo.Report(t.Length == 0 ? "Max speed left empty" : $"Max speed set to {t} km/h"));
    }

    private static void BuildDrivingPanel(Transform root, UiGalleryDemo demo)
    {
        var panel = UiFactory.Panel(root, "Driving Panel", UiPlace.Anchored(Anchors.Right, -90, -70, 860, 820)).Transform;
        UiFactory.Label(panel, "Heading", "Driving controls", UiPlace.Anchored(Anchors.TopLeft, 50, -36, 600, 60), 42f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);

        // The bus door: two leaves that fold to the sides while the animator's "Open" flag is set.
        Caption(panel, "Door Caption", "DOOR", -112);
        var frame = UiFactory.Image(panel, "Door Frame", UiPlace.Anchored(Anchors.TopLeft, 50, -160, 300, 380), Color.FromBytes(230, 176, 30), null, 16f).Transform;
        var opening = UiFactory.Image(frame, "Doorway", UiPlace.Fill(14f), Color.FromBytes(12, 16, 24), null, 8f);
        opening.raycastTarget = false;
        var leftLeaf = DoorLeaf(opening.Transform, "Left Leaf", 0f);
        var rightLeaf = DoorLeaf(opening.Transform, "Right Leaf", 1f);
        // The animator sits on the frame, while its clip scales the two leaves captured by the
        // lambda.
        var animator = frame.SceneObject.AddComponent<Animator>();
        animator.AddClip("Open", new ProceduralClip((weight, _) =>
        {
            // Eases the blend at both ends: a weight of 0.25 gives about 0.16, while 0.5 stays
            // 0.5.
            float eased = Maths.SmoothStep(0f, 1f, weight);
            // Only the width shrinks: closed is 1, halfway 0.59 and fully open 0.18, so a narrow
            // strip of each leaf stays visible at the side.
            var folded = new Vector3(1f - 0.82f * eased, 1f, 1f);
            leftLeaf.localScale = folded;
            rightLeaf.localScale = folded;
        }, blendSeconds: 0.9f));
        demo.door = animator;
        var doorToggle = UiFactory.Toggle(panel, "Door Open", "Open", UiPlace.Anchored(Anchors.TopLeft, 50, -565, 300, 56), isOn: true);
        doorToggle.onValueChanged.AddListener(on => { animator.SetBool("Open", on); demo.Report(on ? "Door opening" : "Door closing"); });
        // Sets the flag to match the toggle's starting state, because the listener above reacts
        // only to later changes.
        animator.SetBool("Open", true);
        demo.doorToggle = doorToggle;

        // A three-position gear lever: drive, neutral, reverse.
        Caption(panel, "Gear Caption", "GEAR", -112).rectTransform.anchoredPosition = new Vector2(400, -112);
        // Three steps put the lever at 0, 0.5 or 1. The handle takes 0.3 of 420, or 126, so its
        // centre moves 147 per step, close to the 150 between the gear letters.
        var lever = UiFactory.Scrollbar(panel, "Gear Lever", UiPlace.Anchored(Anchors.TopLeft, 400, -160, 84, 420), vertical: true, handleSize: 0.3f, numberOfSteps: 3);
        // Puts value 0 at the top, in line with the letter D; the gears array must keep this
        // top-to-bottom order.
        lever.direction = SliderDirection.TopToBottom;
        lever.value = 0f;
        string[] gears = { "D", "N", "R" };
        for (int i = 0; i < 3; i++)
            UiFactory.Label(panel, "Gear " + gears[i], gears[i], UiPlace.Anchored(Anchors.TopLeft, 496, -186 - i * 150, 60, 60), 36f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // Doubling turns 0, 0.5 and 1 into the indices 0, 1 and 2 for D, N and R; rounding keeps a
        // value such as 0.499 from being cut down to the wrong gear.
        lever.onValueChanged.AddListener(v => demo.Report($"Gear lever: {gears[(int)MathF.Round(v * 2f)]}"));

        // A round gauge made of a radial fill.
        Caption(panel, "Gauge Caption", "SPEED", -112).rectTransform.anchoredPosition = new Vector2(600, -112);
        var gaugeBack = UiFactory.Image(panel, "Gauge", UiPlace.Anchored(Anchors.TopLeft, 590, -160, 220, 220), UiTheme.Track, Sprites.Ring);
        var gauge = UiFactory.Image(gaugeBack.Transform, "Gauge Fill", UiPlace.Fill(0f), UiTheme.Accent);
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.radialInnerRadius = 0.72f;
        // Agrees with the "62" written below, a full circle standing for 100. Fill and text are
        // set separately, so change them together.
        gauge.fillAmount = 0.62f;
        gauge.raycastTarget = false;
        var gaugeValue = UiFactory.Label(gaugeBack.Transform, "Gauge Value", "62", UiPlace.At(0, 8, 160, 70), 56f, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        UiFactory.Label(gaugeBack.Transform, "Gauge Unit", "km/h", UiPlace.At(0, -42, 160, 40), 26f, UiTheme.TextMuted);
        demo.gauge = gauge;
        demo.gaugeValue = gaugeValue;

        // The steering wheel: drag around its centre to turn it.
        var wheel = UiFactory.Image(panel, "Steering Wheel", new UiPlace(Anchors.TopLeft, Anchors.TopLeft, Anchors.Center, new Vector2(700, -500), new Vector2(200, 200)), Color.FromBytes(220, 226, 236), Sprites.SteeringWheel);
        var events = wheel.SceneObject.AddComponent<PointerEvents>();
        // The wheel's pivot is its centre, so rotating this transform turns it in place instead of
        // swinging it round a corner.
        demo.wheel = wheel.rectTransform;
        events.pointerDown.AddListener(demo.OnWheelDown);
        events.drag.AddListener(demo.OnWheelDrag);
        // A release can arrive as the end of a drag or as a plain pointer-up, so both lead to
        // OnWheelUp, which has to bear being called twice for one gesture.
        events.endDrag.AddListener(demo.OnWheelUp);
        events.pointerUp.AddListener(demo.OnWheelUp);

        var pause = UiFactory.IconButton(panel, "Next", Sprites.ArrowRight, UiPlace.Anchored(Anchors.BottomRight, -50, 50, 110, 110), ButtonStyle.Primary);
        pause.AddNameListener(demo.OnButton);
        var horn = UiFactory.Button(panel, "Horn", "HORN", UiPlace.Anchored(Anchors.BottomLeft, 50, 50, 300, 110), ButtonStyle.Danger, 44f);
        horn.AddNameListener(demo.OnButton);
    }

    /// <summary>
    /// Builds one half of the door. A side of 0 spans the left half with its pivot at x = 0, and 1
    /// spans the right half with its pivot at x = 1; other values would not line up with a half.
    /// The size of -4 trims the leaf so that a gap shows where the two meet.
    /// </summary>
    private static RectTransform DoorLeaf(Transform parent, string name, float side)
    {
        // Pivot on the outer edge, so a leaf folds towards its side of the frame.
        var place = new UiPlace(new Vector2(side * 0.5f, 0f), new Vector2(0.5f + side * 0.5f, 1f), new Vector2(side, 0.5f), Vector2.Zero, new Vector2(-4f, -4f));
        var leaf = UiFactory.Image(parent, name, place, Color.FromBytes(62, 78, 104), null, 6f);
        leaf.outlineWidth = 3f;
        leaf.outlineColor = Color.FromBytes(150, 165, 190);
        // Anchored by fractions of the leaf and parented to it, so the glass narrows with the leaf
        // as the door folds.
        var glass = UiFactory.Image(leaf.Transform, "Glass", new UiPlace(new Vector2(0.14f, 0.38f), new Vector2(0.86f, 0.94f), Anchors.Center, Vector2.Zero, Vector2.Zero),
            Color.FromBytes(150, 200, 240, 190), null, 6f);
        glass.raycastTarget = false;
        leaf.raycastTarget = false;
        // The transform is what the door clip scales.
        return leaf.rectTransform;
    }
}
