using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Platform;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Ui;

namespace CityBus.Game.Content.Controls;

/// <summary>The on-screen driving controls of one scene and the router that feeds them to the bus.</summary>
public sealed record TouchControlSet(
    SceneObject Container,
    VKD_MobileButtons_1 Router,
    MobileControlsManager Layouts);

/// <summary>
/// Builds the touch driving controls: gas and brake pedals at the bottom right, steer-left and
/// steer-right buttons or the steering wheel at the bottom left, the hand brake over the pedals, the
/// high-beam (horn) button over the hand brake and a boost button for vehicles that have boost. The controls go under the given container (the part of the
/// screen a stop hides); the router, the layout manager and the link between them are objects of their
/// own, so the router keeps writing while the controls are hidden.
/// </summary>
public static class TouchControls
{
    public const string ContainerName = "Touch Controls";
    public const string GasName = "Gas Pedal";
    public const string BrakeName = "Brake Pedal";
    public const string LeftName = "Steer Left";
    public const string RightName = "Steer Right";
    public const string WheelName = "Steering Wheel";
    public const string HandbrakeName = "Hand Brake";
    public const string BoostName = "Boost";
    public const string HighBeamName = "High Beam";
    public const string RouterName = "Mobile Buttons";
    public const string LayoutsName = "Mobile Controls";

    private static readonly Color PedalColor = Color.FromBytes(58, 68, 88, 240);
    private static readonly Color KnobColor = new(0.08f, 0.11f, 0.17f, 0.62f);

    public static TouchControlSet Build(Transform parent)
    {
        var container = UiFactory.Rect(parent, ContainerName, UiPlace.Fill()).SceneObject;
        var root = container.Transform;

        // The wheel first: the steer buttons sit on the same spot and are asked for hits before it.
        var wheel = Wheel(root);
        var left = SteerButton(root, LeftName, 60f, left: true);
        var right = SteerButton(root, RightName, 300f, left: false);
        var brake = Pedal(root, BrakeName, "BRAKE", UiTheme.Danger, -290f, 230f, 250f);
        var gas = Pedal(root, GasName, "GAS", UiTheme.Success, -50f, 200f, 330f);
        var handbrake = RoundButton(root, HandbrakeName, "P", UiPlace.Anchored(Anchors.BottomRight, -325f, 340f, 160f, 160f), UiTheme.Secondary, UiTheme.Danger, 76f);
        var boost = RoundButton(root, BoostName, "BOOST", UiPlace.Anchored(Anchors.BottomRight, -70f, 420f, 160f, 160f), UiTheme.Accent, UiTheme.TextDark, 34f);
        var highBeam = HighBeamButton(root);

        // Made after the controls, so it runs after them each frame and passes on this frame's values.
        var router = new SceneObject(RouterName).AddComponent<VKD_MobileButtons_1>();
        router.steeringWheel = wheel;
        router.leftButton = left;
        router.rightButton = right;
        router.brakeButton = brake;
        router.gasButton = gas;
        router.handbrakeButton = handbrake;
        router.NOSButton = boost;
        router.headLightsButton = highBeam;

        var layouts = new SceneObject(LayoutsName);
        var manager = layouts.AddComponent<MobileControlsManager>();
        layouts.AddComponent<TouchLayoutLink>().router = router;
        return new TouchControlSet(container, router, manager);
    }

    private static VKD_UIController_1 Pedal(Transform root, string name, string caption, Color captionColor, float x, float width, float height)
    {
        var image = UiFactory.Image(root, name, UiPlace.Anchored(Anchors.BottomRight, x, 50f, width, height), PedalColor, Sprites.Pedal);
        image.shadow = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiFactory.Label(image.Transform, "Caption", caption, UiPlace.Anchored(Anchors.Bottom, 0f, 16f, width - 30f, 44f), 30f, captionColor, bold: true);
        return image.SceneObject.AddComponent<VKD_UIController_1>();
    }

    private static VKD_UIController_1 SteerButton(Transform root, string name, float x, bool left)
    {
        var button = UiFactory.IconButton(root, name, Sprites.ArrowRight, UiPlace.Anchored(Anchors.BottomLeft, x, 60f, 210f, 210f));
        var image = button.GetComponent<Image>()!;
        image.color = KnobColor;
        image.outlineWidth = 3f;
        image.outlineColor = new Color(1f, 1f, 1f, 0.35f);
        if (left) button.Transform.Find("Icon")!.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        return button.SceneObject.AddComponent<VKD_UIController_1>();
    }

    private static VKD_UIController_1 RoundButton(Transform root, string name, string caption, UiPlace place, Color color, Color textColor, float fontSize)
    {
        var image = UiFactory.Image(root, name, place, color, Sprites.Circle);
        image.shadow = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        UiFactory.Label(image.Transform, "Caption", caption, UiPlace.Fill(14f), fontSize, textColor, bold: true);
        return image.SceneObject.AddComponent<VKD_UIController_1>();
    }

    // Held, it flashes the high beam and sounds the horn, as the high-beam key does.
    private static VKD_UIController_1 HighBeamButton(Transform root)
    {
        var image = UiFactory.Image(root, HighBeamName, UiPlace.Anchored(Anchors.BottomRight, -335f, 530f, 140f, 140f), UiTheme.Secondary, Sprites.Circle);
        image.shadow = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        var icon = UiFactory.Image(image.Transform, "Icon", UiPlace.Anchored(Anchors.Top, 0f, -14f, 76f, 76f), UiTheme.Primary, DashboardIcons.Headlights);
        icon.raycastTarget = false;
        UiFactory.Label(image.Transform, "Caption", "HORN", UiPlace.Anchored(Anchors.Bottom, 0f, 14f, 120f, 36f), 26f, UiTheme.Text, bold: true);
        return image.SceneObject.AddComponent<VKD_UIController_1>();
    }

    // A dark disc under the white wheel keeps it readable over a bright road; both turn together.
    private static VKD_UISteeringWheelController_1 Wheel(Transform root)
    {
        // Pivot in the middle: the wheel turns about its centre.
        var place = new UiPlace(Anchors.BottomLeft, Anchors.BottomLeft, Anchors.Center, new Vector2(60f + 200f, 36f + 200f), new Vector2(400f, 400f));
        var disc = UiFactory.Image(root, WheelName, place, KnobColor, Sprites.Circle);
        var rim = UiFactory.Image(disc.Transform, "Rim", UiPlace.Fill(6f), Color.FromBytes(236, 240, 246, 240), Sprites.SteeringWheel);
        rim.raycastTarget = false;
        disc.SceneObject.AddComponent<CanvasGroup>();
        disc.SceneObject.AddComponent<PointerEvents>();
        var wheel = disc.SceneObject.AddComponent<VKD_UISteeringWheelController_1>();
        disc.SceneObject.SetActive(false);
        return wheel;
    }
}
