using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Storage;
using CityBus.Engine.UI;
using CityBus.Game.Content;
using CityBus.Game.Content.Menu;
using CityBus.Game.Game;
using CityBus.Game.Platform;

namespace CityBus.Tests.Game;

/// <summary>
/// The game's own start-up and menu scenes in a headless host, with the cut-down driving scene of the
/// level flow tests standing in for "GamePlay". Buttons are pressed by name, as a finger would.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public HeadlessHost Host { get; }

    public MenuRig(Action<PreferenceService>? seed = null, string startAt = MainMenuScene.Name)
    {
        Host = new HeadlessHost();
        seed?.Invoke(Host.Context.Preferences);
        AdService.Register(Host.Context, new HouseAdService());
        Host.Context.Scenes.Register(StartupScene.Name, StartupScene.Build, GameSetup.StartupSceneIndex);
        MainMenuScene.Register(Host.Context);
        Host.Context.Scenes.Register(SceneNames.GamePlay, LevelFlowRig.Build);
        Host.LoadScene(startAt);
        Host.RunFrame();
    }

    public PreferenceService Prefs => Host.Context.Preferences;

    public string SceneName => Host.ActiveScene!.Name;

    public MainMenue Menu => Host.ActiveScene!.FindFirst<MainMenue>()!;

    public MenuKeyboard Keys => Host.ActiveScene!.FindFirst<MenuKeyboard>()!;

    public IAdService Ads => AdService.Current;

    /// <summary>Clicks the active widget named <paramref name="name"/> through the event system, then runs a frame.</summary>
    public void Press(string name)
    {
        Assert.True(Host.ActiveScene!.GetSystem<UiEventSystem>().Press(name), $"no active widget named \"{name}\"");
        Host.RunFrame();
    }

    /// <summary>A gamepad button going down for one frame and up the next.</summary>
    public void Tap(GamepadButton button)
    {
        var pad = Host.Input.Gamepad;
        pad.SetConnected(true);
        pad.SetButton(button, true);
        Host.RunFrame();
        pad.SetButton(button, false);
        Host.RunFrame();
    }

    /// <summary>A key going down for one frame and up the next.</summary>
    public void Tap(KeyCode key)
    {
        Host.Input.SetKey(key, true);
        Host.RunFrame();
        Host.Input.SetKey(key, false);
        Host.RunFrame();
    }

    public bool IsUp(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

    /// <summary>The names of the menu's panels that are up now.</summary>
    public string[] PanelsUp()
    {
        var m = Menu;
        var panels = new[]
        {
            m.Main_Menu_Panel, m.Bus_Selection_Panel, m.Mode_Selection_Panel, m.Level_Selection_Panel1,
            m.Level_Selection_Panel2, m.Setting_Panel, m.Quite_Game_Panel, m.Loading_Screen,
        };
        return panels.Where(IsUp).Select(p => p!.Name).ToArray();
    }

    public string[] TakeAdCalls()
    {
        var calls = Ads.Calls.Select(c => c.ToString()).ToArray();
        Ads.ClearCalls();
        return calls;
    }

    public void Dispose() => Host.Dispose();
}
