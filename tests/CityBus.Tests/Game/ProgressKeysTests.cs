/*
 * Checks how saved progress is read back: the defaults of an empty store, damaged numbers replaced
 * with an error line, and the sky chosen for a level. The progress tests open a HeadlessHost, put
 * a raw value under a key, read it through ProgressKeys and, where damage matters, count
 * log.Errors. Log.Capture has to be open before the read, because it counts what is logged from
 * then on. Stored numbers that may not fit an int are written to a MemoryPreferenceStore first,
 * which is then handed to the host.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Game;

namespace CityBus.Tests.Game;

public class ProgressKeysTests
{
    [Fact]
    public void A_fresh_store_holds_the_defaults_of_a_new_installation()
    {
        using var host = new HeadlessHost();
        foreach (var key in new[]
        {
            ProgressKeys.Level, ProgressKeys.SelectedBus, ProgressKeys.LevelsUnlocked, ProgressKeys.ParkingLevelsUnlocked,
            ProgressKeys.Winscore, ProgressKeys.BuyBus1, ProgressKeys.BuyBus2, ProgressKeys.Isnext, ProgressKeys.ChaneControl,
            ProgressKeys.RemoveAD, ProgressKeys.ControllerType, ProgressKeys.SirenAttachedKey("Bus 0"),
        })
            Assert.Equal(0, Preferences.GetInt(key));
        // Comes after the reads above, so it also shows that reading a missing key does not create
        // it.
        Assert.False(Preferences.HasKey(ProgressKeys.ParkingLevelsUnlocked));
        Assert.True(ProgressKeys.AdsAllowed);
        // Bus 0 is owned with no purchase behind it, while 1 and 2 depend on their keys, so an
        // empty store gives true, false, false.
        Assert.Equal(new[] { true, false, false }, new[] { 0, 1, 2 }.Select(ProgressKeys.OwnsBus));
        Assert.False(ProgressKeys.SirenAttached("Bus 0"));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)] // "BuyBus2" = 1 is not ownership: only 2 is
    public void Bus_ownership_needs_the_exact_value_of_its_key(int bus, int value, bool owned)
    {
        using var host = new HeadlessHost();
        Preferences.SetInt(bus == 1 ? ProgressKeys.BuyBus1 : ProgressKeys.BuyBus2, value);
        Assert.Equal(owned, ProgressKeys.OwnsBus(bus));
    }

    /// <summary>
    /// Levels are valid from 0 to 29 and buses from 0 to 2. Anything outside falls back to 0
    /// instead of the nearest bound: level 30 reads as 0, not 29.
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.Level, 29, 29, false)]
    [InlineData(ProgressKeys.Level, 30, 0, true)]
    [InlineData(ProgressKeys.Level, -1, 0, true)]
    [InlineData(ProgressKeys.SelectedBus, 2, 2, false)]
    [InlineData(ProgressKeys.SelectedBus, 3, 0, true)]
    [InlineData(ProgressKeys.SelectedBus, int.MinValue, 0, true)]
    public void Damaged_level_and_bus_read_as_zero_with_one_error_line(string key, int stored, int read, bool error)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Preferences.SetInt(key, stored);
        int value = key == ProgressKeys.Level ? ProgressKeys.ReadLevel() : ProgressKeys.ReadSelectedBus();
        Assert.Equal(read, value);
        Assert.Equal(error ? 1 : 0, log.Errors.Count());
        Assert.Equal(stored, Preferences.GetInt(key)); // reading never rewrites the save
    }

    [Theory]
    [InlineData(900L, 900, 0)]
    [InlineData(-5000L, 0, 1)] // no purchase goes below zero, so only a damaged save holds this
    [InlineData(2147483648L, int.MaxValue, 1)] // cut to 32 bits it read as a debt of two billion, shown as 0
    [InlineData(-9000000000L, 0, 1)] // clamped and negative: still one line
    public void The_coin_balance_reads_clamped_and_never_negative(long stored, int read, int errors)
    {
        var store = new MemoryPreferenceStore();
        // Written as a long straight into the store, before the host opens it, because 2147483648
        // is one more than an int can hold.
        store.Write(new Dictionary<string, PreferenceValue> { [ProgressKeys.Winscore] = new(PreferenceKind.Int, stored, 0, null) });
        using var host = new HeadlessHost(store);
        using var log = Log.Capture();
        // Three reads stand for three frames that show the balance. The error count stays at one,
        // so a damaged value is reported once and not on each read.
        for (int frame = 0; frame < 3; frame++) Assert.Equal(read, ProgressKeys.ReadCoins());
        Assert.Equal(errors, log.Errors.Count());
    }

    /// <summary>
    /// Each mode has its own floor: 0 for the normal levels and ParkingUnlockSeed for parking. A
    /// stored 3 under the parking key therefore reads as the seed, while 14 passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.LevelsUnlocked, 4L, 4, 0)]
    [InlineData(ProgressKeys.LevelsUnlocked, -3L, 0, 1)] // completing only ever raises it, so only a damaged save holds this; it locked level 0 for good
    [InlineData(ProgressKeys.ParkingLevelsUnlocked, 14L, 14, 0)]
    [InlineData(ProgressKeys.ParkingLevelsUnlocked, 3L, ProgressKeys.ParkingUnlockSeed, 1)]
    public void Unlocked_levels_never_read_below_the_first_level_of_their_mode(string key, long stored, int read, int errors)
    {
        var store = new MemoryPreferenceStore();
        store.Write(new Dictionary<string, PreferenceValue> { [key] = new(PreferenceKind.Int, stored, 0, null) });
        using var host = new HeadlessHost(store);
        using var log = Log.Capture();
        for (int frame = 0; frame < 3; frame++)
            Assert.Equal(read, key == ProgressKeys.LevelsUnlocked ? ProgressKeys.ReadLevelsUnlocked() : ProgressKeys.ReadParkingLevelsUnlocked());
        Assert.Equal(errors, log.Errors.Count());
    }

    [Fact]
    public void A_reward_on_the_largest_balance_stops_there_instead_of_wrapping()
    {
        using var host = new HeadlessHost();
        // Leaves room for 100 more coins, so the reward has to be at least that large for the sum
        // to reach the ceiling.
        Preferences.SetInt(ProgressKeys.Winscore, int.MaxValue - 100);
        ProgressKeys.AddCoins(ProgressKeys.CompletionReward);
        Assert.Equal(int.MaxValue, ProgressKeys.ReadCoins());
    }

    [Fact]
    public void A_damaged_level_and_bus_are_reported_once_per_driving_scene_load()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Preferences.SetInt(ProgressKeys.Level, 30);
        Preferences.SetInt(ProgressKeys.SelectedBus, 7);
        GameSetup.Register(host.Context);
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(2);
        // One line for the level and one for the bus, although the scene has run two frames.
        Assert.Equal(2, log.Errors.Count());
        host.LoadScene(SceneNames.GamePlay);
        host.RunFrames(2);
        // Loading the scene again allows both reports once more, so the total goes from 2 to 4.
        Assert.Equal(4, log.Errors.Count());
    }

    /// <summary>
    /// Up to level 14 the sky is the level modulo 5, so 9 gives 4. Level 15 has none, and from 16
    /// the count starts over: 25 is 9 past 16 and gives 4, and 29 is 13 past it and gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(9, 4)]
    [InlineData(10, 0)]
    [InlineData(14, 4)]
    [InlineData(15, null)]
    [InlineData(16, 0)]
    [InlineData(21, 0)]
    [InlineData(25, 4)]
    [InlineData(26, 0)]
    [InlineData(29, 3)]
    public void Sky_table_restarts_its_cycle_at_16(int level, int? skybox)
    {
        Assert.Equal(skybox, LevelSkies.SkyboxFor(level));
    }
}
