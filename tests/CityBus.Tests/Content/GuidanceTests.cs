using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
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
        var plan = new RoutePlan(LLevel());
        Assert.Collection(plan.Turns,
            t => { Assert.Equal(ManoeuvreKind.Left, t.Kind); Assert.Equal(-90f, t.TurnDegrees, 1); Assert.InRange(t.At, 100f, 116f); },
            t => { Assert.Equal(ManoeuvreKind.Right, t.Kind); Assert.Equal(90f, t.TurnDegrees, 1); });
        var stop = Assert.Single(plan.Targets);
        Assert.InRange(stop.At, plan.Turns[0].At + 50f, plan.Turns[1].At - 40f);

        int segment = 0;
        Assert.Equal(20f, plan.Locate(new Vector3(20, 0, 3), ref segment), 2);
        Assert.Equal(plan.Length, plan.Locate(new Vector3(300, 0, 112), ref segment), 2);
    }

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
        Assert.False(subtitles.band!.SceneObject.ActiveSelf);

        prompts.Turn_left();
        host.RunFrame();
        Assert.Equal(on, subtitles.band.SceneObject.ActiveSelf);
        if (!on) return;
        Assert.Equal("Turn left", subtitles.line!.text);
        prompts.Gate_Open();
        Assert.Equal("Doors opening", subtitles.line.text);
        host.RunSeconds(1f + Subtitles.LeastShown);
        Assert.False(subtitles.band.SceneObject.ActiveSelf);
    }
}
