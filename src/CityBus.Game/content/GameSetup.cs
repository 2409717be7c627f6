namespace CityBus.Game;

/// <summary>Registers the game's scenes and assets with an engine context.</summary>
public static class GameSetup
{
    /// <summary>The scene every run starts at unless told otherwise.</summary>
    public const int StartupSceneIndex = 0;

    /// <summary>Registers everything and puts the player's saved settings into effect (choose the preference store first).</summary>
    public static void Register(EngineContext context)
    {
        context.Scenes.Register(StartupScene.Name, StartupScene.Build, StartupSceneIndex);
        MainMenuScene.Register(context);
        MenuShowcase.Register(context);
        context.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        VehicleAssets.Register(context);
        context.Scenes.Register(UiTestScene.Name, UiTestScene.Build);
        context.Scenes.Register(VehicleTestScene.Name, VehicleTestScene.Build);
        context.Scenes.Register(AudioTestScene.Name, AudioTestScene.Build);
        Content.WorldTestScene.Register(context);
        context.Scenes.Register(SceneNames.GamePlay, Content.GamePlayScene.Build);
        Content.WorkshopPanel.RegisterViews(context);
        Content.DashboardViews.Register(context);
        LevelFlowTestScene.Register(context);
        context.Scenes.Register(SkidTestScene.Name, SkidTestScene.Build);
        context.Scenes.Register(LightsTestScene.Name, LightsTestScene.Build);
        BodyLeanTestScene.Register(context);
        DriveFeelTestScene.Register(context);
        context.Scenes.Register(DamageTestScene.Name, DamageTestScene.Build);
        GameSettings.ApplyAll(context);
    }
}
