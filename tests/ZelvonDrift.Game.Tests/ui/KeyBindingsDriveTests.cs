/*
 * Drives the car in the drive-test scene to prove that key bindings act on real input. One test
 * rebinds the throttle through the options screen in a first host, then starts a second host on
 * the same data folder and drives with the new key. The other rebinds four actions in code and
 * watches which raw keys the autopilot holds down. Both reach the car through LoadDriveTest.
 */
using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Content.LookAt;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

/// <summary>Rebound keys reach the car: after a restart, and through the drive autopilot.</summary>
public sealed class KeyBindingsDriveTests
{
    /// <summary>
    /// Call it with the host already running; the two steps let the scene load and the car register
    /// itself as Instance, which is null until then.
    /// </summary>
    private static CarMasterController LoadDriveTest(GameTestHost host, bool autopilot)
    {
        SceneManager.LoadScene(DriveTestScene.Name, new DriveTestOptions(InputType.Keyboard, Autopilot: autopilot));
        host.Step(2);
        return CarMasterController.Instance!;
    }

    [Fact]
    public void A_throttle_rebound_on_the_options_screen_is_kept_and_drives_the_car_after_a_restart()
    {
        var folder = GameTestHost.NewDataFolder();
        try
        {
            // The first host is disposed at the end of this block, before the second opens the
            // same folder, so the binding can only arrive there through stored data.
            using (var first = new GameTestHost(scenes: GameScenes.Catalog(), dataFolder: folder))
            {
                first.Host.LoadFirstScene(OptionsTestScene.Name);
                first.Step(2);
                var options = Object.FindObjectOfType<OptionsUI>()!;
                options.BUTTON_OpenKeys();
                // keyButtons runs parallel to KeyBindings.Actions, so an action's index finds its
                // button. The click waits for a key, and the tap of "i" after the next step
                // supplies it.
                options.keyButtons[Array.IndexOf(KeyBindings.Actions, KeyBindings.Throttle)]!.onClick.Invoke();
                first.Step();
                first.Input.Tap("i");
                first.Step(2);
                Assert.Equal("i", KeyBindings.KeyName(KeyBindings.Throttle));
            }

            // Capture starts before the second host is built, so start-up errors also reach the
            // final empty check.
            using var log = Debug.Capture();
            using var second = new GameTestHost(scenes: GameScenes.Catalog(), dataFolder: folder);
            var car = LoadDriveTest(second, autopilot: false);
            Assert.Equal("i", KeyBindings.KeyName(KeyBindings.Throttle));

            second.Input.Hold("w");
            second.Step(120);
            Assert.True(car.GetSpeed < 1f, $"\"w\" still drives: {car.GetSpeed:F1} m/s");
            second.Input.Release("w");
            second.Input.Hold("i");
            second.Step(180);
            Assert.True(car.GetSpeed > 5f, $"\"i\" does not drive: {car.GetSpeed:F1} m/s");
            // The arrow throttles whatever the letter is.
            second.Input.Release("i");
            second.Input.Hold("up");
            // Read right after the switch from "i" to the arrow, so 60 steps of mere coasting
            // would lower the speed and fail the check.
            var before = car.GetSpeed;
            second.Step(60);
            Assert.True(car.GetSpeed > before, "the up arrow no longer throttles");
            Assert.Empty(log.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_drive_autopilot_presses_the_keys_bound_now()
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        KeyBindings.Rebind(KeyBindings.Throttle, KeyCode.I);
        KeyBindings.Rebind(KeyBindings.SteerLeft, KeyCode.J);
        KeyBindings.Rebind(KeyBindings.SteerRight, KeyCode.L);
        KeyBindings.Rebind(KeyBindings.Handbrake, KeyCode.N);
        var car = LoadDriveTest(host, autopilot: true);
        var start = car.transform.position;
        // Both flags accumulate over the 300 steps, because a key pressed for a single frame would
        // be missed by one look at the end.
        var oldKeys = false;
        var steered = false;
        for (var i = 0; i < 300; i++)
        {
            host.Step();
            oldKeys |= Input.GetKey("w") || Input.GetKey("a") || Input.GetKey("d") || Input.GetKey("space");
            // The pattern needs exactly full steer to one side; a car with no input data yet
            // counts as not steering.
            steered |= car.m_VehicleInputData?.steer is 1f;
        }

        Assert.False(oldKeys, "the autopilot pressed a default key");
        Assert.True(steered, "never steered");
        Assert.True(Vector3.Distance(start, car.transform.position) > 15f, "did not drive off");
    }
}
