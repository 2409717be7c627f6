/*
 * Checks which indicators light, how the blink timer behaves and when the click sounds, using
 * lamps at the left, centre and right of a LampRig vehicle. With the controller off, time does not
 * advance the timer, which pins one phase of the blink. With live set, the controller advances it
 * and the rhythm is watched over three seconds.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;

using static CityBus.Game.Vehicle.Core.VKD_CarControllerV3_1;
using static CityBus.Game.Vehicle.Effects.VKD_Light_1.LightType;

namespace CityBus.Tests.Vehicle.Effects;

public class IndicatorTests
{
    /// <summary>
    /// A tenth of a second is far shorter than the one-second cycle, so the source falls silent
    /// between clicks and each start can be told apart.
    /// </summary>
    private static readonly AudioClip Tick = AudioClip.Create("tick", new float[AudioClip.DefaultFrequency / 10]);

    private static readonly LampRig.LampPlacement[] ThreeAcross =
    [
        new("Left", new Vector3(-1f, 1f, 5f), Indicator),
        new("Centre", new Vector3(0f, 1f, 5f), Indicator),
        new("Right", new Vector3(1f, 1f, 5f), Indicator),
    ];

    private static LampRig Rig(IndicatorsOn state, float timer, bool live = false) => LampRig.Create(ThreeAcross,
        settings: s => s.indicatorClip = Tick,
        car: c =>
        {
            c.indicatorsOn = state;
            c.indicatorTimer = timer;
        },
        liveController: live);

    [Theory]
    // a lamp on the centre line counts for both sides
    [InlineData(IndicatorsOn.Right, false, true, true)]
    [InlineData(IndicatorsOn.Left, true, true, false)]
    [InlineData(IndicatorsOn.All, true, true, true)]
    [InlineData(IndicatorsOn.Off, false, false, false)]
    public void The_chosen_side_lights_in_the_first_half_second(IndicatorsOn state, bool left, bool centre, bool right)
    {
        // The timer stays at 0.3, inside the lit half, so the 90 frames of Settle, 1.5 seconds,
        // fade the lamps without a blink.
        using var rig = Rig(state, 0.3f);
        rig.Settle();
        Assert.Equal((left, centre, right), (rig.Intensity("Left") > 0.99f, rig.Intensity("Centre") > 0.99f, rig.Intensity("Right") > 0.99f));
        Assert.Equal(state, rig.Lamps["Left"].indicatorsOn);
    }

    [Fact]
    public void Switching_off_restarts_the_rhythm_lit()
    {
        // 0.7 lies in the dark half; the reset to 0 makes the next use start lit.
        using var rig = Rig(IndicatorsOn.Off, 0.7f);
        rig.Host.RunFrame();
        Assert.Equal(0f, rig.Car.indicatorTimer);
    }

    [Fact]
    public void Lamps_of_the_other_side_leave_the_timer_alone()
    {
        // The only lamp is on the left while the right side is chosen, so nothing may reset the
        // timer, even at 1.2, past the one-second cycle.
        using var rig = LampRig.Create([ThreeAcross[0]], car: c =>
        {
            c.indicatorsOn = IndicatorsOn.Right;
            c.indicatorTimer = 1.2f;
        });
        rig.Host.RunFrames(3);
        Assert.Equal(1.2f, rig.Car.indicatorTimer);
    }

    [Fact]
    public void With_the_controller_running_the_lamps_blink_once_a_second_and_click_at_each_switch_on()
    {
        using var rig = Rig(IndicatorsOn.Left, 0f, live: true);
        var lamp = rig.LightOf("Left");
        rig.Host.RunFrame();
        var click = rig.Lamps["Left"].indicatorSound!;
        var litFrames = new List<int>();
        // The first frame has already clicked.
        int clicks = click.isPlaying ? 1 : 0;
        bool wasPlaying = click.isPlaying;
        // With the first frame this makes 180 frames, three seconds, with switch-ons near 0, 1 and
        // 2 seconds. A click counts only where the source goes from silent to playing, so one long
        // sound is not counted twice.
        for (int frame = 1; frame < 180; frame++)
        {
            rig.Host.RunFrame();
            // Rising or falling fades cross half-way once per switch.
            if (lamp.intensity > 0.5f) litFrames.Add(frame);
            if (click.isPlaying && !wasPlaying) clicks++;
            wasPlaying = click.isPlaying;
        }
        Assert.Equal(3, clicks);
        // Lit for half of each of the three seconds (give or take the fade's lag of a couple of frames).
        Assert.InRange(litFrames.Count, 80, 100);
        // Frames 61 to 89 fall in the second lit half, and 41 to 59 in the first dark half, after
        // the fade.
        Assert.Contains(litFrames, f => f is > 60 and < 90);
        Assert.DoesNotContain(litFrames, f => f is > 40 and < 60);
    }

    [Theory]
    [InlineData(0.03f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    public void The_click_plays_only_when_blinking_starts_at_the_switch_on(float timer, bool clicks)
    {
        // The timer decides alone: 0.05 still clicks, while at 0.2 the lamps are in their lit half
        // but silent.
        using var rig = Rig(IndicatorsOn.All, timer);
        rig.Host.RunFrame();
        Assert.Equal(clicks, rig.Lamps["Left"].indicatorSound!.isPlaying);
    }

    [Fact]
    public void Every_indicator_of_a_vehicle_shares_one_click_filed_under_its_sources()
    {
        using var rig = Rig(IndicatorsOn.Off, 0f);
        rig.Host.RunFrame();
        var sound = rig.Lamps["Left"].indicatorSound!;
        // One shared source keeps three lamps from playing three clicks at once.
        Assert.All(rig.Lamps.Values, l => Assert.Same(sound, l.indicatorSound));
        Assert.Same(sound.SceneObject.Transform, rig.Car.Transform.Find("All Audio Sources/Indicator Sound AudioSource"));
        Assert.Equal((1f, 3f, 1f, false, Tick), (sound.minDistance, sound.maxDistance, sound.volume, sound.loop, sound.clip));
    }
}
