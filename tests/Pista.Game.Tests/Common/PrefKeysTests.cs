/*
 * Pins the names under which progress is saved and the scene name of each level. PrefKeys and
 * SceneNames derive them from the level number, and the tests compare the results with written-out
 * literals, so a changed spelling fails here. Further tests cover numbers outside the levels,
 * scenes that are not levels, and reads that must not allocate.
 */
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
        // Scene numbers run one behind the levels: level 1 is plain "Oneplayer" and level 5 is
        // "Oneplayer4". LevelOf has to undo that shift.
        Assert.Equal(scene, SceneNames.Level(level));
        Assert.Equal(level, SceneNames.LevelOf(scene));
        Assert.Equal(bestTime, PrefKeys.BestTime(level));
        // A level writes the unlock key of the one after it, so level 8 writes "desnivel9".
        Assert.Equal(unlocksNext, PrefKeys.Unlock(level + 1));
    }

    /// <summary>Every name saved progress is stored under, and the placeholder best time, as written in the files
    /// players already have: a change to any of them loses that progress.</summary>
    public static TheoryData<object, object> Saved => new()
    {
        { PrefKeys.Nivel, "Nivel" },
        { PrefKeys.Coches, "Coches" },
        { PrefKeys.Color, "Color" },
        { PrefKeys.Police, "Police" },
        { PrefKeys.Eu, "Eu" },
        { PrefKeys.Recompro, "recompro" },
        { PrefKeys.BestTime(1), "record1lavel1" },
        { PrefKeys.BestTime(2), "record1lavel2" },
        { PrefKeys.BestTime(3), "record1lavel3" },
        { PrefKeys.BestTime(4), "record1lavel4" },
        { PrefKeys.BestTime(5), "record1lavel5" },
        { PrefKeys.BestTime(6), "record1lavel6" },
        { PrefKeys.BestTime(7), "record1lavel7" },
        { PrefKeys.BestTime(8), "record1lavel8" },
        { PrefKeys.Unlock(2), "desnivel2" },
        { PrefKeys.Unlock(3), "desnivel3" },
        { PrefKeys.Unlock(4), "desnivel4" },
        { PrefKeys.Unlock(5), "desnivel5" },
        { PrefKeys.Unlock(6), "desnivel6" },
        { PrefKeys.Unlock(7), "desnivel7" },
        { PrefKeys.Unlock(8), "desnivel8" },
        { PrefKeys.Unlock(9), "desnivel9" },
        { PrefKeys.PlaceholderBestTime, 300.0f },
    };

    /// <summary>
    /// The parameters are objects so that the string keys and the float best time fit one table.
    /// Boxed values compare by type as well as value, so the placeholder has to stay a float.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saved))]
    public void Saved_progress_keeps_its_spellings_and_placeholder(object actual, object written)
    {
        Assert.Equal(written, actual);
    }

    [Fact]
    public void Reading_the_keys_and_scenes_of_real_levels_allocates_nothing()
    {
        // Warm up: the tables are built on first use.
        _ = PrefKeys.BestTime(1) + PrefKeys.Unlock(2) + SceneNames.Level(1);
        int length = 0; // used, so the reads are not optimised away
        // The counter covers the current thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Unlock is read one past the level, so ready-made keys are needed up to LevelCount + 1.
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
            length += PrefKeys.BestTime(level).Length + PrefKeys.Unlock(level + 1).Length + SceneNames.Level(level).Length;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Numbers out of range must give a name instead of throwing. The scene suffix is still the
    /// level minus one, so level 0 gives "Oneplayer-1".
    /// </summary>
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

    /// <summary>
    /// "Oneplayer8" is what SceneNames.Level(9) returns, yet it maps to 0 because 9 is not a level.
    /// "oneplayer" shows that case matters.
    /// </summary>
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
