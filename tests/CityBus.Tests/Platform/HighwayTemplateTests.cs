/*
 * Checks three things the game's platform code relies on: booleans kept as integers in the
 * preferences, a game play handler looked up per scene, and the event that announces a player.
 * Each test opens its own HeadlessHost before touching preferences or scenes and disposes it at
 * the end.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Platform;

namespace CityBus.Tests.Platform;

public class HighwayTemplateTests
{
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    public void Booleans_are_stored_as_one_and_zero(int? stored, bool defaultValue, bool expected)
    {
        using var host = new HeadlessHost();
        // A null case leaves the key unwritten, so the default decides. A stored 2 with default
        // true must still read false: a present value overrides the default, and non-zero is not
        // enough.
        if (stored is int value) Preferences.SetInt("BusSirenAttached", value);
        Assert.Equal(expected, PlayerPrefsX.GetBool("BusSirenAttached", defaultValue));
    }

    [Fact]
    public void Each_scene_answers_with_its_own_game_play_handler_or_none()
    {
        using var host = new HeadlessHost();
        host.CreateScene("highway", _ => new SceneObject("Game Play").AddComponent<TZ_GamePlayHandler>().mode = TZ_GamePlayHandler.Mode.Bomb);
        Assert.Equal(TZ_GamePlayHandler.Mode.Bomb, TZ_GamePlayHandler.Instance!.mode);
        host.CreateEmptyScene("city");
        // The bomb handler of "highway" must not linger once "city" is the current scene.
        Assert.Null(TZ_GamePlayHandler.Instance);
    }

    [Fact]
    public void A_player_handler_announces_itself_after_the_scene_has_started()
    {
        var seen = new List<TZ_PlayerHandler>();
        // The event is static: only players of this thread's engine count (other tests run beside this one).
        var thread = Environment.CurrentManagedThreadId;
        TZ_PlayerHandler.onPlayerSpawned listener = p => { if (Environment.CurrentManagedThreadId == thread) seen.Add(p); };
        TZ_PlayerHandler.OnPlayerSpawned += listener;
        try
        {
            using var host = new HeadlessHost();
            TZ_PlayerHandler player = null!;
            host.CreateScene("highway", _ => player = new SceneObject("Player").AddComponent<TZ_PlayerHandler>());
            // Creating the scene raises nothing; the event comes during the following frames, and
            // once only.
            Assert.Empty(seen);
            host.RunFrames(2);
            Assert.Equal(new[] { player }, seen);
        }
        finally
        {
            // A static event outlives the host, so the listener is removed even when an assertion
            // fails.
            TZ_PlayerHandler.OnPlayerSpawned -= listener;
        }
    }
}
