/*
 * Tests the player's settings from storage to effect: saving and reloading, repairing bad values,
 * remapping keys, and the settings panel itself. Settings are read and written through SettingRows
 * and KeyBindings with the host's context, while GameSettings.ApplyAll pushes the stored values
 * into the mixer and the display. Only the restart test needs files; it opens two hosts in turn on
 * one folder. The others use a plain host or a rig.
 */
using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Rendering;
using CityBus.Engine.Services;
using CityBus.Engine.Storage;
using CityBus.Game.Settings;

namespace CityBus.Tests.Game;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own folder
    /// name and parallel runs do not collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "citybus-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never call Open leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each call builds a new store on the same folder, so a second host knows only what the first
    /// one wrote to disk.
    /// </summary>
    private HeadlessHost Open() => new(new FilePreferenceStore(folder, new LogService { Echo = false }));

    [Fact]
    public void Settings_survive_a_restart_and_take_effect_when_the_next_run_starts()
    {
        // The first host is disposed before the second opens, which makes this a real restart and
        // not two hosts sharing memory.
        using (var first = Open())
        {
            var c = first.Context;
            SettingRows.MasterVolume.Set(c, 0.4f);
            SettingRows.EffectsVolume.Set(c, 0.5f);
            SettingRows.MusicOn.Set(c, false);
            SettingRows.Quality.Set(c, 1f);
            SettingRows.WindowMode.Set(c, "borderless");
            SettingRows.Resolution.Set(c, "1600x900");
            SettingRows.FrameCap.Set(c, "0");
            KeyBindings.Throttle.Set(c, KeyCode.T);
            c.Preferences.Save();
        }

        using var again = Open();
        var context = again.Context;
        // Loading the preferences alone does not change the mixer or the display; this call
        // carries the stored values over to them.
        GameSettings.ApplyAll(context);
        var mixer = Mixer.For(context);
        Assert.Equal(0.4f, mixer.MasterVolume, 3);
        Assert.Equal(0.5f, mixer.GetGroupVolume(AudioGroup.Effects), 3);
        // Switching music off shows up as a group volume of 0.
        Assert.Equal(0f, mixer.GetGroupVolume(AudioGroup.Music));
        Assert.Equal(1, context.Application.QualityLevel);
        var display = context.Application.Display;
        // The stored text "1600x900" has been split into width and height, and the cap "0" has
        // become the number 0.
        Assert.Equal((WindowMode.Borderless, 1600, 900, 0), (display.Mode, display.Width, display.Height, display.FrameCap));
        Assert.Equal(KeyCode.T, KeyBindings.Throttle.Get(context));
    }

    [Fact]
    public void Stored_values_out_of_bounds_or_unknown_read_as_something_valid()
    {
        using var host = new HeadlessHost();
        var c = host.Context;
        var prefs = c.Preferences;
        // These go in through the raw preferences, past the checks in Set, the way a damaged or
        // hand-edited save would.
        prefs.SetFloat(SettingRows.MasterVolume.Key, 7f);
        prefs.SetFloat(SettingRows.MusicVolume.Key, float.NaN);
        prefs.SetFloat(SettingRows.Quality.Key, 2.4f);
        prefs.SetString(SettingRows.WindowMode.Key, "sideways");
        prefs.SetInt(KeyBindings.Brake.Key, (int)KeyCode.Escape);
        prefs.SetInt(KeyBindings.Boost.Key, 9999);

        // The repair depends on the kind of damage. Too large a number is clamped (7 to 1), NaN
        // falls back to the default, and a fractional quality is rounded (2.4 to 2). Unknown
        // choices and unusable keys return to their defaults.
        Assert.Equal(1f, SettingRows.MasterVolume.Get(c));
        Assert.Equal(SettingRows.MusicVolume.Default, SettingRows.MusicVolume.Get(c));
        Assert.Equal(2f, SettingRows.Quality.Get(c));
        Assert.Equal("windowed", SettingRows.WindowMode.Get(c));
        Assert.Equal(KeyCode.S, KeyBindings.Brake.Get(c));
        Assert.Equal(KeyCode.F, KeyBindings.Boost.Get(c));
        // Reading forgives, writing does not: Set throws, so a bad value from code shows up at
        // once instead of being saved.
        Assert.Throws<ArgumentException>(() => KeyBindings.Brake.Set(c, KeyCode.F12));
        Assert.Throws<ArgumentException>(() => SettingRows.WindowMode.Set(c, "sideways"));
    }

    [Fact]
    public void Reading_the_key_bindings_allocates_nothing_also_in_the_first_frame_after_a_collection()
    {
        using var host = new HeadlessHost();
        var c = host.Context;
        KeyBindings.Throttle.Set(c, KeyCode.T);
        // This first read also gets one-time work, such as compiling the method, out of the way
        // before the measurement.
        Assert.Equal(KeyCode.T, KeyBindings.Throttle.Get(c));
        // Read every frame (the hint, the pause keys): nothing they use may be a cache the runtime drops.
        GC.Collect();
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A value tuple lives on the stack, so gathering the three results adds no bytes. The
        // count is taken before the asserts, which may allocate.
        var read = (KeyBindings.Throttle.Get(c), KeyBindings.Pause.Get(c), KeyBindings.Brake.Get(c));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((KeyCode.T, KeyBindings.Pause.Default, KeyBindings.Brake.Default), read);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Every_setting_has_its_own_key_of_ours()
    {
        // Two settings with the same key would overwrite each other in the store, so both lists
        // are checked together.
        var keys = SettingRows.All.Concat(SettingRows.Switches).Select(s => s.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.StartsWith(GameSettings.KeyPrefix, k));
    }

    [Fact]
    public void Remapped_keys_drive_the_bus_and_the_old_keys_no_longer_do()
    {
        using var rig = Vehicle.VehicleRig.Create();
        var c = rig.Host.Context;
        KeyBindings.Throttle.Set(c, KeyCode.T);
        KeyBindings.Handbrake.Set(c, KeyCode.H);
        var input = rig.Host.Input;

        // W and Space are the keys that drove before the remapping. Half a second is long enough
        // for either to show if it still worked.
        input.SetKey(KeyCode.W, true);
        input.SetKey(KeyCode.Space, true);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal((0f, 0f), (rig.Vehicle.gasInput, rig.Vehicle.handbrakeInput));

        // Lets go of W and Space first, so only T and H can be the cause of what follows.
        input.ReleaseAll();
        input.SetKey(KeyCode.T, true);
        input.SetKey(KeyCode.H, true);
        rig.Host.RunSeconds(0.5f);
        Assert.InRange(rig.Vehicle.gasInput, 0.99f, 1f);
        Assert.Equal(1f, rig.Vehicle.handbrakeInput);

        // The arrow keys keep working beside the player's keys; a reset brings W back.
        input.ReleaseAll();
        KeyBindings.ResetAll(c);
        input.SetKey(KeyCode.W, true);
        rig.Host.RunSeconds(0.5f);
        Assert.InRange(rig.Vehicle.gasInput, 0.99f, 1f);
    }

    [Fact]
    public void The_settings_panel_works_from_the_keyboard_scrolls_binds_keys_and_warns_of_a_clash()
    {
        using var rig = new MenuRig();
        rig.Press("Setting");
        var c = rig.Host.Context;
        var list = rig.Host.ActiveScene!.FindFirst<SettingsList>()!;
        rig.Press(SettingRows.MasterVolume.Key + " -");
        Assert.Equal(0.95f, Mixer.For(c).MasterVolume, 3);

        // Walk down with the arrow keys until the throttle's row has the highlight: the list scrolls on.
        Assert.Equal(0, list.FirstShown);
        // A row's object is named after its setting's key, which is how the loop knows it has
        // arrived. The limit of 80 taps ends the walk if the highlight never gets there, and the
        // next assert then fails.
        for (int i = 0; i < 80 && rig.Keys.Focused?.SceneObject.Name != KeyBindings.Throttle.Key; i++) rig.Tap(KeyCode.DownArrow);
        Assert.Equal(KeyBindings.Throttle.Key, rig.Keys.Focused?.SceneObject.Name);
        Assert.True(list.FirstShown > 0);

        // Return puts the row into waiting for a key, and the next key pressed becomes the
        // binding. S already belongs to the brake, so the clash is accepted but gets a warning.
        rig.Tap(KeyCode.Return);
        rig.Tap(KeyCode.S);
        Assert.Equal(KeyCode.S, KeyBindings.Throttle.Get(c));
        var warning = rig.Host.ActiveScene!.FindFirst<SettingsPanelView>()!.rows.First(r => r.setting == KeyBindings.Throttle).warning!;
        Assert.Equal("Also: " + KeyBindings.Brake.Caption, warning.text);
        // The key taken was not also a menu move: the highlight stayed on the row.
        Assert.Equal(KeyBindings.Throttle.Key, rig.Keys.Focused?.SceneObject.Name);

        // Escape while waiting for a key gives up and keeps the binding.
        rig.Tap(KeyCode.Return);
        rig.Tap(KeyCode.Escape);
        Assert.Equal(KeyCode.S, KeyBindings.Throttle.Get(c));
        // Escape was used up by the waiting row, so it did not close the panel as well.
        Assert.Contains("Setting Panel", rig.PanelsUp());
    }
}
