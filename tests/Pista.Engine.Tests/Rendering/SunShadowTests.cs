/*
 * Checks the arithmetic behind sun shadows and sky drift without opening a window. The first three
 * tests build a SunShadowFrame around a camera and compare where MaskUv puts world points, with 0
 * to 1 spanning the square. The last two load a scene into a test engine: one passes its static
 * renderers to StaticBatcher, the other runs game time and reads the offset that TextureDrift
 * leaves on the material.
 */
using System.Numerics;
using Pista.Engine.Rendering;
using Pista.Testing;

namespace Pista.Engine.Tests.Rendering;

/// <summary>The sun's shadow square, the batches it draws from, and the drifting sky texture, headless.</summary>
public class SunShadowTests
{
    /// <summary>
    /// Metres from the middle of the square to its edge, so mask distances times 2 * Half are
    /// metres: 0.01 is 1.4 m. One of the 1024 texels covers about 0.137 m.
    /// </summary>
    private const float Half = 70f;
    private const int Res = 1024;

    /// <summary>
    /// Each direction needs a negative Y, because the test divides by it to reach the ground. They
    /// run from a low sun to one straight overhead.
    /// </summary>
    public static TheoryData<Vector3> Suns => new()
    {
        new Vector3(0.35f, -0.8f, 0.45f),
        new Vector3(-0.6f, -0.55f, 0.3f),
        new Vector3(0.8f, -0.22f, 0.5f),
        new Vector3(0f, -1f, 0f),
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void A_point_and_the_ground_its_shadow_falls_on_share_one_spot_of_the_mask(Vector3 sun)
    {
        var frame = SunShadowFrame.Around(new Vector3(10, 3, -20), Vector3.UnitZ, sun, Half, Res);
        var roof = new Vector3(12f, 1.4f, 5f);
        var d = Vector3.Normalize(sun);
        // Where the sun's ray through the roof meets the ground (y = 0).
        var ground = roof + d * (roof.Y / -d.Y);
        var a = frame.MaskUv(roof);
        var b = frame.MaskUv(ground);
        Assert.True(Vector2.Distance(a, b) < 1e-4f, $"{a} against {b}");
        // Ground two metres from the shadow is elsewhere on the mask: over a metre apart, seen along the sunlight.
        Assert.True(Vector2.Distance(frame.MaskUv(ground + new Vector3(2f, 0, 0)), a) * 2f * Half > 1f);
        // Slanted light foreshortens the step, hence the limit of one metre: under the lowest sun,
        // 2 m along z shrinks to about 1.7 m and 2 m along x to about 1.13 m.
        Assert.True(Vector2.Distance(frame.MaskUv(ground + new Vector3(0, 0, 2f)), a) * 2f * Half > 1f);
    }

    [Fact]
    public void The_square_lies_ahead_of_the_camera_and_ends_at_its_half_size()
    {
        var cam = new Vector3(0, 2, 0);
        var frame = SunShadowFrame.Around(cam, Vector3.Normalize(new Vector3(0, -0.3f, 1)), new Vector3(0.3f, -1f, 0.2f), Half, Res);
        Assert.True(Inside(frame.MaskUv(cam)), "the camera's own ground is shaded");
        Assert.True(Inside(frame.MaskUv(new Vector3(0, 0, Half))), "half a square ahead is well inside");
        Assert.False(Inside(frame.MaskUv(new Vector3(0, 0, 2.2f * Half))), "far ahead is outside");
        Assert.False(Inside(frame.MaskUv(new Vector3(0, 0, -1.2f * Half))), "far behind is outside");
        Assert.False(Inside(frame.MaskUv(new Vector3(1.5f * Half, 0, Half * 0.5f))), "far to the side is outside");
        Assert.True(frame.Covers(new Bounds(new Vector3(-1, 0, 10), new Vector3(1, 1.4f, 14))));
        Assert.False(frame.Covers(new Bounds(new Vector3(-1, 0, 400), new Vector3(1, 1.4f, 404))));
        Assert.False(frame.Covers(new Bounds(new Vector3(300, 0, 10), new Vector3(302, 8, 12))));
    }

    [Fact]
    public void The_square_moves_in_whole_texels_so_shadow_edges_hold_still_while_the_camera_drives()
    {
        var sun = new Vector3(-0.6f, -0.55f, 0.3f);
        var fixedPoint = new Vector3(3.3f, 0f, 40.7f);
        float texelsPerUv = Res;
        // How far into its texel the point falls, 0 up to 1. It stays the same when the square
        // moves by whole texels.
        float Fraction(Vector2 uv) => uv.X * texelsPerUv - MathF.Floor(uv.X * texelsPerUv);
        var first = SunShadowFrame.Around(Vector3.Zero, Vector3.UnitZ, sun, Half, Res).MaskUv(fixedPoint);
        for (int i = 1; i <= 20; i++)
        {
            // Steps of 0.61 m are about 4.5 texels, so a square that followed the camera exactly
            // would shift this fraction.
            var cam = new Vector3(i * 0.037f, 0.5f, i * 0.61f);
            var uv = SunShadowFrame.Around(cam, Vector3.UnitZ, sun, Half, Res).MaskUv(fixedPoint);
            float delta = MathF.Abs(Fraction(uv) - Fraction(first));
            // Fractions wrap round: 0.999 and 0.001 differ by 0.998 but are really 0.002 apart, so
            // the shorter way counts.
            Assert.True(MathF.Min(delta, 1f - delta) < 0.01f, $"camera at {cam}: {uv.X * texelsPerUv} against {first.X * texelsPerUv}");
        }
    }

    [Fact]
    public void Renderers_that_cast_no_shadow_are_batched_apart_from_those_that_do()
    {
        var engine = TestEngine.Create();
        var m = new Material("m");
        engine.LoadScene(s =>
        {
            for (int i = 0; i < 4; i++)
            {
                var r = s.CreateObject($"c{i}").AddComponent<MeshRenderer>();
                r.Transform.Position = new Vector3(i * 2, 0, 0);
                r.Mesh = Primitives.Cube();
                r.Material = m;
                r.CastShadows = i % 2 == 0;
                r.IsStatic = true;
            }
        });
        var batches = StaticBatcher.Build(RenderWorld.Of(engine.ActiveScene).StaticRenderers);
        // Mesh and material are shared, so the shadow flag is what splits the four cubes: those at
        // x = 0 and 4 cast, those at 2 and 6 don't. Half a metre below the first centre of each
        // group gives the minimums -0.5 and 1.5.
        Assert.Equal(2, batches.Count);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), batches.Single(b => b.CastShadows).Bounds.Min);
        Assert.Equal(new Vector3(1.5f, -0.5f, -0.5f), batches.Single(b => !b.CastShadows).Bounds.Min);
    }

    [Fact]
    public void Drifting_clouds_move_with_game_time_wrap_round_and_hold_still_in_a_pause()
    {
        var engine = TestEngine.Create();
        var sky = new Material("sky");
        engine.LoadScene(s => s.CreateObject("Sky").AddComponent(new TextureDrift { Material = sky, Velocity = new Vector2(0.1f, 0) }));
        engine.RunSeconds(2f);
        Assert.Equal(0.2f, sky.TextureOffset.X, 2);
        engine.RunSeconds(9f);
        // After 11 seconds in total the offset would be 1.1, which wraps to 0.1.
        Assert.Equal(0.1f, sky.TextureOffset.X, 2);
        Assert.Equal(0f, sky.TextureOffset.Y);
        engine.Time.TimeScale = 0f;
        engine.RunSeconds(3f);
        Assert.Equal(0.1f, sky.TextureOffset.X, 2);
    }

    private static bool Inside(Vector2 uv) => uv.X is > 0f and < 1f && uv.Y is > 0f and < 1f;
}
