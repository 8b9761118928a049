/*
 * Checks what loading the preload scene leaves behind for the rest of the game: the master volume,
 * the window size and the chosen balance. Each test prepares the save data, PlayerPrefs or
 * analytics first, since the scene reads them as it starts, and then loads it on a host of its
 * own.
 */
using ZelvonDrift.Content;
using ZelvonDrift.Platform;
using ZelvonDrift.Platform.Analytics;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Content;

public sealed class PreloadSceneTests : IDisposable
{
    private readonly GameTestHost host = new(scenes: GameScenes.Catalog());

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void The_game_starts_at_the_master_volume_of_the_saved_sound_switch(bool sounds, float volume)
    {
        SaveDataManager.SaveData.sounds = sounds;
        // Starts at a value that neither case expects, so a pass proves that the scene set the
        // volume.
        AudioListener.volume = 0.5f;
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        host.Step();
        Assert.Equal(volume, AudioListener.volume);
    }

    [Fact]
    public void The_game_opens_its_window_at_the_stored_size_and_nothing_stored_keeps_the_window_as_opened()
    {
        var opened = (host.Renderer.Width, host.Renderer.Height);
        // Called without loading the scene and with no size stored yet, so the window must keep
        // the size read just before.
        PreloadScene.StartServices();
        Assert.Equal(opened, (host.Renderer.Width, host.Renderer.Height));

        PlayerPrefs.SetInt(ZelvonDrift.UI.GameOptions.WindowWidthKey, 1600);
        PlayerPrefs.SetInt(ZelvonDrift.UI.GameOptions.WindowHeightKey, 900);
        PlayerPrefs.SetInt(ZelvonDrift.UI.GameOptions.FullscreenKey, 1);
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        host.Step();
        Assert.Equal((1600, 900, true), (host.Renderer.Width, host.Renderer.Height, host.Renderer.Fullscreen));
    }

    [Fact]
    public void The_balance_the_ab_test_chose_stays_through_later_scenes_and_prices_the_car_on_display()
    {
        PlatformServices.Analytics = new ScriptedAnalytics { Ready = true, ABTestingId = "balance_test", ABTestingVariantId = "1", RemoteValues = { ["game_balance"] = "1" } };
        // The save names the same test, variant and value as the scripted analytics, so both
        // sources agree on the choice.
        var save = SaveDataManager.SaveData;
        (save.activeABTestKey, save.activeABTestVariant, save.activeABTestValue) = ("balance_test", 1, "1");
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        host.Step(2);
        var chosen = GameBalance.Instance;
        Assert.EndsWith("V2", chosen.name);

        // Waits up to 600 frames for the preload scene to hand over to the next one.
        Assert.True(host.Host.StepUntil(() => SceneManager.GetActiveScene().buildIndex == PreloadScene.NextBuildIndex, 600));
        // The menu's first car is spawned while its scene is built: it must be priced by the chosen balance.
        Assert.Same(chosen, GameBalance.Instance);
        Assert.Same(chosen.CarsData[0], MainMenuUI.Instance!.CarAttributes!.CarData);
    }
}
