/*
 * Checks how a car applies its upgrade count to parts, handling, extra time and economy data, and
 * how it flashes new parts and settles after a spawn. LoadCustomization is the usual entry: its
 * first argument asks for the flash, its second for the wheel preview, and the saved car supplies
 * the upgrades, with null meaning not owned. Flashing and settling run over time, so those tests
 * advance the fixture's host frame by frame, at sixty frames a second, and look at materials or
 * constraints between steps.
 */
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Progression;

public sealed class CarAttributesTests : IDisposable
{
    private readonly CarSceneFixture f = new(followCamera: false);

    public void Dispose() => f.Dispose();

    public static TheoryData<int> UpgradeCounts => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(UpgradeCounts))]
    public void Each_upgrade_count_shows_its_parts_and_gives_its_handling(int u)
    {
        const int index = 1;
        var d = CarSceneFixture.Definition(index);
        var car = CarSceneFixture.Car(index);
        car.LoadCustomization(false, false, new CarSaveData { carIndex = index, upgrades = u });

        Assert.Equal(u, car.GetUpgrades());
        // Rims and wing add up with the count, while the three bodies replace one another: 5
        // upgrades show the new rims, the wing and the vinyled wide body only. Stock rims are
        // hidden through their renderer, the other parts through their game object.
        Assert.All(car.oldRims, r => Assert.Equal(u < 2, r.enabled));
        Assert.All(car.newRims, r => Assert.Equal(u > 1, r.activeSelf));
        Assert.Equal(u > 2, car.wingObject!.activeSelf);
        Assert.Equal((u < 4, u == 4, u == 5), (car.normalBody!.activeSelf, car.wideBody!.activeSelf, car.wideBodyVinyled!.activeSelf));

        // Out under the wide body's flares: wider than the stock track, never pulled inside it.
        var half = u >= 4 ? car.wheelsWideBodyOffset : d.track * 0.5f;
        Assert.True(car.wheelsWideBodyOffset > d.track * 0.5f);
        // The colliders alternate between the negative and positive x side, each half a track from
        // the middle.
        Assert.Equal([-half, half, -half, half], car.wheelColliders.Select(w => w.transform.localPosition.X));
        Assert.All(car.wheelColliders, w => Assert.Equal(u >= 1 ? car.suspensionLoweredDistance : d.suspensionDistance, w.suspensionDistance));

        var v = CarSceneFixture.Values(car);
        // These three handling values change once, at the first upgrade; counts 2 to 5 give the
        // same numbers as 1.
        var expected = u >= 1 ? (-5f, 120f, 1500f) : (d.MaxLeanAngleForce, d.DriftSteerSensitivity, d.Acceleration);
        Assert.Equal(expected, (v.MaxLeanAngleForce, v.DriftSteerSensitivity, v.Acceleration));
    }

    [Fact]
    public void A_car_the_player_does_not_own_keeps_its_template_look_and_handling()
    {
        var car = CarSceneFixture.Car(0);
        // Read before the load, so that it holds the template's value to compare with afterwards.
        var before = CarSceneFixture.Values(car).Acceleration;
        car.LoadCustomization(true, false, null);

        Assert.Equal(0, car.GetUpgrades());
        Assert.All(car.oldRims, r => Assert.True(r.enabled));
        Assert.All(car.newRims, r => Assert.False(r.activeSelf));
        Assert.True(car.normalBody!.activeSelf);
        Assert.False(car.wingObject!.activeSelf);
        Assert.Equal(before, CarSceneFixture.Values(car).Acceleration);
    }

    [Theory]
    [InlineData(true, 35f, -10f)]
    [InlineData(false, 0f, 0f)]
    public void The_wheel_preview_turns_only_the_two_front_stock_rims(bool preview, float yaw, float roll)
    {
        var car = CarSceneFixture.Car(0);
        car.LoadCustomization(false, preview, null);
        var turned = Quaternion.Euler(0f, yaw, roll);
        Assert.True(car.oldRims[0].transform.localRotation.EqualsRotation(turned));
        Assert.True(car.oldRims[1].transform.localRotation.EqualsRotation(turned));
        // Rim 2 stands for the rear ones, which keep their rotation in both cases.
        Assert.True(car.oldRims[2].transform.localRotation.EqualsRotation(Quaternion.Identity));
        // The front ones: on the front half of the car.
        Assert.True(car.oldRims[0].transform.position.Z > car.transform.position.Z);
    }

    /// <summary>
    /// Each row gives the upgrade count, the name of the part's game object and the number of
    /// flashes.
    /// </summary>
    public static TheoryData<int, string, int> Flashes => new()
    {
        { 2, "New Rim", 4 },
        { 3, "Wing", 4 },
        { 4, "Wide Body", 4 },
        { 5, "Wide Body Vinyl", 2 },
    };

    [Theory]
    [MemberData(nameof(Flashes))]
    public void A_newly_bought_part_and_nothing_else_flashes_white_its_count_of_times_an_eighth_second_each(int u, string part, int times)
    {
        var car = CarSceneFixture.Car(2);
        var flash = new Material("Garage White") { unlit = true };
        car.flashMaterial = flash;
        // Passing true includes inactive objects; the bought part may still be hidden until the
        // load below shows it.
        var renderers = car.GetComponentsInChildren<MeshRenderer>(true);
        // Taken before the load, since the flash swaps sharedMaterial and the originals could not
        // be read from the renderers afterwards.
        var original = renderers.ToDictionary(r => r, r => r.sharedMaterial);
        car.LoadCustomization(true, false, new CarSaveData { carIndex = 2, upgrades = u });
        f.Host.Step();
        var flashing = renderers.Where(r => r.sharedMaterial == flash).ToArray();

        // From the next frame every renderer of the part, and only those, is white.
        Assert.NotEmpty(flashing);
        // A renderer of the part that is hidden in the hierarchy must stay untouched, so being in
        // the part is not enough.
        Assert.All(renderers, r => Assert.Equal(InPart(r, part) && r.gameObject.activeInHierarchy, flashing.Contains(r)));

        var watched = flashing[0];
        // Frame 1 has already been stepped and was white, so both counters start at one and the
        // loop at frame 2.
        var whiteFrames = 1;
        var starts = 1;
        var lastWhite = 0;
        // Ninety frames outlast the one second that four flashes take, so a flash too many would
        // be counted.
        for (var frame = 2; frame <= 90; frame++)
        {
            var wasWhite = watched.sharedMaterial == flash;
            f.Host.Step();
            var white = watched.sharedMaterial == flash;
            if (white) whiteFrames++;
            // A flash starts where the material turns from its own to white; staying white adds no
            // start.
            if (white && !wasWhite) starts++;
            if (white) lastWhite = frame;
            Assert.All(renderers.Except(flashing), r => Assert.Same(original[r], r.sharedMaterial));
        }
        Assert.Equal(times, starts);
        // Four flashes span one second from the first white frame: the last white one is in the last eighth of it.
        Assert.InRange((lastWhite - 1) / 60f, times * 0.25f - 0.25f, times * 0.25f);
        // An eighth of a second is 7.5 frames, so a flash shows 7 or 8 white ones, with two frames
        // of slack: 26 to 34 for four flashes, 12 to 18 for two.
        Assert.InRange(whiteFrames, times * 7 - 2, times * 8 + 2);
        Assert.All(flashing, r => Assert.Same(original[r], r.sharedMaterial));
    }

    /// <summary>
    /// Climbs from the renderer's own object to the root and matches whole names, so a renderer
    /// under "Wide Body Vinyl" does not count as part of "Wide Body".
    /// </summary>
    private static bool InPart(Renderer r, string part)
    {
        for (var t = r.transform; t is not null; t = t.parent)
            if (t.gameObject.name == part) return true;
        return false;
    }

    [Fact]
    public void A_part_flashed_again_while_flashing_gets_its_own_material_back_not_the_white()
    {
        var car = CarSceneFixture.Car(0);
        var rim = car.newRims[0].GetComponent<MeshRenderer>()!;
        var own = rim.sharedMaterial;
        car.LoadCustomization(true, false, new CarSaveData { carIndex = 0, upgrades = 2 });
        f.Host.Step(3);
        // Three frames in, the rim is still in its first white eighth, so its current material is
        // the flash's; taking that as the one to restore would leave the rim white for good.
        car.FlashRenderer(rim, 2);
        f.Host.Step(120);
        Assert.Same(own, rim.sharedMaterial);
    }

    [Fact]
    public void Without_a_garage_material_the_flash_is_a_plain_unlit_white()
    {
        var car = CarSceneFixture.Car(0);
        var rim = car.newRims[0].GetComponent<MeshRenderer>()!;
        car.LoadCustomization(true, false, new CarSaveData { carIndex = 0, upgrades = 2 });
        f.Host.Step();
        var white = rim.sharedMaterial!;
        Assert.True(white.unlit);
        Assert.Equal(Color.white, white.color);
    }

    public static TheoryData<int?, int> ExtraTimes => new()
    {
        { null, 0 },
        { 0, 0 },
        { 3, 6 },
        { 5, 10 },
    };

    [Theory]
    [MemberData(nameof(ExtraTimes))]
    public void Extra_time_follows_the_owned_cars_upgrades_and_is_none_for_a_car_not_owned(int? owned, int seconds)
    {
        // Car 0 of the shipped balance: 0, 2, 4, 6, 8, 10 seconds for 0 to 5 upgrades.
        Assert.Equal([0, 2, 4, 6, 8, 10], GameBalance.Instance.CarsData[0].extraTime);
        // With null the save owns only car 3, fully upgraded, so a lookup that ignored the car
        // index would find five upgrades instead of none.
        f.Save.ownedCars = owned is { } u ? [new CarSaveData { carIndex = 0, upgrades = u }] : [new CarSaveData { carIndex = 3, upgrades = 5 }];
        Assert.Equal(seconds, CarSceneFixture.Car(0).GetExtraTime());
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_balance_without_an_extra_time_for_the_upgrades_gives_none_and_one_error_naming_the_field()
    {
        f.Save.ownedCars = [new CarSaveData { carIndex = 0, upgrades = 4 }];
        var car = CarSceneFixture.Car(0);
        // Two entries cover 0 and 1 upgrades, so the 4 owned upgrades point past the end of the
        // array.
        car.data = new CarsBalanceData { carIndex = 0, extraTime = [0, 1] };
        Assert.Equal(0, car.GetExtraTime());
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("CarsData[0].extraTime", error.Message);
    }

    [Fact]
    public void A_car_beyond_the_balances_list_gets_the_default_economy_with_one_error()
    {
        var car = CarSceneFixture.Car(0);
        car.CarIndex = 40;
        Assert.Equal(1f, car.CarData.multiplier);
        // The default record is created once and kept: CarData is read three times in this test,
        // yet only one error is logged.
        Assert.Same(car.CarData, car.CarData);
        Assert.Contains("CarsData has no entry for car 40", Assert.Single(f.Log.Errors).Message);
    }

    [Fact]
    public void A_spawned_car_is_free_for_a_second_then_its_height_is_held()
    {
        var car = CarSceneFixture.Car(0);
        var rb = car.GetComponent<Rigidbody>()!;
        // Starts from a state the car would not set itself, so None below proves that the
        // constraints were cleared.
        rb.constraints = RigidbodyConstraints.FreezeAll;
        f.Host.Step(2);
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
        // 57 frames so far, just under the second; the next ten pass it.
        f.Host.Step(55);
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
        f.Host.Step(10);
        Assert.Equal(RigidbodyConstraints.FreezePositionY, rb.constraints);

        // A customization frees it again for a full second.
        car.LoadCustomization(false, false, null);
        // Freed at once, with no frame stepped; the count then starts anew, so 55 frames are still
        // free and 65 are not.
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
        f.Host.Step(55);
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
        f.Host.Step(10);
        Assert.Equal(RigidbodyConstraints.FreezePositionY, rb.constraints);
    }

    [Fact]
    public void Disabling_the_car_drops_the_pending_settle()
    {
        var car = CarSceneFixture.Car(0);
        var rb = car.GetComponent<Rigidbody>()!;
        f.Host.Step(10);
        car.enabled = false;
        // A hundred frames in all, well past the second at which the height would have been
        // frozen.
        f.Host.Step(90);
        Assert.Null(car.tempSequence);
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
    }
}
