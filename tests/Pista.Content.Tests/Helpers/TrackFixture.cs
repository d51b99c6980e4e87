/*
 * Caches circuits by level so that tests share one build of each. A level is built on the first
 * Get for it, and Lazy makes parallel callers wait for that same build. The layout is shared, so a
 * test that changed it would affect the others.
 */
using Pista.Content.Tracks;

namespace Pista.Content.Tests.Helpers;

/// <summary>Each level's circuit built once for the whole test run, with ray casters over its road and walls.</summary>
internal static class TrackFixture
{
    private static readonly Lazy<Built>[] Levels = Enumerable.Range(1, TrackCatalog.LevelCount)
        .Select(level => new Lazy<Built>(() => new Built(TrackBuilder.Build(TrackCatalog.Get(level)))))
        .ToArray();

    /// <summary>
    /// Reads the level count alone, so listing the test cases builds no track.
    /// </summary>
    public static IEnumerable<object[]> AllLevels => Enumerable.Range(1, TrackCatalog.LevelCount).Select(l => new object[] { l });

    /// <summary>
    /// Levels count from 1 and the array from 0; a level outside the catalogue throws.
    /// </summary>
    public static Built Get(int level) => Levels[level - 1].Value;

    internal sealed class Built(TrackLayout layout)
    {
        public TrackLayout Layout { get; } = layout;

        public MeshRaycaster Road { get; } = new(layout.Meshes.Where(m => m.Kind == TrackSurfaceKind.Road).Select(m => m.Mesh));

        public MeshRaycaster Walls { get; } = new(layout.Meshes.Where(m => m.Kind == TrackSurfaceKind.Barrier).Select(m => m.Mesh));
    }
}
