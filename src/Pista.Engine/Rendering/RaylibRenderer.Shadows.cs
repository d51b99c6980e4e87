using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Rendering;

/// <summary>The sun's shadow mask, drawn once a frame before the cameras.</summary>
/// <remarks>
/// <para>What casts (opaque, lit, <see cref="MeshRenderer.CastShadows"/>, not ground) is drawn black on white into a
/// square render texture seen along the sunlight (<see cref="SunShadowFrame"/>) around the main camera; the ground
/// looks up its own spot in it. The mask keeps no depth: it costs one cheap pass into a small texture and one texture
/// read per ground pixel, where a depth map would also need a depth texture and a compare per pixel. A projected
/// (flattened) copy of each caster would double the caster draws in the full-size frame and darken twice wherever its
/// flattened triangles overlap, having no stencil to stop it.</para>
/// <para>Every mirror and second view of the frame reads the same mask.</para>
/// </remarks>
internal sealed unsafe partial class RaylibRenderer
{
    private static Camera MainOf(List<Camera> sorted)
    {
        var main = Camera.Main;
        if (main is not null && sorted.Contains(main))
            return main;
        return sorted[0];
    }

    /// <summary>Draws this frame's mask; false when there is no ground to take it or no mask could be made.</summary>
    private bool RenderShadowMask(Camera cam, LightingSettings lighting, RenderWorld? world, RenderWorld? kept)
    {
        if (!_simple.IsValid || !_shader.IsValid)
            return false;
        bool receivers = (world is not null && BatchesFor(world).Receivers) || (kept is not null && kept != world && BatchesFor(kept).Receivers);
        if (!receivers || !EnsureMask())
            return false;
        var frame = SunShadowFrame.Around(cam.Transform.Position, cam.Transform.Forward, lighting.SunDirection, ShadowHalfSize, ShadowResolution);

        Rlgl.DrawRenderBatchActive();
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        BeginTextureMode(_mask);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(RenderFrame.ViewOf(frame.View));
        // Coverage only: no depth, and both faces, whichever way the sun sees a triangle.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _lastSimpleMaterial = null;
        if (world is not null)
            DrawCasters(world, frame);
        if (kept is not null && kept != world)
            DrawCasters(kept, frame);
        Rlgl.DrawRenderBatchActive();
        EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _mask.Texture;
        var matrix = RenderFrame.ShadowMatrix(frame.ViewProjection);
        _shader.SetShadows(true, matrix);
        _simple.SetShadows(true, matrix);
        return true;
    }

    private void DrawCasters(RenderWorld world, in SunShadowFrame frame)
    {
        foreach (var b in BatchesFor(world).Batches)
        {
            if (b.CastShadows && Casts(b.Material) && frame.Covers(b.Bounds))
                Draw(b.Mesh, ShadowCaster, Matrix4x4.Identity, simple: true);
        }
        var list = world.DynamicRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var mr = list[i];
            if (mr.Mesh is null || !mr.CastShadows || !Casts(mr.Material) || !frame.Covers(mr.WorldBounds))
                continue;
            Draw(mr.Mesh, ShadowCaster, mr.Transform.LocalToWorldMatrix, simple: true);
        }
    }

    // Ground does not cast into its own mask; lights, markers, glass and the sky cast nothing.
    private static bool Casts(Material m) => !m.ReceiveShadows && !m.Unlit && !m.Transparent && !m.Sky;

    private bool EnsureMask()
    {
        if (_maskState == 0)
        {
            _mask = LoadRenderTexture(ShadowResolution, ShadowResolution);
            if (IsRenderTextureValid(_mask))
            {
                SetTextureFilter(_mask.Texture, TextureFilter.Bilinear);
                SetTextureWrap(_mask.Texture, TextureWrap.Clamp);
                _maskState = 1;
            }
            else
            {
                _log.LogWarning("The shadow mask could not be made; the sun casts no shadows");
                _maskState = -1;
            }
        }
        return _maskState == 1;
    }
}
