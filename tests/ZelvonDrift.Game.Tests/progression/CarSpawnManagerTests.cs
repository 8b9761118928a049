/*
 * Tests how the spawner chooses, places and sets up the player's car and ghost cars. A case writes
 * the save data, asks the fixture for a spawner and then either relies on automatic spawning or
 * calls LoadMyCar or LoadGhostCar. Waking a spawner resets the selected car to the last valid
 * owned one, so cases that want another selection write it after the spawner exists. A counter on
 * the static CarLoaded event records how often a player's car was announced.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Ghosts;
using ZelvonDrift.Progression;
using ZelvonDrift.Visuals;

namespace ZelvonDrift.Game.Tests.Progression;

public sealed class CarSpawnManagerTests : IDisposable
{
    private readonly CarSceneFixture f = new();
    private int loaded;
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    private readonly Action countLoaded;

    public CarSpawnManagerTests()
    {
        countLoaded = () => loaded++;
        CarSpawnManager.CarLoaded += countLoaded;
    }

    public void Dispose()
    {
        // The event is static and outlives the test; a handler left on it would keep this instance
        // reachable and go on counting cars spawned by later tests.
        CarSpawnManager.CarLoaded -= countLoaded;
        f.Dispose();
    }

    [Fact]
    public void The_manager_spawns_the_last_owned_car_as_the_players_at_the_spawn_point_and_points_the_camera_at_it()
    {
        f.Save.ownedCars = [new CarSaveData { carIndex = 0 }, new CarSaveData { carIndex = 3, upgrades = 4 }];
        f.Save.currentValidCarIndex = 3;
        // Car 1 is selected but not owned, so the spawner has to ignore it and write the last
        // valid car, 3, back into the selection.
        f.Save.selectedCarIndex = 1;
        var spawner = f.Spawner(autoSpawn: true);

        Assert.Same(spawner, CarSpawnManager.Instance);
        var car = spawner.CurrentCar!;
        Assert.Equal(3, car.CarIndex);
        Assert.Equal(3, f.Save.selectedCarIndex);
        Assert.Equal(4, car.GetUpgrades());
        Assert.True(car.gameObject.activeInHierarchy);
        Assert.Equal(CarSceneFixture.SpawnPosition, car.transform.position);
        Assert.True(car.transform.rotation.EqualsRotation(CarSceneFixture.SpawnRotation));

        var master = car.GetComponent<CarMasterController>()!;
        Assert.Same(master, CarMasterController.Instance);
        // The car belongs to the player but is not yet active: spawning sets IsMine and leaves
        // IsActive false.
        Assert.Equal((true, false), (master.m_CarValuesData.IsMine, master.m_CarValuesData.IsActive));
        Assert.Same(master, f.Camera!.car);
        Assert.Equal(CameraController.HolderName, f.Camera.pivot!.gameObject.name);
        Assert.Equal(1, loaded);
        Assert.Empty(f.Log.Errors);
    }

    [Theory]
    [InlineData(InputType.Keyboard, null, InputType.Keyboard)]
    [InlineData(InputType.Slider, null, InputType.Slider)]
    [InlineData(InputType.LeftRight, null, InputType.LeftRight)]
    [InlineData(InputType.Slider, InputType.LeftRight, InputType.LeftRight)]
    public void The_players_car_drives_on_the_options_scheme_unless_the_command_line_asked_for_another(InputType chosen, InputType? commandLine, InputType expected)
    {
        ZelvonDrift.UI.GameOptions.ControlScheme = chosen;
        // The car already exists when Spawner returns, so both the option and this component have
        // to be in place before that call. A null command line adds no component, which leaves the
        // option in force.
        if (commandLine is { } scheme) new GameObject("Input Scheme").AddComponent<ZelvonDrift.Content.Levels.LevelInputScheme>().scheme = scheme;
        var spawner = f.Spawner(autoSpawn: true);

        Assert.Equal(expected, spawner.CurrentCar!.GetComponent<CarMasterController>()!.inputType);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_car_not_owned_shows_its_template_and_leaves_the_last_owned_car_for_the_next_scene()
    {
        f.Save.ownedCars = [new CarSaveData { carIndex = 0, upgrades = 3 }];
        var spawner = f.Spawner(autoSpawn: false);
        // Written after the spawner is made, since waking it would have put the selection back to
        // car 0.
        f.Save.selectedCarIndex = 2;
        spawner.LoadMyCar();

        Assert.Equal(2, spawner.CurrentCar!.CarIndex);
        Assert.Equal(0, spawner.CurrentCar.GetUpgrades());
        Assert.False(spawner.CurrentCar.wingObject!.activeSelf);
        Assert.Equal(0, f.Save.currentValidCarIndex);
        Assert.Equal(1, loaded);

        // A new spawner in the next scene drops the unowned selection 2 and returns to owned car
        // 0, even with automatic spawning off.
        f.Host.LoadEmptyScene(2);
        f.Spawner(autoSpawn: false);
        Assert.Equal(0, f.Save.selectedCarIndex);
    }

    [Fact]
    public void Spawning_again_replaces_the_car_and_the_camera_follows_the_new_one_on_one_holder()
    {
        f.Save.ownedCars = [new CarSaveData { carIndex = 0 }, new CarSaveData { carIndex = 1 }];
        var spawner = f.Spawner(autoSpawn: true);
        var first = spawner.CurrentCar!;
        f.Save.selectedCarIndex = 1;
        spawner.LoadMyCar();
        // Unity's Destroy takes effect at the end of the frame, so the old car is checked only
        // after a step.
        f.Host.Step();

        Assert.False(Object.IsAlive(first));
        Assert.Equal(1, spawner.CurrentCar!.CarIndex);
        Assert.Equal(1, f.Save.currentValidCarIndex);
        Assert.Same(spawner.CurrentCar.GetComponent<CarMasterController>(), f.Camera!.car);
        // One holder after two spawns shows that respawning does not pile them up. Its null parent
        // shows it is not attached to a car, so destroying a car cannot take the camera's pivot
        // with it.
        Assert.Single(Object.FindObjectsOfType<Transform>(), t => t.gameObject.name == CameraController.HolderName);
        Assert.Null(f.Camera.pivot!.parent);
        Assert.Equal(2, loaded);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_selection_outside_the_catalogue_spawns_the_last_owned_car_with_one_error(int selected)
    {
        f.Save.ownedCars = [new CarSaveData { carIndex = 0 }, new CarSaveData { carIndex = 4, upgrades = 1 }];
        f.Save.currentValidCarIndex = 4;
        var spawner = f.Spawner(autoSpawn: false);
        // Both a negative index and one past the end must fall back to car 4, and the single error
        // must quote the rejected value, for example "selectedCarIndex 99".
        f.Save.selectedCarIndex = selected;
        spawner.LoadMyCar();

        Assert.Equal(4, spawner.CurrentCar!.CarIndex);
        Assert.Equal(4, f.Save.selectedCarIndex);
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains($"selectedCarIndex {selected}", error.Message);
    }

    [Fact]
    public void A_spawner_without_a_follow_camera_still_spawns()
    {
        // Deactivated first and then stepped past the deferred destroy, so the camera is gone
        // before the spawner wakes.
        f.Camera!.gameObject.SetActive(false);
        Object.Destroy(f.Camera.gameObject);
        f.Host.Step();
        var spawner = f.Spawner(autoSpawn: true);
        Assert.NotNull(spawner.CurrentCar);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void A_ghost_spawns_with_its_recorded_upgrades_on_the_ghost_layer_down_to_its_inactive_parts()
    {
        f.Save.ownedCars = [new CarSaveData { carIndex = 0 }];
        var spawner = f.Spawner(autoSpawn: true);
        var mine = spawner.CurrentCar;
        spawner.LoadGhostCar(new GhostData { carData = new CarSaveData { carIndex = 1, upgrades = 3 } });

        // CurrentCar still points to the player's car, so the ghost is found as the one other car
        // in the scene; Single throws if there is none or more than one.
        var ghost = Object.FindObjectsOfType<CarAttributes>().Single(c => c != mine);
        Assert.Same(mine, spawner.CurrentCar);
        Assert.Same(mine!.GetComponent<CarMasterController>(), CarMasterController.Instance);
        Assert.Equal((1, 3), (ghost.CarIndex, ghost.GetUpgrades()));
        Assert.True(ghost.wingObject!.activeSelf);
        Assert.All(ghost.newRims, r => Assert.True(r.activeSelf));
        Assert.Equal(CarSceneFixture.SpawnPosition, ghost.transform.position);
        var values = CarSceneFixture.Values(ghost);
        // A ghost differs from the player's car in IsMine, which is what keeps the two apart once
        // both stand at the same spawn point.
        Assert.Equal((false, false), (values.IsMine, values.IsActive));

        var parts = ghost.GetComponentsInChildren<Transform>(true);
        // Makes sure the car really has inactive parts; without one, the layer check below would
        // pass without testing them. Passing true above includes those parts in the search.
        Assert.Contains(parts, t => !t.gameObject.activeInHierarchy);
        Assert.All(parts, t => Assert.Equal(Layers.Ghost, t.gameObject.layer));
        Assert.Equal(Layers.Car, mine.gameObject.layer);
        // The count stays at 1 from the player's car: a ghost does not raise CarLoaded.
        Assert.Equal(1, loaded);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void No_ghost_recording_logs_the_error_and_spawns_nothing()
    {
        var spawner = f.Spawner(autoSpawn: false);
        spawner.LoadGhostCar(null);
        Assert.Equal(CarSpawnManager.NullGhostDataError, Assert.Single(f.Log.Errors).Message);
        Assert.Empty(Object.FindObjectsOfType<CarAttributes>());
    }

    [Fact]
    public void A_ghost_of_a_car_the_catalogue_lacks_drives_car_0_with_one_error()
    {
        var spawner = f.Spawner(autoSpawn: false);
        spawner.LoadGhostCar(new GhostData { carData = new CarSaveData { carIndex = 12, upgrades = 2 } });
        var ghost = Assert.Single(Object.FindObjectsOfType<CarAttributes>());
        // Only the car index falls back, 12 to 0; the two recorded upgrades are kept and applied
        // to the substitute.
        Assert.Equal((0, 2), (ghost.CarIndex, ghost.GetUpgrades()));
        Assert.Contains("carData.carIndex 12", Assert.Single(f.Log.Errors).Message);
    }
}
