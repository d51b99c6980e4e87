/*
 * Runs the content builders one after another on the calling thread and throws their results away,
 * keeping only wall-clock times. Run makes a first pass for level 1, then a second over every
 * circuit, and writes the figures as JSON by hand. The first pass is cold only if nothing earlier
 * in the process has called these builders.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pista.Content.Cars;
using Pista.Content.Materials;
using Pista.Content.Sounds;
using Pista.Content.Textures;
using Pista.Content.Tracks;

namespace Pista.Bench;

/// <summary>
/// Times the generated content: each circuit, the four car models, the materials and every clip, first cold (as a
/// level load meets them) and then warm. Prints one JSON line.
/// </summary>
public static class ContentBench
{
    public static void Run()
    {
        // Spans all four cold steps, so it must start before the first and be read right after the
        // last.
        var total = Stopwatch.StartNew();
        double firstTrack = Time(() => TrackBuilder.Build(TrackCatalog.Get(1)));
        double firstCars = Time(BuildCars);
        double firstMaterials = Time(() => BuildMaterials(TrackCatalog.Get(1).Look));
        double firstSounds = Time(BuildSounds);
        double cold = total.Elapsed.TotalMilliseconds;

        // Level 1 is built again here, while the other circuits get their first build in this
        // method, with the builder's code already run.
        var tracks = new double[TrackCatalog.LevelCount];
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
            tracks[level - 1] = Time(() => TrackBuilder.Build(TrackCatalog.Get(level)));
        double cars = Time(BuildCars);
        // Uses level 8's look where the cold pass used level 1's, so the two material figures
        // differ in input as well as in warmth.
        double materials = Time(() => BuildMaterials(TrackCatalog.Get(8).Look));
        double sounds = Time(BuildSounds);
        // An estimate, not a measured load: the slowest circuit plus the shared warm costs, so 40
        // + 5 + 20 + 10 ms gives 75.
        double worstLevel = tracks.Max() + cars + materials + sounds;

        var json = new StringBuilder();
        json.Append("{\"bench\":\"content\"");
        Field(json, "cold_level_ms", cold);
        Field(json, "cold_track_ms", firstTrack);
        Field(json, "cold_cars_ms", firstCars);
        Field(json, "cold_materials_ms", firstMaterials);
        Field(json, "cold_sounds_ms", firstSounds);
        json.Append(",\"track_ms\":[").Append(string.Join(",", tracks.Select(Format))).Append(']');
        Field(json, "cars_ms", cars);
        Field(json, "materials_ms", materials);
        Field(json, "sounds_ms", sounds);
        Field(json, "worst_level_ms", worstLevel);
        json.Append('}');
        Console.WriteLine(json.ToString());
    }

    private static void BuildCars()
    {
        foreach (var name in CarModelBuilder.ModelNames)
            CarModelBuilder.Build(name);
    }

    private static void BuildMaterials(TrackLook look)
    {
        GameMaterials.Track(look);
        GameMaterials.Panca1();
        GameMaterials.Panca2();
        GameMaterials.CarPaints();
        GameMaterials.MedalPickups();
        GameMaterials.Lights();
        GameMaterials.BrakeLights();
        for (int i = 0; i < 6; i++)
            UiTextures.Medal(i);
        UiTextures.MirrorFrame();
    }

    private static void BuildSounds()
    {
        GameSounds.EngineLowAccel();
        GameSounds.EngineLowDecel();
        GameSounds.EngineHighAccel();
        GameSounds.EngineHighDecel();
        GameSounds.Engine();
        GameSounds.Skid();
        GameSounds.BodyHits();
        GameSounds.MedalChime();
        GameSounds.ButtonClick();
        GameSounds.FinishPlayer();
        GameSounds.FinishOther();
        GameSounds.MenuMusic();
        GameSounds.RaceMusic();
    }

    /// <summary>
    /// The first call of an action also pays for JIT compilation, which is part of the cold
    /// figures.
    /// </summary>
    private static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point JSON needs; 12.34 prints as 12.3.
    /// </summary>
    private static string Format(double ms) => ms.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes its comma first, so the object must already hold a member; the name is not escaped.
    /// </summary>
    private static void Field(StringBuilder json, string name, double ms) => json.Append(",\"").Append(name).Append("\":").Append(Format(ms));
}
