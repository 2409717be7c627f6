using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Physics;
using CityBus.Engine.Rendering;
using CityBus.Engine.Storage;
using CityBus.Game.Platform;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Customization;

namespace CityBus.Game.Game;

/// <summary>
/// The driving scene's level flow: switches on the chosen level, puts the chosen bus on its start point,
/// picks the sky, and owns the level's end (completion, failure), the pause panel and the in-level buttons.
/// Completion is reported by the stop and parking sequences; this never decides it by itself.
/// </summary>
public sealed class GameManagerScript : Behaviour
{
    /// <summary>The registered live manager; other components reach the manager only through it.</summary>
    public static GameManagerScript? _instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly ContextSlot<GameManagerScript?> instance = new();

    /// <summary>One per level index 0..29: the content of that level.</summary>
    public List<SceneObject> levels = new();

    /// <summary>One per level index: where and facing which way the bus starts.</summary>
    public List<SceneObject> Startingpoints = new();

    /// <summary>The three buses, by bus index.</summary>
    public List<SceneObject> Player_Buses = new();

    /// <summary>The bus in use, set at start.</summary>
    public SceneObject? Bus;

    public int levelno;

    /// <summary>The bus index in use; read by the stop sequences and the walkers.</summary>
    public int Busno;

    public SceneObject? complete_Panel;
    public SceneObject? faild_Panel;
    public SceneObject? pause_Panel;

    /// <summary>The horn of the horn button, played on the manager's own audio source.</summary>
    public AudioClip? Bus_Horn;

    /// <summary>The rigid body of each bus, by bus index.</summary>
    public List<RigidBody> rb = new();

    /// <summary>Skybox materials, at least five (indexes 0..4).</summary>
    public List<Material> Sky_Boxes = new();

    public bool iscomplete;
    public bool isfail;

    /// <summary>True from the pause button until Resume (the workshop opened from the pause panel included).</summary>
    public bool IsPaused { get; private set; }

    // Whether something other than a stop (a failure, the end of the level) held the bus when it was paused.
    [NotCopied] private bool heldBeforePause;

    /// <summary>The registered manager if it is still live (a manager of an unloaded scene is not).</summary>
    public static GameManagerScript? Live => _instance is { IsAlive: true } ? _instance : null;

    protected override void OnCreated()
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    protected override void OnFirstFrame()
    {
        levelno = ProgressKeys.ReadLevel();
        Busno = ProgressKeys.ReadSelectedBus();
        if (Live == null) _instance = this;

        foreach (var level in levels) level.SetActive(false);
        levels[levelno].SetActive(true);

        Bus = Player_Buses[Busno];
        var start = Startingpoints[levelno].Transform;
        Bus.Transform.Position = start.Position;
        Bus.Transform.Rotation = start.Rotation;
        Bus.SetActive(true);
        // The set-up saved in the workshop; a bus never customized keeps what it was built with.
        if (Bus.GetComponent<VKD_CarControllerV3_1>() is { } car) VKD_Customization_1.LoadStats(car);

        if (LevelSkies.SkyFor(levelno) is int sky) Skybox_fun(sky);

        AdPolicy.HideBanner(AdPosition.Top);
        AdPolicy.ShowBanner(AdPosition.Top);
    }

    /// <summary>The level is done: panel, coins, the next level of the mode unlocked, then an ad break.</summary>
    public void Complete()
    {
        SetAudioPaused(true);
        if (!iscomplete && !isfail)
        {
            complete_Panel?.SetActive(true);
            ProgressKeys.AddCoins(ProgressKeys.CompletionReward);
            if (ProgressKeys.IsPickDropLevel(levelno))
            {
                int unlocked = ProgressKeys.ReadLevelsUnlocked();
                if (unlocked == levelno) Preferences.SetInt(ProgressKeys.LevelsUnlocked, unlocked + 1);
            }
            else if (levelno <= ProgressKeys.LevelCount)
            {
                int unlocked = ProgressKeys.ReadParkingLevelsUnlocked();
                if (unlocked == levelno)
                {
                    Preferences.SetInt(ProgressKeys.ParkingLevelsUnlocked, unlocked + 1);
                    Log.Line((unlocked + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            iscomplete = true;
        }
        // Also on a repeated call: each report of the end gets its ad break.
        AdPolicy.AdBreak();
    }

    /// <summary>The bus entered a failure zone: panel and ad break, unless the level has already ended.</summary>
    public void Faild()
    {
        if (iscomplete || isfail) return;
        faild_Panel?.SetActive(true);
        isfail = true;
        AdPolicy.AdBreak();
    }

    /// <summary>The in-level buttons, each passing its own name; any other name does nothing.</summary>
    public void GamePlay_Fun(string btn_name)
    {
        switch (btn_name)
        {
            case "Home":
                SceneLoader.Load(SceneNames.HomeIndex);
                AdPolicy.BannerSweep();
                break;
            case "Restart":
                SetAudioPaused(false);
                SceneLoader.Load(SceneNames.GamePlay);
                AdPolicy.BannerSweep();
                break;
            case "Resume":
                Time.timeScale = 1f;
                SetAudioPaused(false);
                pause_Panel?.SetActive(false);
                IsPaused = false;
                // A stop whose doors are still working keeps its hold; one that ended meanwhile has let go.
                SetBusFrozen(heldBeforePause || StopHoldsBus());
                AdPolicy.BannerSweep();
                AdPolicy.ShowBanner(AdPosition.Top);
                break;
            case "Pause":
                // The bus is held by its kinematic flag, not by stopping time.
                Time.timeScale = 1f;
                SetAudioPaused(true);
                pause_Panel?.SetActive(true);
                if (!IsPaused) heldBeforePause = rb[Busno].isKinematic && !StopHoldsBus();
                IsPaused = true;
                SetBusFrozen(true);
                AdPolicy.AdBreak();
                break;
            case "Horn":
                PlayHorn();
                break;
        }
    }

    /// <summary>Leaves a finished level for the next one: the menu opens it at its next start.</summary>
    public void Next_Fun()
    {
        Preferences.SetInt(ProgressKeys.Isnext, 1);
        SceneLoader.Load(SceneNames.HomeIndex);
        Preferences.Save();
        AdPolicy.BannerSweep();
    }

    /// <summary>Flips the on-screen driving controls between the touch buttons and the steering wheel.</summary>
    public void ControlChnage()
    {
        var controls = MobileControlsManager.Instance;
        if (controls == null) return;
        if (Preferences.GetInt(ProgressKeys.ChaneControl) != 0)
        {
            controls.SetLayout((int)MobileControlsLayout.SteeringWheel);
            Preferences.SetInt(ProgressKeys.ChaneControl, 0);
        }
        else
        {
            controls.SetLayout((int)MobileControlsLayout.TouchButtons);
            Preferences.SetInt(ProgressKeys.ChaneControl, 1);
        }
    }

    /// <summary>Sets the scene's sky to <c>Sky_Boxes</c>[<paramref name="count"/>].</summary>
    public void Skybox_fun(int count)
    {
        RenderSettings.skybox = Sky_Boxes[count];
    }

    private static void SetAudioPaused(bool paused) => AudioListener.pause = paused;

    private void SetBusFrozen(bool frozen) => rb[Busno].isKinematic = frozen;

    private bool StopHoldsBus() => Bus?.GetComponentInChildren<PlayerScript>() is { HoldsBus: true };

    // Overlapping presses each get their own blast.
    private void PlayHorn() => GetComponent<AudioSource>()?.PlayOneShot(Bus_Horn);
}
