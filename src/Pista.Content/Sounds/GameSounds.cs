using Pista.Engine.Audio;

namespace Pista.Content.Sounds;

/// <summary>
/// Every clip the game plays, generated from code. Loops (the engines, the skid and the music) repeat seamlessly;
/// one-shots start and end in silence. Each call makes a fresh clip; cache the ones you keep.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = SynthTools.Rate;

    /// <summary>Engine loops last exactly this long.</summary>
    public const float EngineLoopSeconds = 1f;

    public const int BodyHitCount = 4;

    /// <summary>Low revs under load. Its pitch runs about 1 to 5 in the four-channel sound.</summary>
    public static AudioClip EngineLowAccel() => Clip(ClipNames.EngineLowAccel, EngineSynth.Render(new(50, 1f, 0.8f, 1, false)));

    /// <summary>Low revs coasting.</summary>
    public static AudioClip EngineLowDecel() => Clip(ClipNames.EngineLowDecel, EngineSynth.Render(new(50, 0.3f, 0.5f, 2, true)));

    /// <summary>High revs under load. Its pitch runs about 0.25 to 1.5.</summary>
    public static AudioClip EngineHighAccel() => Clip(ClipNames.EngineHighAccel, EngineSynth.Render(new(220, 1f, 1f, 3, false)));

    /// <summary>High revs coasting, with pops on the overrun.</summary>
    public static AudioClip EngineHighDecel() => Clip(ClipNames.EngineHighDecel, EngineSynth.Render(new(220, 0.35f, 0.6f, 4, true)));

    /// <summary>The single-clip engine loop (pitch about 0.25 at idle to 1.5 at the limiter).</summary>
    public static AudioClip Engine() => Clip(ClipNames.Engine, EngineSynth.Render(new(200, 0.8f, 0.8f, 5, false)));

    /// <summary>The tyre squeal loop for skidding wheels.</summary>
    public static AudioClip Skid() => Clip(ClipNames.Skid, EngineSynth.Skid(6));

    /// <summary>The four hit sounds of a car striking something, from light to heavy.</summary>
    public static AudioClip[] BodyHits()
    {
        var clips = new AudioClip[BodyHitCount];
        for (int i = 0; i < clips.Length; i++)
            clips[i] = Clip($"{ClipNames.BodyHitPrefix}{i + 1}", EffectSynth.BodyHit(i));
        return clips;
    }

    public static AudioClip MedalChime() => Clip(ClipNames.MedalChime, EffectSynth.MedalChime());

    public static AudioClip ButtonClick() => Clip(ClipNames.ButtonClick, EffectSynth.ButtonClick());

    /// <summary>Played when the player's car finishes (the first finishing clip).</summary>
    public static AudioClip FinishPlayer() => Clip(ClipNames.FinishPlayer, EffectSynth.FinishPlayer());

    /// <summary>Played when another car finishes (the second finishing clip).</summary>
    public static AudioClip FinishOther() => Clip(ClipNames.FinishOther, EffectSynth.FinishOther());

    /// <summary>The menu and end-of-race loop, "fondo05".</summary>
    public static AudioClip MenuMusic() => Clip(ClipNames.MenuMusic, MusicSynth.Menu());

    /// <summary>The race loop, "fondo06".</summary>
    public static AudioClip RaceMusic() => Clip(ClipNames.RaceMusic, MusicSynth.Race());

    /// <summary>The music clip for a number the background player asks for (5 or 6), or null for any other number.</summary>
    public static AudioClip? Music(int number) => number switch
    {
        5 => MenuMusic(),
        6 => RaceMusic(),
        _ => null,
    };

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);
}
