using ZelvonDrift.Content;
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Content;

/// <summary>
/// Level thumbnails drawn from the layouts: every shipped level gets a map with its ground, walls and driving line,
/// the three maps differ, a level's picture is made once and kept, and a level whose file is missing gets none and
/// one error naming the file.
/// </summary>
public sealed class LevelThumbnailsTests
{
    [Fact]
    public void Every_shipped_level_gets_its_own_map_with_asphalt_dirt_walls_and_the_driving_line_over_its_waypoints()
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        var maps = new List<Color32[]>();
        foreach (var level in GameScenes.Levels)
        {
            var layout = LevelLayout.Load(LevelLayout.ResourcePathOf(level.Name), out var error);
            Assert.True(layout is not null, error);
            var sprite = LevelThumbnails.Make(layout, 96);
            var texture = sprite.texture;
            Assert.Equal((96, 96), (texture.width, texture.height));
            var pixels = texture.RawPixels;
            foreach (var (what, colour) in new[] { ("asphalt", LevelThumbnails.AsphaltColour), ("dirt", LevelThumbnails.DirtColour), ("walls", LevelThumbnails.WallColour), ("driving line", LevelThumbnails.LineColour) })
                Assert.True(pixels.Contains(colour), $"{level.Name}: no {what} on the map");
            Assert.All(pixels, p => Assert.Equal(255, p.a));
            maps.Add(pixels);
        }
        for (var i = 0; i < maps.Count; i++)
            for (var j = i + 1; j < maps.Count; j++)
            {
                var differing = maps[i].Zip(maps[j]).Count(p => !p.First.Equals(p.Second));
                Assert.True(differing > maps[i].Length / 5, $"levels {i} and {j} look alike: only {differing} pixels differ");
            }
    }

    [Fact]
    public void A_level_map_is_made_once_and_a_level_without_a_file_gets_none_and_one_error()
    {
        using var host = new GameTestHost(scenes: GameScenes.Catalog());
        var level = new LevelData { name = "Mountain Pass", buildIndex = 3 };
        var first = LevelThumbnails.ForLevel(level);
        Assert.NotNull(first);
        Assert.Same(first, level.thumbnail);
        Assert.Same(first, LevelThumbnails.ForLevel(level));

        using var log = Debug.Capture();
        Assert.Null(LevelThumbnails.ForLevel(new LevelData { name = "Nowhere Lot", buildIndex = 9 }));
        Assert.Equal("Levels/Nowhere Lot.json: the level file is missing", Assert.Single(log.Errors).Message);
    }
}
