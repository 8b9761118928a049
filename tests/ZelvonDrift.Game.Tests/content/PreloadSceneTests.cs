using ZelvonDrift.Content;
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
        AudioListener.volume = 0.5f;
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        host.Step();
        Assert.Equal(volume, AudioListener.volume);
    }

    [Fact]
    public void The_game_opens_its_window_at_the_stored_size_and_nothing_stored_keeps_the_window_as_opened()
    {
        var opened = (host.Renderer.Width, host.Renderer.Height);
        PreloadScene.StartServices();
        Assert.Equal(opened, (host.Renderer.Width, host.Renderer.Height));

        PlayerPrefs.SetInt(ZelvonDrift.UI.GameOptions.WindowWidthKey, 1600);
        PlayerPrefs.SetInt(ZelvonDrift.UI.GameOptions.WindowHeightKey, 900);
        PlayerPrefs.SetInt(ZelvonDrift.UI.GameOptions.FullscreenKey, 1);
        host.Host.LoadFirstScene(PreloadScene.BuildIndex);
        host.Step();
        Assert.Equal((1600, 900, true), (host.Renderer.Width, host.Renderer.Height, host.Renderer.Fullscreen));
    }
}
