/*
 * Checks how touch, keyboard and gamepad input turn into steering, throttle, brake and handbrake
 * values. Simple schemes are built bare and asked for their values directly, while keyboard tests
 * run a reader object inside a test host, because key state and smoothing advance frame by frame.
 * The slider test needs a full drive scene, since there the steer value passes from the slider
 * through ControlsUI to the car's input. Keys are pressed on the host first and take effect at the
 * next Step.
 */
using ZelvonDrift.Car;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.Car;

public sealed class CarInputTests
{
    // Runs a keyboard input object's per-frame read inside the engine's frame, as the car does.
    private sealed class KeyboardReader : MonoBehaviour
    {
        public readonly CarInput_Generic input = new();

        protected override void Update() => input.Update();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame has already run, so the
    /// reader is live before a test presses anything. The handbrake tests count on the default step
    /// of 0.02 s.
    /// </summary>
    private static (GameTestHost host, CarInput_Generic input) Keyboard(double frameTime = 0.02)
    {
        var host = new GameTestHost(frameTime);
        host.LoadEmptyScene();
        var reader = new GameObject("Reader").AddComponent<KeyboardReader>();
        host.Step();
        return (host, reader.input);
    }

    /// <summary>
    /// The schemes are created without assigning any button or slider, so steering has to answer 0
    /// with no control to read. Raw and smoothed reads must agree.
    /// </summary>
    [Theory]
    [InlineData(typeof(CarInput_LeftRight))]
    [InlineData(typeof(CarInput_Slider))]
    public void Touch_schemes_always_drive_and_drift_and_steer_nothing_untouched(Type scheme)
    {
        var input = (CarInputBase)Activator.CreateInstance(scheme)!;
        foreach (var raw in new[] { false, true })
        {
            Assert.Equal(1f, input.GetThrottleInput(raw));
            Assert.Equal(0f, input.GetBrakeInput(raw));
            Assert.Equal(1f, input.GetHandBrakeInput(raw));
            Assert.Equal(0f, input.GetSteerInput(raw));
        }
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, -1f)]
    public void Hold_buttons_steer_and_left_wins_when_both_are_held(bool left, bool right, float steer)
    {
        var input = new CarInput_LeftRight
        {
            left = new GameObject("L").AddComponent<UIElementHoldButton>(),
            right = new GameObject("R").AddComponent<UIElementHoldButton>(),
        };
        input.left.isHolding = left;
        input.right.isHolding = right;
        Assert.Equal(steer, input.GetSteerInput(false));
    }

    [Fact]
    public void A_ghost_input_answers_the_steering_written_into_it_not_the_buttons()
    {
        // The held left button alone would give -1, so an answer of 0.4 can only come from the
        // stored steer.
        var input = new CarInput_LeftRight { left = new GameObject("L").AddComponent<UIElementHoldButton>(), canTakeInput = false, steer = 0.4f };
        input.left.isHolding = true;
        Assert.Equal(0.4f, input.GetSteerInput(false));
    }

    /// <summary>
    /// Raw keeps only the direction: 0.3 becomes 1 and -0.2 becomes -1. Zero must stay 0, or a car
    /// with no steering would read as turning right.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, 0.3f)]
    [InlineData(0.3f, true, 1f)]
    [InlineData(-0.2f, true, -1f)]
    [InlineData(0f, true, 0f)]
    public void The_base_input_answers_stored_values_or_their_sign_when_raw(float steer, bool raw, float expected)
    {
        var input = new CarInputBase { steer = steer };
        Assert.Equal(expected, input.GetSteerInput(raw));
    }

    /// <summary>
    /// Left wins over right as with the hold buttons, but throttle and brake are independent: up
    /// and down together give 1 on both.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "d" }, -1f, 0f, 0f)]
    [InlineData(new[] { "right" }, 1f, 0f, 0f)]
    [InlineData(new[] { "w", "left" }, -1f, 1f, 0f)]
    [InlineData(new[] { "up", "down" }, 0f, 1f, 1f)]
    [InlineData(new[] { "s" }, 0f, 0f, 1f)]
    public void Keyboard_keys_steer_throttle_and_brake(string[] keys, float steer, float throttle, float brake)
    {
        var (host, input) = Keyboard();
        using (host)
        {
            foreach (var key in keys) host.Input.Hold(key);
            host.Step();
            // One frame is enough for full values, so the keys are not smoothed here.
            Assert.Equal((steer, throttle, brake), (input.steer, input.throttle, input.brake));
        }
    }

    [Fact]
    public void The_keyboard_handbrake_rises_at_10_per_second_and_decays_at_1()
    {
        var (host, input) = Keyboard();
        using (host)
        {
            host.Input.Hold("space");
            host.Step();
            Assert.Equal(0.2f, input.eBrake, 4);
            host.Step(5);
            // At 0.02 s a step the lever gains 0.2 each time. Six steps would make 1.2, so this
            // also checks the cap at 1.
            Assert.Equal(1f, input.eBrake, 4);
            host.Input.Release("space");
            host.Step(10);
            // Ten steps of 0.02 s at 1 per second take off 0.2, leaving 0.8.
            Assert.Equal(0.8f, input.eBrake, 4);
        }
    }

    [Fact]
    public void A_gamepad_steers_with_its_stick_and_drives_with_its_triggers_unless_a_key_is_held()
    {
        var (host, input) = Keyboard();
        using (host)
        {
            host.Input.SetGamepadConnected();
            host.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.6f);
            host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
            host.Input.HoldGamepadButton(GamepadButton.South);
            host.Step();
            // Stick and trigger are held only to loose lower bounds, so the test does not fix how
            // an axis value is scaled.
            Assert.True(input.steer > 0.3f);
            Assert.True(input.throttle > 0.5f);
            Assert.Equal(0.2f, input.eBrake, 4);
            host.Input.Hold("a");
            host.Step();
            // The key replaces the stick instead of adding to it: the sum with 0.6 would be -0.4.
            Assert.Equal(-1f, input.steer);
        }
    }

    [Fact]
    public void An_input_that_cannot_take_input_ignores_the_keys()
    {
        var (host, input) = Keyboard();
        using (host)
        {
            input.canTakeInput = false;
            input.steer = 0.5f;
            host.Input.Hold("a");
            host.Step();
            Assert.Equal(0.5f, input.steer);
        }
    }

    [Fact]
    public void Slider_smoothing_covers_a_fifth_of_the_way_per_50th_of_a_second_and_moves_knob_and_steer()
    {
        using var scene = new DriveScene(0, InputType.Slider, frameTime: 0.02);
        var controls = Object.FindObjectOfType<ControlsUI>()!;
        var slider = (CarInput_Slider)scene.Car.GetSystem<CarInputBase>()!;
        Object.FindObjectOfType<SteerSlider>()!.SetValue(1f);
        Assert.Equal(1f, controls.sliderSteer);
        // Starting the smoothed value from zero makes the following steps exact, whatever earlier
        // frames left in it.
        controls.smoothedSliderSteer = 0f;
        scene.Host.Step();
        Assert.Equal(0.2f, controls.smoothedSliderSteer, 4);
        scene.Host.Step();
        // Each step covers a fifth of what remains: 0 + 0.2 * 1 = 0.2, then 0.2 + 0.2 * 0.8 =
        // 0.36.
        Assert.Equal(0.36f, controls.smoothedSliderSteer, 4);
        Assert.Equal(0.36f, slider.steer, 4);
        // The knob's offset is the smoothed steer times half the parent's width, so full steer
        // puts it at the edge.
        Assert.Equal(0.36f * controls.sliderParent!.rect.width * 0.5f, controls.sliderKnob!.anchoredPosition.X, 2);
    }

    [Fact]
    public void Hold_buttons_answer_their_keys_and_pointer_release_keeps_a_held_key()
    {
        using var host = new GameTestHost();
        host.LoadEmptyScene();
        var button = new GameObject("Left").AddComponent<UIElementHoldButton>();
        button.keys = ["a", "left"];
        host.Input.Hold("left");
        host.Step();
        Assert.True(button.isHolding);
        button.OnPointerDown(null!);
        // Moving the pointer off ends only the pointer's hold. The key is still down, so the
        // button must stay held until the key is released and a frame has run.
        button.OnPointerExit(null!);
        Assert.True(button.isHolding);
        host.Input.Release("left");
        host.Step();
        Assert.False(button.isHolding);
    }
}
