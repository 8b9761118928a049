using ZelvonDrift.Car;
using ZelvonDrift.Content;
using ZelvonDrift.Progression;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>The options screen played with the pointer, as a player would, in its look-at scene.</summary>
public sealed class OptionsTestSceneTests : IDisposable
{
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog());
    private readonly LogCapture log = Debug.Capture();
    private readonly OptionsUI options;
    private readonly Vector3[] corners = new Vector3[4];

    public OptionsTestSceneTests()
    {
        host.Host.LoadFirstScene(OptionsTestScene.Name);
        host.Step(2);
        options = Object.FindObjectOfType<OptionsUI>()!;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private Vector2 Centre(Component target)
    {
        ((RectTransform)target.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    private void Click(Component target)
    {
        host.Input.Click(Centre(target));
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Fact]
    public void Clicking_the_switches_and_a_scheme_stores_them_and_mutes_the_game()
    {
        Click(options.soundsToggle!);
        Assert.Equal((false, 0f), (SaveDataManager.SaveData.sounds, AudioListener.volume));
        Assert.False(options.soundsToggle!.value);

        Click(options.cameraShakeToggle!);
        Assert.False(GameOptions.CameraShake);

        Click(options.controlSchemeButtons[(int)InputType.Slider]!);
        Assert.Equal(InputType.Slider, GameOptions.ControlScheme);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_press_dragged_off_the_switch_shrinks_it_then_eases_back_and_changes_nothing()
    {
        var toggle = options.soundsToggle!;
        var rest = toggle.transform.localScale;
        host.Input.SetMousePosition(Centre(toggle));
        host.Input.MouseDown();
        host.Step(10);
        Assert.True(toggle.transform.localScale.X < rest.X * 0.95f);

        host.Input.SetMousePosition(new Vector2(2f, 2f));
        host.Step();
        host.Input.MouseUp();
        host.Step(12);

        Assert.Equal(rest, toggle.transform.localScale);
        Assert.True(toggle.value);
        Assert.True(SaveDataManager.SaveData.sounds);
    }

    [Fact]
    public void Close_hides_the_panel_and_the_button_under_it_opens_it_again()
    {
        Click(Object.FindObjectsOfType<Button>().First(b => b.gameObject.name == OptionsPanel.CloseButtonName));
        Assert.False(options.gameObject.activeSelf);

        Click(Object.FindObjectsOfType<Button>().First(b => b.gameObject.name == OptionsTestScene.OpenButtonName));
        Assert.True(options.gameObject.activeSelf);
    }
}
