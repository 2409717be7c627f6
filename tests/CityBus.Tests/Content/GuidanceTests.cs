/*
 * Checks the driving guidance from its arithmetic up to what the player reads. The lighter tests
 * call RoutePlan, GuidanceHud and BayGuidance directly with hand-made positions and compare the
 * turns, steps, distances and wording they return. Two tests need running scenes: one builds the
 * guidance panel and an audio manager by hand and follows a voice prompt into the subtitle band,
 * the other loads the real driving scene and reads its label. In both, settings or preferences are
 * written before the frames that depend on them are run.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Game.Content;
using CityBus.Game.Content.Guidance;
using CityBus.Game.Content.Levels;
using CityBus.Game.Game;

namespace CityBus.Tests.Content;

public class GuidanceTests
{
    // East 100 m, a rounded left corner of three points, north 100 m, a sharp right, east again; a stop on the north leg.
    internal static LevelData LLevel() => new()
    {
        route = [[0, 0], [100, 0], [106, 2], [110, 6], [112, 12], [112, 112], [200, 112]],
        stops = [new StopData { tag = "Pick_One", pose = new GroundPose { position = [112, 70], yaw = 0 } }],
    };

    [Fact]
    public void A_rounded_corner_is_one_turn_and_turns_read_left_and_right()
    {
        // The three short corner legs turn the bus 90 degrees between them, yet must come out as
        // one left turn. By the points of LLevel the corner starts at 100 m and ends near 118.3 m.
        // The stop 58 m up the north leg then lies near 176.3 m and the sharp right near 218.3 m,
        // which is what the bounds below are cut to.
        var plan = new RoutePlan(LLevel());
        Assert.Collection(plan.Turns,
            t => { Assert.Equal(ManoeuvreKind.Left, t.Kind); Assert.Equal(-90f, t.TurnDegrees, 1); Assert.InRange(t.At, 100f, 116f); },
            t => { Assert.Equal(ManoeuvreKind.Right, t.Kind); Assert.Equal(90f, t.TurnDegrees, 1); });
        var stop = Assert.Single(plan.Targets);
        Assert.InRange(stop.At, plan.Turns[0].At + 50f, plan.Turns[1].At - 40f);

        // The segment is passed by reference, so the second lookup starts from whatever the first
        // left in it. A point 3 m beside the first leg counts as its foot on the route, 20 m
        // along, and one far past the last point is held at the route's length.
        int segment = 0;
        Assert.Equal(20f, plan.Locate(new Vector3(20, 0, 3), ref segment), 2);
        Assert.Equal(plan.Length, plan.Locate(new Vector3(300, 0, 112), ref segment), 2);
    }

    /// <summary>
    /// Far distances read to the nearest ten, so 81 gives 80 and 236 gives 240. Close by, the
    /// number gives way to a word: "now" for a turn at 14 m, "here" for a stop at 3 m.
    /// </summary>
    [Theory]
    [InlineData(ManoeuvreKind.Left, 81f, "Left in 80 m")]
    [InlineData(ManoeuvreKind.Right, 14f, "Right now")]
    [InlineData(ManoeuvreKind.Stop, 42.4f, "Stop in 40 m")]
    [InlineData(ManoeuvreKind.Stop, 3f, "Stop here")]
    [InlineData(ManoeuvreKind.Park, 236f, "Park in 240 m")]
    public void Manoeuvres_are_announced_with_a_rounded_distance(ManoeuvreKind kind, float metres, string said) =>
        Assert.Equal(said, GuidanceHud.Say(kind, metres));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_voice_prompt_writes_its_words_under_the_guidance_unless_subtitles_are_off(bool on)
    {
        using var host = new HeadlessHost();
        Subtitles subtitles = null!;
        AudioManager prompts = null!;
        host.CreateScene("subtitles", _ =>
        {
            var hud = GuidancePanel.Build();
            subtitles = hud.SceneObject.GetComponent<Subtitles>()!;
            var audio = new SceneObject("Audio Manager");
            audio.AddComponent<AudioSource>().playOnStart = false;
            prompts = audio.AddComponent<AudioManager>();
            for (int i = 0; i < 7; i++) prompts._audioclip.Add(AudioClip.Create($"prompt {i}", new float[44100]));
        });
        Assert.True(GuidanceSettings.Subtitles); // on until the player switches them off
        Assert.False(GuidanceSettings.NorthUp);
        GuidanceSettings.Subtitles = on;
        host.RunFrames(2);
        // The band has to be hidden before the prompt, or finding it shown afterwards would prove
        // nothing.
        Assert.False(subtitles.band!.SceneObject.ActiveSelf);

        prompts.Turn_left();
        host.RunFrame();
        Assert.Equal(on, subtitles.band.SceneObject.ActiveSelf);
        if (!on) return;
        Assert.Equal("Turn left", subtitles.line!.text);
        // No frame is run between this prompt and the check: a new prompt must replace the words
        // of the one still showing at once.
        prompts.Gate_Open();
        Assert.Equal("Doors opening", subtitles.line.text);
        host.RunSeconds(1f + Subtitles.LeastShown);
        Assert.False(subtitles.band.SceneObject.ActiveSelf);
    }

    // A bus at the origin facing +z; the mark 10 m off in each direction and just inside the ahead and behind cones.
    [Theory]
    [InlineData(0f, 10f, BayStep.Ahead)]
    [InlineData(9f, 10f, BayStep.Ahead)]
    [InlineData(0f, -10f, BayStep.Behind)]
    [InlineData(-9f, -10f, BayStep.Behind)]
    [InlineData(10f, 0f, BayStep.ToTheRight)]
    [InlineData(-10f, 2f, BayStep.ToTheLeft)]
    public void A_bay_without_a_route_is_placed_round_the_bus(float x, float z, BayStep step)
    {
        // The expected distance is the straight line to the mark whatever the step, so 9 across
        // and 10 ahead gives about 13.45 m. That mark is some 42 degrees off the nose and still
        // counts as ahead.
        var (said, metres) = BayGuidance.Where(Vector3.Zero, new Vector3(0, 0, 1), new Vector3(x, 0, z));
        Assert.Equal(step, said);
        Assert.Equal(MathF.Sqrt(x * x + z * z), metres, 3);
    }

    [Theory]
    [InlineData(BayStep.Behind, 36.2f, "Bay 35 m behind")]
    [InlineData(BayStep.ToTheLeft, 7.4f, "Bay 7 m to the left")]
    [InlineData(BayStep.ReverseThenForward, 8.6f, "Reverse 9 m, then forward")]
    [InlineData(BayStep.ForwardIntoBay, 123f, "Forward 120 m into the bay")]
    [InlineData(BayStep.StopThenReverse, 0.4f, "Stop, then reverse")]
    public void Bay_lines_read_to_the_metre_near_the_bay(BayStep step, float metres, string said)
    {
        // Step and distance travel as one integer, thousands for the step and the remainder for
        // the metres, so the distance has to stay below 1000 to unpack correctly. Through both
        // calls 36.2 m reads as 35 and 123 m as 120, while 7.4 m keeps its single metre, 7.
        int code = BayGuidance.Code(step, metres);
        Assert.Equal(said, BayGuidance.Say((BayStep)(code / 1000), code % 1000));
    }

    // The bay faces +x with its mark at the origin, 2 m either side of its middle line.
    [Theory]
    [InlineData(5f, 0f, 0f, true)]     // lined up ahead of the mark: it backs onto it
    [InlineData(-5f, 1f, 20f, true)]   // short of it, a little off line
    [InlineData(5f, 0f, 180f, false)]  // turned round: "mark behind" would send it the wrong way
    [InlineData(5f, 0f, 45f, false)]
    [InlineData(0f, 6f, 0f, false)]    // beside the bay
    public void Only_a_bus_lined_up_on_a_bay_is_told_the_distance_to_its_mark(float x, float z, float turn, bool linedUp)
    {
        // The angle runs from +z towards +x, so adding 90 makes a turn of 0 face +x like the bay,
        // and a turn of 180 face -x.
        float r = (90f + turn) * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        Assert.Equal(linedUp, BayGuidance.LinedUp(new Vector3(x, 0, z), forward, Vector3.Zero, new Vector3(1, 0, 0), 2f));
    }

    [Fact]
    public void In_the_closed_yard_the_guidance_sends_the_bus_round_to_the_bay_behind_it_not_to_a_mark_ahead()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        // The level and bus must be in the preferences before the scene loads, because the load
        // builds the level they name.
        host.Context.Preferences.SetInt(ProgressKeys.Level, 24);
        host.Context.Preferences.SetInt(ProgressKeys.SelectedBus, 0);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(5);
        var hud = host.ActiveScene!.FindFirst<GuidanceHud>()!;
        Assert.True(hud.bayWithoutRoute);
        // The pattern leaves the metres open, so moving the start or the bay a little does not
        // break the test; only the direction is held.
        Assert.Matches(@"^Bay \d+ m behind$", hud.nextLabel!.text);
        Assert.Equal(GuidanceHud.StopCue.None, hud.Cue);
    }
}
