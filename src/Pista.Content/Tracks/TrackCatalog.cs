/*
 * Holds the hand-written data for the game's circuits and hands it out by level number or as a
 * whole list. Nothing is computed here beyond normalising sun directions: the corner points and
 * palettes are literals that other track code can turn into a centreline, meshes and scenery. Both
 * public accessors go through one lazily built array, so the first use of either pays for building
 * the whole table and later uses share the same immutable-style records. The position of an entry
 * in that array decides which level it serves, so order matters when editing.
 */
using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>
/// The eight circuits, one per level. Each grows longer and tighter than the one before: level 1 is a gentle oval,
/// level 8 a long mountain circuit with hairpins, esses and a climb.
/// </summary>
public static class TrackCatalog
{
    /// <summary>
    /// Upper bound for the check in Get, kept by hand and not derived from the table, so it must
    /// equal the number of entries Create returns. With a ninth entry and this still at 8, All
    /// would list the new circuit but Get(9) would reject it; with 9 here and only eight entries,
    /// Get(9) would pass the check and fail on array index 8. The message in Get spells out the 8
    /// too. As a public const it is copied into assemblies that use it, so they need rebuilding
    /// after a change.
    /// </summary>
    public const int LevelCount = 8;

    /// <summary>
    /// Runs Create on the first read of Value and keeps the array for the life of the process.
    /// Lazy's default mode with a factory lets one thread build while others wait, so concurrent
    /// first callers get the same array. It also remembers an exception thrown by the factory: if
    /// Create fails once, each later read rethrows that error instead of trying again.
    /// </summary>
    private static readonly Lazy<TrackDefinition[]> Definitions = new(Create);

    /// <summary>
    /// Returns the cached array itself behind a read-only interface, with no copy, so its elements
    /// are the very instances Get returns. The list is indexed from zero while levels count from
    /// one: All[0] is level 1 and All[7] is level 8. Use Get when starting from a level number, as
    /// it does that shift and checks the range.
    /// </summary>
    public static IReadOnlyList<TrackDefinition> All => Definitions.Value;

    /// <summary>The circuit of a level (1 to 8).</summary>
    public static TrackDefinition Get(int level)
    {
        // Checked before the table is touched, so a bad level never triggers the build. 0 and 9
        // both throw here, with the rejected number carried in the exception; 1 and 8 pass.
        // Without the test, level 0 would become index -1 and surface as a plain array index error
        // that says nothing about levels.
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, "Levels run from 1 to 8.");
        // Picks by position and never looks at the entry's Level property: Get(4) reads index 3,
        // which is "Puesta de Sol" only because it stands fourth in Create. Moving an entry
        // therefore changes the circuit a level gets, even if its Level value stays the same.
        return Definitions.Value[level - 1];
    }

    /// <summary>
    /// Shorthand that keeps the corner tables to one line per corner. The arguments are all floats,
    /// so swapping two of them still compiles; the order is x, z, radius, width, banking,
    /// elevation, with lengths in metres and banking in degrees. Width must be given here, although
    /// the constructor it calls would default it to 12. Leaving out elevation puts the corner at
    /// height 0, as levels 1 to 6 do throughout, while levels 7 and 8 pass a height for each
    /// corner.
    /// </summary>
    private static TrackControlPoint P(float x, float z, float radius, float width, float banking = 0f, float elevation = 0f) =>
        new(x, z, radius, width, banking, elevation);

    /// <summary>
    /// Builds the table in level order, which Get depends on. The compiler insists on Level, Name,
    /// ControlPoints and Look; any other property left out takes its default from TrackDefinition
    /// or TrackLook, so editing a default there changes each circuit that omits it. Level 3, for
    /// example, sets no run-off, fog density or asphalt and so gets 9 m, 0.0012 and 0.28. Sun
    /// directions are normalised because TrackLook promises a unit vector, and their y is negative
    /// because they give the way light travels, downwards.
    /// </summary>
    private static TrackDefinition[] Create() =>
    [
        new TrackDefinition
        {
            // Repeats the entry's place in the list, so the two must be changed together. In this
            // plan the corners at z = 350 lie 190 m apart. The first turns through a right angle,
            // so its 95 m arc uses 95 m of that side; the second turns about 85 degrees and uses
            // about 87 m, which leaves roughly 8 m between them. Raising both radii to 100 would
            // need about 192 m, more than the side has. The point at x = 125 bows the return side
            // outwards by 30 m, and its 600 m radius makes that a gentle bend.
            Level = 1,
            Name = "Prado Oval",
            Seed = 11,
            RunOffWidth = 10f,
            ControlPoints =
            [
                P(-95f, -350f, 95f, 14f, 6f),
                P(-95f, 350f, 95f, 14f, 6f),
                P(95f, 350f, 95f, 14f, 6f),
                P(125f, 0f, 600f, 14f, 2f),
                P(95f, -350f, 95f, 14f, 6f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Morning,
                SkyTop = new Vector3(0.28f, 0.52f, 0.9f),
                SkyHorizon = new Vector3(0.78f, 0.87f, 0.96f),
                SunDirection = Vector3.Normalize(new Vector3(-0.6f, -0.55f, 0.3f)),
                SunColor = new Vector3(1f, 0.95f, 0.85f),
                AmbientColor = new Vector3(0.45f, 0.5f, 0.6f),
                FogColor = new Vector3(0.76f, 0.85f, 0.94f),
                Grass = new Vector3(0.33f, 0.58f, 0.22f),
                Hills = new Vector3(0.3f, 0.5f, 0.35f),
                Barrier = BarrierStyle.RedWhite,
                Trees = TreeStyle.Pine,
                Foliage = new Vector3(0.15f, 0.4f, 0.17f),
                TreeDensity = 5f,
                Stands = 3,
                StandColor = new Vector3(0.15f, 0.35f, 0.75f),
            },
        },
        new TrackDefinition
        {
            Level = 2,
            Name = "Costa Dorada",
            Seed = 23,
            HasPatrol = true,
            ControlPoints =
            [
                P(0f, -300f, 75f, 13f, 4f),
                P(-60f, 250f, 80f, 13f, 4f),
                P(200f, 420f, 60f, 13f, 3f),
                P(420f, 150f, 90f, 13f, 5f),
                P(330f, -250f, 70f, 13f, 3f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Noon,
                SkyTop = new Vector3(0.12f, 0.42f, 0.88f),
                SkyHorizon = new Vector3(0.72f, 0.86f, 0.96f),
                SunDirection = Vector3.Normalize(new Vector3(-0.2f, -0.95f, 0.2f)),
                SunColor = new Vector3(1f, 0.98f, 0.92f),
                AmbientColor = new Vector3(0.5f, 0.52f, 0.58f),
                FogColor = new Vector3(0.78f, 0.86f, 0.94f),
                FogDensity = 0.0008f,
                Grass = new Vector3(0.62f, 0.6f, 0.33f),
                Hills = new Vector3(0.7f, 0.58f, 0.4f),
                Asphalt = 0.32f,
                Barrier = BarrierStyle.BlueWhite,
                Trees = TreeStyle.Palm,
                Foliage = new Vector3(0.25f, 0.5f, 0.15f),
                TreeDensity = 3f,
                Stands = 2,
                StandColor = new Vector3(0.9f, 0.55f, 0.1f),
            },
        },
        new TrackDefinition
        {
            Level = 3,
            Name = "Bosque de Otoño",
            Seed = 37,
            ControlPoints =
            [
                P(0f, -350f, 80f, 12.5f, 3f),
                P(0f, 300f, 70f, 12.5f, 4f),
                P(250f, 420f, 60f, 12.5f, 3f),
                P(330f, 150f, 55f, 12.5f, 2f),
                P(220f, 20f, 60f, 12.5f, 2f),
                P(380f, -200f, 70f, 12.5f, 3f),
                P(200f, -420f, 70f, 12.5f, 3f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Afternoon,
                SkyTop = new Vector3(0.32f, 0.52f, 0.84f),
                SkyHorizon = new Vector3(0.92f, 0.86f, 0.74f),
                SunDirection = Vector3.Normalize(new Vector3(0.5f, -0.6f, -0.4f)),
                SunColor = new Vector3(1f, 0.88f, 0.7f),
                AmbientColor = new Vector3(0.48f, 0.45f, 0.45f),
                FogColor = new Vector3(0.88f, 0.84f, 0.76f),
                Grass = new Vector3(0.45f, 0.52f, 0.22f),
                Hills = new Vector3(0.55f, 0.45f, 0.3f),
                Barrier = BarrierStyle.YellowBlack,
                Trees = TreeStyle.Round,
                Foliage = new Vector3(0.85f, 0.45f, 0.12f),
                TreeDensity = 7f,
                Stands = 2,
                StandColor = new Vector3(0.7f, 0.15f, 0.15f),
            },
        },
        new TrackDefinition
        {
            Level = 4,
            AiCurveSpeedFactor = 0.78f,
            Name = "Puesta de Sol",
            Seed = 41,
            HasPathTriggers = true,
            ControlPoints =
            [
                P(0f, -340f, 80f, 12f, 3f),
                P(0f, 330f, 70f, 12f, 4f),
                P(360f, 360f, 60f, 12f, 3f),
                P(380f, -320f, 32f, 12f, 2f),
                P(315f, -330f, 32f, 12f, 2f),
                P(305f, 0f, 45f, 12f, 2f),
                P(170f, 50f, 40f, 12f, 2f),
                P(155f, -250f, 50f, 12f, 2f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Sunset,
                SkyTop = new Vector3(0.22f, 0.26f, 0.55f),
                SkyHorizon = new Vector3(1f, 0.6f, 0.35f),
                SunDirection = Vector3.Normalize(new Vector3(0.8f, -0.22f, 0.5f)),
                SunColor = new Vector3(1f, 0.68f, 0.42f),
                AmbientColor = new Vector3(0.42f, 0.35f, 0.45f),
                FogColor = new Vector3(0.9f, 0.62f, 0.48f),
                FogDensity = 0.0016f,
                Grass = new Vector3(0.3f, 0.45f, 0.2f),
                Hills = new Vector3(0.35f, 0.28f, 0.35f),
                Barrier = BarrierStyle.RedWhite,
                Trees = TreeStyle.Round,
                Foliage = new Vector3(0.2f, 0.38f, 0.16f),
                TreeDensity = 5f,
                Stands = 2,
                StandColor = new Vector3(0.2f, 0.2f, 0.25f),
            },
        },
        new TrackDefinition
        {
            Level = 5,
            Name = "Valle Gris",
            Seed = 53,
            HasPatrol = true,
            ControlPoints =
            [
                P(0f, -450f, 90f, 12f, 4f),
                P(520f, -420f, 70f, 12f, 3f),
                P(560f, -50f, 45f, 12f, 2f),
                P(460f, 40f, 45f, 12f, 2f),
                P(500f, 300f, 80f, 12f, 3f),
                P(200f, 420f, 60f, 12f, 3f),
                P(-150f, 300f, 70f, 12f, 3f),
                P(-120f, -150f, 50f, 12f, 3f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Noon,
                SkyTop = new Vector3(0.5f, 0.56f, 0.64f),
                SkyHorizon = new Vector3(0.8f, 0.82f, 0.84f),
                SunDirection = Vector3.Normalize(new Vector3(-0.3f, -0.85f, -0.3f)),
                SunColor = new Vector3(0.85f, 0.87f, 0.9f),
                AmbientColor = new Vector3(0.55f, 0.57f, 0.6f),
                FogColor = new Vector3(0.78f, 0.8f, 0.82f),
                FogDensity = 0.0028f,
                Grass = new Vector3(0.32f, 0.48f, 0.26f),
                Hills = new Vector3(0.4f, 0.45f, 0.42f),
                Asphalt = 0.24f,
                Barrier = BarrierStyle.Concrete,
                Trees = TreeStyle.Poplar,
                Foliage = new Vector3(0.2f, 0.4f, 0.2f),
                TreeDensity = 6f,
                Stands = 2,
                StandColor = new Vector3(0.1f, 0.5f, 0.3f),
            },
        },
        new TrackDefinition
        {
            Level = 6,
            Name = "Crepúsculo",
            Seed = 67,
            ControlPoints =
            [
                P(0f, -500f, 80f, 11.5f, 4f),
                P(0f, 450f, 60f, 11.5f, 3f),
                P(150f, 560f, 50f, 11.5f, 2f),
                P(300f, 450f, 50f, 11.5f, 2f),
                P(450f, 560f, 50f, 11.5f, 2f),
                P(620f, 420f, 70f, 11.5f, 3f),
                P(560f, 0f, 60f, 11.5f, 3f),
                P(380f, -60f, 45f, 11.5f, 2f),
                P(420f, -380f, 70f, 11.5f, 3f),
                P(250f, -560f, 70f, 11.5f, 3f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Dusk,
                SkyTop = new Vector3(0.08f, 0.1f, 0.3f),
                SkyHorizon = new Vector3(0.55f, 0.38f, 0.55f),
                SunDirection = Vector3.Normalize(new Vector3(-0.7f, -0.25f, -0.6f)),
                SunColor = new Vector3(0.7f, 0.55f, 0.75f),
                AmbientColor = new Vector3(0.3f, 0.3f, 0.45f),
                FogColor = new Vector3(0.35f, 0.3f, 0.45f),
                FogDensity = 0.002f,
                Grass = new Vector3(0.22f, 0.34f, 0.2f),
                Hills = new Vector3(0.15f, 0.15f, 0.25f),
                Barrier = BarrierStyle.BlueWhite,
                Trees = TreeStyle.Pine,
                Foliage = new Vector3(0.1f, 0.25f, 0.15f),
                TreeDensity = 5f,
                Stands = 3,
                StandColor = new Vector3(0.6f, 0.6f, 0.65f),
            },
        },
        new TrackDefinition
        {
            Level = 7,
            AiCurveSpeedFactor = 0.88f,
            Name = "Sierra Nevada",
            Seed = 71,
            HasPathTriggers = true,
            TerrainRelief = 10f,
            ControlPoints =
            [
                P(0f, -550f, 90f, 11f, 4f, 0f),
                P(-50f, 350f, 70f, 11f, 3f, 3f),
                P(150f, 600f, 80f, 11f, 3f, 5f),
                P(500f, 620f, 60f, 11f, 3f, 6f),
                P(600f, 400f, 40f, 11f, 2f, 5f),
                P(450f, 250f, 40f, 11f, 2f, 4f),
                P(650f, 50f, 60f, 11f, 3f, 3f),
                P(600f, -350f, 50f, 11f, 2f, 2f),
                P(400f, -300f, 35f, 11f, 2f, 1f),
                P(350f, -600f, 60f, 11f, 3f, 0f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Morning,
                SkyTop = new Vector3(0.42f, 0.6f, 0.88f),
                SkyHorizon = new Vector3(0.88f, 0.92f, 0.97f),
                SunDirection = Vector3.Normalize(new Vector3(0.5f, -0.5f, 0.6f)),
                SunColor = new Vector3(1f, 0.96f, 0.92f),
                AmbientColor = new Vector3(0.55f, 0.6f, 0.7f),
                FogColor = new Vector3(0.86f, 0.9f, 0.95f),
                FogDensity = 0.0018f,
                Grass = new Vector3(0.9f, 0.92f, 0.96f),
                Hills = new Vector3(0.8f, 0.84f, 0.9f),
                Asphalt = 0.3f,
                Barrier = BarrierStyle.RedWhite,
                Trees = TreeStyle.Pine,
                Foliage = new Vector3(0.12f, 0.28f, 0.18f),
                TreeDensity = 6f,
                Stands = 2,
                StandColor = new Vector3(0.75f, 0.1f, 0.1f),
            },
        },
        new TrackDefinition
        {
            Level = 8,
            AiCurveSpeedFactor = 0.82f,
            Name = "Cumbre",
            Seed = 89,
            HasPatrol = true,
            TerrainRelief = 16f,
            RunOffWidth = 8f,
            ControlPoints =
            [
                P(0f, -600f, 90f, 11f, 4f, 0f),
                P(0f, 300f, 60f, 11f, 4f, 6f),
                P(120f, 520f, 45f, 10.5f, 3f, 12f),
                P(350f, 480f, 35f, 10.5f, 2f, 18f),
                P(380f, 250f, 40f, 10.5f, 2f, 22f),
                P(250f, 150f, 30f, 10.5f, 2f, 24f),
                P(300f, -80f, 40f, 10.5f, 2f, 26f),
                P(620f, 0f, 50f, 10.5f, 3f, 27f),
                P(700f, 400f, 35f, 10.5f, 2f, 22f),
                P(790f, 410f, 35f, 10.5f, 2f, 20f),
                P(820f, -300f, 60f, 10.5f, 3f, 12f),
                P(600f, -450f, 40f, 10.5f, 2f, 7f),
                P(450f, -350f, 30f, 10.5f, 2f, 5f),
                P(300f, -650f, 60f, 11f, 3f, 2f),
            ],
            Look = new TrackLook
            {
                TimeOfDay = TimeOfDay.Sunset,
                SkyTop = new Vector3(0.2f, 0.36f, 0.75f),
                SkyHorizon = new Vector3(0.98f, 0.78f, 0.58f),
                SunDirection = Vector3.Normalize(new Vector3(-0.75f, -0.3f, 0.55f)),
                SunColor = new Vector3(1f, 0.8f, 0.6f),
                AmbientColor = new Vector3(0.45f, 0.42f, 0.5f),
                FogColor = new Vector3(0.85f, 0.75f, 0.68f),
                FogDensity = 0.0012f,
                Grass = new Vector3(0.36f, 0.52f, 0.24f),
                Hills = new Vector3(0.42f, 0.42f, 0.52f),
                Barrier = BarrierStyle.YellowBlack,
                Trees = TreeStyle.Pine,
                Foliage = new Vector3(0.13f, 0.32f, 0.16f),
                TreeDensity = 6f,
                Stands = 2,
                StandColor = new Vector3(0.85f, 0.75f, 0.1f),
            },
        },
    ];
}
