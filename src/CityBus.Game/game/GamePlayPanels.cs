using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Game.Replay;
using CityBus.Game.Ui;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Game;

/// <summary>
/// The driving scene's own widgets: the pause, horn and control-change buttons over the road, and the
/// completion, failure and pause panels. Every button is wired by its name to the level flow manager,
/// the way the scene's buttons pass their own names. The panels start hidden; the manager shows them.
/// </summary>
public static class GamePlayPanels
{
    public const string CompletePanelName = "Complete Panel";
    public const string FailedPanelName = "Failed Panel";
    public const string PausePanelName = "Pause Panel";
    public const string NextButtonName = "Next";
    public const string ControlChangeButtonName = "ControlChange";

    private static readonly Vector2 CardSize = new(860, 620);

    /// <summary>Builds the widgets on a new canvas and hands the panels to <paramref name="manager"/>.</summary>
    public static Canvas Build(GameManagerScript manager)
    {
        var canvas = UiFactory.Canvas("GamePlay Canvas", 10);
        var root = canvas.Transform;

        var pause = UiFactory.Button(root, "Pause", "II", UiPlace.Anchored(Anchors.TopLeft, 36, -36, 120, 120), ButtonStyle.Secondary, 48);
        pause.AddNameListener(manager.GamePlay_Fun);
        var horn = UiFactory.Button(root, "Horn", "Horn", UiPlace.Anchored(Anchors.Right, -36, 120, 170, 120), ButtonStyle.Accent, 40);
        horn.AddNameListener(manager.GamePlay_Fun);
        var controls = UiFactory.IconButton(root, ControlChangeButtonName, Sprites.SteeringWheel, UiPlace.Anchored(Anchors.TopRight, -36, -36, 120, 120));
        controls.onClick.AddListener(manager.ControlChnage);
        // It switches the touch layouts only; with the keyboard there is nothing for it to change.
        if (VKD_Settings_1.Instance.controllerType == VKD_Settings_1.ControllerType.Keyboard) controls.SceneObject.SetActive(false);

        manager.complete_Panel = Complete(root, manager);
        manager.faild_Panel = Failed(root, manager);
        manager.pause_Panel = Paused(root, manager);
        return canvas;
    }

    private static SceneObject Complete(Transform root, GameManagerScript manager)
    {
        var (panel, card) = Card(root, CompletePanelName);
        Title(card, "Level complete!", UiTheme.Success);
        var texts = panel.AddComponent<LevelResultTexts>();
        texts.levelLabel = Line(card, "Level", 130, UiTheme.TextMuted, 38);
        UiFactory.Label(card, "Coins Earned Caption", "Coins earned", UiPlace.At(0, 40, 700, 50), 36, UiTheme.TextMuted);
        UiFactory.Label(card, "Coins Earned", "+" + ProgressKeys.CompletionReward, UiPlace.At(0, -30, 700, 96), 96, UiTheme.Accent, bold: true);
        texts.balanceLabel = Line(card, "Balance", -105, UiTheme.Text, 34);
        var next = UiFactory.Button(card, NextButtonName, "Next", UiPlace.Anchored(Anchors.Bottom, -270, 48, 240, 110), ButtonStyle.Success);
        next.onClick.AddListener(manager.Next_Fun);
        NamedButton(card, "Restart", "Restart", 0, ButtonStyle.Secondary, manager);
        NamedButton(card, "Home", "Home", 270, ButtonStyle.Secondary, manager);
        ReplayButtons.AddWatch(card);
        // The rating stands beside the card, which moves left to make room for it.
        card.SceneObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-300, 0);
        RatingPanel.Build(panel.Transform, 440);
        return panel;
    }

    private static SceneObject Failed(Transform root, GameManagerScript manager)
    {
        var (panel, card) = Card(root, FailedPanelName);
        Title(card, "Level failed", UiTheme.Danger);
        var texts = panel.AddComponent<LevelResultTexts>();
        texts.levelLabel = Line(card, "Level", 130, UiTheme.TextMuted, 38);
        UiFactory.Label(card, "Reason", "The bus went where buses must not.", UiPlace.At(0, 40, 760, 60), 40, UiTheme.Text);
        UiFactory.Label(card, "Coins Earned", "Coins earned: 0", UiPlace.At(0, -40, 700, 56), 38, UiTheme.TextMuted);
        texts.balanceLabel = Line(card, "Balance", -105, UiTheme.Text, 34);
        NamedButton(card, "Restart", "Restart", -140, ButtonStyle.Primary, manager);
        NamedButton(card, "Home", "Home", 140, ButtonStyle.Secondary, manager);
        ReplayButtons.AddWatch(card);
        return panel;
    }

    private static SceneObject Paused(Transform root, GameManagerScript manager)
    {
        var (panel, card) = Card(root, PausePanelName);
        Title(card, "Paused", UiTheme.Text);
        var texts = panel.AddComponent<LevelResultTexts>();
        texts.levelLabel = Line(card, "Level", 130, UiTheme.TextMuted, 38);
        texts.balanceLabel = Line(card, "Balance", 30, UiTheme.Text, 36);
        NamedButton(card, "Resume", "Resume", -270, ButtonStyle.Success, manager);
        NamedButton(card, "Restart", "Restart", 0, ButtonStyle.Secondary, manager);
        NamedButton(card, "Home", "Home", 270, ButtonStyle.Secondary, manager);
        return panel;
    }

    /// <summary>A dimmed full-screen layer (it takes every touch) with a card in the middle; both start hidden.</summary>
    private static (SceneObject Panel, Transform Card) Card(Transform root, string name)
    {
        var dim = UiFactory.Image(root, name, UiPlace.Fill(), new Color(0.02f, 0.04f, 0.08f, 0.55f));
        var card = UiFactory.Panel(dim.Transform, "Card", UiPlace.At(0, 0, CardSize.X, CardSize.Y));
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, card.Transform);
    }

    private static void Title(Transform card, string text, Color color) =>
        UiFactory.Label(card, "Title", text, UiPlace.Anchored(Anchors.Top, 0, -40, 780, 90), UiTheme.TitleFont + 8, color, bold: true);

    private static Label Line(Transform card, string name, float y, Color color, float size) =>
        UiFactory.Label(card, name, "", UiPlace.At(0, y, 760, 56), size, color);

    private static void NamedButton(Transform card, string name, string caption, float x, ButtonStyle style, GameManagerScript manager)
    {
        var button = UiFactory.Button(card, name, caption, UiPlace.Anchored(Anchors.Bottom, x, 48, 240, 110), style);
        button.AddNameListener(manager.GamePlay_Fun);
    }
}

/// <summary>The level's name when a panel opens, and the coin balance while it is up (rewritten only when it changes).</summary>
public sealed class LevelResultTexts : Behaviour
{
    public Label? levelLabel;
    public Label? balanceLabel;
    private int shownBalance = int.MinValue;

    protected override void OnEnabled()
    {
        var manager = GameManagerScript.Live;
        if (levelLabel != null && manager != null) levelLabel.text = LevelName(manager.levelno);
        shownBalance = int.MinValue;
        UpdateBalance();
    }

    protected override void OnFrame() => UpdateBalance();

    /// <summary>"Route 4" for pick-up and drop-off levels, "Parking 3" for parking levels (numbered from 1 in each mode).</summary>
    public static string LevelName(int level) =>
        ProgressKeys.IsPickDropLevel(level) ? $"Route {level + 1}" : $"Parking {level - ProgressKeys.FirstParkingLevel + 1}";

    private void UpdateBalance()
    {
        int balance = ProgressKeys.ReadCoins();
        if (balance == shownBalance || balanceLabel == null) return;
        shownBalance = balance;
        balanceLabel.text = $"Coins: {balance}";
    }
}
