/*
 * Checks how the choice between keyboard and touch controls reaches the vehicle settings. A saved
 * preference is used at registration, a choice for this run goes over it without being stored, and
 * a choice made in the menu is stored and applied. The last tests cover how the command line reads
 * the option.
 */
using CityBus.Engine.Hosting;
using CityBus.Engine.Storage;
using CityBus.Game.Content;
using CityBus.Game.Vehicle.Core;

using ControllerType = CityBus.Game.Vehicle.Core.VKD_Settings_1.ControllerType;

namespace CityBus.Tests.Vehicle;

public class ControlSchemeTests
{
    /// <summary>
    /// A saved name that is not known, here "joystick", gives the keyboard just as no saved name
    /// does.
    /// </summary>
    [Theory]
    [InlineData(null, null, ControllerType.Keyboard)]
    [InlineData("touch", null, ControllerType.Mobile)]
    [InlineData("keyboard", null, ControllerType.Keyboard)]
    [InlineData("joystick", null, ControllerType.Keyboard)]
    [InlineData(null, "touch", ControllerType.Mobile)]
    [InlineData("touch", "keyboard", ControllerType.Keyboard)]
    [InlineData("keyboard", "touch", ControllerType.Mobile)]
    public void Shipped_settings_take_the_saved_choice_unless_the_run_overrides_it(string? saved, string? commandLine, ControllerType expected)
    {
        using var host = new HeadlessHost();
        if (saved != null) host.Context.Preferences.SetString(ControlScheme.PreferenceKey, saved);
        GameSetup.Register(host.Context);
        if (commandLine != null)
        {
            Assert.True(ControlScheme.TryParse(commandLine, out var type));
            ControlScheme.UseForThisRun(host.Context, type);
        }
        Assert.Equal(expected, VKD_Settings_1.Instance.controllerType);
        // The run's override must leave the preferences as they were. HasKey tells a missing key
        // from a stored text, so a null case also proves that nothing was written.
        Assert.Equal(saved, host.Context.Preferences.HasKey(ControlScheme.PreferenceKey) ? host.Context.Preferences.GetString(ControlScheme.PreferenceKey) : null);
    }

    [Fact]
    public void Choosing_in_the_menu_saves_the_choice_and_reaches_loaded_settings_at_once()
    {
        using var host = new HeadlessHost();
        GameSetup.Register(host.Context);
        ControlScheme.UseForThisRun(host.Context, ControllerType.Keyboard);
        // Fetched before the choice is made, so the check below shows that this same object
        // changes and that a menu choice replaces the run's override.
        var settings = VKD_Settings_1.Instance;

        ControlScheme.Choose(host.Context, ControllerType.Mobile);
        Assert.Equal(ControllerType.Mobile, settings.controllerType);
        Assert.Equal(ControlScheme.TouchName, host.Context.Preferences.GetString(ControlScheme.PreferenceKey));
    }

    [Theory]
    [InlineData(new[] { "--controls", "touch" }, "touch")]
    [InlineData(new[] { "--controls=keyboard" }, "keyboard")]
    [InlineData(new string[0], null)]
    public void Command_line_takes_the_controls_option(string[] args, string? expected)
    {
        Assert.Equal(expected, CommandLine.Parse(args).Controls);
    }

    [Fact]
    public void Command_line_refuses_unknown_controls()
    {
        // An unknown name stops the parse with a message listing the accepted names.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--controls", "Touchscreen" }));
        Assert.Contains("keyboard or touch", e.Message);
    }
}
