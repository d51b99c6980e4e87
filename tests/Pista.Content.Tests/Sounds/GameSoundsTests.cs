/*
 * Generates the game's sounds and checks the samples themselves, without playing them. Clips is
 * the table that drives the tests: Make turns a name from it into a clip, and Loops picks out the
 * names whose end must run into their start. The seam is judged by comparing the jump across it
 * with the usual step between samples nearby, and a wave made to fail shows that this comparison
 * can tell the difference.
 */
using Pista.Content.Sounds;
using Pista.Engine.Audio;

namespace Pista.Content.Tests.Sounds;

public class GameSoundsTests
{
    private const int Rate = GameSounds.SampleRate;

    /// <summary>Each clip with its expected length in seconds and whether it loops.</summary>
    public static TheoryData<string, float, bool> Clips => new()
    {
        { ClipNames.EngineLowAccel, 1f, true },
        { ClipNames.EngineLowDecel, 1f, true },
        { ClipNames.EngineHighAccel, 1f, true },
        { ClipNames.EngineHighDecel, 1f, true },
        { ClipNames.Engine, 1f, true },
        { ClipNames.Skid, 1f, true },
        { ClipNames.RaceMusic, 8 * 4 * 60f / 140f, true },
        { ClipNames.MenuMusic, 8 * 4 * 60f / 100f, true },
        { ClipNames.MedalChime, 0.7f, false },
        { ClipNames.ButtonClick, 0.06f, false },
        { ClipNames.FinishPlayer, 2.4f, false },
        { ClipNames.FinishOther, 1.6f, false },
        { "golpe1", 0.5f, false },
        { "golpe4", 0.5f, false },
    };

    /// <summary>
    /// Names without a case of their own are looked up among the body hits, where Single throws if
    /// the name is unknown or occurs twice.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        ClipNames.EngineLowAccel => GameSounds.EngineLowAccel(),
        ClipNames.EngineLowDecel => GameSounds.EngineLowDecel(),
        ClipNames.EngineHighAccel => GameSounds.EngineHighAccel(),
        ClipNames.EngineHighDecel => GameSounds.EngineHighDecel(),
        ClipNames.Engine => GameSounds.Engine(),
        ClipNames.Skid => GameSounds.Skid(),
        ClipNames.RaceMusic => GameSounds.Music(6)!,
        ClipNames.MenuMusic => GameSounds.Music(5)!,
        ClipNames.MedalChime => GameSounds.MedalChime(),
        ClipNames.ButtonClick => GameSounds.ButtonClick(),
        ClipNames.FinishPlayer => GameSounds.FinishPlayer(),
        ClipNames.FinishOther => GameSounds.FinishOther(),
        _ => GameSounds.BodyHits().Single(c => c.Name == name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_has_its_length_and_stays_within_full_scale(string name, float seconds, bool loops)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(Rate, clip.SampleRate);
        // A sample either way is allowed because a length need not be a whole number of samples:
        // the race music lasts 1920 / 140, about 13.714 seconds.
        Assert.InRange(clip.Samples.Length, (int)(seconds * Rate) - 1, (int)(seconds * Rate) + 1);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound catches a clip that is almost silent, the upper one a clip that would be
        // cut off at full scale.
        Assert.InRange(peak, 0.3f, 1f);
        if (!loops)
        {
            // One-shots start and end in silence, so starting or cutting them does not click.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.02f && MathF.Abs(clip.Samples[^1]) < 0.02f);
        }
    }

    /// <summary>The looping clips of <see cref="Clips"/>: the one-shots have no seam to check.</summary>
    public static TheoryData<string> Loops()
    {
        var loops = new TheoryData<string>();
        foreach (var row in Clips)
        {
            // The columns are read by position, as Clips declares them: name, seconds, loops.
            if ((bool)row[2])
                loops.Add((string)row[0]);
        }
        return loops;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_runs_into_its_own_start_without_a_click(string name)
    {
        var s = Make(name).Samples;
        Assert.True(SeamJump(s) <= SeamAllowance(s), $"{name} jumps {SeamJump(s):F4} at the seam");
    }

    [Fact]
    public void The_seam_check_catches_a_loop_that_does_not_fit()
    {
        // 441.25 Hz does not fit a one-second loop a whole number of times: the wave is cut at its crest.
        var bad = new float[Rate];
        for (int i = 0; i < bad.Length; i++)
            bad[i] = 0.8f * MathF.Sin(MathF.Tau * 441.25f * i / Rate);
        // The first sample is 0 and the last is close to 0.8, so the jump is nearly the whole
        // amplitude.
        Assert.True(SeamJump(bad) > SeamAllowance(bad));
    }

    [Fact]
    public void Music_is_asked_for_by_number()
    {
        Assert.Equal("fondo05", GameSounds.Music(5)!.Name);
        Assert.Equal("fondo06", GameSounds.Music(6)!.Name);
        // A number without music gives null and does not throw, so callers have to expect it.
        Assert.Null(GameSounds.Music(4));
        Assert.Equal(4, GameSounds.BodyHits().Length);
    }

    /// <summary>
    /// When a loop plays, the last sample is followed by the first, so these two are neighbours.
    /// </summary>
    private static float SeamJump(float[] s) => MathF.Abs(s[0] - s[^1]);

    /// <summary>A few times the typical sample-to-sample step on either side of the seam.</summary>
    private static float SeamAllowance(float[] s)
    {
        // Sums 63 steps at each end, so the clip needs at least 64 samples. With a mean step of
        // 0.01 the sum is 1.26 and the result 4 * 1.26 / 126 + 0.0001 = 0.0401. The small constant
        // keeps the allowance above zero where both ends are silent.
        float sum = 0f;
        const int span = 64;
        for (int i = 1; i < span; i++)
            sum += MathF.Abs(s[i] - s[i - 1]) + MathF.Abs(s[^i] - s[^(i + 1)]);
        return 4f * sum / (2 * (span - 1)) + 1e-4f;
    }
}
