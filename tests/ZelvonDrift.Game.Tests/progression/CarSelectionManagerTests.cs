/*
 * Tests browsing the car catalogue with the next and previous buttons, checking both the saved
 * index and the car that appears. The spawner is made before the selection component, and a button
 * press changes the save and makes the spawner show the newly selected car. The shared fixture has
 * no follow camera, because nothing here looks at one.
 */
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Progression;

public sealed class CarSelectionManagerTests : IDisposable
{
    private readonly CarSceneFixture f = new(followCamera: false);

    public void Dispose() => f.Dispose();

    private static int Count => CarsHolderScriptable.Instance.cars.Count;

    [Theory]
    [InlineData("last", true, "first")]
    [InlineData("first", false, "last")]
    [InlineData("first", true, "second")]
    public void Browsing_wraps_round_the_catalogue_at_both_ends(string from, bool next, string to)
    {
        // The catalogue size is known only at run time, so the cases name positions; "last" falls
        // to the default arm and becomes Count - 1.
        int Index(string name) => name switch { "first" => 0, "second" => 1, _ => Count - 1 };
        var spawner = f.Spawner(autoSpawn: false);
        var selection = new GameObject("Selection").AddComponent<CarSelectionManager>();
        f.Save.selectedCarIndex = Index(from);

        if (next) selection.BUTTON_NextCar();
        else selection.BUTTON_PrevCar();

        Assert.Equal(Index(to), f.Save.selectedCarIndex);
        Assert.Equal(Index(to), spawner.CurrentCar!.CarIndex);
    }

    [Fact]
    public void An_unowned_car_shows_its_template_look_and_keeps_the_last_owned_car_valid()
    {
        // Car 0 has four upgrades, so zero on car 1 shows that nothing carries over from the owned
        // car.
        f.Save.ownedCars = [new CarSaveData { carIndex = 0, upgrades = 4 }];
        var spawner = f.Spawner(autoSpawn: true);
        var selection = new GameObject("Selection").AddComponent<CarSelectionManager>();

        selection.BUTTON_NextCar();

        var car = spawner.CurrentCar!;
        Assert.Equal(1, car.CarIndex);
        Assert.Equal(0, car.GetUpgrades());
        Assert.True(car.normalBody!.activeSelf);
        Assert.False(car.wideBody!.activeSelf);
        Assert.Equal(0, f.Save.currentValidCarIndex);

        selection.BUTTON_PrevCar();
        Assert.Equal(4, spawner.CurrentCar!.GetUpgrades());
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_selection_already_outside_the_catalogue_steps_back_inside()
    {
        f.Spawner(autoSpawn: false);
        var selection = new GameObject("Selection").AddComponent<CarSelectionManager>();
        f.Save.selectedCarIndex = Count + 5;
        selection.BUTTON_NextCar();
        Assert.Equal(0, f.Save.selectedCarIndex);
        // Plain modular wrapping of -3 - 1 would give Count - 4; an index below the range must
        // land on the last car instead.
        f.Save.selectedCarIndex = -3;
        selection.BUTTON_PrevCar();
        Assert.Equal(Count - 1, f.Save.selectedCarIndex);
    }
}
