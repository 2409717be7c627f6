using CityBus.Engine.Core;
using CityBus.Scenes.TestScenes;
using CityBus.Scenes.VehicleTest;

namespace CityBus.Scenes;

/// <summary>Registers the test tracks and demo scenes that "--scene" can open, next to the game's own.</summary>
public static class TestSceneSetup
{
    /// <summary>Call after the game's own registration, which owns the startup scene and the assets.</summary>
    public static void Register(EngineContext context)
    {
        context.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        context.Scenes.Register(UiTestScene.Name, UiTestScene.Build);
        context.Scenes.Register(VehicleTestScene.Name, VehicleTestScene.Build);
        context.Scenes.Register(AudioTestScene.Name, AudioTestScene.Build);
        WorldTestScene.Register(context);
        LevelFlowTestScene.Register(context);
        context.Scenes.Register(SkidTestScene.Name, SkidTestScene.Build);
        context.Scenes.Register(LightsTestScene.Name, LightsTestScene.Build);
        BodyLeanTestScene.Register(context);
        DriveFeelTestScene.Register(context);
        context.Scenes.Register(DamageTestScene.Name, DamageTestScene.Build);
        context.Scenes.Register(TrafficDentTestScene.Name, TrafficDentTestScene.Build);
    }
}
