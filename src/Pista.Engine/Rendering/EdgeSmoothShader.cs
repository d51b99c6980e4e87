using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Rendering;

/// <summary>Smooths the stair-stepped edges of a finished picture as it is copied to the screen: the anti-aliasing
/// that costs one pass over the screen's pixels, where multisampling shades and stores every covered pixel four times.</summary>
/// <remarks>
/// <para>Per pixel, nine texture reads and no branches: a software rasteriser runs both sides of a branch for every
/// pixel anyway, so a pass that follows each edge to its end (a loop of reads) cost as much as multisampling itself.
/// Four reads halfway to the diagonal neighbours (the bilinear filter averages each 2 × 2 block in one read) give the
/// brightness around the pixel and the way it changes; where it hardly changes (flat colour, gentle shading, texture)
/// the pixel is copied untouched. On an edge, four reads along it, reaching further the flatter the edge runs (up to
/// 8 pixels), are averaged: a shallow staircase is blended over the length of its steps and reads as a line. The wider
/// average is dropped for the narrower where it strays out of the brightness around the pixel, having reached across
/// another edge.</para>
/// <para>Offsets are in the picture's own pixels, so a smaller picture stretched over the screen is smoothed at its own
/// size in the same pass.</para>
/// <para>Measured in a level-8 race on software GL: the pass and the copy it rides on add about a third to a race
/// frame's CPU time at 1280 × 720 (half at 1920 × 1080), multisampling as much again as the whole frame without it.</para>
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

        const vec3 Luma = vec3(0.299, 0.587, 0.114);

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 centre = texture(texture0, uv);
            // Halfway to each diagonal neighbour: the filter averages the 2 × 2 pixels there in one read.
            float nw = dot(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb, Luma);
            float ne = dot(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb, Luma);
            float sw = dot(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb, Luma);
            float se = dot(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb, Luma);
            float m = dot(centre.rgb, Luma);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            // Along the edge: at right angles to the change in brightness, stretched (up to 8 pixels) the flatter the
            // edge runs, so a long shallow staircase is blended over its steps' length.
            vec2 dir = vec2((sw + se) - (nw + ne), (ne + se) - (nw + sw));
            float bias = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + bias), vec2(-8.0), vec2(8.0)) * texel;
            vec3 inner = 0.5 * (texture(texture0, uv - dir * 0.1667).rgb + texture(texture0, uv + dir * 0.1667).rgb);
            vec3 outer = 0.5 * inner + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            // The wider blend unless it strayed past what is around the pixel (it reached across another edge).
            float lOuter = dot(outer, Luma);
            vec3 smoothed = lOuter < lo || lOuter > hi ? inner : outer;
            // Flat (colour, gentle shading, texture): left exactly as drawn. Dark areas need a larger step to count.
            finalColor = vec4(hi - lo < max(0.0312, hi * 0.125) ? centre.rgb : smoothed, centre.a);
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
