/*
 * Checks the scene's vehicle registry: how it is found or made, how vehicles get onto its list and
 * become the active one, and what registering, releasing, spawning and the slow motion key change.
 * It also covers the dashboard, which follows the state of the active vehicle, and the shared
 * mobile controller setting. Tests that build a host themselves register the settings before they
 * make a scene; the others leave the building to VehicleRig. Vehicle announcements and destroys
 * only show once a frame has run, so a test acts, runs a frame and then asserts.
 */
using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Input;
using CityBus.Engine.Mathematics;
using CityBus.Game.Vehicle.Core;
using CityBus.Game.Vehicle.Ui;

using ControllerType = CityBus.Game.Vehicle.Core.VKD_Settings_1.ControllerType;
using DisplayType = CityBus.Game.Vehicle.Ui.VKD_UIDashboardDisplay_1.DisplayType;

namespace CityBus.Tests.Vehicle;

public class RegistryTests
{
    [Fact]
    public void First_access_in_a_scene_without_a_registry_makes_one()
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        // Nothing in this scene holds a registry, so the read of Instance that follows has to make
        // one. The name check then tells a made registry from a placed one.
        host.CreateEmptyScene();
        var registry = VKD_SceneManager_1.Instance;
        Assert.Equal(VKD_SceneManager_1.CreatedObjectName, registry.SceneObject.Name);
        Assert.Same(registry, VKD_SceneManager_1.Instance);
        // Instance has been read twice by now, so a single registry in the scene shows that the
        // second read made no other.
        Assert.Single(host.ActiveScene!.FindAll<VKD_SceneManager_1>());

        // The next scene must not be answered by the registry of the old one.
        host.CreateEmptyScene("next");
        Assert.NotSame(registry, VKD_SceneManager_1.Instance);
        Assert.True(VKD_SceneManager_1.Instance.IsAlive);
    }

    [Fact]
    public void An_existing_registry_is_found_rather_than_made()
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        VKD_SceneManager_1? placed = null;
        // The registry is placed while the scene is being built, before Instance is first read.
        // The reference comparison below would fail if Instance made its own beside it.
        host.CreateScene("s", _ => placed = new SceneObject("Managers").AddComponent<VKD_SceneManager_1>());
        Assert.Same(placed, VKD_SceneManager_1.Instance);
    }

    [Fact]
    public void Vehicles_announced_in_one_frame_are_all_listed_and_the_last_is_active()
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings();
        VKD_CarControllerV3_1 first = null!, second = null!, external = null!;
        host.CreateScene("s", _ =>
        {
            new SceneObject("Managers").AddComponent<VKD_SceneManager_1>();
            first = VehicleRig.AddVehicle("First");
            second = VehicleRig.AddVehicle("Second");
            // This vehicle differs only in its externalController flag, which has to keep it off
            // the list and from becoming active, although it is added last.
            external = VehicleRig.AddVehicle("Traffic", c => c.externalController = true);
        });
        var registry = VKD_SceneManager_1.Instance;
        // Building the scene lists nothing yet; the announcements are taken up by the frame that
        // follows.
        Assert.Empty(registry.allVehicles);

        host.RunFrame();
        Assert.Equal(new[] { first, second }, registry.allVehicles);
        // Both vehicles announce in the same frame. The list keeps their order, and the later one
        // replaces the earlier as active.
        Assert.Same(second, registry.activePlayerVehicle);

        // Enabling again announces again, but lists the vehicle once.
        first.Enabled = false;
        // First is already listed, so the list must stay at two in the same order, while the
        // active vehicle moves from second back to first.
        first.Enabled = true;
        host.RunFrame();
        Assert.Equal(new[] { first, second }, registry.allVehicles);
        Assert.Same(first, registry.activePlayerVehicle);
        Assert.DoesNotContain(external, registry.allVehicles);
    }

    [Fact]
    public void A_destroyed_vehicle_leaves_the_list_but_stays_the_active_reference()
    {
        using var rig = VehicleRig.Create(alsoInScene: _ => new SceneObject("Managers").AddComponent<VKD_SceneManager_1>());
        rig.Host.RunFrame();
        var registry = VKD_SceneManager_1.Instance;
        Assert.Same(rig.Vehicle, registry.activePlayerVehicle);

        EngineObject.Destroy(rig.Vehicle.SceneObject);
        rig.Host.RunFrame();
        Assert.Empty(registry.allVehicles);
        // The registry drops a destroyed vehicle from its list but does not clear this field.
        // Whoever reads it has to check IsAlive, since the reference is still not null.
        Assert.Same(rig.Vehicle, registry.activePlayerVehicle);
        Assert.False(registry.activePlayerVehicle!.IsAlive);
    }

    [Fact]
    public void A_switched_off_registry_stops_listening_and_listens_again_when_switched_on()
    {
        using var rig = VehicleRig.Create(alsoInScene: _ => new SceneObject("Managers").AddComponent<VKD_SceneManager_1>());
        var registry = VKD_SceneManager_1.Instance;
        // Switched off before the first frame, so the vehicle's first announcement goes unheard.
        registry.Enabled = false;
        rig.Host.RunFrame();
        Assert.Empty(registry.allVehicles);

        registry.Enabled = true;
        // Toggling the vehicle makes it announce itself anew, now that the registry is listening.
        rig.Vehicle.Enabled = false;
        rig.Vehicle.Enabled = true;
        rig.Host.RunFrame();
        Assert.Equal(new[] { rig.Vehicle }, registry.allVehicles);
    }

    [Fact]
    public void Registering_and_releasing_set_control_and_engine()
    {
        // The engine is kept from starting by itself, so a running engine later on can only come
        // from registering the vehicle.
        using var rig = VehicleRig.Create(s => s.runEngineAtAwake = false);
        var car = rig.Vehicle;
        car.canControl = false;

        VKD_1.RegisterPlayerVehicle(car, true, true);
        Assert.Same(car, VKD_SceneManager_1.Instance.activePlayerVehicle);
        Assert.True(car.canControl);
        Assert.False(car.engineRunning);
        // The engine does not start within the register call: it is still off straight afterwards
        // and runs once 1.1 seconds have passed.
        rig.Host.RunSeconds(1.1f);
        Assert.True(car.engineRunning);

        VKD_1.DeRegisterPlayerVehicle();
        Assert.Null(VKD_SceneManager_1.Instance.activePlayerVehicle);
        Assert.False(car.canControl);

        // Releasing with no active vehicle has to pass without an exception and leave the field
        // null.
        VKD_1.DeRegisterPlayerVehicle();
        Assert.Null(VKD_SceneManager_1.Instance.activePlayerVehicle);
    }

    [Fact]
    public void Spawning_copies_the_template_and_sets_it_up_as_asked()
    {
        using var rig = VehicleRig.Create();
        var template = rig.Vehicle;
        // The first flag makes the copy the active player vehicle; the two false ones leave it
        // without control and with its engine off, which also means no fuel input.
        var spawned = VKD_1.SpawnVKD(template, new Vector3(5f, 0f, 10f), Rotation.Euler(0f, 90f, 0f), true, false, false);
        Assert.NotSame(template, spawned);
        Assert.Equal(new Vector3(5f, 0f, 10f), spawned.Transform.Position);
        Assert.False(spawned.canControl);
        Assert.False(spawned.engineRunning);
        Assert.Equal(0f, spawned.fuelInput);
        Assert.Same(spawned, VKD_SceneManager_1.Instance.activePlayerVehicle);
    }

    [Theory]
    [InlineData(ControllerType.Keyboard)]
    [InlineData(ControllerType.Mobile)]
    [InlineData(ControllerType.Custom)]
    public void Slow_motion_key_works_in_every_scheme_and_restores_the_set_up_time_scale(ControllerType scheme)
    {
        using var host = new HeadlessHost();
        VehicleRig.RegisterSettings(s => s.controllerType = scheme);
        // Set before the registry exists, so that it takes 0.8 as the scale to restore. The later
        // change to 0.5 must not replace it, which is why 0.8 and not 0.5 is expected after the
        // key is let go.
        Time.timeScale = 0.8f;
        host.CreateEmptyScene();
        var registry = VKD_SceneManager_1.Instance;
        host.RunFrame();
        Time.timeScale = 0.5f;

        host.Input.SetKey(KeyCode.G, true);
        // Holding the key over several frames must not make the registry store the slowed scale of
        // 0.2 as the one to restore.
        host.RunFrames(3);
        Assert.Equal(0.2f, Time.timeScale);
        host.Input.SetKey(KeyCode.G, false);
        host.RunFrame();
        Assert.Equal(0.8f, Time.timeScale);
        Assert.Equal(0.8f, registry.orgTimeScale);
    }

    /// <summary>
    /// Each row gives the vehicle's state, the display type before the frame and the one after it.
    /// With a usable vehicle only Customization is kept and the other two types go to Full; without
    /// one, even Customization goes to Off.
    /// </summary>
    [Theory]
    [InlineData("usable", DisplayType.TopButtonsOnly, DisplayType.Full)]
    [InlineData("usable", DisplayType.Customization, DisplayType.Customization)]
    [InlineData("usable", DisplayType.Off, DisplayType.Full)]
    [InlineData("controller disabled", DisplayType.Full, DisplayType.Off)]
    [InlineData("controller disabled", DisplayType.Customization, DisplayType.Off)]
    [InlineData("object inactive", DisplayType.Full, DisplayType.Off)]
    [InlineData("destroyed", DisplayType.Full, DisplayType.Off)]
    [InlineData("none", DisplayType.Full, DisplayType.Off)]
    public void Dashboard_shows_only_for_a_usable_player_vehicle(string vehicleState, DisplayType before, DisplayType expected)
    {
        VKD_UIDashboardDisplay_1 display = null!;
        using var rig = VehicleRig.Create(alsoInScene: _ => display = new SceneObject("Dashboard").AddComponent<VKD_UIDashboardDisplay_1>());
        var registry = VKD_SceneManager_1.Instance;
        registry.disableUIWhenNoPlayerVehicle = true;
        Assert.Same(display, registry.activePlayerCanvas);
        // This frame lets the vehicle announce itself, so each case starts out with an active
        // player vehicle.
        rig.Host.RunFrame();

        switch (vehicleState)
        {
            case "controller disabled": rig.Vehicle.Enabled = false; break;
            case "object inactive": rig.Vehicle.SceneObject.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(rig.Vehicle.SceneObject); break;
            case "none": registry.DeRegisterPlayer(); break;
        }
        rig.Host.RunFrame(); // a destroy takes effect at the frame's end
        // Set only after the vehicle's new state has settled, so that exactly one frame acts on
        // the starting value. Set earlier, the frame above could already have changed it.
        display.displayType = before;
        rig.Host.RunFrame();
        Assert.Equal(expected, display.displayType);
    }

    [Fact]
    public void Mobile_controller_choice_reaches_the_shared_settings()
    {
        using var host = new HeadlessHost();
        var settings = VehicleRig.RegisterSettings();
        // No scene or vehicle is needed: the call writes to the same settings object that was
        // registered above.
        VKD_1.SetMobileController(VKD_Settings_1.MobileController.SteeringWheel);
        Assert.Equal(VKD_Settings_1.MobileController.SteeringWheel, settings.mobileController);
    }
}
