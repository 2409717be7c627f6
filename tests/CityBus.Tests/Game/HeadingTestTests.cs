/*
 * Checks HeadingTest, which compares the forward directions of a bus and a zone against a limit in
 * degrees, and checks that the stop tags line up with the boarding sequences. Headings are made
 * from yaw and pitch by the Heading helper, so the cases can be written as plain angles.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Game.Game;

namespace CityBus.Tests.Game;

public class HeadingTestTests
{
    /// <summary>
    /// Turning angles into directions removes the wrap at north: yaws 358 and 2 give vectors 4
    /// degrees apart.
    /// </summary>
    private static Vector3 Heading(float yaw, float pitch = 0) => Vector3.Transform(Vectors.Forward, Rotation.Euler(pitch, yaw, 0));

    /// <summary>
    /// The cases close in on both limits: 4 degrees passes and 5 fails for a stop, 30 passes and 31
    /// fails for a prompt. Either direction means left or right of the zone; a reversed bus fails.
    /// </summary>
    [Theory]
    // bus yaw, zone yaw, limit, passes
    [InlineData(0, 4, HeadingTest.StopLimit, true)]
    [InlineData(0, -4, HeadingTest.StopLimit, true)]
    [InlineData(90, 94, HeadingTest.StopLimit, true)]
    [InlineData(0, 5, HeadingTest.StopLimit, false)]
    [InlineData(358, 2, HeadingTest.StopLimit, true)] // across north
    [InlineData(0, 180, HeadingTest.StopLimit, false)] // reversed
    [InlineData(0, 176, HeadingTest.StopLimit, false)]
    [InlineData(10, 39, HeadingTest.PromptLimit, true)]
    [InlineData(10, -20, HeadingTest.PromptLimit, true)]
    [InlineData(10, 41, HeadingTest.PromptLimit, false)]
    public void A_bus_passes_within_the_limit_in_either_direction(float busYaw, float zoneYaw, float limit, bool passes)
    {
        Assert.Equal(passes, HeadingTest.Passes(Heading(busYaw), Heading(zoneYaw), limit));
    }

    /// <summary>
    /// Yaws 30 and 300 differ by 270, and the shorter way round is 90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 180, 180)]
    [InlineData(30, 300, 90)]
    public void The_angle_is_unsigned_and_at_most_180(float a, float b, float expected)
    {
        Assert.Equal(expected, HeadingTest.Angle(Heading(a), Heading(b)), 3);
    }

    [Fact]
    public void A_tilted_bus_counts_its_pitch_too()
    {
        // The test compares the full forward directions, so a bus on a ramp is that much off.
        Assert.False(HeadingTest.Passes(Heading(0, pitch: 6), Heading(0), HeadingTest.StopLimit));
    }

    [Fact]
    public void Every_stop_tag_has_one_sequence_row_in_the_same_order()
    {
        Assert.Equal(29, TriggerTags.Stops.Count);
        // The sequences are compared element by element, so a row out of order fails just as a
        // missing one does.
        Assert.Equal(TriggerTags.Stops, BoardingSequences.All.Select(r => r.Tag));
        Assert.All(TriggerTags.Prompts, p => Assert.Null(BoardingSequences.Find(p)));
        Assert.Null(BoardingSequences.Find(TriggerTags.Parking));
    }
}
