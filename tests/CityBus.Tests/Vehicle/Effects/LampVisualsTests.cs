/*
 * Checks what a lamp shows besides its light: the lens flare, the vertex or pixel render mode, the
 * light trail and the projected pool of light. The tests build a LampRig around a lamp at LampAt,
 * let it run and then read the lamp's components. FlareRig is the shared setup of the first three
 * tests, and Expected restates the flare formula so that two of them compare against a value
 * worked out apart from the lamp. Settings and extra scene objects go in through callbacks to
 * LampRig.Create, while later camera moves and switch changes need frames to run before their
 * effect is read.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Vehicle.Effects;

using static CityBus.Game.Vehicle.Effects.VKD_Light_1.LightType;

namespace CityBus.Tests.Vehicle.Effects;

public class LampVisualsTests
{
    // The lamp sits at (0, 1, 5) of a vehicle at the origin, facing +z.
    private static readonly Vector3 LampAt = new(0f, 1f, 5f);

    /// <summary>
    /// Create runs the alsoInScene callback before it returns. That fills eye, which is what makes
    /// the null-forgiving read after it valid.
    /// </summary>
    private static LampRig FlareRig(VKD_Light_1.LightType type, out Transform camera)
    {
        Transform? eye = null;
        var rig = LampRig.Create([new("Lamp", LampAt, type)], car: c => c.highBeamHeadLightsOn = true, alsoInScene: r =>
        {
            var o = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            o.AddComponent<Camera>();
            eye = o.Transform;
            // The lamp picks this component up as its lensFlare. Without it that field stays null
            // and there is no driven flare to read.
            r.Lamps["Lamp"].AddComponent<LensFlare>();
        });
        camera = eye!;
        return rig;
    }

    /// <summary>
    /// Inverse distance times a linear fall-off with the angle, divided by 3. At (4, 0, 4) the
    /// distance is 5.657 and the angle 45, so 0.707 x 0.5005 / 3 gives about 0.118. The angle
    /// factor reaches zero at 100 / 1.11, about 90.09 degrees, and is negative past it.
    /// </summary>
    private static float Expected(float distance, float angle) => 4f / distance * ((100f - 1.11f * angle) / 100f) / 3f;

    [Theory]
    // camera offset from the lamp, the angle it makes with the lamp's axis
    [InlineData(4f, 0f, 4f, 45f)]
    [InlineData(4f, 0f, -4f, 135f)]
    [InlineData(0f, 3f, 0f, 90f)]
    public void Flare_brightness_falls_with_distance_and_angle_and_turns_negative_beyond_a_right_angle(float x, float y, float z, float angle)
    {
        using var rig = FlareRig(HeadLight, out var camera);
        camera.Position = LampAt + new Vector3(x, y, z);
        rig.Settle();
        var lamp = rig.Lamps["Lamp"];
        float d = new Vector3(x, y, z).Length();
        Assert.Equal(Expected(d, angle), lamp.finalFlareBrightness, 4);
        // finalFlareBrightness holds the geometry alone. The light's intensity is multiplied in on
        // the way to the flare, so a dimmer lamp flares less from the same spot.
        Assert.Equal(lamp.finalFlareBrightness * rig.Intensity("Lamp"), lamp.lensFlare!.brightness, 5);
        Assert.Equal(rig.LightOf("Lamp").color, lamp.lensFlare.color);
        // At 90 degrees the factor is still +0.001, so the sign is checked just for the 135 degree
        // row.
        if (angle > 90.1f) Assert.True(lamp.lensFlare.brightness < 0f);
    }

    [Fact]
    public void Looking_straight_down_the_lamp_axis_repeats_the_last_brightness()
    {
        using var rig = FlareRig(HeadLight, out var camera);
        camera.Position = LampAt + new Vector3(3f, 0f, 3f);
        rig.Settle();
        float before = rig.Lamps["Lamp"].finalFlareBrightness;

        // Straight ahead the angle is 0, and the lamp keeps its value from the 45 degree position
        // although the camera has come nearer, from 4.24 to 2.
        camera.Position = LampAt + new Vector3(0f, 0f, 2f);
        rig.Host.RunFrames(3);
        Assert.Equal(before, rig.Lamps["Lamp"].finalFlareBrightness);
        Assert.Equal(before * rig.Intensity("Lamp"), rig.Lamps["Lamp"].lensFlare!.brightness, 5);
    }

    [Fact]
    public void External_lamps_flare_as_if_seen_one_degree_off_axis_from_anywhere()
    {
        using var rig = FlareRig(External, out var camera);
        // Directly behind the lamp the true angle is 180, where the formula would turn negative.
        // An external lamp uses 1 degree instead, which gives a factor of 0.9889.
        camera.Position = LampAt + new Vector3(0f, 0f, -6f);
        rig.Host.RunFrame();
        // Set by hand between two frames, to show that the flare follows the light's present
        // intensity: 0.2198 x 0.5, about 0.11.
        rig.LightOf("Lamp").intensity = 0.5f;
        rig.Host.RunFrame();
        Assert.Equal(Expected(6f, 1f) * 0.5f, rig.Lamps["Lamp"].lensFlare!.brightness, 5);
    }

    [Fact]
    public void A_lamp_without_a_lens_flare_gets_a_dark_one_it_never_drives()
    {
        var flare = Flare.CreateDefault();
        using var rig = LampRig.Create([new("Lamp", LampAt, HeadLight)], car: c => c.highBeamHeadLightsOn = true,
            alsoInScene: r =>
            {
                new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = LampAt + new Vector3(2f, 0f, 4f);
                r.Lamps["Lamp"].flare = flare;
                r.LightOf("Lamp").flare = flare;
            });
        rig.Settle();
        var added = rig.Lamps["Lamp"].GetComponent<LensFlare>()!;
        // The added component is found on the object while the lamp's own field stays null, so its
        // brightness remains 0 although the lamp is lit. The flare asset now belongs to that
        // component, and the light's reference to it is cleared.
        Assert.Null(rig.Lamps["Lamp"].lensFlare);
        Assert.Equal((0f, 20f, Color.White, flare), (added.brightness, added.fadeSpeed, added.color, added.flare));
        Assert.Null(rig.LightOf("Lamp").flare);
    }

    [Theory]
    [InlineData(true, LightRenderMode.ForceVertex)]
    [InlineData(false, LightRenderMode.ForcePixel)]
    public void Lamps_render_as_the_settings_ask(bool vertexLights, LightRenderMode expected)
    {
        using var rig = LampRig.Create([new("Lamp", LampAt, HeadLight)], settings: s => s.useLightsAsVertexLights = vertexLights);
        rig.Host.RunFrame();
        Assert.Equal(expected, rig.LightOf("Lamp").renderMode);
    }

    [Fact]
    public void The_light_trail_shows_only_while_the_lamp_is_bright()
    {
        // The trail sits on a child object, so the lamp has to look below itself to find it.
        using var rig = LampRig.Create([new("Lamp", LampAt, ParkLight)], alsoInScene: r =>
            new SceneObject("Trail", r.Lamps["Lamp"].Transform).AddComponent<TrailRenderer>());
        rig.Settle();
        var trail = rig.Lamps["Lamp"].trailRenderer!;
        Assert.False(trail.Enabled);

        rig.Car.lowBeamHeadLightsOn = true;
        rig.Settle();
        Assert.True(trail.Enabled);

        // Disabling the light hides the trail even though the low beam switch is still on.
        rig.LightOf("Lamp").Enabled = false;
        rig.Host.RunFrame();
        Assert.False(trail.Enabled);
    }

    private static SceneObject ProjectorTemplate(Material material)
    {
        var template = SceneObject.CreateTemplate("Lamp Projector");
        template.AddComponent<Projector>().material = material;
        return template;
    }

    [Theory]
    // beams → far clip plane, field of view
    [InlineData(true, false, 10f, 40f)]
    [InlineData(false, true, 40f, 30f)]
    public void A_head_lamp_casts_its_own_pool_that_reaches_further_on_high_beam(bool low, bool high, float far, float fov)
    {
        var material = new Material(MaterialShader.Unlit) { blendMode = BlendMode.Additive };
        // The second head lamp is there to show that two projectors do not share a material.
        using var rig = LampRig.Create([new("Lamp", LampAt, HeadLight), new("Other", LampAt + Vector3.UnitX, HeadLight)],
            settings: s =>
            {
                s.useLightProjectorForLightingEffect = true;
                s.projector = ProjectorTemplate(material);
                s.projectorIgnoreLayer = 1 << 5;
            },
            car: c =>
            {
                c.lowBeamHeadLightsOn = low;
                c.highBeamHeadLightsOn = high;
            });
        rig.Settle();
        var lamp = rig.Lamps["Lamp"];
        var projector = lamp.projector!;
        Assert.Same(lamp.Transform, projector.Transform.Parent);
        Assert.Equal(20f, projector.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(1 << 5, projector.ignoreLayers);
        Assert.Equal((far, fov), (projector.farClipPlane, projector.fieldOfView));
        var light = rig.LightOf("Lamp");
        // The pool takes the light's colour at half its intensity. The tint is written to the
        // material, so a shared one would show the colour of whichever lamp wrote last.
        var expected = light.color * (light.intensity * 0.5f);
        Assert.Equal(expected.r, projector.material!.color.r, 5);
        Assert.NotSame(material, projector.material);
        Assert.NotSame(projector.material, rig.Lamps["Other"].projector!.material);

        light.Enabled = false;
        rig.Host.RunFrame();
        Assert.False(projector.Enabled);
    }

    /// <summary>
    /// Both conditions are needed: a brake lamp gets no projector with the setting on, nor does a
    /// head lamp with it off.
    /// </summary>
    [Theory]
    [InlineData(true, BrakeLight, false)]
    [InlineData(false, HeadLight, false)]
    [InlineData(true, HeadLight, true)]
    public void Projectors_are_for_head_lamps_only_and_only_when_the_settings_ask(bool useProjectors, VKD_Light_1.LightType type, bool made)
    {
        using var rig = LampRig.Create([new("Lamp", LampAt, type)], settings: s =>
        {
            s.useLightProjectorForLightingEffect = useProjectors;
            s.projector = ProjectorTemplate(new Material(MaterialShader.Unlit));
        });
        rig.Host.RunFrame();
        Assert.Equal(made, rig.Lamps["Lamp"].projector != null);
        // Searching the vehicle's objects as well rules out a projector that was created but not
        // stored in the lamp's field.
        Assert.Equal(made, rig.Car.GetComponentInChildren<Projector>() != null);
    }
}
