using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Pista.Engine.Rendering;

/// <summary>Draws the active scene's cameras with raylib. Exists only while a window is open.</summary>
/// <remarks>
/// <para>First, once a frame, the sun's shadow mask around the main camera (see the Shadows part of this class).
/// Then per camera, in ascending depth: clip to its viewport and clear as its flags say; draw the static batches and
/// the dynamic renderers that pass the frustum test, opaque ones nearest first so that depth testing rejects hidden
/// pixels before they are shaded; then the sky (<see cref="Material.Sky"/>) on the far plane, where nothing covers it
/// (a scene without a sky mesh gets a vertical gradient meeting the horizon, drawn at the clear); then transparent
/// ones far to near; then the scene's <see cref="DebugDraw"/> lines when shown. Frame conversion lives in
/// <see cref="RenderFrame"/> only.</para>
/// <para>Pixels cost more than draws on a software rasteriser, so what is small on screen takes the cheaper shading
/// (<see cref="LitShader"/>'s per-vertex form): everything a <see cref="Camera.SimpleShading"/> camera draws,
/// materials marked for it, and static geometry farther than <see cref="SimpleShadingDistance"/>. For the same reason
/// the cameras may draw into a smaller picture stretched over the screen afterwards (<see cref="RenderQuality.Scale"/>,
/// the interface then drawn over it at full size), and a camera with a <see cref="Camera.ResolutionScale"/> below one
/// draws into a picture of its own, laid over its viewport. <see cref="RenderQuality.DrawDistance"/> shortens every
/// camera's far plane, the materials' draw distances and the fog together.</para>
/// <para>With <see cref="AntiAliasing.SmoothEdges"/> the cameras draw into a picture of the screen's size (or the
/// smaller one) and the copy to the screen smooths its edges (<see cref="EdgeSmoothShader"/>): on a software rasteriser
/// that pass costs a fraction of a multisampled window, which shades and resolves four samples wherever triangles meet
/// and multiplies every clear and copy of the frame, the interface's included.</para>
/// </remarks>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private readonly ILogger _log;
    private readonly LitShader _shader;
    private readonly LitShader _simple;
    private readonly EdgeSmoothShader _smooth;
    private readonly List<Opaque> _opaque = new(256);
    private readonly List<Opaque> _sky = new(4);
    private static readonly Comparison<Opaque> NearToFar = static (a, b) => a.Distance.CompareTo(b.Distance);
    private LitShader? _bound;
    private Material? _lastSimpleMaterial;
    private readonly List<Camera> _cameras = new(8);
    private readonly List<Transparent> _transparent = new(64);
    private readonly Dictionary<RenderWorld, BatchSet> _batches = new(ReferenceEqualityComparer.Instance);
    private Scene? _lastScene;
    private readonly List<RenderWorld> _staleWorlds = new();
    private static readonly Comparison<Transparent> FarToNear = static (a, b) => b.Distance.CompareTo(a.Distance);
    private RlMaterial _material;
    private Material? _lastMaterial;
    private bool _skyMeshes;
    private RenderTexture2D _mask;
    private int _maskState; // 0 not made yet, 1 made, -1 could not be made
    private bool _sunShadows;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private bool _targetFailed;
    // Pictures for cameras drawn below their viewport's size, by size.
    private readonly Dictionary<(int W, int H), RenderTexture2D> _reduced = new();
    private bool _reducedFailed;
    private static readonly Material ShadowCaster = new("ShadowCaster") { Color = new Vector4(0, 0, 0, 1), Unlit = true };

    public RaylibRenderer(ILogger logger)
    {
        _log = logger;
        _shader = new LitShader();
        if (!_shader.IsValid)
            _log.LogError("The lighting shader did not compile; meshes are drawn with raylib's default shader");
        _simple = new LitShader(simple: true);
        if (!_simple.IsValid)
            _log.LogError("The simple lighting shader did not compile; the full one draws everything");
        _smooth = new EdgeSmoothShader();
        if (!_smooth.IsValid)
            _log.LogError("The edge-smoothing shader did not compile; edges are left as drawn unless the window is multisampled");
        _material = LoadMaterialDefault();
        if (_shader.IsValid)
            _material.Shader = _shader.Shader;
        Cache = new GpuCache();
    }

    /// <summary>Static geometry whose box is farther than this (metres) from the camera takes the cheaper shading.</summary>
    public float SimpleShadingDistance { get; set; } = 220f;

    public GpuCache Cache { get; }

    /// <summary>Shadows, view distance and render scale, read every frame.</summary>
    public RenderQuality Quality { get; set; } = new();

    /// <summary>Whether the sun casts shadows on the ground that takes them (<see cref="Material.ReceiveShadows"/>);
    /// off, only the scenes' soft patches (<see cref="BlobShadow"/>) remain.</summary>
    public bool Shadows
    {
        get => Quality.Shadows;
        set => Quality.Shadows = value;
    }

    /// <summary>The share of the screen's width and height the last frame's 3D view was drawn at.</summary>
    public float DrewScale { get; private set; } = 1f;

    /// <summary>Whether the last frame's 3D view went through the edge-smoothing pass.</summary>
    public bool SmoothedEdges { get; private set; }

    /// <summary>Texels across the shadow mask: about a quarter of a metre each, soft-edged by the filtering. Twice as many
    /// cost a software-rendered race frame about a twentieth more for edges few would notice at speed.</summary>
    public const int ShadowResolution = 512;

    /// <summary>Half the side of the square of ground around the main camera that shows shadows, metres.</summary>
    public const float ShadowHalfSize = 60f;

    /// <summary>Whether the last frame drew the sun's shadows.</summary>
    public bool DrewShadows => _sunShadows;

    /// <summary>Mesh draws issued in the last frame (a static batch chunk counts once).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers and batches the frustum test skipped in the last frame.</summary>
    public int Culled { get; private set; }

    /// <summary>Draws every enabled camera of the active scene (and of the objects kept across loads).</summary>
    public void Render(GameEngine engine)
    {
        if (!ReferenceEquals(engine.ActiveScene, _lastScene))
        {
            _lastScene = engine.ActiveScene;
            Cache.SceneChanged();
        }
        Cache.BeginFrame();
        DrawCalls = 0;
        Culled = 0;
        DropUnloadedWorlds();
        var world = engine.ActiveScene.GetSystem<RenderWorld>();
        var kept = engine.Persistent.GetSystem<RenderWorld>();
        _cameras.Clear();
        var sorted = _cameras;
        if (world is not null)
            world.GetCamerasInDrawOrder(sorted);
        if (sorted.Count == 0 && kept is not null)
            kept.GetCamerasInDrawOrder(sorted);
        var lighting = world?.Lighting ?? kept?.Lighting;
        if (sorted.Count == 0)
        {
            var sky = lighting?.SkyColor ?? new Vector3(0.1f, 0.1f, 0.12f);
            ClearBackground(ToColor(new Vector4(sky, 1)));
            return;
        }
        int screenW = GetScreenWidth(), screenH = GetScreenHeight();
        int renderW = GetRenderWidth(), renderH = GetRenderHeight();
        _skyMeshes = HasSky(world) || (kept is not null && kept != world && HasSky(kept));
        _sunShadows = Shadows && lighting is not null && RenderShadowMask(MainOf(sorted), lighting, world, kept);
        if (!_sunShadows)
        {
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            if (_shader.IsValid)
                _shader.SetShadows(false, default);
            if (_simple.IsValid)
                _simple.SetShadows(false, default);
        }
        // Below full size the cameras draw into a smaller picture, stretched over the screen afterwards; the interface
        // is drawn over it at the screen's own size. Smoothed edges need the finished picture as a texture too, at any
        // size, and the smoothing pass is then the copy to the screen.
        float scale = Quality.Scale.Scale;
        bool reduced = scale < 0.999f;
        var aa = Quality.AntiAliasing;
        bool smooth = _smooth.IsValid && (aa == AntiAliasing.SmoothEdges || (reduced && aa == AntiAliasing.Multisample));
        bool scaled = (reduced || smooth) && (reduced
            ? EnsureTarget(Math.Max(1, (int)MathF.Round(renderW * scale)), Math.Max(1, (int)MathF.Round(renderH * scale)))
            : EnsureTarget(renderW, renderH));
        float sx = 1f, sy = 1f;
        int fbW = renderW, fbH = renderH, height2D = screenH;
        if (scaled)
        {
            BeginTextureMode(_target);
            fbW = _targetW;
            fbH = _targetH;
            height2D = _targetH;
            sx = _targetW / (float)Math.Max(1, screenW);
            sy = _targetH / (float)Math.Max(1, screenH);
        }
        DrewScale = scaled && reduced ? scale : 1f;
        SmoothedEdges = scaled && smooth;
        for (int i = 0; i < sorted.Count; i++)
        {
            var cam = sorted[i];
            var camWorld = cam.Scene.GetSystem<RenderWorld>() ?? world!;
            var r = cam.PixelRect;
            int x = (int)MathF.Round(r.X * sx), y = (int)MathF.Round(r.Y * sy);
            int w = (int)MathF.Round(r.Width * sx), h = (int)MathF.Round(r.Height * sy);
            if (w <= 0 || h <= 0)
                continue;
            if (cam.ResolutionScale < 0.999f && Reduced((int)MathF.Round(w * cam.ResolutionScale), (int)MathF.Round(h * cam.ResolutionScale)) is { } small)
            {
                // Drawn into its own smaller picture, then laid over its viewport in the picture being drawn.
                Rlgl.DrawRenderBatchActive();
                if (scaled)
                    EndTextureMode();
                BeginTextureMode(small);
                RenderCamera(cam, camWorld.Lighting, world, kept, 0, 0, small.Texture.Width, small.Texture.Height,
                    small.Texture.Height, small.Texture.Width, small.Texture.Height);
                Rlgl.DisableScissorTest();
                EndTextureMode();
                if (scaled)
                    BeginTextureMode(_target);
                Rlgl.Viewport(0, 0, fbW, fbH);
                Blit(small.Texture, new Rectangle(x, height2D - (y + h), w, h));
                continue;
            }
            RenderCamera(cam, camWorld.Lighting, world, kept, x, y, w, h, height2D, fbW, fbH);
        }
        Rlgl.DisableScissorTest();
        if (scaled)
        {
            EndTextureMode();
            var screen = new Rectangle(0, 0, screenW, screenH);
            // A smaller picture is smoothed at its own size, then stretched plainly: the pass's reads then cost half as
            // many pixels at 70 %, the plain copy one read each.
            if (smooth && reduced && Reduced(_targetW, _targetH) is { } smoothed)
            {
                BeginTextureMode(smoothed);
                Blit(_target.Texture, new Rectangle(0, 0, _targetW, _targetH), _smooth);
                EndTextureMode();
                Rlgl.Viewport(0, 0, renderW, renderH);
                Blit(smoothed.Texture, screen);
            }
            else
                Blit(_target.Texture, screen, smooth ? _smooth : null);
        }
        Rlgl.Viewport(0, 0, renderW, renderH);
    }

    /// <summary>Lays a picture drawn into a render texture (stored bottom row first) over <paramref name="dest"/>, replacing
    /// what is there: smoke and glass leave the picture's alpha below one, which must not let last frame show through.</summary>
    /// <param name="smooth">Smooths the picture's edges on the way (see <see cref="EdgeSmoothShader"/>).</param>
    private static void Blit(Texture2D texture, Rectangle dest, EdgeSmoothShader? smooth = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (smooth is not null)
        {
            BeginShaderMode(smooth.Shader);
            smooth.SetPicture(texture.Width, texture.Height);
        }
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (smooth is not null)
            EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A picture of <paramref name="w"/> × <paramref name="h"/> for a camera drawn below its viewport's size (or
    /// the smoothed copy of the scaled picture), or null (the camera then draws at full size) when the driver cannot make one.</summary>
    private RenderTexture2D? Reduced(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (_reduced.TryGetValue((w, h), out var t))
            return t;
        if (_reducedFailed)
            return null;
        // A window resized again and again leaves pictures of sizes no longer used: a few are kept, then all go.
        if (_reduced.Count >= 4)
            DropReduced();
        t = LoadRenderTexture(w, h);
        if (!IsRenderTextureValid(t))
        {
            _reducedFailed = true;
            _log.LogWarning("A {Width}×{Height} picture for a reduced view could not be made; it is drawn at full size", w, h);
            return null;
        }
        SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        // Stretched with filtering: the border's own pixels beyond it, not the opposite side's.
        SetTextureWrap(t.Texture, TextureWrap.Clamp);
        _reduced[(w, h)] = t;
        return t;
    }

    private void DropReduced()
    {
        foreach (var t in _reduced.Values)
            UnloadRenderTexture(t);
        _reduced.Clear();
    }

    /// <summary>The picture the cameras draw into below full size, made again when its size changes; false (and the
    /// frame drawn at full size) when the driver cannot make one.</summary>
    private bool EnsureTarget(int w, int h)
    {
        if (_targetW == w && _targetH == h)
            return true;
        if (_targetW > 0)
            UnloadRenderTexture(_target);
        _targetW = _targetH = 0;
        if (_targetFailed)
            return false;
        _target = LoadRenderTexture(w, h);
        if (!IsRenderTextureValid(_target))
        {
            _targetFailed = true;
            _log.LogWarning("A {Width}×{Height} picture for the render scale could not be made; the 3D view is drawn at full size", w, h);
            return false;
        }
        // Stretched over the screen: filtered, so the larger pixels blend rather than show as blocks.
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // The smoothing pass reads past the picture's border: the border's own pixels there, not the opposite side's.
        SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _targetW = w;
        _targetH = h;
        return true;
    }

    /// <param name="x">The viewport in the framebuffer drawn into, from its bottom-left; <paramref name="y"/>,
    /// <paramref name="w"/>, <paramref name="h"/> likewise.</param>
    /// <param name="height2D">The framebuffer's height in the units 2D drawing takes (the sky's gradient).</param>
    /// <param name="fbW">The framebuffer drawn into, pixels; <paramref name="fbH"/> its height.</param>
    private void RenderCamera(Camera cam, LightingSettings lighting, RenderWorld? world, RenderWorld? kept, int x, int y, int w, int h,
        int height2D, int fbW, int fbH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(cam, lighting, x, y, w, h, height2D);
        Rlgl.DrawRenderBatchActive();

        Rlgl.Viewport(x, y, w, h);
        // Saved and restored by value: rlPushMatrix on the model-view stack pushes a separate transform instead.
        var projection2D = Rlgl.GetMatrixProjection();
        var modelView2D = Rlgl.GetMatrixModelview();
        float reach = Quality.DrawDistance;
        Rlgl.SetMatrixProjection(RenderFrame.Projection(cam.FieldOfView, w / (float)h, cam.NearClipPlane,
            MathF.Max(cam.NearClipPlane * 2f, cam.FarClipPlane * reach), cam.FlipHorizontal));
        var camPos = cam.Transform.Position;
        Rlgl.SetMatrixModelView(RenderFrame.View(camPos, cam.Transform.Rotation));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        bool flipped = RenderFrame.FlipsWinding(cam.FlipHorizontal);
        if (flipped)
            Rlgl.SetCullFace(0);
        if (_shader.IsValid)
            _shader.SetScene(lighting, camPos, reach, cam.FarClipPlane * reach);
        if (_simple.IsValid)
            _simple.SetScene(lighting, camPos, reach, cam.FarClipPlane * reach);
        _lastMaterial = null;
        _lastSimpleMaterial = null;

        var frustum = cam.Frustum;
        _transparent.Clear();
        _opaque.Clear();
        _sky.Clear();
        if (world is not null)
            CollectWorld(world, cam, frustum, camPos);
        if (kept is not null && kept != world)
            CollectWorld(kept, cam, frustum, camPos);
        _opaque.Sort(NearToFar);
        for (int i = 0; i < _opaque.Count; i++)
        {
            var o = _opaque[i];
            Draw(o.Mesh, o.Material, o.World, o.Simple);
        }
        if (_sky.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _sky.Count; i++)
            {
                var o = _sky[i];
                Draw(o.Mesh, o.Material, o.World, simple: true, sky: true);
            }
            Rlgl.EnableDepthMask();
        }
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarToNear);
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent)
                Draw(t.Renderer.Mesh!, t.Renderer.Material, t.Renderer.Transform.LocalToWorldMatrix, cam.SimpleShading || t.Renderer.Material.SimpleShading);
            Rlgl.EnableDepthMask();
        }
        if (world?.Scene.GetSystem<DebugDraw>() is { Visible: true } debug)
            DrawDebug(debug);

        Rlgl.DrawRenderBatchActive();
        if (flipped)
            Rlgl.SetCullFace(1);
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelView2D);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.DisableScissorTest();
    }

    private void CollectWorld(RenderWorld world, Camera cam, in Frustum frustum, Vector3 camPos)
    {
        int mask = cam.CullingMask;
        bool simpleCamera = cam.SimpleShading;
        float reach = Quality.DrawDistance;
        float simpleFrom = SimpleShadingDistance * SimpleShadingDistance;
        // Only a shortened view culls by distance here; at full reach the far plane does it as before.
        float farthest = reach < 1f ? cam.FarClipPlane * reach : float.PositiveInfinity;
        farthest *= farthest;
        var batches = BatchesOf(world);
        foreach (var b in batches)
        {
            if ((mask & (1 << b.Layer)) == 0)
                continue;
            if (b.Material.Sky)
            {
                _sky.Add(new Opaque(b.Mesh, b.Material, Matrix4x4.Identity, 0f, true));
                continue;
            }
            if (!frustum.Intersects(b.Bounds))
            {
                Culled++;
                continue;
            }
            float d = DistanceSquared(b.Bounds, camPos);
            float drawDistance = b.Material.DrawDistance * reach;
            if (d > farthest || (drawDistance > 0f && d > drawDistance * drawDistance))
            {
                Culled++;
                continue;
            }
            _opaque.Add(new Opaque(b.Mesh, b.Material, Matrix4x4.Identity, d, simpleCamera || b.Material.SimpleShading || d > simpleFrom));
        }
        var list = world.DynamicRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var mr = list[i];
            if (mr.Mesh is null || (mask & (1 << mr.GameObject.Layer)) == 0)
                continue;
            var material = mr.Material;
            if (material.Sky)
            {
                // Centred on the camera: the mesh's origin goes to the camera, whatever the object's position.
                var m = mr.Transform.LocalToWorldMatrix;
                m.Translation = camPos;
                _sky.Add(new Opaque(mr.Mesh, material, m, 0f, true));
                continue;
            }
            var wb = mr.WorldBounds;
            if (!frustum.Intersects(wb))
            {
                Culled++;
                continue;
            }
            if (material.Transparent)
            {
                _transparent.Add(new Transparent(mr, Vector3.DistanceSquared(wb.Center, camPos)));
                continue;
            }
            float dd = DistanceSquared(wb, camPos);
            if (dd > farthest)
            {
                Culled++;
                continue;
            }
            _opaque.Add(new Opaque(mr.Mesh, material, mr.Transform.LocalToWorldMatrix, dd, simpleCamera || material.SimpleShading));
        }
    }

    /// <summary>Squared distance from <paramref name="p"/> to the nearest point of the box (0 inside it).</summary>
    private static float DistanceSquared(in Bounds b, Vector3 p) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, b.Min, b.Max), p);

    /// <summary>
    /// Draws one mesh with the shared raylib material, which it rewrites as it goes. If neither
    /// shader is valid, the uniform steps are skipped and raylib's default shader draws with albedo
    /// colour and texture.
    /// </summary>
    private void Draw(MeshData mesh, Material m, in Matrix4x4 localToWorld, bool simple = false, bool sky = false)
    {
        if (mesh.VertexCount == 0)
            return;
        var chunks = Cache.GetMesh(mesh);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(m.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = Cache.GetTexture(m.Texture);
        // A simple shader that did not compile falls back to the full one.
        var shader = simple && _simple.IsValid ? _simple : _shader;
        if (shader.IsValid)
        {
            if (!ReferenceEquals(shader, _bound))
            {
                _material.Shader = shader.Shader;
                _bound = shader;
            }
            // Uniforms stay in the shader: consecutive draws of one material set them once.
            if (ReferenceEquals(shader, _simple))
            {
                if (!ReferenceEquals(m, _lastSimpleMaterial))
                {
                    _simple.SetMaterial(m);
                    _lastSimpleMaterial = m;
                }
            }
            else if (!ReferenceEquals(m, _lastMaterial))
            {
                _shader.SetMaterial(m);
                _lastMaterial = m;
            }
            // Set on every draw, outside the material check, because a change of material does not
            // tell whether the depth mode changed.
            shader.SetSkyDepth(sky);
        }
        // One matrix serves all chunks: they are pieces of the same mesh, split for 16-bit
        // indices.
        var model = RenderFrame.Model(localToWorld);
        for (int i = 0; i < chunks.Length; i++)
        {
            DrawMesh(chunks[i], _material, model);
            DrawCalls++;
        }
    }

    private static void DrawDebug(DebugDraw debug)
    {
        var lines = debug.Lines;
        if (lines.Count == 0)
            return;
        // Depth test and line width take effect when the batch is flushed, not when lines are
        // queued, hence a flush before changing them and another before restoring them.
        Rlgl.DrawRenderBatchActive();
        if (!debug.DepthTest)
            Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(debug.LineWidth);
        Rlgl.Begin((int)DrawMode.Lines);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // Long overlays overflow raylib's vertex batch; this flushes it and keeps drawing lines.
            Rlgl.CheckRenderBatchLimit(2);
            var c = ToColor(l.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var a = RenderFrame.Point(l.A);
            var b = RenderFrame.Point(l.B);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        if (!debug.DepthTest)
            Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Looks for any sky mesh, whatever its layer, so a camera whose mask hides the sky gets the
    /// plain horizon colour instead of the gradient.
    /// </summary>
    private bool HasSky(RenderWorld? world)
    {
        if (world is null)
            return false;
        var list = world.DynamicRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Mesh is not null && list[i].Material.Sky)
                return true;
        }
        foreach (var b in BatchesOf(world))
        {
            if (b.Material.Sky)
                return true;
        }
        return false;
    }

    private void Clear(Camera cam, LightingSettings lighting, int x, int y, int w, int h, int screenH)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearTo(cam.BackgroundColor);
                break;
            case CameraClearFlags.Depth:
                // Clearing the buffers wipes colour and depth together; masking colour writes
                // leaves the picture of earlier cameras in place and resets depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Nothing:
                break;
            default:
                // The horizon colour fills the whole view first, and the gradient then covers the
                // part above the horizon.
                ClearTo(new Vector4(lighting.HorizonColor, 1));
                if (!_skyMeshes)
                    DrawSky(cam, lighting, x, y, w, h, screenH);
                break;
        }
    }

    private static void ClearTo(Vector4 c)
    {
        var col = ToColor(c);
        // Alpha is fixed at 255, so the alpha of the given colour has no effect.
        Rlgl.ClearColor(col.R, col.G, col.B, 255);
        Rlgl.ClearScreenBuffers();
    }

    private static void DrawSky(Camera cam, LightingSettings lighting, int x, int y, int w, int h, int screenH)
    {
        // Where the horizon crosses the view: project a far point straight ahead, levelled.
        var f = cam.Transform.Forward;
        var level = new Vector3(f.X, 0, f.Z);
        float horizon;
        // Looking straight up or down leaves no level direction to normalise. Looking down puts
        // the horizon at the top (1, no gradient), looking up at the bottom (0, gradient
        // everywhere).
        if (level.LengthSquared() < 1e-6f)
            horizon = f.Y < 0 ? 1f : 0f;
        else
        {
            var v = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(level) * cam.FarClipPlane * 0.5f);
            horizon = v.Z > 0 ? Math.Clamp(v.Y, 0f, 1f) : (f.Y < 0 ? 1f : 0f);
        }
        // Viewports count y from the bottom, 2D drawing from the top. In a 720-pixel window, y =
        // 360 and h = 360 give top = 0; with the horizon at 0.5, the gradient is 180 pixels high.
        int top = screenH - (y + h);
        int skyPixels = (int)MathF.Round((1f - horizon) * h);
        if (skyPixels > 0)
            DrawRectangleGradientV(x, top, w, skyPixels, ToColor(new Vector4(lighting.SkyColor, 1)), ToColor(new Vector4(lighting.HorizonColor, 1)));
    }

    internal static Color ToColor(Vector4 c)
    {
        // Clamping comes first because a value outside 0..1 would not fit a byte. Adding 0.5
        // rounds to nearest: 0.5 becomes 128 and 1 becomes 255.
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One);
        return new Color((byte)(c.X * 255 + 0.5f), (byte)(c.Y * 255 + 0.5f), (byte)(c.Z * 255 + 0.5f), (byte)(c.W * 255 + 0.5f));
    }

    private List<StaticBatch> BatchesOf(RenderWorld world) => BatchesFor(world).Batches;

    private BatchSet BatchesFor(RenderWorld world)
    {
        if (_batches.TryGetValue(world, out var set) && set.Version == world.StaticVersion)
            return set;
        var batches = StaticBatcher.Build(world.StaticRenderers);
        set = new BatchSet(world.StaticVersion, batches, batches.Exists(static b => b.Material.ReceiveShadows));
        _batches[world] = set;
        return set;
    }

    private void DropUnloadedWorlds()
    {
        if (_batches.Count == 0)
            return;
        // An entry left here would keep an unloaded scene's world and batches in memory. Stale
        // keys are gathered first so that the dictionary is not changed while it is enumerated.
        _staleWorlds.Clear();
        foreach (var w in _batches.Keys)
        {
            if (w.Scene.IsUnloaded)
                _staleWorlds.Add(w);
        }
        foreach (var w in _staleWorlds)
            _batches.Remove(w);
    }

    public void Dispose()
    {
        if (_targetW > 0)
            UnloadRenderTexture(_target);
        _targetW = _targetH = 0;
        DropReduced();
        if (_maskState == 1)
            UnloadRenderTexture(_mask);
        _maskState = 0;
        Cache.Dispose();
        _shader.Dispose();
        _simple.Dispose();
        _smooth.Dispose();
        // The material's maps array is raylib's; its shader is ours and already gone.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        MemFree(_material.Maps);
        _material = default;
    }

    private readonly record struct BatchSet(int Version, List<StaticBatch> Batches, bool Receivers);

    /// <summary>
    /// Distance is squared, from the camera to the centre of the box.
    /// </summary>
    private readonly record struct Transparent(MeshRenderer Renderer, float Distance);

    /// <summary>
    /// Distance is squared, to the nearest point of the box; sky entries carry 0 because they are
    /// not sorted.
    /// </summary>
    private readonly record struct Opaque(MeshData Mesh, Material Material, Matrix4x4 World, float Distance, bool Simple);
}
