/*
 * Checks the lens glow and the police siren against computed colours and intensities. The glow
 * tests build a lamp through Glass, which runs a frame, and read the component's own material. The
 * siren test calls Flash directly with a chosen time and step, so its result does not depend on
 * the clock.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Effects;

namespace CityBus.Tests.Vehicle.Effects;

public class EmissionAndSirenTests
{
    private static readonly Color Amber = new(1f, 0.6f, 0.1f);

    /// <summary>
    /// The lens material sits in slot 1 behind a body material, so a glow that ignored
    /// materialIndex would reach the wrong one. The shared material is returned too, so that a test
    /// can check it stays dark.
    /// </summary>
    private static (VKD_LightEmission_1 Glow, Light Light, Material Shared) Glass(HeadlessHost host, bool noTexture,
        MaterialShader shader = MaterialShader.Lit)
    {
        VKD_LightEmission_1? glow = null;
        Light? light = null;
        var shared = new Material(shader, "Lens");
        host.CreateScene("glass", _ =>
        {
            var lamp = new SceneObject("Lamp");
            lamp.AddComponent<MeshFilter>();
            var renderer = lamp.AddComponent<MeshRenderer>();
            renderer.sharedMaterials = [new Material(MaterialShader.Lit, "Body"), shared];
            light = lamp.AddComponent<Light>();
            light.color = Amber;
            light.intensity = 0.5f;
            glow = lamp.AddComponent<VKD_LightEmission_1>();
            glow.lightRenderer = renderer;
            glow.materialIndex = 1;
            glow.noTexture = noTexture;
            glow.multiplier = 2f;
        });
        host.RunFrame();
        return (glow!, light!, shared);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lens_glows_with_the_light_in_its_own_material(bool noTexture)
    {
        using var host = new HeadlessHost();
        var (glow, light, shared) = Glass(host, noTexture);
        var material = glow.material!;
        Assert.NotSame(shared, material);
        Assert.True(material.IsKeywordEnabled(Material.EmissionKeyword));
        // Without a texture the glow takes the light's colour, otherwise white. Intensity 0.5
        // times multiplier 2 gives 1, so the expected emission equals the tint.
        var tint = noTexture ? Amber : Color.White;
        Assert.Equal(tint * 0.5f * 2f, material.emissionColor);
        Assert.Equal(Color.Black, shared.emissionColor);

        // A disabled light counts as intensity 0, and the expected colour has zero alpha as well.
        light.Enabled = false;
        host.RunFrame();
        Assert.Equal(new Color(0f, 0f, 0f, 0f), material.emissionColor);
    }

    [Fact]
    public void Glass_whose_material_has_no_emission_switches_the_glow_off()
    {
        using var host = new HeadlessHost();
        var (glow, _, _) = Glass(host, noTexture: true, MaterialShader.Unlit);
        Assert.False(glow.Enabled);
    }

    /// <summary>
    /// Both lamps fall at 2.00 and 3.05, so an even or odd second picks the lamp but does not light
    /// it by itself.
    /// </summary>
    [Theory]
    // game time → red and blue after one frame from 0.5 (up, down or untouched)
    [InlineData(2.10f, 1, 0)]
    [InlineData(3.00f, -1, 1)]
    [InlineData(2.00f, -1, -1)]
    [InlineData(3.05f, -1, -1)]
    [InlineData(4.22f, 1, 0)]
    public void The_siren_flashes_red_in_even_seconds_and_blue_in_odd_ones(float time, int red, int blue)
    {
        using var host = new HeadlessHost();
        VKD_PoliceSiren_1? siren = null;
        host.CreateScene("siren", _ => siren = new SceneObject("Siren").AddComponent<VKD_PoliceSiren_1>());
        var redLight = siren!.AddComponent<Light>();
        var blueLight = new SceneObject("Blue").AddComponent<Light>();
        siren.redLights = [redLight];
        // The empty slot must be skipped without an exception.
        siren.blueLights = [blueLight, null];
        siren.SetSiren(VKD_PoliceSiren_1.SirenMode.On);
        redLight.intensity = blueLight.intensity = 0.5f;

        // With this step a rise covers half the way, 0.5 to 0.75, and a fall a tenth, 0.5 to 0.45.
        const float dt = 0.01f;
        siren.Flash(time, dt);

        // Up is always at rate 50; down is at rate 10 while on.
        float Expect(int way) => way switch { 1 => Maths.Lerp(0.5f, 1f, dt * 50f), -1 => Maths.Lerp(0.5f, 0f, dt * 10f), _ => 0.5f };
        Assert.Equal(Expect(red), redLight.intensity, 5);
        Assert.Equal(Expect(blue), blueLight.intensity, 5);

        // Switched off, the lamp falls at the faster rate: 0.75 drops to 0.375.
        siren.SetSiren(VKD_PoliceSiren_1.SirenMode.Off);
        siren.Flash(time, dt);
        Assert.Equal(Maths.Lerp(Expect(red), 0f, dt * 50f), redLight.intensity, 5);
    }
}
