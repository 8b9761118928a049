/*
 * Follows a window size and full-screen choice from the main menu's options screen into a second
 * host on the same data folder. The first host makes the choice by clicking real buttons and is
 * then disposed; the second must have it in place after the preload scene has run.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Content.Menu;
using ZelvonDrift.UI;

namespace ZelvonDrift.Game.Tests.UI;

/// <summary>What the options screen sets is still set when the game starts again.</summary>
public sealed class OptionsRestartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_size_and_full_screen_chosen_in_the_menu_are_in_place_after_a_restart(bool fullscreen)
    {
        var folder = GameTestHost.NewDataFolder();
        try
        {
            using (var first = new GameTestHost(scenes: GameScenes.Catalog(), dataFolder: folder))
            {
                first.Host.LoadFirstScene(MainMenuScene.Name);
                first.Step(2);
                GameObject.Find(MainMenuScene.OptionsButtonName)!.GetComponent<Button>()!.onClick.Invoke();
                first.Step();
                var options = Object.FindObjectOfType<OptionsUI>()!;
                // The size is clicked before full screen, because choosing a size leaves full
                // screen.
                options.windowSizeButtons[2]!.onClick.Invoke();
                if (fullscreen) options.fullscreenToggle!.button!.onClick.Invoke();
                first.Step();
            }

            using var log = Debug.Capture();
            using var second = new GameTestHost(scenes: GameScenes.Catalog(), dataFolder: folder);
            // The new host opens at its own size and windowed. This proves that the stored choice
            // is applied by what runs from the preload scene on, not already present.
            Assert.Equal((1280, 720, false), (second.Renderer.Width, second.Renderer.Height, second.Renderer.Fullscreen));
            second.Host.LoadFirstScene(PreloadScene.BuildIndex);
            second.Step(2);

            var (w, h) = GameOptions.WindowSizes[2];
            Assert.Equal((w, h, fullscreen), (second.Renderer.Width, second.Renderer.Height, second.Renderer.Fullscreen));
            Assert.Empty(log.Errors);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
