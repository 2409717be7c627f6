/*
 * Loads the rendering test scene without a window, lets it run for a second and checks that each
 * kind of effect is present in the render world. It then presses keys through the host's input and
 * checks the sky and quality they change.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Game.Content;
using CityBus.Scenes;
using CityBus.Scenes.TestScenes;

namespace CityBus.Tests.Game.Content;

public class RenderTestSceneTests
{
    [Fact]
    public void The_scene_runs_headless_with_every_feature_live_and_its_keys_switch_sky_and_quality()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        TestSceneSetup.Register(host.Context);
        host.LoadScene(RenderTestScene.Name);
        var flag = SceneObject.Find("Flag")!.GetComponent<MeshFilter>()!;
        // Particles and trail points build up over time, so they need these frames before they can
        // be counted.
        host.RunSeconds(1f);
        int version = flag.sharedMesh!.PositionsVersion;
        host.RunFrame();
        Assert.True(flag.sharedMesh.PositionsVersion > version, "the flag's vertices move every frame");

        var world = host.ActiveScene!.GetSystem<RenderWorld>();
        Assert.Contains(world.ParticleSystems, p => p.particleCount > 0);
        Assert.Contains(world.Renderers, r => r is TrailRenderer { positionCount: > 0 });
        Assert.Contains(world.Lights, l => l.type == LightKind.Spot);
        Assert.NotEmpty(world.Flares);
        Assert.NotEmpty(world.Projectors);
        Assert.Contains(world.Cameras, c => c.targetTexture != null);
        // A negative M11 flips x, so this looks for a camera that renders a mirrored picture.
        Assert.Contains(world.Cameras, c => c.HasProjectionOverride && c.projectionMatrix.M11 < 0);

        var daySky = RenderSettings.skybox;
        host.Input.SetKey(KeyCode.Alpha4, true);
        host.RunFrame();
        // Released after one frame, so that the later frame for Q sees only Q held. Key 4 picks
        // the fourth sky, index 3.
        host.Input.SetKey(KeyCode.Alpha4, false);
        Assert.NotSame(daySky, RenderSettings.skybox);
        Assert.Equal(Skies.Names[3], RenderSettings.skybox!.name);

        int quality = Application.qualityLevel;
        host.Input.SetKey(KeyCode.Q, true);
        host.RunFrame();
        Assert.Equal(quality - 1, Application.qualityLevel);
    }
}
