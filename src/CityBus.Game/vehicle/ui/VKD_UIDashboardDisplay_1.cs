using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;
using CityBus.Game.Platform;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// The score panel of the highway template (score, speed, distance, combo, time left, bomb health) with
/// badges that slide in while their bonus runs. Its values come from the template's player handler once
/// one has spawned; a scene without one leaves the panel as it is. The registry also sets which layout
/// shows through <see cref="displayType"/>.
/// </summary>
public sealed class VKD_UIDashboardDisplay_1 : Behaviour
{
    /// <summary>Seconds between two rebuilds of the texts: 25 a second is plenty to read and spares the frames.</summary>
    public const float TextInterval = 0.04f;

    /// <summary>Canvas units a hidden badge slides off its rest place.</summary>
    public const float BadgeTravel = 500f;

    public DisplayType displayType = DisplayType.Full;

    public TZ_PlayerHandler? player;

    public Label? score, timeLeft, combo, speed, distance, highSpeed, oppositeDirection;
    public Slider? bombSlider;

    public Image? comboMImage;
    public Vector2 comboDefPos;
    public Image? highSpeedImage;
    public Vector2 highSpeedDefPos;
    public Image? oppositeDirectionImage;
    public Vector2 oppositeDirectionDefPos;
    public Image? timeAttackImage;
    public RectTransform? bombRect;
    public Vector2 bombDefPos;

    public enum DisplayType { Full = 0, Customization = 1, TopButtonsOnly = 2, Off = 3 }

    [NotCopied] private TextRefresh? display;
    [NotCopied] private TZ_PlayerHandler.onPlayerSpawned? onSpawned;
    [NotCopied] private bool listening;
    [NotCopied] private EngineContext? listeningIn;

    public void SetDisplayType(DisplayType type) => displayType = type;

    public void TZ_PlayerHandler_OnPlayerSpawned(TZ_PlayerHandler spawned)
    {
        // The event is static: a player in an engine context running beside this one (on another thread) is not ours.
        if (listeningIn == null || ReferenceEquals(EngineContext.Current, listeningIn)) player = spawned;
    }

    protected override void OnCreated()
    {
        comboMImage = combo?.GetComponentInParent<Image>();
        comboDefPos = Anchored(comboMImage);
        highSpeedImage = highSpeed?.GetComponentInParent<Image>();
        highSpeedDefPos = Anchored(highSpeedImage);
        oppositeDirectionImage = oppositeDirection?.GetComponentInParent<Image>();
        oppositeDirectionDefPos = Anchored(oppositeDirectionImage);
        timeAttackImage = timeLeft?.GetComponentInParent<Image>();
        bombRect = bombSlider?.GetComponent<RectTransform>();
        bombDefPos = bombRect?.anchoredPosition ?? Vector2.Zero;
        // Made once: the panel is switched off and on at every stop.
        display = new TextRefresh(this);
        onSpawned = TZ_PlayerHandler_OnPlayerSpawned;
    }

    protected override void OnEnabled()
    {
        if (!listening)
        {
            listeningIn = EngineContext.Current;
            TZ_PlayerHandler.OnPlayerSpawned += onSpawned ??= TZ_PlayerHandler_OnPlayerSpawned;
            listening = true;
        }
        (display ??= new TextRefresh(this)).Start();
    }

    protected override void OnDisabled()
    {
        TZ_PlayerHandler.OnPlayerSpawned -= onSpawned;
        listening = false;
    }

    /// <summary>The texts, rebuilt every <see cref="TextInterval"/> seconds while the panel shows.</summary>
    private sealed class TextRefresh(VKD_UIDashboardDisplay_1 panel) : ReusableSequence(panel)
    {
        private static readonly WaitSeconds Interval = Wait.Seconds(TextInterval);

        protected override bool RunStep(int index, out object? wait)
        {
            wait = Interval;
            if (index > 0) panel.ShowTexts();
            return true;
        }
    }

    private void ShowTexts()
    {
        var p = player;
        if (p == null || !p.IsAlive) return;
        SetNumber(score, p.score, "F0");
        SetNumber(speed, p.speed, "F0");
        SetNumber(distance, p.distance, "F2");
        SetNumber(highSpeed, p.highSpeedCurrent, "F1");
        SetNumber(oppositeDirection, p.oppositeDirectionCurrent, "F1");
        SetNumber(timeLeft, p.timeLeft, "F1");
        SetNumber(combo, p.combo, "F0");
        if (bombSlider != null && TZ_GamePlayHandler.Instance is { mode: TZ_GamePlayHandler.Mode.Bomb })
            bombSlider.value = p.bombHealth / 100f;
    }

    protected override void OnFrame()
    {
        var p = player;
        if (p == null || !p.IsAlive) return;
        float t = Maths.Clamp01(Time.deltaTime * 5f);
        Slide(comboMImage?.rectTransform, comboDefPos, p.combo >= 2, -BadgeTravel, t);
        Slide(highSpeedImage?.rectTransform, highSpeedDefPos, p.highSpeedCurrent > 0.1f, BadgeTravel, t);
        Slide(oppositeDirectionImage?.rectTransform, oppositeDirectionDefPos, p.oppositeDirectionCurrent > 0.1f, -BadgeTravel, t);
        Slide(bombRect, bombDefPos, p.bombTriggered, -BadgeTravel, t);

        var handler = TZ_GamePlayHandler.Instance;
        if (handler == null) return;
        ShowWhen(timeAttackImage?.SceneObject, handler.mode == TZ_GamePlayHandler.Mode.TimeAttack);
        ShowWhen(bombSlider?.SceneObject, handler.mode == TZ_GamePlayHandler.Mode.Bomb);
    }

    private static void Slide(RectTransform? badge, Vector2 rest, bool shown, float hiddenOffset, float t)
    {
        if (badge == null) return;
        var target = new Vector2(shown ? rest.X : rest.X + hiddenOffset, rest.Y);
        badge.anchoredPosition += (target - badge.anchoredPosition) * t;
    }

    private static void ShowWhen(SceneObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    private static void SetNumber(Label? label, double value, string format) => label?.ShowNumber(value, format);

    private static Vector2 Anchored(Image? image) => image?.rectTransform.anchoredPosition ?? Vector2.Zero;
}
