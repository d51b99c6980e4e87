using Pista.Game.Common;

namespace Pista.Game.Tests.Common;

public sealed class PrefKeysTests
{
    [Theory]
    [InlineData(1, "Oneplayer", "record1lavel1", "desnivel2")]
    [InlineData(2, "Oneplayer1", "record1lavel2", "desnivel3")]
    [InlineData(5, "Oneplayer4", "record1lavel5", "desnivel6")]
    [InlineData(8, "Oneplayer7", "record1lavel8", "desnivel9")]
    public void Each_level_has_its_scene_best_time_key_and_the_unlock_key_it_writes(
        int level, string scene, string bestTime, string unlocksNext)
    {
        Assert.Equal(scene, SceneNames.Level(level));
        Assert.Equal(level, SceneNames.LevelOf(scene));
        Assert.Equal(bestTime, PrefKeys.BestTime(level));
        Assert.Equal(unlocksNext, PrefKeys.Unlock(level + 1));
    }

    [Fact]
    public void Keys_and_scenes_of_real_levels_are_built_once()
    {
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
        {
            Assert.Same(PrefKeys.BestTime(level), PrefKeys.BestTime(level));
            Assert.Same(PrefKeys.Unlock(level + 1), PrefKeys.Unlock(level + 1));
            Assert.Same(SceneNames.Level(level), SceneNames.Level(level));
        }
    }

    [Theory]
    [InlineData(0, "record1lavel0", "desnivel0", "Oneplayer-1")]
    [InlineData(9, "record1lavel9", "desnivel9", "Oneplayer8")]
    [InlineData(10, "record1lavel10", "desnivel10", "Oneplayer9")]
    public void Numbers_outside_the_levels_follow_the_same_pattern(int level, string bestTime, string unlock, string scene)
    {
        Assert.Equal(bestTime, PrefKeys.BestTime(level));
        Assert.Equal(unlock, PrefKeys.Unlock(level));
        Assert.Equal(scene, SceneNames.Level(level));
    }

    [Theory]
    [InlineData("Inicio")]
    [InlineData("menucarrera")]
    [InlineData("Oneplayer8")]
    [InlineData("oneplayer")]
    [InlineData("")]
    public void Other_scenes_are_not_levels(string scene)
    {
        Assert.Equal(0, SceneNames.LevelOf(scene));
    }
}
