using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Rendering;

/// <summary>Smooths the stair-stepped edges of a finished picture as it is copied to the screen: the anti-aliasing
/// that costs one pass over the screen's pixels, where multisampling shades and stores every covered pixel four times.</summary>
/// <remarks>
/// <para>Per pixel: the brightness of it and its four neighbours. Where they differ little (flat colour, gentle
/// shading, texture) the pixel is copied untouched. On an edge, the side the edge runs along is found from the
/// neighbours, and the edge is followed both ways (a few taps, each further than the last) to where it ends; the pixel
/// then takes in as much of the colour across the edge as its place along the step says, so a staircase reads as a
/// line. A pixel that stands out on its own (a thin wire, a speck) is also blended with its surroundings a little.</para>
/// <para>The taps sit halfway between two rows (or columns) of pixels: the texture's bilinear filter averages the pair in
/// one read. Offsets are in the picture's own pixels, so a smaller picture stretched over the screen is smoothed at its
/// own size in the same pass.</para>
/// </remarks>
internal sealed unsafe class EdgeSmoothShader : IDisposable
{
    // Raylib's default vertex shader hands over fragTexCoord and fragColor.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec2 uv) { return dot(texture(texture0, uv).rgb, vec3(0.299, 0.587, 0.114)); }

        // How far each further tap along an edge reaches, in pixels.
        const int Steps = 6;
        const float Reach[6] = float[](1.0, 1.5, 2.0, 2.0, 4.0, 8.0);

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 centre = texture(texture0, uv);
            float m = dot(centre.rgb, vec3(0.299, 0.587, 0.114));
            float n = luma(uv + vec2(0.0, texel.y));
            float s = luma(uv - vec2(0.0, texel.y));
            float e = luma(uv + vec2(texel.x, 0.0));
            float w = luma(uv - vec2(texel.x, 0.0));
            float lo = min(m, min(min(n, s), min(e, w)));
            float hi = max(m, max(max(n, s), max(e, w)));
            float range = hi - lo;
            // Flat: left exactly as drawn. Dark areas need a larger step to count, or noise in shadow would be smeared.
            if (range < max(0.0312, hi * 0.125))
            {
                finalColor = centre;
                return;
            }
            float ne = luma(uv + texel);
            float sw = luma(uv - texel);
            float nw = luma(uv + vec2(-texel.x, texel.y));
            float se = luma(uv + vec2(texel.x, -texel.y));

            // A lone pixel against its surroundings: a share of the blend by how much it stands out.
            float around = (2.0 * (n + s + e + w) + ne + sw + nw + se) / 12.0;
            float lone = clamp(abs(around - m) / range, 0.0, 1.0);
            lone = smoothstep(0.0, 1.0, lone);
            lone = lone * lone * 0.75;

            // Brightness changing more from row to row than from column to column: the edge runs across (horizontal).
            float across = abs(nw - 2.0 * w + sw) + 2.0 * abs(n - 2.0 * m + s) + abs(ne - 2.0 * e + se);
            float along = abs(nw - 2.0 * n + ne) + 2.0 * abs(w - 2.0 * m + e) + abs(sw - 2.0 * s + se);
            bool horizontal = across >= along;
            float before = horizontal ? s : w;
            float after = horizontal ? n : e;
            float stepSize = horizontal ? texel.y : texel.x;
            float gBefore = abs(before - m), gAfter = abs(after - m);
            bool towardsBefore = gBefore >= gAfter;
            float gradient = 0.25 * max(gBefore, gAfter);
            float edgeLuma = 0.5 * (m + (towardsBefore ? before : after));
            if (towardsBefore)
                stepSize = -stepSize;

            // On the edge itself, halfway to the other side, then both ways along it until the pair no longer matches.
            vec2 onEdge = uv + (horizontal ? vec2(0.0, 0.5 * stepSize) : vec2(0.5 * stepSize, 0.0));
            vec2 dir = horizontal ? vec2(texel.x, 0.0) : vec2(0.0, texel.y);
            vec2 a = onEdge - dir, b = onEdge + dir;
            float ea = luma(a) - edgeLuma, eb = luma(b) - edgeLuma;
            bool doneA = abs(ea) >= gradient, doneB = abs(eb) >= gradient;
            for (int i = 0; i < Steps && !(doneA && doneB); i++)
            {
                if (!doneA)
                {
                    a -= dir * Reach[i];
                    ea = luma(a) - edgeLuma;
                    doneA = abs(ea) >= gradient;
                }
                if (!doneB)
                {
                    b += dir * Reach[i];
                    eb = luma(b) - edgeLuma;
                    doneB = abs(eb) >= gradient;
                }
            }
            float da = horizontal ? uv.x - a.x : uv.y - a.y;
            float db = horizontal ? b.x - uv.x : b.y - uv.y;
            bool nearA = da < db;
            float nearest = min(da, db);
            float blend = 0.5 - nearest / (da + db);
            // Only where the step's near end turns the way this pixel lies from the edge; elsewhere it is the other
            // side's pixel that blends.
            bool darker = m < edgeLuma;
            if (((nearA ? ea : eb) < 0.0) == darker)
                blend = 0.0;
            blend = max(blend, lone);
            vec2 at = uv + (horizontal ? vec2(0.0, blend * stepSize) : vec2(blend * stepSize, 0.0));
            finalColor = vec4(texture(texture0, at).rgb, centre.a);
        }
        """;

    private readonly int _texel;

    public EdgeSmoothShader()
    {
        Shader = LoadShaderFromMemory(null, FragmentSource);
        IsValid = IsShaderValid(Shader);
        _texel = GetShaderLocation(Shader, "texel");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Sets up the pass for a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void SetPicture(int width, int height) =>
        SetShaderValue(Shader, _texel, new Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)), ShaderUniformDataType.Vec2);

    public void Dispose() => UnloadShader(Shader);
}
