using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Trivo.Engine.Raylib;

using System.Numerics;
using Raylib_cs;
using CameraProjection = Trivo.Engine.Rendering.CameraProjection;
using Color = Trivo.Engine.Core.Color;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// Draws every enabled camera's view of the mesh renderers: opaque ones by sort order, then the
/// see-through ones back to front, with the outline hull first where a renderer asks for it.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private const int CullFaceFront = 0, CullFaceBack = 1;
    /// <summary>Outline thickness at the default window height; it scales with the window.</summary>
    private const float OutlinePixelsAtDefaultHeight = 3.5f;
    private const float DefaultHeight = 855f;

    private readonly LitShader _solid, _dissolving, _batched;
    private Material _solidMaterial, _dissolveMaterial, _batchMaterial;
    private MeshRenderer[] _opaque = new MeshRenderer[256];
    private long[] _opaqueKeys = new long[256];
    private readonly List<MeshBatch> _batches = new();
    private int _batchIndex;
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private long[] _transparentKeys = new long[64];

    public SceneRenderer()
    {
        _solid = new LitShader(dissolve: false);
        _dissolving = new LitShader(dissolve: true);
        _solidMaterial = RL.LoadMaterialDefault();
        _solidMaterial.Shader = _solid.Shader;
        _dissolveMaterial = RL.LoadMaterialDefault();
        _dissolveMaterial.Shader = _dissolving.Shader;
        _batched = new LitShader(dissolve: false, batched: true);
        _batchMaterial = RL.LoadMaterialDefault();
        _batchMaterial.Shader = _batched.Shader;
    }

    public bool ShaderValid => _solid.Valid && _dissolving.Valid && _batched.Valid;

    /// <summary>Number of meshes drawn in the last frame (outline hulls not counted).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Draws the cameras' views. <paramref name="backdrop"/> (a vertical gradient, top and bottom colour)
    /// goes behind the first camera's view: drawn after its opaque meshes at the far end of the depth
    /// range, it fills only the pixels they left, so the picture is the same as painting it first without
    /// paying for the whole window under a software GL. Returns false when nothing was drawn, backdrop included.
    /// </summary>
    public bool Draw(RenderRegistry registry, Screen screen, (Color Top, Color Bottom)? backdrop = null)
    {
        DrawnLastFrame = 0;
        _batchIndex = 0;
        var cameras = registry.Cameras;
        if (cameras.Count == 0 || registry.Renderers.Count == 0) return false;

        Rlgl.DrawRenderBatchActive();
        _solid.SetLight(registry.LightDirection, registry.LightColor, registry.AmbientColor);
        _dissolving.SetLight(registry.LightDirection, registry.LightColor, registry.AmbientColor);
        _batched.SetLight(registry.LightDirection, registry.LightColor, registry.AmbientColor);
        float aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            if (c > 0) FrameClear.DepthOnly();
            DrawCamera(cam, registry.Renderers, aspect, screen, c == 0 ? backdrop : null);
        }
        return true;
    }

    /// <summary>Window depth of the backdrop: the far end of the range, just inside it so that no clipping tolerance drops it.</summary>
    internal const float BackdropDepth = 1f - 1f / (1 << 20);

    /// <summary>The gradient over the whole window at <see cref="BackdropDepth"/>; the caller sets its camera's matrices again after.</summary>
    private static void DrawBackdrop((Color Top, Color Bottom) colors, Screen screen)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screen.Width, screen.Height, 0, 0, 1);
        // The model-view matrix itself, not rlgl's pushed transform, which would still apply the camera's view.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The 2D projection maps eye depth −z in [0, 1] to window depth z.
        float z = -BackdropDepth;
        var top = ToRl(colors.Top);
        var bottom = ToRl(colors.Bottom);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, 0, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(0, screen.Height, z);
        Rlgl.Vertex3f(screen.Width, screen.Height, z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(screen.Width, 0, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void DrawCamera(Camera cam, List<MeshRenderer> renderers, float aspect, Screen screen, (Color Top, Color Bottom)? backdrop)
    {
        var view = cam.ViewMatrix;
        var camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        bool ortho = cam.Projection == CameraProjection.Orthographic;
        int mask = cam.CullingMask;

        int nOpaque = 0, nTransparent = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Color.A <= 0f || r.DissolveAmount >= 1f) continue;
            if ((mask & (1 << (r.Node.Layer & 31))) == 0) continue;
            float depth = Vector3.Dot(r.Transform.Position - camPos, forward) / MathF.Max(cam.FarClip, 0.001f);
            if (r.Color.A >= 1f)
            {
                Grow(ref _opaque, ref _opaqueKeys, nOpaque);
                _opaque[nOpaque] = r;
                _opaqueKeys[nOpaque++] = OpaqueKey(r.SortOrder, depth);
            }
            else
            {
                Grow(ref _transparent, ref _transparentKeys, nTransparent);
                _transparent[nTransparent] = r;
                _transparentKeys[nTransparent++] = TransparentKey(r.SortOrder, depth);
            }
        }
        if (nOpaque + nTransparent == 0)
        {
            if (backdrop is { } only) DrawBackdrop(only, screen);
            return;
        }
        Array.Sort(_opaqueKeys, _opaque, 0, nOpaque);
        Array.Sort(_transparentKeys, _transparent, 0, nTransparent);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(GlMatrices.GlProjection(cam.ProjectionMatrix(aspect))));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _solid.SetView(camPos, forward, ortho);
        _dissolving.SetView(camPos, forward, ortho);
        _batched.SetView(camPos, forward, ortho);

        float outlinePixels = OutlinePixelsAtDefaultHeight * screen.Height / DefaultHeight;
        float worldPerPixel = ortho ? 2f * cam.OrthographicSize / MathF.Max(1, screen.Height) : 0f;
        float tanHalfFov = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);

        int groupOrder = nOpaque > 0 ? _opaque[0].SortOrder : 0;
        for (int i = 0; i < nOpaque; i++)
        {
            var r = _opaque[i];
            if (r.SortOrder != groupOrder)
            {
                FlushBatch();
                groupOrder = r.SortOrder;
            }
            if (r.Outline || r.DissolveAmount > 0f || r.Unlit)
            {
                DrawOne(r, outlinePixels, worldPerPixel, tanHalfFov, camPos, forward, screen);
                continue;
            }
            var batch = CurrentBatch();
            if (!batch.Fits(r.Mesh!))
            {
                FlushBatch();
                batch = CurrentBatch();
                if (!batch.Fits(r.Mesh!)) { DrawOne(r, outlinePixels, worldPerPixel, tanHalfFov, camPos, forward, screen); continue; }
            }
            batch.Add(r.Mesh!, r.Transform.LocalToWorld, r.Color, r.GrayscaleEffect);
            DrawnLastFrame++;
        }
        FlushBatch();
        Array.Clear(_opaque, 0, nOpaque);

        if (backdrop is { } colors)
        {
            DrawBackdrop(colors, screen);
            Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(GlMatrices.GlProjection(cam.ProjectionMatrix(aspect))));
            Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));
        }

        if (nTransparent > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < nTransparent; i++) DrawOne(_transparent[i], outlinePixels, worldPerPixel, tanHalfFov, camPos, forward, screen);
            Rlgl.EnableDepthMask();
            Array.Clear(_transparent, 0, nTransparent);
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Where an opaque mesh goes in its camera's list: by sort order, then nearest first (depth along the
    /// view over the far clip), so the software rasteriser's early depth test drops the pixels of what lies
    /// behind, the tray's floor under a pile among them, before they are shaded.
    /// </summary>
    internal static long OpaqueKey(int sortOrder, float depth) => ((long)sortOrder << 32) | Farness(depth);

    /// <summary>See-through meshes by sort order, then farthest first, so each blends over what is behind it.</summary>
    internal static long TransparentKey(int sortOrder, float depth) => ((long)sortOrder << 32) | ((uint)int.MaxValue - Farness(depth));

    // In double: int.MaxValue rounds up in float, and a mesh at the far clip would wrap to nearest in the see-through order.
    private static uint Farness(float depth) => (uint)(Math.Clamp(depth, 0f, 1f) * (double)int.MaxValue);

    private void DrawOne(MeshRenderer r, float outlinePixels, float worldPerPixel, float tanHalfFov, Vector3 camPos, Vector3 forward, Screen screen)
    {
        var gpu = GpuMesh.Get(r.Mesh!);
        if (gpu == null) return;
        var model = GlMatrices.ToRaylib(r.Transform.LocalToWorld);
        bool dissolves = r.DissolveAmount > 0f;
        var shader = dissolves ? _dissolving : _solid;
        ref var material = ref dissolves ? ref _dissolveMaterial : ref _solidMaterial;
        shader.SetSurface(r.GrayscaleEffect, r.DissolveAmount, r.Unlit);

        if (r.Outline)
        {
            float perPixel = worldPerPixel;
            if (perPixel == 0f)
            {
                float depth = MathF.Max(0.01f, Vector3.Dot(r.Transform.Position - camPos, forward));
                perPixel = 2f * depth * tanHalfFov / MathF.Max(1, screen.Height);
            }
            shader.SetOutline(true, outlinePixels * perPixel);
            material.Maps[0].Color = ToRl(r.OutlineColor.WithAlpha(r.OutlineColor.A * r.Color.A));
            Rlgl.SetCullFace(CullFaceFront);
            RL.DrawMesh(gpu.Mesh, material, model);
            Rlgl.SetCullFace(CullFaceBack);
        }

        shader.SetOutline(false, 0f);
        material.Maps[0].Color = ToRl(r.Color);
        RL.DrawMesh(gpu.Mesh, material, model);
        DrawnLastFrame++;
    }

    private MeshBatch CurrentBatch()
    {
        if (_batchIndex == _batches.Count) _batches.Add(new MeshBatch());
        return _batches[_batchIndex];
    }

    // Each flush in a frame takes a fresh buffer, so no upload waits on a draw still in flight.
    private void FlushBatch()
    {
        if (_batchIndex >= _batches.Count || _batches[_batchIndex].IsEmpty) return;
        _batches[_batchIndex].Flush(_batchMaterial);
        _batchIndex++;
    }

    private static void Grow<T>(ref T[] items, ref long[] keys, int count)
    {
        if (count < items.Length) return;
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Unload()
    {
        GpuMesh.UnloadAll();
        foreach (var b in _batches) b.Unload();
        _batches.Clear();
        _solid.Unload();
        _dissolving.Unload();
        _batched.Unload();
    }
}
