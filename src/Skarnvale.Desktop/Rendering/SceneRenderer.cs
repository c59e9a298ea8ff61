using System.Numerics;
using Raylib_cs;
using Skarnvale.Desktop.Interface;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Rendering;
using Camera = Skarnvale.Runtime.Rendering.Camera;
using Material = Skarnvale.Runtime.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Skarnvale.Desktop.Rendering;

/// <summary>
/// Draws a frame into the window: each enabled camera in depth order into the letterboxed 1280×720
/// view (clear, static batches, opaque then transparent renderers, particles), then the interface.
/// A screenshot can be taken of the finished frame before it is shown.
/// </summary>
internal sealed class SceneRenderer : IRenderer, IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly LitShader shader = new();
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new(tiled: true);
    private readonly StaticBatches statics = new();
    private readonly ParticlePainter particles = new();
    private readonly List<(float distance, MeshRenderer renderer)> transparent = new();
    private RMaterial material;
    private Texture2D white;
    private string? screenshotPath;

    public SceneRenderer()
    {
        if (!shader.IsValid) Log.Error("The lit shader did not compile; meshes are drawn with raylib's default shader.");
        material = Raylib.LoadMaterialDefault();
        unsafe
        {
            white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
        if (shader.IsValid) material.Shader = shader.Shader;
    }

    /// <summary>Window pixels per reference pixel and the reference screen's corner (y down) of the last frame.</summary>
    public (float scale, Vector2 offset) Letterbox { get; private set; } = (1, Vector2.Zero);

    /// <summary>GPU mesh draws and their triangles in the last frame (particles and the interface not counted), for benchmarks.</summary>
    public int DrawCalls { get; private set; }

    public long Triangles { get; private set; }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Where the 3D view lies in a window of this size: letterboxed 16:9, y up for the engine.</summary>
    public static ScreenRect ViewportFor(Vector2 window)
    {
        float s = ReferenceScreen.ScaleFor(window);
        var o = ReferenceScreen.OffsetFor(window);
        return new ScreenRect(o.X, o.Y, ReferenceScreen.Width * s, ReferenceScreen.Height * s);
    }

    public void RenderFrame(Engine engine)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var view = ViewportFor(window);
        Letterbox = (ReferenceScreen.ScaleFor(window), ReferenceScreen.OffsetFor(window));
        DrawCalls = 0;
        Triangles = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (engine.FindSystem<RenderSystem>() is { } system)
        {
            system.Viewport = view;
            statics.Refresh(system);
            var cameras = system.Cameras;
            for (int c = 0; c < cameras.Count; c++) DrawCamera(system, cameras[c], c, view, window);
        }
        InterfacePainter.Draw(engine, Letterbox.scale, Letterbox.offset);
        textures.EndFrame();
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Screenshots.SaveScreen(screenshotPath);
            screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    private void DrawCamera(RenderSystem system, Camera camera, int index, ScreenRect view, Vector2 window)
    {
        int x = (int)MathF.Round(view.X), y = (int)MathF.Round(view.Y), w = (int)MathF.Round(view.Width), h = (int)MathF.Round(view.Height);
        if (w <= 0 || h <= 0) return;
        Clear(camera, system.Environment, x, (int)window.Y - y - h, w, h);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(RaylibConvert.Perspective(camera.fieldOfView, view.Width / view.Height, camera.near, camera.far)));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(RaylibConvert.EyeFromView(camera.ViewMatrix)));
        Rlgl.EnableDepthTest();
        // Our z mirror shows outward faces clockwise on screen, which GL calls back faces.
        Rlgl.SetCullFace(CullFront);

        var eye = camera.Transform.Position;
        shader.SetScene(system, eye);
        if (shader.IsValid) material.Shader = shader.Shader;
        uint bit = 1u << index;
        DrawStatics(camera, transparentPass: false);
        transparent.Clear();
        // Index loops here and below: a foreach over the read-only list views allocates an enumerator every frame.
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Static renderers are drawn in their batches; asking their bits would work them out for nothing.
            if (r is not MeshRenderer m || m.SceneObject.IsStatic || (m.VisibleCameras & bit) == 0) continue;
            if (m.Material.IsTransparent) transparent.Add((Vector3.DistanceSquared(eye, m.Transform.Position), m));
            else Draw(m);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawStatics(camera, transparentPass: true);
        transparent.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        foreach (var (_, m) in transparent) Draw(m);
        Rlgl.SetCullFace(CullFront);
        particles.Draw(system, camera, bit);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, (int)window.X, (int)window.Y);
    }

    /// <summary>Clears the camera's part of the window; <paramref name="top"/> is measured from the top (raylib's 2D space).</summary>
    private static void Clear(Camera camera, RenderEnvironment env, int x, int top, int w, int h)
    {
        switch (camera.clearMode)
        {
            case CameraClearMode.Sky:
                int upper = h * 3 / 5;
                Raylib.DrawRectangleGradientV(x, top, w, upper, RaylibConvert.ToColor(env.skyTopColour), RaylibConvert.ToColor(env.skyHorizonColour));
                Raylib.DrawRectangle(x, top + upper, w, h - upper, RaylibConvert.ToColor(env.skyHorizonColour));
                break;
            case CameraClearMode.SolidColour:
                Raylib.DrawRectangle(x, top, w, h, RaylibConvert.ToColor(camera.backgroundColour));
                break;
        }
        Rlgl.DrawRenderBatchActive();
        Gl.ClearDepth();
    }

    private void DrawStatics(Camera camera, bool transparentPass)
    {
        var batches = statics.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Material.IsTransparent != transparentPass || !camera.CanSee(batch.Bounds, batch.Layer)) continue;
            DrawParts(batch.Parts, batch.Material, Matrix4x4.Identity);
        }
    }

    private void Draw(MeshRenderer m)
    {
        var world = m.Transform.WorldMatrix;
        // A mirrored transform turns the faces over; drawing inside out turns them back.
        bool mirrored = world.GetDeterminant() < 0 != m.insideOut;
        if (mirrored) Rlgl.SetCullFace(CullBack);
        DrawParts(meshes.Get(m.Mesh), m.Material, world);
        if (mirrored) Rlgl.SetCullFace(CullFront);
    }

    private unsafe void DrawParts(RMesh[] parts, Material mat, Matrix4x4 world)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = RaylibConvert.ToColor(mat.Colour);
        map->Texture = textures.Get(mat.Texture) ?? white;
        shader.SetUnlit(mat.Unlit);
        var transform = RaylibConvert.ToRaylib(world);
        foreach (var part in parts)
        {
            Raylib.DrawMesh(part, material, transform);
            Triangles += part.TriangleCount;
        }
        DrawCalls += parts.Length;
    }

    public void Dispose()
    {
        unsafe
        {
            // The material's texture slot may hold one of ours; give it back its own before freeing.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            // Only the map array is ours to free: the shader is freed below and the white texture is raylib's.
            Raylib.MemFree(material.Maps);
        }
        statics.Dispose();
        meshes.Dispose();
        textures.Dispose();
        particles.Dispose();
        shader.Dispose();
    }
}
