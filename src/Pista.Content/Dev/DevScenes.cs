using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Pista.Content.Scenes;
using Pista.Content.Scenes.Shell;
using Pista.Content.Tracks;

namespace Pista.Content.Dev;

/// <summary>The developer scenes' entries in the scene catalogue.</summary>
/// <remarks>They join the catalogue from here, as this assembly loads (before any of its code runs, so before the
/// catalogue is read), which keeps the game's own code from naming a developer scene.</remarks>
internal static class DevScenes
{
    // The warning is for a library that unknown programs load; this one is loaded by the game and its own tests only.
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly registers its developer scenes as it loads")]
    [ModuleInitializer]
    internal static void Register() => SceneCatalog.Add(Entries());

    private static IEnumerable<SceneEntry> Entries()
    {
        for (int language = 0; language < ConsentPreviewScene.Codes.Length; language++)
        {
            int n = language;
            yield return new(ConsentPreviewScene.SceneName(n), s => ConsentPreviewScene.Build(s, n))
            {
                Prepare = _ => InicioScene.Prepare(),
                IsDeveloper = true,
            };
        }
        yield return new(PromotionPreviewScene.Name, PromotionPreviewScene.Build) { IsDeveloper = true };
        yield return new(PhysicsSandboxScene.Name, PhysicsSandboxScene.Build) { IsDeveloper = true };
        yield return new(UiSandboxScene.Name, UiSandboxScene.Build) { IsDeveloper = true };
        yield return new(FreeDriveScene.Name, FreeDriveScene.Build) { Prepare = PrepareAskedLevel, IsDeveloper = true };
        yield return new(GarageScene.Name, GarageScene.Build) { IsDeveloper = true };
        yield return new(AiSandboxScene.Name, AiSandboxScene.Build)
        {
            Prepare = _ => LevelContent.Prepare(AiSandboxScene.Level),
            IsDeveloper = true,
        };
        yield return new(AiRaceScene.Name, AiRaceScene.Build) { Prepare = PrepareAskedLevel, IsDeveloper = true };
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            int n = level;
            yield return new(TrackInspectorScene.SceneName(n), s => TrackInspectorScene.Build(s, n, fromAbove: false))
            {
                Prepare = _ => LevelContent.Prepare(n),
                IsDeveloper = true,
            };
            yield return new(TrackInspectorScene.SceneName(n, fromAbove: true), s => TrackInspectorScene.Build(s, n, fromAbove: true))
            {
                Prepare = _ => LevelContent.Prepare(n),
                IsDeveloper = true,
            };
        }
    }

    private static void PrepareAskedLevel(int? level) => LevelContent.Prepare(level ?? 1);
}
