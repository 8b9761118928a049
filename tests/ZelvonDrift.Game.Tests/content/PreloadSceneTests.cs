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
}
