/*
 * Turns the engine's world into one window frame at a time, in two halves: Render opens the frame
 * and draws shadows, cameras and interface, and Present sends what is still queued, writes a
 * requested capture and closes the frame. The constructor needs an open window, because it
 * compiles shaders and builds the shadow target on the GPU; Prepare can upload meshes and textures
 * ahead of their first draw. Work passes through shared state: the shadow pass leaves its matrix
 * for the lighting step, the lighting step leaves its list of point lights for the particles, and
 * one lit material is rewritten before each draw. Raylib queues immediate-mode geometry, so the
 * queue is flushed before a viewport, matrix or render target changes.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Draws the engine's world into the window: a shadow map from the sun around the main camera,
/// then each enabled camera in depth order into its viewport (sky, opaque meshes grouped and drawn
/// instanced, transparent meshes back to front, particles as lit billboards, debug lines), then
/// the interface canvases. Everything crosses into the library's right-handed frame through
/// <see cref="RightHandedMirror"/>.
/// </summary>
public sealed unsafe class DesktopRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// Side of the square shadow map in texels. The render target, the snapping of its centre and
    /// the shadowTexel uniform (1/2048) must agree on it.
    /// </summary>
    private const int ShadowSize = 2048;

    // Quads the library's default render batch holds before it draws them.
    private const int ParticleBatchQuads = 8192;

    private readonly Engine engine;
    private readonly GpuResources gpu = new();
    private readonly DesktopPainter painter;
    private readonly Shader lit;
    private readonly Shader depth;
    private RlMaterial litMaterial;
    private RlMaterial depthMaterial;
    private readonly uint shadowFbo;
    private readonly uint shadowColor;
    private readonly uint shadowDepth;
    private readonly bool shadowsAvailable;
    private readonly DrawBatcher cameraBatch = new(shadows: false);
    private readonly DrawBatcher shadowBatch = new(shadows: true);
    private readonly List<Camera> drawing = new();
    private readonly List<Light> points = new();
    /// <summary>
    /// The three point light arrays are scratch space that SetLighting refills for each camera;
    /// only the first pointCount entries are current.
    /// </summary>
    private readonly Vector3[] pointPos = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] pointRange = new float[ShaderSources.MaxPointLights];
    /// <summary>
    /// Holds the one matrix of a transparent draw, so the instanced call can be used without a new
    /// array per mesh.
    /// </summary>
    private readonly Matrix4x4[] single = new Matrix4x4[1];
    private readonly Dictionary<string, int> locations = new();
    /// <summary>
    /// File of the capture Present still has to write, or null. A second request before then
    /// replaces the first.
    /// </summary>
    private string? pendingCapture;
    /// <summary>
    /// Written by DrawShadowMap and read by SetLighting. In a frame without shadows it keeps its
    /// earlier value, and useShadow is sent as 0.
    /// </summary>
    private Matrix4x4 lightViewProjection;
    private bool shadowThisFrame;
    /// <summary>
    /// The point that byDistance measures from; it must be set before the list is sorted.
    /// </summary>
    private Vector3 sortEye;
    private readonly Comparison<Light> byDistance;

    public DesktopRenderer(Engine engine, bool instancing)
    {
        this.engine = engine;
        cameraBatch.Instancing = shadowBatch.Instancing = instancing;
        // The delegate reads sortEye when it compares, not when it is made, so this one instance
        // serves every camera.
        byDistance = (a, b) => Vector3.DistanceSquared(sortEye, a.Transform.Position).CompareTo(Vector3.DistanceSquared(sortEye, b.Transform.Position));
        painter = new DesktopPainter(engine.Content.Root);
        lit = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        depth = LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!IsShaderValid(lit) || !IsShaderValid(depth)) throw new InvalidOperationException("The lit or depth shader did not compile on this GPU.");
        // Instance matrices arrive as a vertex attribute at the location the shaders fix.
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = 10;
        depth.Locs[(int)ShaderLocationIndex.MatrixModel] = 10;
        // When raylib draws a mesh it binds each material map's texture to the sampler at that
        // map's location. Pointing the metalness slot at shadowMap therefore delivers the shadow
        // texture with every lit draw.
        lit.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(lit, "shadowMap");
        litMaterial = LoadMaterialDefault();
        litMaterial.Shader = lit;
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depth;

        shadowFbo = Rlgl.LoadFramebuffer();
        shadowColor = Rlgl.LoadTexture(null, ShadowSize, ShadowSize, PixelFormat.UncompressedR8G8B8A8, 1);
        // False asks for a texture rather than a renderbuffer, since the lit shader has to sample
        // this depth.
        shadowDepth = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(shadowFbo, shadowColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(shadowFbo, shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        shadowsAvailable = Rlgl.FramebufferComplete(shadowFbo);
        if (!shadowsAvailable) engine.Log.Warning("The shadow map could not be made on this GPU; the world is drawn without shadows.");
        // With an incomplete framebuffer the default texture takes the slot, so the sampler still
        // has a valid texture bound, while shadowsAvailable keeps the shadow pass from running.
        var shadowTexture = new RlTexture { Id = shadowsAvailable ? shadowDepth : Rlgl.GetTextureIdDefault(), Width = ShadowSize, Height = ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowTexture;
        SetFloat("shadowTexel", 1f / ShadowSize);
    }

    /// <summary>Draw repeated meshes with one call per mesh and material; off draws each renderer alone.</summary>
    public bool Instancing
    {
        get => cameraBatch.Instancing;
        set => cameraBatch.Instancing = shadowBatch.Instancing = value;
    }

    /// <summary>
    /// One object reused for all frames. Render resets the world's counts and Present adds the
    /// interface's, so the figures of a frame are complete only after Present.
    /// </summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Meshes copied to the GPU whole since the start (a first sight, or a change of more than the positions).</summary>
    public long MeshUploads => gpu.Uploads;

    /// <summary>Position updates written into a mesh's existing vertex buffer since the start.</summary>
    public long VertexUpdates => gpu.VertexUpdates;

    public IUiPainter? Painter => painter;

    /// <summary>Writes the next presented frame to a PNG file.</summary>
    public void RequestCapture(string file) => pendingCapture = file;

    /// <summary>Set when the last capture could not be written.</summary>
    public string? CaptureError { get; private set; }

    public bool CaptureWritten { get; private set; }

    public void Prepare(Engine e) => Prepare(e, 0, int.MaxValue);

    /// <summary>
    /// Uploads what a slice of the renderer list needs, so a caller can spread the work over
    /// several calls. A slice that reaches past the end is cut short.
    /// </summary>
    public void Prepare(Engine e, int first, int count)
    {
        var renderers = e.Rendering.Renderers;
        // The sum is taken as long because first plus int.MaxValue would overflow an int: with
        // first = 10 and 300 renderers, 2147483657 is cut to 300.
        int end = (int)Math.Min(renderers.Count, (long)first + count);
        for (int i = first; i < end; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { VertexCount: > 0 }) continue;
            gpu.Get(r.Mesh);
            if (r.Material.Texture != null) gpu.Get(r.Material.Texture);
        }
        // The particle texture belongs to no renderer, so it goes with the slice that starts at 0.
        if (first == 0) gpu.Get(ProceduralTextures.Find("particle")!);
    }

    /// <summary>
    /// Leaves the drawing open with interface quads possibly still queued; Present must follow to
    /// flush them and end the frame.
    /// </summary>
    public void Render(Engine e)
    {
        BeginDrawing();
        ClearBackground(new RlColor(0, 0, 0, 255));
        Stats.DrawCalls = Stats.ShadowDrawCalls = Stats.Batches = Stats.MeshesDrawn = 0;
        painter.BeginFrame();
        var world = e.Rendering;
        world.GetDrawingCameras(drawing);
        // The shadow map is centred on the main camera, or on the first drawing camera when there
        // is none. With neither, no shadows are drawn.
        var focus = world.MainCamera ?? (drawing.Count > 0 ? drawing[0] : null);
        var sun = world.Sun;
        shadowThisFrame = shadowsAvailable && focus != null && sun != null && sun.Shadows && world.Settings.ShadowStrength > 0f;
        // Comes before the cameras because they all sample this one map and its matrix.
        if (shadowThisFrame) DrawShadowMap(focus!, sun!, world.Settings);
        foreach (var cam in drawing) DrawCamera(cam, world, sun);
        Begin2D();
        e.Interface.Draw(painter);
    }

    public void Present(Engine e)
    {
        // Sends the last interface quads, so that a capture taken below contains them.
        Rlgl.DrawRenderBatchActive();
        Stats.InterfaceDrawCalls = painter.DrawCalls;
        Stats.Batches += painter.DrawCalls;
        if (pendingCapture != null)
        {
            // Must come before EndDrawing, which swaps the buffers; the capture reads the frame
            // just drawn.
            WriteCapture(pendingCapture);
            pendingCapture = null;
        }
        EndDrawing();
        gpu.EndFrame();
        cameraBatch.EndFrame();
        shadowBatch.EndFrame();
        // Debug lines expire only here, after all cameras have had the chance to draw them.
        e.Rendering.ExpireDebugLines();
    }

    /// <summary>
    /// Creates the target folder if needed, reads the screen back and exports it. A folder that
    /// cannot be made, or a failed export, ends up in CaptureError and the log instead of stopping
    /// the frame.
    /// </summary>
    private void WriteCapture(string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CaptureError = $"the folder of '{file}' cannot be made: {ex.Message}";
            engine.Log.Error($"Screen capture failed: {CaptureError}");
            return;
        }
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, Path.GetFullPath(file));
        UnloadImage(image);
        CaptureWritten = ok;
        CaptureError = ok ? null : $"'{file}' could not be written.";
        if (ok) engine.Log.Information($"Screen captured to '{file}'.");
        else engine.Log.Error($"Screen capture failed: {CaptureError}");
    }

    /// <summary>
    /// Renders depth as seen from the sun into the shadow map, over a square of side 2r around a
    /// point ahead of the camera, and leaves the matrix the lit shader needs to look it up.
    /// </summary>
    private void DrawShadowMap(Camera focus, Light sun, RenderSettings settings)
    {
        float r = MathF.Max(5f, settings.ShadowDistance);
        var rot = sun.Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot));
        // Moving the centre half a radius forward spends more of the map on what the camera sees:
        // with r = 60 and the sun overhead, a level view gets 90 units ahead and 30 behind.
        var centre = focus.Transform.Position + focus.Transform.Forward * (r * 0.5f);
        // Snap the centre to whole shadow texels, so the shadows do not crawl as the camera moves.
        var toLight = Quaternion.Inverse(rot);
        // Snapping has to happen in the light's own axes, which are the map's rows and columns.
        // With r = 60 a texel is 120/2048, about 0.059 units; depth along Z needs no snapping.
        var lc = Vector3.Transform(centre, toLight);
        float texel = 2f * r / ShadowSize;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        centre = Vector3.Transform(lc, rot);
        // Pulls the light's eye back so that casters well outside the square, towards the sun,
        // still land in the map. With r = 60 the eye sits 220 units before the centre and the far
        // plane 120 beyond it.
        float back = r * 2f + 100f;
        var lightToWorld = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre - dir * back);
        Matrix4x4.Invert(lightToWorld, out var worldToLight);
        float far = back + r * 2f;
        var view = RightHandedMirror.View(worldToLight);
        var proj = GlProjection.Orthographic(r, r, 1f, far);
        // Row-vector order, as System.Numerics multiplies: view first, then projection.
        lightViewProjection = view * proj;

        Span<Vector3> corners = stackalloc Vector3[8];
        // The bits of i choose the corner: bit 0 the side in X, bit 1 the side in Y, and 4 and up
        // the far plane. So i = 5 gives (r, -r, far).
        for (int i = 0; i < 8; i++)
            corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -r : r, (i & 2) == 0 ? -r : r, i < 4 ? 1f : far), lightToWorld);
        var volume = Frustum.FromCorners(corners);

        // A mask of -1 has all layer bits set, so casters are not limited to the layers a camera
        // shows.
        shadowBatch.Collect(engine.Rendering, volume, -1, Vector3.Zero);
        // Anything still queued would otherwise be drawn into the shadow map.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        // DrawMeshInstanced takes view and projection from this Rlgl state, so both must be set
        // before the groups are drawn.
        Rlgl.SetMatrixProjection(GlProjection.ToLibrary(proj));
        Rlgl.SetMatrixModelView(GlProjection.ToLibrary(view));
        Rlgl.EnableDepthTest();
        // With culling off, both sides of a surface write depth, so thin or open meshes cast a
        // shadow whichever side faces the sun.
        Rlgl.DisableBackfaceCulling();
        foreach (var g in shadowBatch.Groups) Stats.ShadowDrawCalls += DrawGroup(g, depthMaterial);
        Rlgl.DrawRenderBatchActive();
        // The viewport is left at the shadow map's size; DrawCamera and Begin2D each set their
        // own.
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCamera(Camera cam, RenderWorld world, Light? sun)
    {
        var pr = cam.PixelRect;
        int x = (int)MathF.Round(pr.X), y = (int)MathF.Round(pr.Y), w = (int)MathF.Round(pr.Width), h = (int)MathF.Round(pr.Height);
        // An empty viewport returns before any GPU state is touched.
        if (w <= 0 || h <= 0) return;
        var settings = world.Settings;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        // A clear ignores the viewport and obeys only the scissor, so without this one camera's
        // clear would wipe the others' areas.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Clear(cam, settings);

        // Keeps the depth range positive whatever the camera holds: near = 0.3 and far = 0.3
        // become 0.3 and 0.31, so the projection does not divide by zero.
        float near = MathF.Max(0.001f, cam.NearClipPlane), far = MathF.Max(near + 0.01f, cam.FarClipPlane);
        var proj = cam.Orthographic
            ? GlProjection.Orthographic(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize, near, far)
            : GlProjection.Perspective(Math.Clamp(cam.FieldOfView, 0.01f, 179f), cam.Aspect, near, far);
        var view = RightHandedMirror.View(cam.WorldToCameraMatrix);
        // Matrices, depth test and culling are set after Clear, because drawing the sky replaces
        // them all.
        Rlgl.SetMatrixProjection(GlProjection.ToLibrary(proj));
        Rlgl.SetMatrixModelView(GlProjection.ToLibrary(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetLighting(cam, world, sun, settings);

        var camPos = cam.Transform.Position;
        cameraBatch.Collect(world, cam.GetFrustum(), cam.CullingMask, camPos);
        Stats.MeshesDrawn += cameraBatch.MeshesGrouped;
        foreach (var g in cameraBatch.Groups)
        {
            // litMaterial and the uniforms are shared, so each group must be drawn before the next
            // SetMaterial.
            SetMaterial(g.Material);
            Stats.DrawCalls += DrawGroup(g, litMaterial);
        }
        var transparent = cameraBatch.Transparent;
        if (transparent.Count > 0)
        {
            transparent.Sort(FartherFirst);
            // Transparent surfaces are still tested against the opaque depth but write none, so
            // they do not cut holes in one another.
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            foreach (var (r, _) in transparent)
            {
                SetMaterial(r.Material);
                single[0] = GlProjection.ToLibrary(RightHandedMirror.Model(r.Transform.WorldMatrix));
                foreach (var piece in gpu.Get(r.Mesh!))
                {
                    // Drawn as an instanced call of one, because the lit shader takes its model
                    // matrix from the instance attribute.
                    DrawMeshInstanced(piece, litMaterial, single, 1);
                    Stats.DrawCalls++;
                }
                Stats.MeshesDrawn++;
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        DrawParticles(cam, world, sun, settings);
        DrawDebugLines(world);
        // Flushes while the scissor still applies; later the queued geometry could spill outside
        // this camera's rectangle.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Arguments are swapped to sort in descending order: distance 10 comes before 3, so nearer
    /// surfaces blend over farther ones.
    /// </summary>
    private static int FartherFirst((MeshRenderer Renderer, float Distance) a, (MeshRenderer Renderer, float Distance) b) => b.Distance.CompareTo(a.Distance);

    private void Clear(Camera cam, RenderSettings settings)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky covers the whole viewport afterwards, so what matters in this clear is
                // the depth.
                Rlgl.ClearScreenBuffers();
                DrawSky(cam, settings);
                break;
            case CameraClearFlags.SolidColor:
                var c = DesktopPainter.ToLibrary(cam.BackgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                // Masking colour writes lets the clear reset depth alone, so this camera draws on
                // top of the picture already there.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>A gradient from the horizon colour at the true horizon up to the sky colour, drawn in clip space.</summary>
    private void DrawSky(Camera cam, RenderSettings s)
    {
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        float horizon;
        // Orthographic and vertical views have no usable horizon, so it is put off screen: 3 when
        // looking down leaves only the colour below the horizon, -3 otherwise leaves only sky
        // colour.
        if (cam.Orthographic || flat.LengthSquared() < 1e-6f) horizon = fwd.Y < 0f ? 3f : -3f;
        else
        {
            // Projects a point 1000 units ahead at the camera's own height, then maps viewport
            // 0..1 to clip -1..1, so 0.5 becomes 0, the middle.
            var vp = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
            horizon = Math.Clamp(vp.Y * 2f - 1f, -3f, 3f);
        }
        // Colour at a clip-space height. The square root makes the sky change fastest near the
        // horizon: 0.325 above it is already halfway (0.325/1.3 = 0.25, root 0.5). Below it, the
        // fog colour is reached in full after 0.25.
        Color At(float ndcY)
        {
            float above = ndcY - horizon;
            return above >= 0f
                ? Color.Lerp(s.HorizonColor, s.SkyColor, MathF.Sqrt(Maths.Clamp01(above / 1.3f)))
                : Color.Lerp(s.HorizonColor, s.Fog ? s.FogColor : s.HorizonColor, Maths.Clamp01(-above * 4f));
        }
        // With identity matrices the vertices are clip coordinates, and the quads fill the
        // viewport whatever the camera's projection.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        // The GPU blends colours linearly within a quad, so the curved gradient is approximated by
        // 16 strips, each 0.125 high in clip space.
        const int bands = 16;
        for (int i = 0; i < bands; i++)
        {
            float y0 = -1f + 2f * i / bands, y1 = -1f + 2f * (i + 1) / bands;
            var c0 = DesktopPainter.ToLibrary(At(y0));
            var c1 = DesktopPainter.ToLibrary(At(y1));
            Rlgl.Color4ub(c0.R, c0.G, c0.B, 255);
            Rlgl.Vertex3f(-1f, y0, 0f);
            Rlgl.Vertex3f(1f, y0, 0f);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, 255);
            Rlgl.Vertex3f(1f, y1, 0f);
            Rlgl.Vertex3f(-1f, y1, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Stats.Batches++;
    }

    /// <summary>
    /// A mesh can be held as several GPU pieces, each needing its own call for all instances.
    /// Returns the number of calls for the statistics.
    /// </summary>
    private int DrawGroup(DrawBatcher.Group g, RlMaterial material)
    {
        int calls = 0;
        foreach (var piece in gpu.Get(g.Mesh))
        {
            DrawMeshInstanced(piece, material, g.Transforms, g.Count);
            calls++;
        }
        return calls;
    }

    private void SetMaterial(Material m)
    {
        // Maps points to native memory, so this write is seen by the copy of litMaterial that is
        // passed to the draw call.
        var map = &litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = DesktopPainter.ToLibrary(m.Color);
        // Without a texture, raylib's white default is bound, so the material colour shows
        // unchanged.
        map->Texture = m.Texture != null ? gpu.Get(m.Texture) : new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetVec2("uvScale", m.TextureScale);
        SetVec2("uvOffset", m.TextureOffset);
        SetInt("unlit", m.Unlit ? 1 : 0);
    }

    /// <summary>
    /// Sends a camera's lighting to the lit shader and fills points, which DrawParticles reads
    /// afterwards for the same camera.
    /// </summary>
    private void SetLighting(Camera cam, RenderWorld world, Light? sun, RenderSettings s)
    {
        // Without a sun the direction still gets a valid unit vector, and the black colour removes
        // its light.
        var sunDir = sun != null ? RightHandedMirror.Direction(Vector3.Normalize(sun.Transform.Forward)) : new Vector3(0f, -1f, 0f);
        var sunColor = sun != null ? sun.Radiance : Color.Black;
        SetVec3("sunDir", sunDir);
        SetVec3("sunColor", new Vector3(sunColor.R, sunColor.G, sunColor.B));
        SetVec3("ambient", new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
        SetVec3("viewPos", RightHandedMirror.Point(cam.Transform.Position));
        SetVec3("fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        SetVec2("fogRange", s.Fog ? new Vector2(s.FogStart, s.FogEnd) : Vector2.Zero);
        SetFloat("shadowStrength", Maths.Clamp01(s.ShadowStrength));
        SetInt("useShadow", shadowThisFrame ? 1 : 0);
        int loc = Location("lightVP");
        if (loc >= 0) SetShaderValueMatrix(lit, loc, GlProjection.ToLibrary(lightViewProjection));

        // The point lights nearest the camera; far ones matter least.
        points.Clear();
        foreach (var l in world.Lights)
        {
            // Requiring a positive range also keeps the division by l.Range in DrawParticles away
            // from zero.
            if (l.IsActiveAndEnabled && l.Type == LightType.Point && l.Intensity > 0f && l.Range > 0f) points.Add(l);
        }
        sortEye = cam.Transform.Position;
        points.Sort(byDistance);
        // Lights beyond the shader's limit are dropped for meshes, the farthest first; the
        // particles go through the whole list.
        int n = Math.Min(points.Count, ShaderSources.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var rad = points[i].Radiance;
            pointPos[i] = RightHandedMirror.Point(points[i].Transform.Position);
            pointColor[i] = new Vector3(rad.R, rad.G, rad.B);
            pointRange[i] = points[i].Range;
        }
        SetInt("pointCount", n);
        if (n > 0)
        {
            SetShaderValueV(lit, Location("pointPos"), pointPos, ShaderUniformDataType.Vec3, n);
            SetShaderValueV(lit, Location("pointColor"), pointColor, ShaderUniformDataType.Vec3, n);
            SetShaderValueV(lit, Location("pointRange"), pointRange, ShaderUniformDataType.Float, n);
        }
    }

    /// <summary>Camera-facing quads lit by the ambient light, the sun and the point lights.</summary>
    private void DrawParticles(Camera cam, RenderWorld world, Light? sun, RenderSettings s)
    {
        var tex = gpu.Get(ProceduralTextures.Find("particle")!);
        var right = RightHandedMirror.Direction(cam.Transform.Right);
        var up = RightHandedMirror.Direction(cam.Transform.Up);
        var sunLight = sun != null ? sun.Radiance : Color.Black;
        // The sun adds a flat 0.6 of its radiance, with no regard to direction or shadow, since
        // one value lights the whole camera-facing quad.
        var baseLight = new Vector3(s.AmbientColor.R + 0.6f * sunLight.R, s.AmbientColor.G + 0.6f * sunLight.G, s.AmbientColor.B + 0.6f * sunLight.B);
        // Particles are not sorted and must not hide each other, so they test depth without
        // writing it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Every emitter shares the one texture: all the blended ones go in one batch, then all the additive ones.
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            // Feeds the batch estimate below, which rounds up: 0 quads count as 0 batches, 8192 as
            // 1 and 8193 as 2.
            int quads = 0;
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            foreach (var ps in world.ParticleSystems)
            {
                if (ps.Additive != additive || !ps.IsActiveAndEnabled || ps.ParticleCount == 0 || !cam.SeesLayer(ps.GameObject.Layer)) continue;
                Rlgl.Begin(DrawMode.Quads);
                foreach (ref readonly var p in ps.Particles)
                {
                    var light = baseLight;
                    foreach (var l in points)
                    {
                        // Both positions are in the engine's own frame; only the quad's centre and
                        // axes are mirrored for the library.
                        float d = Vector3.Distance(l.Transform.Position, p.Position);
                        // Squared linear falloff: at half the range a light counts 0.5 * 0.5 =
                        // 0.25, and from the full range on nothing.
                        float fall = Maths.Clamp01(1f - d / l.Range);
                        var rad = l.Radiance;
                        light += new Vector3(rad.R, rad.G, rad.B) * (fall * fall);
                    }
                    // Additive particles keep their own colour as if they glowed; blended ones are
                    // multiplied by the light, with alpha left alone.
                    var c = additive ? p.Color : new Color(p.Color.R * light.X, p.Color.G * light.Y, p.Color.B * light.Z, p.Color.A);
                    var col = DesktopPainter.ToLibrary(c);
                    var centre = RightHandedMirror.Point(p.Position);
                    float half = p.Size * 0.5f;
                    var a = centre + (-right - up) * half;
                    var b = centre + (right - up) * half;
                    var cc = centre + (right + up) * half;
                    var d2 = centre + (-right + up) * half;
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    Rlgl.TexCoord2f(0f, 1f);
                    Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(1f, 1f);
                    Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(1f, 0f);
                    Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
                    Rlgl.TexCoord2f(0f, 0f);
                    Rlgl.Vertex3f(d2.X, d2.Y, d2.Z);
                }
                Rlgl.End();
                quads += ps.ParticleCount;
            }
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            // The library's batch sends itself early whenever it fills up.
            Stats.Batches += (quads + ParticleBatchQuads - 1) / ParticleBatchQuads;
        }
        // Restores the defaults that the debug lines and the next camera's clear rely on; a depth
        // clear has no effect while depth writes are off.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawDebugLines(RenderWorld world)
    {
        var lines = world.DebugLines;
        if (lines.Count == 0) return;
        Rlgl.Begin(DrawMode.Lines);
        foreach (var l in lines)
        {
            var c = DesktopPainter.ToLibrary(l.Color);
            var a = RightHandedMirror.Point(l.From);
            var b = RightHandedMirror.Point(l.To);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        // The lines must go out while this camera's matrices and viewport are still set.
        Rlgl.DrawRenderBatchActive();
        Stats.Batches++;
    }

    /// <summary>
    /// Switches from the last camera to whole-window pixel coordinates. Depth test and culling stay
    /// off for the interface, so its order of drawing decides what is on top.
    /// </summary>
    private void Begin2D()
    {
        Rlgl.DrawRenderBatchActive();
        int w = GetScreenWidth(), h = GetScreenHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(GlProjection.ToLibrary(GlProjection.Screen(w, h)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Looks a uniform up in the lit shader once per name. A missing name gives -1, which is cached
    /// too, so it is not searched for each frame.
    /// </summary>
    private int Location(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = GetShaderLocation(lit, name);
            locations[name] = loc;
        }
        return loc;
    }

    private void SetFloat(string name, float v) => SetShaderValue(lit, Location(name), v, ShaderUniformDataType.Float);

    private void SetInt(string name, int v) => SetShaderValue(lit, Location(name), v, ShaderUniformDataType.Int);

    private void SetVec2(string name, Vector2 v) => SetShaderValue(lit, Location(name), v, ShaderUniformDataType.Vec2);

    private void SetVec3(string name, Vector3 v) => SetShaderValue(lit, Location(name), v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Needs the graphics context, so it has to run before the window closes.
    /// </summary>
    public void Dispose()
    {
        gpu.Dispose();
        painter.Dispose();
        Rlgl.UnloadFramebuffer(shadowFbo);
        Rlgl.UnloadTexture(shadowColor);
        Rlgl.UnloadTexture(shadowDepth);
        UnloadShader(lit);
        UnloadShader(depth);
        // Frees only the map arrays: unloading the whole materials would release their shaders and
        // textures a second time.
        MemFree(litMaterial.Maps);
        MemFree(depthMaterial.Maps);
    }
}
