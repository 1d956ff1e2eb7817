using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Raylib_cs;
using ECamera = Ironway.Engine.Render.Camera;
using EMesh = Ironway.Engine.Render.Mesh;
using EColor = Ironway.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Ironway.Desktop;

/// <summary>
/// Draws one frame of a <see cref="Runtime"/>: the sky, the scene through the enabled camera of
/// highest depth (meshes with fog, night and head lights; particle bursts; sign text), then the UI.
/// Call <see cref="DrawFrame"/> between Raylib's BeginDrawing and EndDrawing, or use
/// <see cref="DesktopPlatform.Draw"/>. Needs an open <see cref="DesktopWindow"/>.
/// Nothing is allocated per frame once every mesh, texture and sign text has been seen.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0, CullBack = 1;

    private struct DrawItem
    {
        public MeshRenderer renderer;
        public EMesh mesh;
        public Matrix4x4 world;
        public float distance;
        public bool clear;
        public Vector3 center, extent;
        /// <summary>The frame's lamps that light it, a bit each.</summary>
        public int lamps;
        /// <summary>Drawn in order of this, then nearest first (see <see cref="Group"/>).</summary>
        public int group;
        /// <summary>Which of the mesh's pieces for lamp light it is (see <see cref="GpuResources.Pieces"/>), -1: the whole mesh.</summary>
        public int piece;
    }

    // cached delegates: List.Sort with an IComparer makes a new delegate each call
    // the meshes wholly before the fog first (they take the cheaper shader), then the rest: one shader change a frame, not one at each turn
    // nearest first, so that what is hidden costs no shading (the lit ones too: their shading is the dearest)
    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.group != b.group ? a.group - b.group : a.distance.CompareTo(b.distance);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.distance.CompareTo(a.distance);

    private readonly SceneShader _shader;
    private Raylib_cs.Material _material;
    private readonly Texture2D _white;
    private readonly Camera3D _mode3D;

    private readonly List<DrawItem> _opaque = new(1024);
    private readonly List<DrawItem> _transparent = new(64);
    private readonly List<Light> _lights = new(16);
    private readonly List<ParticleEffect> _particles = new(16);
    private readonly List<WorldText> _texts = new(64);
    private readonly List<WeatherEffect> _weather = new(2);
    private readonly Dictionary<(string, uint, uint), Texture2D> _textTextures = new();
    private readonly Vector3[] _lightPos = new Vector3[SceneShader.MaxLights];
    private readonly Vector3[] _lightDir = new Vector3[SceneShader.MaxLights];
    private readonly Vector3[] _lightPosEye = new Vector3[SceneShader.MaxLights];
    private readonly Vector3[] _lightDirEye = new Vector3[SceneShader.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[SceneShader.MaxLights];
    private readonly Vector4[] _lightParams = new Vector4[SceneShader.MaxLights];
    /// <summary>Each lamp's range, and for a spot the sine and cosine of its half angle (cosine -1: a point lamp).</summary>
    private readonly Vector4[] _lightReach = new Vector4[SceneShader.MaxLights];
    private readonly float[] _lightDist = new float[SceneShader.MaxLights];
    /// <summary>The box round all each lamp lights (see <see cref="LightBox"/>).</summary>
    private readonly Vector3[] _lightMin = new Vector3[SceneShader.MaxLights], _lightMax = new Vector3[SceneShader.MaxLights];
    private int _frames;
    /// <summary>Frames between two looks for GPU copies to free.</summary>
    private const int SweepFrames = 120;
    private bool _transparentPass;

    /// <summary>Cull faces whose front (clockwise as seen in the scene) points away. Off: meshes may wind either way.</summary>
    public bool BackfaceCulling { get; set; } = true;

    /// <summary>Figures of the last frame.</summary>
    public int DrawCalls { get; private set; }
    public int TrianglesDrawn { get; private set; }
    public int MeshesCulled { get; private set; }

    /// <summary>When set, each frame's scene draw calls are kept in <see cref="LastFrame"/>, so another program can replay them.</summary>
    public bool RecordFrame { get; set; }
    public FrameRecord LastFrame { get; } = new();

    public RaylibRenderer()
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("open a DesktopWindow before creating the renderer");
        _shader = new SceneShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Day;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _mode3D = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        _fonts = new FontSet();
        GpuResources.Prepare();
    }

    /// <summary>Draw the whole frame into the current framebuffer.</summary>
    public void DrawFrame(Runtime rt)
    {
        int w = DesktopWindow.RenderWidth, h = DesktopWindow.RenderHeight;
        Rlgl.DisableBackfaceCulling();
        DrawCalls = 0; TrianglesDrawn = 0; MeshesCulled = 0;

        // GPU copies of what has left the draw list for a while (a piece switched off, a scene gone) are freed
        GpuResources.BeginFrame();
        if (++_frames % SweepFrames == 0) GpuResources.Sweep(GpuResources.KeepUnusedFrames);
        var camera = Collect(rt);
        var rs = rt.RenderSettings;
        Raylib.ClearBackground(GpuResources.ToRaylib(rs.skyHorizon));

        if (camera != null)
        {
            var ct = camera.transform;
            Vector3 camPos = ct.position;
            Quaternion camRot = ct.rotation;
            float near = MathF.Max(0.01f, camera.nearClipPlane);
            float far = MathF.Max(near + 0.1f, camera.farClipPlane);
            var view = RenderMath.View(camPos, camRot);
            var proj = RenderMath.Perspective(Math.Clamp(camera.fieldOfView, 1f, 179f), w / (float)h, near, far);
            var viewProj = view * proj;
            DrawSky(rs, viewProj, ct.forward, w, h);
            Draw3D(rt, camera, camPos, view, proj, viewProj);
        }
        else DrawSky(rs, default, Vector3.UnitZ, w, h, noCamera: true);

        DrawUI(rt, w, h);
    }

    // ------------------------------------------------------------------ gathering

    private ECamera Collect(Runtime rt)
    {
        _lights.Clear(); _particles.Clear(); _texts.Clear(); _weather.Clear();
        // the draw list holds only what is enabled on active objects: nothing else is touched (its
        // renderers are gone through once, where they are culled)
        var draw = rt.Draw;
        ECamera best = null;
        var cameras = draw.Cameras;
        for (int i = 0; i < cameras.Count; i++) if (best == null || cameras[i].depth > best.depth) best = cameras[i];
        var lights = draw.Lights;
        for (int i = 0; i < lights.Count; i++) if (lights[i].type != LightType.Directional && lights[i].intensity > 0) _lights.Add(lights[i]);
        var particles = draw.Particles;
        for (int i = 0; i < particles.Count; i++) _particles.Add(particles[i]);
        var texts = draw.Texts;
        for (int i = 0; i < texts.Count; i++) if (!string.IsNullOrEmpty(texts[i].text)) _texts.Add(texts[i]);
        var weather = draw.Weather;
        for (int i = 0; i < weather.Count; i++) if (weather[i].count > 0) _weather.Add(weather[i]);
        return best;
    }

    // ------------------------------------------------------------------ sky

    private void DrawSky(RenderSettings rs, in Matrix4x4 viewProj, Vector3 forward, int w, int h, bool noCamera = false)
    {
        if (rs.skyTexture != null)
        {
            var tex = GpuResources.Texture(rs.skyTexture);
            if (tex.Id != 0)
            {
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
                return;
            }
        }
        // the top colour half a screen above the horizon (the top edge when looking level),
        // the horizon colour at and below it
        float horizon = noCamera ? h * 0.5f : RenderMath.HorizonY(viewProj, forward, h);
        float t = Math.Clamp(horizon / (h * 0.5f), 0f, 1f);
        var top = GpuResources.ToRaylib(EColor.Lerp(rs.skyHorizon, rs.skyTop, t));
        var bottom = GpuResources.ToRaylib(rs.skyHorizon);
        int hy = (int)Math.Clamp(horizon, 0f, h);
        if (RecordFrame) { LastFrame.SkyTop = top; LastFrame.SkyBottom = bottom; LastFrame.SkyHeight = hy; }
        if (hy > 0)
        {
            // opaque: no framebuffer read per pixel (changing the blend state flushes Raylib's batch)
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, w, hy, top, bottom);
            Rlgl.EnableColorBlend();
        }
    }

    // ------------------------------------------------------------------ scene

    private void Draw3D(Runtime rt, ECamera camera, Vector3 camPos, in Matrix4x4 view, in Matrix4x4 proj, in Matrix4x4 viewProj)
    {
        var frustum = Frustum.FromViewProjection(viewProj);
        var cull = camera.layerCullDistances;
        var settings = rt.RenderSettings;
        float fogScale = WeatherFog();
        float fogEnd = settings.fogEnd > settings.fogStart && settings.fogEnd > 0 ? settings.fogEnd * fogScale : float.PositiveInfinity;
        float fogStart = settings.fogEnd > settings.fogStart ? settings.fogStart * fogScale : float.PositiveInfinity;
        // past this a mesh is larger than anything the fog lets be seen
        float reach = MathF.Min(fogEnd, camera.farClipPlane);
        _opaque.Clear(); _transparent.Clear();
        var rs = rt.RenderSettings;
        // lights only show at night (the shader scales them by it). At night each mesh a lamp reaches takes
        // the night shader, with the lamps that reach it; the rest take the cheaper daylight shaders, their
        // tint dimmed as the night shader would dim it (beyond a lamp's range it adds nothing)
        bool night = rs.night > 0.001f;
        _nightDim = night ? 1f - 0.8f * Math.Clamp(rs.night, 0f, 1f) : 1f;
        _lightCount = night ? SetLights(camPos, frustum) : 0;
        LitMeshes = 0; CornerLitMeshes = 0;
        var renderers = rt.Draw.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            // in the draw list, drawn or not: its GPU copies stay
            Keep(r);
            if (mesh == null || mesh.vertices.Length < 3) continue;
            var t = r.transform;
            ref var wb = ref r.worldBounds;
            int version = t.Version;
            if (wb.mesh != mesh || wb.meshVersion != mesh.Version || wb.transformVersion != version)
            {
                if (mesh.boundsMin == mesh.boundsMax && mesh.boundsMin == Vector3.Zero) mesh.RecalculateBounds();
                RenderMath.TransformBounds(mesh.boundsMin, mesh.boundsMax, t.WorldMatrix, out wb.center, out wb.extent);
                wb.mesh = mesh; wb.meshVersion = mesh.Version; wb.transformVersion = version;
            }
            var center = wb.center; var extent = wb.extent;
            float dist = RenderMath.DistanceToBox(camPos, center, extent);
            int layer = r.gameObject.layer;
            if (cull != null && (uint)layer < (uint)cull.Length && cull[layer] > 0 && dist > cull[layer]) { MeshesCulled++; continue; }
            // wholly in the fog: every pixel would be the fog colour
            if (dist > fogEnd) { MeshesCulled++; continue; }
            if (!frustum.Intersects(center, extent)) { MeshesCulled++; continue; }
            // the farthest the mesh's ball reaches: all of it before the fog starts (the draw order goes by this)
            bool clear = Vector3.Distance(camPos, center) + extent.Length() < fogStart;
            // an emissive surface shows at full brightness: no lamp and no night changes it
            int lamps = _lightCount > 0 && r.material is not { emissive: true } ? LightMask(center, extent) : 0;
            var item = new DrawItem
            {
                renderer = r, mesh = PickLevel(r, dist), world = t.WorldMatrix, distance = Vector3.DistanceSquared(camPos, center), clear = Fogless(camPos, center, extent, fogStart),
                center = center, extent = extent, lamps = lamps, group = Group(clear, extent, reach, lamps, center, camPos), piece = -1,
            };
            var list = r.material != null && r.material.color.a < 0.995f ? _transparent : _opaque;
            // a large mesh with long faces that a lamp reaches goes in pieces: only those the lamp reaches pay for its light per pixel
            if (lamps != 0 && AddPieces(list, item, camPos, frustum, fogStart, reach)) continue;
            list.Add(item);
        }
        _opaque.Sort(NearFirst);
        _transparent.Sort(FarFirst);

        if (RecordFrame)
        {
            LastFrame.Draws.Clear();
            LastFrame.View = RenderMath.ToRaylib(view);
            LastFrame.Projection = RenderMath.ToRaylib(proj);
            LastFrame.BackfaceCulling = BackfaceCulling;
        }
        Raylib.BeginMode3D(_mode3D);
        Rlgl.SetMatrixProjection(RenderMath.ToRaylib(proj));
        Rlgl.SetMatrixModelView(RenderMath.ToRaylib(view));

        _shader.SetFrame(new Vector2(1f / proj.M11, 1f / proj.M22), new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b),
            new Vector2(rs.fogStart * fogScale, rs.fogEnd * fogScale), Math.Clamp(rs.night, 0f, 1f));
        if (_lightCount > 0)
        {
            // into the camera's space, as the shader sees the pixels (the view with its z turned back to ahead)
            for (int k = 0; k < _lightCount; k++)
            {
                var pe = Vector3.Transform(_lightPos[k], view);
                var de = Vector3.TransformNormal(_lightDir[k], view);
                _lightPosEye[k] = new Vector3(pe.X, pe.Y, -pe.Z);
                _lightDirEye[k] = new Vector3(de.X, de.Y, -de.Z);
            }
            fixed (Vector3* pos = _lightPosEye, dir = _lightDirEye, col = _lightColor)
            fixed (Vector4* par = _lightParams)
                _shader.SetLights(_lightCount, pos, dir, col, par);
        }

        if (BackfaceCulling)
        {
            // the view flips z into GL's eye space, which turns our counter-clockwise fronts clockwise on screen
            Rlgl.SetCullFace(CullFront);
            Rlgl.EnableBackfaceCulling();
        }
        // opaque meshes overwrite what is behind them: blending would only cost a framebuffer read per pixel
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _opaque.Count; i++) DrawItemMesh(_opaque[i]);
        Rlgl.EnableColorBlend();
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            _transparentPass = true;
            for (int i = 0; i < _transparent.Count; i++) DrawItemMesh(_transparent[i]);
            _transparentPass = false;
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);

        DrawParticles(rt.Time.time);
        DrawWeather(camPos, rt.Time.time);
        if (RecordFrame) { LastFrame.WeatherCamera = camPos; LastFrame.WeatherTime = rt.Time.time; }
        DrawWorldTexts(camPos, camera.farClipPlane);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The pieces of a lamp-lit mesh whose faces are too long for light at the corners, each culled and lit on its own;
    /// false when it is drawn whole (small triangles, or too small to cut).
    /// </summary>
    private bool AddPieces(List<DrawItem> list, in DrawItem item, Vector3 camPos, in Frustum frustum, float fogStart, float reach)
    {
        var gpu = GpuResources.Mesh(item.mesh);
        if (gpu == null || AtCorners(gpu.LongestEdge, item.world, item.lamps)) return false;
        var pieces = GpuResources.Pieces(item.mesh, gpu);
        if (pieces.Length == 0) return false;
        for (int i = 0; i < pieces.Length; i++)
        {
            RenderMath.TransformBounds(pieces[i].Min, pieces[i].Max, item.world, out var center, out var extent);
            if (!frustum.Intersects(center, extent)) { MeshesCulled++; continue; }
            bool clear = Vector3.Distance(camPos, center) + extent.Length() < fogStart;
            int lamps = LightMask(center, extent) & item.lamps;
            if (lamps != 0 && CornersOf(pieces[i].LongestEdge, item.world, lamps) != SceneShader.Corners.All) lamps = SpotsInView(lamps, center, extent, frustum);
            var p = item;
            p.piece = i; p.center = center; p.extent = extent; p.clear = Fogless(camPos, center, extent, fogStart); p.lamps = lamps;
            p.distance = Vector3.DistanceSquared(camPos, center);
            p.group = Group(clear, extent, reach, lamps, center, camPos);
            list.Add(p);
        }
        return true;
    }

    /// <summary>
    /// The lamps of <paramref name="lamps"/> less the spots whose light reaches no pixel of the box in the view: what the spot's
    /// box and the view's frustum leave of the box lies wholly outside its cone or its range. Only for light taken per pixel:
    /// at the corners, light outside the view still shades the pixels between.
    /// </summary>
    // the tip of a spot's cone, this much of its range ahead of the lamp, is the lamp's own housing (head lights sit
    // a little inside the engine's nose, and a pair lights from its middle); no other mesh lies that close
    private const float SpotTip = 0.005f;

    private int SpotsInView(int lamps, Vector3 center, Vector3 extent, in Frustum frustum)
    {
        for (int k = 0; k < _lightCount; k++)
        {
            var reach = _lightReach[k];
            if ((lamps & (1 << k)) == 0 || reach.Z <= -1f) continue;
            var min = Vector3.Max(center - extent, _lightMin[k]);
            var max = Vector3.Min(center + extent, _lightMax[k]);
            bool seen = min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z && frustum.Clip(ref min, ref max);
            if (seen)
            {
                var c = (min + max) * 0.5f; var e = (max - min) * 0.5f;
                var p = _lightPos[k];
                var d = Vector3.Max(Vector3.Abs(p - c) - e, Vector3.Zero);
                var axis = _lightDir[k];
                seen = d.LengthSquared() < reach.X * reach.X && InCone(c - p, e.Length(), axis, reach.Y, reach.Z) && !OutsideCone(c - p, e, axis, reach.Y, reach.Z)
                    && Vector3.Dot(c - p, axis) + Vector3.Dot(Vector3.Abs(axis), e) > reach.X * SpotTip;
            }
            if (!seen) lamps &= ~(1 << k);
        }
        return lamps;
    }

    /// <summary>
    /// Whether every point of the box is nearer the eye than the fog's start (its farthest corner is): its pixels take
    /// no fog, exactly as with it, so it takes a shader without.
    /// </summary>
    private static bool Fogless(Vector3 eye, Vector3 center, Vector3 extent, float fogStart) => (Vector3.Abs(center - eye) + extent).Length() < fogStart;

    private void DrawItemMesh(in DrawItem item)
    {
        var r = item.renderer;
        var gpu = GpuResources.Mesh(item.mesh);
        if (gpu == null) return;
        var mesh = gpu.Mesh;
        float longest = gpu.LongestEdge;
        if (item.piece >= 0 && gpu.Pieces is { } pieces && item.piece < pieces.Length) { mesh = pieces[item.piece].Mesh; longest = pieces[item.piece].LongestEdge; }
        var mat = r.material;
        var tex = _white;
        if (mat?.mainTexture != null)
        {
            var t = GpuResources.Texture(mat.mainTexture);
            if (t.Id != 0) tex = t;
        }
        var tint = mat?.color ?? EColor.White;
        bool emissive = mat != null && mat.emissive;
        int mask = item.lamps;
        if (mask != 0) LitMeshes++;
        else if (_nightDim < 1f && !emissive) tint = new EColor(tint.r * _nightDim, tint.g * _nightDim, tint.b * _nightDim, tint.a);
        _material.Maps[0].Color = GpuResources.ToRaylib(tint);
        _material.Maps[0].Texture = tex;
        bool textured = tex.Id != _white.Id;
        var corners = mask == 0 ? SceneShader.Corners.None : CornersOf(longest, item.world, mask);
        bool perVertex = corners == SceneShader.Corners.All;
        if (perVertex) CornerLitMeshes++;
        _material.Shader = _shader.Pick(textured, item.clear, mask, corners);
        if (textured) _shader.SetUvOffset(_material.Shader, mat.mainTextureOffset);
        var transform = RenderMath.ToRaylib(item.world);
        Raylib.DrawMesh(mesh, _material, transform);
        if (RecordFrame) LastFrame.Draws.Add(new RecordedDraw(mesh, transform, _material.Maps[0].Color, tex, _transparentPass, item.mesh.name ?? r.gameObject.name, mask, perVertex, item.piece >= 0, gpu.Mesh, corners == SceneShader.Corners.Points));
        DrawCalls++;
        TrianglesDrawn += mesh.TriangleCount;
    }

    /// <summary>Meshes of the last frame that took their lamps' light at the corners (their triangles are small beside the lamps).</summary>
    public int CornerLitMeshes { get; private set; }

    /// <summary>
    /// Drawn in this order, then nearest first: what lies wholly before the fog (0, 1), what reaches into it (2, 3), and
    /// last a lamp-lit mesh larger than the fog's reach (the far ground under everything, 4). A lamp-lit mesh that is flat
    /// and below the eye (the ground by the line, a platform) comes after the rest of its kind (1, 3): what stands on it
    /// hides much of it, and hidden pixels cost no lamp light. By day the order stays as it was: where the far ground
    /// meets the hills the order decides a few pixels, and unlit shading is cheap.
    /// </summary>
    private static int Group(bool clear, Vector3 extent, float reach, int lamps, Vector3 center, Vector3 eye)
    {
        if (lamps == 0) return clear ? 0 : 2;
        if (!clear && extent.Length() > reach) return 4;
        bool flat = extent.Y < 0.15f * MathF.Max(extent.X, extent.Z) && center.Y + extent.Y < eye.Y;
        return (clear ? 0 : 2) + (flat ? 1 : 0);
    }

    // how long a triangle's edge may be, beside a lamp's range, for its light at the corners to look as it does
    // per pixel: a point lamp's pool is smooth, a spot's edge is sharp
    private const float PointEdge = 0.2f, SpotEdge = 0.03f;

    /// <summary>Whether the lamps that reach a mesh may light it at its corners: no edge of it is long beside any of them.</summary>
    private bool AtCorners(float longestEdge, in Matrix4x4 w, int lamps) => CornersOf(longestEdge, w, lamps) == SceneShader.Corners.All;

    /// <summary>
    /// Which of the lamps that reach a mesh may light it at its corners: all, when no edge of it is long beside any of them;
    /// the point lamps, when that holds for them but not for a spot (its cone's edge is sharp); else none.
    /// </summary>
    private SceneShader.Corners CornersOf(float longestEdge, in Matrix4x4 w, int lamps)
    {
        float scale2 = MathF.Max(new Vector3(w.M11, w.M12, w.M13).LengthSquared(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).LengthSquared(), new Vector3(w.M31, w.M32, w.M33).LengthSquared()));
        float edge = longestEdge * MathF.Sqrt(scale2);
        bool points = true, spots = true, anyPoint = false;
        for (int k = 0; k < _lightCount; k++)
        {
            if ((lamps & (1 << k)) == 0) continue;
            bool spot = _lightReach[k].Z > -1f;
            anyPoint |= !spot;
            if (edge > _lightReach[k].X * (spot ? SpotEdge : PointEdge)) { if (spot) spots = false; else points = false; }
        }
        return !points ? SceneShader.Corners.None : spots ? SceneShader.Corners.All : anyPoint ? SceneShader.Corners.Points : SceneShader.Corners.None;
    }

    private static void Keep(MeshRenderer r)
    {
        GpuResources.Keep(r.mesh);
        var lods = r.lods;
        if (lods != null) for (int k = 0; k < lods.Length; k++) GpuResources.Keep(lods[k].mesh);
        GpuResources.Keep(r.material?.mainTexture);
    }

    /// <summary>The mesh to draw at a distance: the renderer's own, or the simplest level whose distance is passed.</summary>
    private static EMesh PickLevel(MeshRenderer r, float distance)
    {
        var mesh = r.mesh;
        var lods = r.lods;
        if (lods == null) return mesh;
        for (int i = 0; i < lods.Length; i++)
            if (distance >= lods[i].distance && lods[i].mesh != null) mesh = lods[i].mesh;
        return mesh;
    }

    private float _nightDim = 1f;
    private int _lightCount;

    /// <summary>Meshes of the last frame drawn with a night shader (a lamp reached them).</summary>
    public int LitMeshes { get; private set; }

    /// <summary>
    /// A bit for each of the frame's lamps that can light some of the box: its ball of light (the lamp's range)
    /// touches the box, and for a spot the box's bounding ball reaches into the cone; 0 when none does.
    /// </summary>
    private int LightMask(Vector3 center, Vector3 extent)
    {
        int mask = 0;
        for (int k = 0; k < _lightCount; k++)
        {
            var reach = _lightReach[k];
            float r = reach.X;
            var p = _lightPos[k];
            var d = Vector3.Max(Vector3.Abs(p - center) - extent, Vector3.Zero);
            if (d.LengthSquared() >= r * r) continue;
            if (reach.Z > -1f && (!InCone(center - p, extent.Length(), _lightDir[k], reach.Y, reach.Z) || OutsideCone(center - p, extent, _lightDir[k], reach.Y, reach.Z))) continue;
            mask |= 1 << k;
        }
        return mask;
    }

    /// <summary>Whether a ball at <paramref name="v"/> from a spot's apex reaches into its cone (half angle of that sine and cosine).</summary>
    private static bool InCone(Vector3 v, float radius, Vector3 axis, float sin, float cos)
    {
        float along = Vector3.Dot(v, axis);
        float across = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
        // the ball's centre's distance past the cone's surface, measured square to it
        return across * cos - along * sin <= radius && along >= -radius;
    }

    /// <summary>
    /// Whether a box (centre at <paramref name="v"/> from a spot's apex) lies wholly outside one face of the four-sided
    /// pyramid around the cone (half angle of that sine and cosine) or behind the apex: a long box the ball test lets by.
    /// </summary>
    private static bool OutsideCone(Vector3 v, Vector3 extent, Vector3 axis, float sin, float cos)
    {
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var w = Vector3.Cross(axis, u);
        return Outside(-axis, v, extent)
            || Outside(u * cos - axis * sin, v, extent) || Outside(-u * cos - axis * sin, v, extent)
            || Outside(w * cos - axis * sin, v, extent) || Outside(-w * cos - axis * sin, v, extent);

        // all of the box on the outer side of the plane through the apex square to n
        static bool Outside(Vector3 n, Vector3 c, Vector3 e) => Vector3.Dot(n, c) - Vector3.Dot(Vector3.Abs(n), e) > 0f;
    }

    /// <summary>
    /// The nearest few lamps to the camera whose light reaches into the view into the light arrays; returns how many.
    /// A lamp whose light falls wholly outside the view (head lights shining away from the camera) lights no pixel,
    /// and would only make the meshes by it pay for it.
    /// </summary>
    private int SetLights(Vector3 camPos, in Frustum frustum)
    {
        int n = 0;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            var p = l.transform.position;
            LightBox(l, p, out var boxCenter, out var boxExtent);
            if (!frustum.Intersects(boxCenter, boxExtent)) continue;
            float d = Vector3.DistanceSquared(p, camPos);
            int slot;
            if (n < SceneShader.MaxLights) slot = n++;
            else
            {
                slot = 0;
                for (int k = 1; k < n; k++) if (_lightDist[k] > _lightDist[slot]) slot = k;
                if (_lightDist[slot] <= d) continue;
            }
            _lightDist[slot] = d;
            _lightPos[slot] = p;
            _lightDir[slot] = l.transform.forward;
            _lightColor[slot] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            float range = MathF.Max(0.01f, l.range);
            bool spot = l.type == LightType.Spot;
            _lightParams[slot] = new Vector4(1f / range, MathF.Cos(half), 1f / (MathF.Cos(half * 0.75f) - MathF.Cos(half)), spot ? 1f : 0f);
            _lightReach[slot] = new Vector4(range, spot ? MathF.Sin(half) : 0f, spot ? MathF.Cos(half) : -1f, 0f);
            _lightMin[slot] = boxCenter - boxExtent; _lightMax[slot] = boxCenter + boxExtent;
        }
        return MergeLamps(n);
    }

    /// <summary>A box round all a lamp lights: its ball of light, for a spot the part of it its cone takes in.</summary>
    private static void LightBox(Light l, Vector3 p, out Vector3 center, out Vector3 extent)
    {
        float range = MathF.Max(0.01f, l.range);
        if (l.type != LightType.Spot || l.spotAngle >= 90f)
        {
            center = p; extent = new Vector3(range);
            return;
        }
        // the apex, the tip of the ball along the axis, and the rim where the cone meets the ball
        float half = Math.Clamp(l.spotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        var axis = l.transform.forward;
        var rim = p + axis * (range * MathF.Cos(half));
        float radius = range * MathF.Sin(half);
        var across = new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - axis.X * axis.X)), MathF.Sqrt(MathF.Max(0f, 1f - axis.Y * axis.Y)), MathF.Sqrt(MathF.Max(0f, 1f - axis.Z * axis.Z))) * radius;
        var tip = p + axis * range;
        var min = Vector3.Min(p, Vector3.Min(tip, rim - across));
        var max = Vector3.Max(p, Vector3.Max(tip, rim + across));
        // where a side of the box lies inside the cone, the ball itself bounds it there
        float cos = MathF.Cos(half);
        for (int i = 0; i < 3; i++)
        {
            if (axis[i] >= cos) max[i] = p[i] + range;
            if (-axis[i] >= cos) min[i] = p[i] - range;
        }
        center = (min + max) * 0.5f; extent = (max - min) * 0.5f;
    }

    /// <summary>
    /// Lamps alike and side by side (a pair of head lights) as one at their middle, as bright as both: past a few
    /// times their spacing the two pools are one, and every pixel they reach pays for one lamp, not two. Returns how many are left.
    /// </summary>
    private int MergeLamps(int n)
    {
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                if (_lightParams[i] != _lightParams[j] || Vector3.Dot(_lightDir[i], _lightDir[j]) < 0.9995f) continue;
                if (Vector3.DistanceSquared(_lightPos[i], _lightPos[j]) > MathF.Pow(_lightReach[i].X * 0.04f, 2)) continue;
                _lightPos[i] = (_lightPos[i] + _lightPos[j]) * 0.5f;
                _lightColor[i] += _lightColor[j];
                _lightMin[i] = Vector3.Min(_lightMin[i], _lightMin[j]); _lightMax[i] = Vector3.Max(_lightMax[i], _lightMax[j]);
                n--;
                _lightMin[j] = _lightMin[n]; _lightMax[j] = _lightMax[n];
                _lightPos[j] = _lightPos[n]; _lightDir[j] = _lightDir[n]; _lightColor[j] = _lightColor[n];
                _lightParams[j] = _lightParams[n]; _lightReach[j] = _lightReach[n]; _lightDist[j] = _lightDist[n];
                j--;
            }
        return n;
    }

    // ------------------------------------------------------------------ particles

    private void DrawParticles(float now)
    {
        if (_particles.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (!p.IsAlive(now)) continue;
            var origin = p.transform.position;
            int count = Math.Min(p.count, 512);
            for (int k = 0; k < count; k++)
            {
                if (!ParticleMotion.Sample(p, k, now, origin, out var pos, out float size, out float alpha)) continue;
                var c = p.color;
                Raylib.DrawCube(pos, size, size, size, GpuResources.ToRaylib(new EColor(c.r, c.g, c.b, c.a * alpha)));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // ------------------------------------------------------------------ weather

    private const int RlLines = 0x0001;

    /// <summary>How far the falling weather pulls the fog in (1 without weather).</summary>
    private float WeatherFog()
    {
        float f = 1f;
        for (int i = 0; i < _weather.Count; i++) f = MathF.Min(f, Math.Clamp(_weather[i].fogScale, 0.05f, 1f));
        return f;
    }

    /// <summary>Rain streaks and snow flakes in a box that wraps around the camera: a fixed count of lines, wherever the camera is.</summary>
    /// <summary>The last frame's rain or snow again, as it was drawn (for a program replaying the frame).</summary>
    public void ReplayWeather(FrameRecord frame) => DrawWeather(frame.WeatherCamera, frame.WeatherTime);

    private void DrawWeather(Vector3 cam, float now)
    {
        if (_weather.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _weather.Count; i++)
        {
            var w = _weather[i];
            int count = Math.Min(w.count, 4000);
            float r = MathF.Max(1f, w.radius), side = 2 * r, hgt = MathF.Max(1f, w.height);
            var c = w.color;
            byte cr = (byte)(MathX.Clamp01(c.r) * 255), cg = (byte)(MathX.Clamp01(c.g) * 255), cb = (byte)(MathX.Clamp01(c.b) * 255), ca = (byte)(MathX.Clamp01(c.a) * 255);
            bool snow = w.kind == WeatherKind.Snow;
            var fall = new Vector3(w.wind.X, -w.fallSpeed, w.wind.Z);
            var streak = Vector3.Normalize(fall) * w.size;
            Rlgl.Begin(RlLines);
            Rlgl.Color4ub(cr, cg, cb, ca);
            for (int k = 0; k < count; k++)
            {
                uint h = (uint)k * 2654435761u;
                float hx = (h & 1023) / 1024f, hz = ((h >> 10) & 1023) / 1024f, hy = ((h >> 20) & 1023) / 1024f;
                float x = Wrap(hx * side + w.wind.X * now - cam.X, side) - r + cam.X;
                float z = Wrap(hz * side + w.wind.Z * now - cam.Z, side) - r + cam.Z;
                float y = Wrap(hy * hgt - w.fallSpeed * now - cam.Y, hgt) - hgt * 0.35f + cam.Y;
                if (snow)
                {
                    float sway = MathF.Sin(now * 1.3f + k) * 0.4f, s = w.size * 0.5f;
                    x += sway;
                    Rlgl.Vertex3f(x - s, y, z); Rlgl.Vertex3f(x + s, y, z);
                    Rlgl.Vertex3f(x, y - s, z); Rlgl.Vertex3f(x, y + s, z);
                }
                else
                {
                    Rlgl.Vertex3f(x, y, z); Rlgl.Vertex3f(x + streak.X, y + streak.Y, z + streak.Z);
                }
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static float Wrap(float v, float range) { v %= range; return v < 0 ? v + range : v; }

    // ------------------------------------------------------------------ sign text

    private void DrawWorldTexts(Vector3 camPos, float far)
    {
        if (RecordFrame) LastFrame.Quads.Clear();
        if (_texts.Count == 0) return;
        float far2 = far * far;
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            var world = t.transform.WorldMatrix;
            if (Vector3.DistanceSquared(world.Translation, camPos) > far2) continue;
            var tex = TextTexture(t);
            if (tex.Id == 0) continue;
            // the face looks along +z: seen from in front, the text runs along the object's -x
            float hh = MathF.Max(0.001f, t.height) * 0.5f * tex.Height / MathF.Max(1f, TextLineHeight);
            float hw = hh * tex.Width / (float)tex.Height;
            var tl = Vector3.Transform(new Vector3(hw, hh, 0), world);
            var tr = Vector3.Transform(new Vector3(-hw, hh, 0), world);
            var br = Vector3.Transform(new Vector3(-hw, -hh, 0), world);
            var bl = Vector3.Transform(new Vector3(hw, -hh, 0), world);
            var quad = new RecordedQuad(tex, tl, tr, br, bl);
            DrawQuad(quad);
            if (RecordFrame) LastFrame.Quads.Add(quad);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A textured quad through Raylib's immediate mode (sign faces).</summary>
    public static void DrawQuad(in RecordedQuad q)
    {
        Rlgl.SetTexture(q.Texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.TopLeft.X, q.TopLeft.Y, q.TopLeft.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.BottomLeft.X, q.BottomLeft.Y, q.BottomLeft.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.BottomRight.X, q.BottomRight.Y, q.BottomRight.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.TopRight.X, q.TopRight.Y, q.TopRight.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        foreach (var kv in _textTextures) if (kv.Value.Id != 0) Raylib.UnloadTexture(kv.Value);
        _textTextures.Clear();
        _fonts.Dispose();
        _material.Maps[0].Texture = _white;
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
        GpuResources.Sweep();
    }
}

/// <summary>
/// One scene draw call of a frame: the uploaded mesh, its model matrix (Raylib's layout), tint and texture, and
/// the lamps of the frame that light it (a bit each; 0: drawn with a daylight shader, at night with its tint dimmed), and
/// whether it took their light at its corners rather than per pixel (<paramref name="PointsAtCorners"/>: only the point lamps', the spots' per pixel); whether it is a piece of a larger mesh (<paramref name="Whole"/>)
/// drawn in pieces for lamp light.
/// </summary>
public readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, RColor Tint, Texture2D Texture, bool Transparent, string Name, int Lamps = 0, bool LampsAtCorners = false,
    bool IsPiece = false, Raylib_cs.Mesh Whole = default, bool PointsAtCorners = false);

/// <summary>A textured quad of a frame (a sign face), corners in world space.</summary>
public readonly record struct RecordedQuad(Texture2D Texture, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight, Vector3 BottomLeft);

/// <summary>The scene draw calls of the last frame and the matrices they were drawn with (Raylib's layout).</summary>
public sealed class FrameRecord
{
    public Matrix4x4 View, Projection;
    public bool BackfaceCulling;
    public readonly List<RecordedDraw> Draws = new(1024);
    /// <summary>The sign faces drawn after the meshes.</summary>
    public readonly List<RecordedQuad> Quads = new(64);
    /// <summary>The sky band over the scene: its colours and how far down the screen it reaches.</summary>
    public RColor SkyTop, SkyBottom;
    public int SkyHeight;
    /// <summary>Where the camera stood and the clock, for the rain or snow drawn around it.</summary>
    public Vector3 WeatherCamera;
    public float WeatherTime;
    /// <summary>The UI drawn over the scene (the renderer's own list: valid until its next frame).</summary>
    public UIDrawList Ui;
}

/// <summary>Where particle k of a burst is at a time: the same answer for the same seed, start and time.</summary>
internal static class ParticleMotion
{
    public static bool Sample(ParticleEffect p, int k, float now, Vector3 origin, out Vector3 pos, out float size, out float alpha)
    {
        pos = default; size = 0; alpha = 0;
        float life = MathF.Max(0.01f, p.lifetime);
        float age = now - p.startTime;
        if (p.loop)
        {
            age += Hash01(p.seed, k, 4) * life;
            age %= life;
        }
        if (age < 0 || age >= life) return false;
        float theta = Hash01(p.seed, k, 0) * MathF.PI * 2f;
        float up = 0.25f + 0.75f * Hash01(p.seed, k, 1);
        float side = MathF.Sqrt(MathF.Max(0, 1 - up * up));
        float speed = p.speed * (0.4f + 0.6f * Hash01(p.seed, k, 2));
        var v = new Vector3(MathF.Cos(theta) * side, up, MathF.Sin(theta) * side) * speed;
        pos = origin + v * age + new Vector3(0, 0.5f * p.gravity * age * age, 0);
        float f = age / life;
        size = p.size * (1f - 0.6f * f) * (0.7f + 0.6f * Hash01(p.seed, k, 3));
        alpha = 1f - f;
        return true;
    }

    public static float Hash01(int seed, int index, int channel)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u ^ (uint)channel * 0xC2B2AE3Du;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }
}
