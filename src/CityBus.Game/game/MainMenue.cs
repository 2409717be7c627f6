using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Services;
using CityBus.Engine.Storage;
using CityBus.Engine.UI;
using CityBus.Game.Content.Levels;
using CityBus.Game.Platform;
using CityBus.Game.Settings;

namespace CityBus.Game.Game;

/// <summary>
/// The menu scene's one controller: every menu button calls <see cref="MAinMenu"/> with its own name, the
/// level buttons call <see cref="levelSelect"/>. It keeps exactly one panel up at a time, runs the garage
/// (the camera gliding between the three buses, buying and choosing one), shows the coin balance and,
/// behind the loading screen, opens the driving scene.
/// </summary>
public sealed class MainMenue : Behaviour
{
    /// <summary>Seconds between choosing a level and the driving scene opening.</summary>
    public const float LoadingSeconds = 3f;

    /// <summary>Seconds after choosing a level at which the top banner goes.</summary>
    public const float CloseAdSeconds = 2f;

    /// <summary>Fraction of the remaining way the garage camera moves per frame before and after browsing.</summary>
    public const float SlowGlide = 0.02f, FastGlide = 0.06f;

    public SceneObject? Main_Menu_Panel;
    public SceneObject? Quite_Game_Panel;
    public SceneObject? Setting_Panel;
    public SceneObject? Mode_Selection_Panel;
    public SceneObject? Bus_Selection_Panel;
    public SceneObject? Loading_Screen;
    public SceneObject? Level_Selection_Panel1;
    public SceneObject? Level_Selection_Panel2;

    /// <summary>The two pages of the parking levels, flipped by the page arrows.</summary>
    public SceneObject? Panel_1, Panel_2;

    /// <summary>The page arrows themselves.</summary>
    public SceneObject? Right_Btn, Left_Btn;

    /// <summary>The garage's bus models, by bus index.</summary>
    public List<SceneObject> buses = new();

    /// <summary>Buy button of each bus, by bus index (entry 0 is never shown: bus 0 is owned from the start).</summary>
    public List<SceneObject> buyBus_1 = new();

    /// <summary>Entry 0 is the garage's select button.</summary>
    public List<SceneObject> Buse_SelectionBtn = new();

    /// <summary>Lock picture of each bus, by bus index (entry 0 is never shown).</summary>
    public List<SceneObject> Lock_Imaes = new();

    /// <summary>One object per bus, shown while that bus is in view.</summary>
    public List<SceneObject> Upgrade = new();

    /// <summary>Set once the player browses the garage: the camera then follows the bus in view, faster.</summary>
    public bool Camera_speed;

    public SceneObject? Camer_Garage;

    /// <summary>Camera pose for each bus, by bus index.</summary>
    public List<Transform> Garage_Points = new();

    public SceneObject? On_Music, Off_music;
    public SceneObject? On_Sound, Off_Sound;

    /// <summary>The bus in view, 0..2.</summary>
    public int nextprevbtncounter;

    /// <summary>Shows the coin balance.</summary>
    public Label? winscore;

    /// <summary>The garage's line over the buttons: why a bus in view cannot be driven, or what a purchase lacks.</summary>
    public Label? garageMessage;

    /// <summary>Seconds the garage's "not enough coins" line stays up after a press of BUY.</summary>
    public const float ShortfallSeconds = 3f;

    private float shortfallUntil = float.MinValue;
    private int shortfallBus = -1;

    // The balance changes rarely; the label's text is only rebuilt when it does.
    private int shownScore = int.MinValue;

    protected override void OnCreated()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    protected override void OnFirstFrame()
    {
        nextprevbtncounter = 0;
        ShowSwitchFaces();
        if (Preferences.GetInt(ProgressKeys.Isnext) == 1)
        {
            int level = Preferences.GetInt(ProgressKeys.Level);
            if (((level >= 0 && level < ProgressKeys.LastPickDropLevel) || (level > ProgressKeys.LastPickDropLevel && level < ProgressKeys.LastParkingLevel))
                && LevelCatalog.IsAvailable(level + 1))
            {
                levelSelect(level + 1);
            }
            else
            {
                Show(Mode_Selection_Panel);
                Hide(Level_Selection_Panel1);
                Hide(Level_Selection_Panel2);
                Hide(Bus_Selection_Panel);
                Hide(Main_Menu_Panel);
            }
            Preferences.SetInt(ProgressKeys.Isnext, 0);
        }
        AdPolicy.HideBanner(AdPosition.Top);
        if (Loading_Screen == null || !Loading_Screen.ActiveSelf) AdPolicy.ShowBanner(AdPosition.Top);
    }

    protected override void OnFrame()
    {
        GlideGarageCamera();
        ShowBalance();
        ShowBusInView();
    }

    /// <summary>Writes the chosen level and opens it behind the loading screen. Does not check the unlock keys: the level buttons do.</summary>
    public void levelSelect(int x)
    {
        Preferences.SetInt(ProgressKeys.Level, x);
        Hide(Level_Selection_Panel1);
        Hide(Level_Selection_Panel2);
        LoadingFun();
    }

    public void LoadingFun()
    {
        Show(Loading_Screen);
        Schedule(nameof(NextScene), LoadingSeconds);
        Schedule(nameof(CloseAdd), CloseAdSeconds);
        AdPolicy.ShowInterstitial();
    }

    public void CloseAdd() => AdPolicy.HideBanner(AdPosition.Top);

    public void NextScene()
    {
        CancelScheduled(nameof(NextScene));
        SceneLoader.Load(SceneNames.GamePlay);
    }

    /// <summary>Every menu button, passing its own name; any other name does nothing.</summary>
    public void MAinMenu(string btn_Name)
    {
        switch (btn_Name)
        {
            case "Play":
                Hide(Main_Menu_Panel);
                Show(Bus_Selection_Panel);
                AdPolicy.HideBanner(AdPosition.BottomLeft);
                AdPolicy.ShowBanner(AdPosition.BottomLeft);
                break;
            case "Garage":
                Hide(Main_Menu_Panel);
                Show(Bus_Selection_Panel);
                break;
            case "BusSelected":
                if (nextprevbtncounter is >= 0 and < ProgressKeys.BusCount) Preferences.SetInt(ProgressKeys.SelectedBus, nextprevbtncounter);
                Hide(Main_Menu_Panel);
                Show(Mode_Selection_Panel);
                Hide(Bus_Selection_Panel);
                AdPolicy.HideBanner(AdPosition.BottomLeft);
                break;
            case "BuyBuses":
                BuyBusInView();
                break;
            case "Quite":
                Show(Quite_Game_Panel);
                Hide(Main_Menu_Panel);
                HideBottomBanners();
                ShowBottomBanners(rightFirst: true);
                break;
            case "QuiteYes":
                Application.Quit();
                break;
            case "QuiteNo":
                Show(Main_Menu_Panel);
                Hide(Quite_Game_Panel);
                HideBottomBanners();
                break;
            case "Setting":
                Hide(Main_Menu_Panel);
                Show(Setting_Panel);
                HideBottomBanners();
                ShowBottomBanners(rightFirst: true);
                break;
            case "Back_Setting":
                Show(Main_Menu_Panel);
                Hide(Setting_Panel);
                HideBottomBanners();
                break;
            case "Right_Panel_1":
                Hide(Panel_1);
                Show(Panel_2);
                Hide(Right_Btn);
                Show(Left_Btn);
                break;
            case "Left_Panel_2":
                Show(Panel_1);
                Hide(Panel_2);
                Hide(Left_Btn);
                Show(Right_Btn);
                break;
            case "More_Games":
                Application.OpenURL(StoreLinks.MoreGames);
                break;
            case "Rate_Us":
                Application.OpenURL(StoreLinks.RateUs);
                break;
            case "Privacy_Policy":
                Application.OpenURL(StoreLinks.PrivacyPolicy);
                break;
            case "BackePickDropSelection":
                Hide(Level_Selection_Panel1);
                Show(Mode_Selection_Panel);
                HideBottomBanners();
                break;
            case "BackeParkingSelection":
                Hide(Level_Selection_Panel2);
                Show(Mode_Selection_Panel);
                HideBottomBanners();
                break;
            case "BackeModeSelection":
                Hide(Mode_Selection_Panel);
                Show(Bus_Selection_Panel);
                break;
            case "BackeBusSelection":
                Hide(Bus_Selection_Panel);
                Show(Main_Menu_Panel);
                AdPolicy.HideBanner(AdPosition.BottomLeft);
                break;
            case "PickDrop":
                Show(Level_Selection_Panel1);
                Hide(Mode_Selection_Panel);
                HideBottomBanners();
                ShowBottomBanners(rightFirst: false);
                break;
            case "Parking":
                Show(Level_Selection_Panel2);
                Hide(Mode_Selection_Panel);
                HideBottomBanners();
                ShowBottomBanners(rightFirst: false);
                break;
            // The music button switches the music only, the sound button every other sound; both are kept.
            case "Music_Off":
                SettingRows.MusicOn.Set(EngineContext.Current, true);
                ShowSwitchFaces();
                break;
            case "Music_On":
                SettingRows.MusicOn.Set(EngineContext.Current, false);
                ShowSwitchFaces();
                break;
            case "Sound_Off":
                SettingRows.SoundOn.Set(EngineContext.Current, true);
                ShowSwitchFaces();
                break;
            case "Sound_On":
                SettingRows.SoundOn.Set(EngineContext.Current, false);
                ShowSwitchFaces();
                break;
            case "Right":
                Camera_speed = true;
                nextprevbtncounter = nextprevbtncounter >= ProgressKeys.BusCount - 1 ? 0 : nextprevbtncounter + 1;
                break;
            case "Left":
                Camera_speed = true;
                nextprevbtncounter = nextprevbtncounter <= 0 ? ProgressKeys.BusCount - 1 : nextprevbtncounter - 1;
                break;
        }
    }

    /// <summary>The music and sound buttons show the saved switches (the "on" face while on).</summary>
    private void ShowSwitchFaces()
    {
        var context = EngineContext.Current;
        bool music = SettingRows.MusicOn.Get(context), sound = SettingRows.SoundOn.Get(context);
        On_Music?.SetActive(music);
        Off_music?.SetActive(!music);
        On_Sound?.SetActive(sound);
        Off_Sound?.SetActive(!sound);
    }

    // Too few coins, or bus 0 in view: nothing is bought; with too few coins the garage says how many more it takes.
    private void BuyBusInView()
    {
        int coins = ProgressKeys.ReadCoins();
        int price = PriceOf(nextprevbtncounter);
        if (price > 0 && coins < price && garageMessage != null)
        {
            garageMessage.text = ShortfallText(price - coins);
            shortfallUntil = Time.unscaledTime + ShortfallSeconds;
            shortfallBus = nextprevbtncounter;
        }
        if (nextprevbtncounter == 2)
        {
            if (coins < ProgressKeys.Bus2Price) return;
            Preferences.SetInt(ProgressKeys.Winscore, coins - ProgressKeys.Bus2Price);
            Preferences.SetInt(ProgressKeys.BuyBus2, ProgressKeys.Bus2OwnedValue);
        }
        else if (nextprevbtncounter == 1)
        {
            if (coins < ProgressKeys.Bus1Price) return;
            Preferences.SetInt(ProgressKeys.Winscore, coins - ProgressKeys.Bus1Price);
            Preferences.SetInt(ProgressKeys.BuyBus1, ProgressKeys.Bus1OwnedValue);
        }
    }

    // A fixed fraction of the remaining way per frame, not scaled by the frame time.
    private void GlideGarageCamera()
    {
        if (Camer_Garage == null) return;
        int index = Camera_speed ? nextprevbtncounter : 0;
        if ((uint)index >= (uint)Garage_Points.Count) return;
        var target = Garage_Points[index];
        float factor = Camera_speed ? FastGlide : SlowGlide;
        var camera = Camer_Garage.Transform;
        camera.Position = Vector3.Lerp(camera.Position, target.Position, factor);
        camera.Rotation = target.Rotation;
    }

    private void ShowBalance()
    {
        if (winscore == null) return;
        int coins = ProgressKeys.ReadCoins();
        if (coins == shownScore) return;
        shownScore = coins;
        winscore.text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string ShortfallText(int missing) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Not enough coins: {missing} more needed");

    /// <summary>What the garage says over a bus not owned yet, in place of its missing PLAY.</summary>
    public static string LockedText(int bus) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Locked: buy this bus for {PriceOf(bus)} coins to drive it");

    private static int PriceOf(int bus) => bus switch { 1 => ProgressKeys.Bus1Price, 2 => ProgressKeys.Bus2Price, _ => 0 };

    private static readonly string[] lockedTexts = { "", LockedText(1), LockedText(2) };

    // The line is set only when what it should say changes, so the garage allocates nothing per frame.
    private void ShowGarageMessage(int inView, bool owned)
    {
        if (garageMessage == null) return;
        bool shortfall = shortfallBus == inView && Time.unscaledTime < shortfallUntil && !owned;
        if (!shortfall)
        {
            shortfallBus = -1;
            string text = owned || (uint)inView >= (uint)lockedTexts.Length ? "" : lockedTexts[inView];
            if (!ReferenceEquals(garageMessage.text, text)) garageMessage.text = text;
        }
        bool show = garageMessage.text.Length > 0;
        var band = garageMessage.Transform.Parent?.SceneObject;
        if (band != null && band.ActiveSelf != show) band.SetActive(show);
    }

    private void ShowBusInView()
    {
        int inView = nextprevbtncounter;
        foreach (var bus in buses) bus.SetActive(true);
        SetEntry(Lock_Imaes, 0, false);
        SetEntry(buyBus_1, 0, false);
        for (int i = 1; i < ProgressKeys.BusCount; i++)
        {
            SetEntry(Lock_Imaes, i, i == inView);
            SetEntry(buyBus_1, i, i == inView);
        }
        for (int i = 0; i < ProgressKeys.BusCount; i++) SetEntry(Upgrade, i, i == inView);

        if (inView == 0)
        {
            SetEntry(Buse_SelectionBtn, 0, true);
        }
        else if (inView is 1 or 2)
        {
            bool owned = ProgressKeys.OwnsBus(inView);
            SetEntry(buyBus_1, inView, !owned);
            SetEntry(Lock_Imaes, inView, !owned);
            SetEntry(Buse_SelectionBtn, 0, owned);
        }
        ShowGarageMessage(inView, inView == 0 || ProgressKeys.OwnsBus(inView));
    }

    private static void HideBottomBanners()
    {
        AdPolicy.HideBanner(AdPosition.BottomLeft);
        AdPolicy.HideBanner(AdPosition.BottomRight);
    }

    // The quit and settings panels put up the right banner first, the level panels the left one.
    private static void ShowBottomBanners(bool rightFirst)
    {
        if (rightFirst)
        {
            AdPolicy.ShowBanner(AdPosition.BottomRight);
            AdPolicy.ShowBanner(AdPosition.BottomLeft);
        }
        else
        {
            AdPolicy.ShowBanner(AdPosition.BottomLeft);
            AdPolicy.ShowBanner(AdPosition.BottomRight);
        }
    }

    private static void SetEntry(List<SceneObject> list, int index, bool on)
    {
        if (index < list.Count) list[index].SetActive(on);
    }

    private static void Show(SceneObject? panel) => panel?.SetActive(true);

    private static void Hide(SceneObject? panel) => panel?.SetActive(false);
}
