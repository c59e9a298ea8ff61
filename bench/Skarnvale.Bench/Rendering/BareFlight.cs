/*
 * Replays a recorded flight through direct Raylib and rlgl calls, as the yardstick for the
 * engine's own frame time. The constructor prepares the static batches, moving meshes and
 * materials once, and needs an open window because it loads GPU resources. Each DrawNext poses the
 * recording's camera, paints the sky, then runs DrawPass twice, opaque before transparent.
 * DrawPass selects what to draw and Draw issues it through one shared material.
 */
using System.Numerics;
using Raylib_cs;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Runtime.Rendering;
using Material = Skarnvale.Runtime.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Skarnvale.Bench.Rendering;

/// <summary>
/// The bare side of the window benchmark: plain Raylib calls drawing a recorded flight's meshes with
/// the game's lit shader, one frame per call, round and round the recording.
/// </summary>
internal sealed class BareFlight : IDisposable
{
    private readonly FlightRecording flight;
    private readonly RenderSystem system;
    private readonly Camera camera;
    private readonly StaticBatches statics = new();
    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures = new(tiled: true);
    private readonly LitShader shader = new();
    /// <summary>
    /// Index i means the same renderer here, in movingMaterials and in each row of
    /// flight.MovingWorld, so the three must keep one order.
    /// </summary>
    private readonly RMesh[][] moving;
    private readonly Material[] movingMaterials;
    /// <summary>
    /// Not readonly, because DrawNext assigns its Shader; its albedo map is rewritten for each
    /// draw.
    /// </summary>
    private RMaterial material;
    private readonly Texture2D white;
    private int frame;

    public BareFlight(FlightRecording flight)
    {
        this.flight = flight;
        system = flight.Engine.GetSystem<RenderSystem>();
        camera = system.Cameras[0];
        statics.Refresh(system);
        moving = flight.Moving.Select(r => meshes.Get(r.Mesh)).ToArray();
        movingMaterials = flight.Moving.Select(r => r.Material).ToArray();
        material = Raylib.LoadMaterialDefault();
        // The default material's own albedo texture, kept for materials that have none.
        unsafe { white = material.Maps[(int)MaterialMapIndex.Albedo].Texture; }
        material.Shader = shader.Shader;
    }

    public void DrawNext()
    {
        // Wraps to the start: with 1800 recorded frames, the 1801st call draws frame 0 again.
        int f = frame++ % flight.Frames;
        var eye = flight.CameraPositions[f];
        // The headless camera stands where the recording's was, for the view test and the matrices.
        camera.Transform.Position = eye;
        camera.Transform.Rotation = flight.CameraRotations[f];
        var env = system.Environment;

        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, 1280, 432, RaylibConvert.ToColor(env.skyTopColour), RaylibConvert.ToColor(env.skyHorizonColour));
        Raylib.DrawRectangle(0, 432, 1280, 288, RaylibConvert.ToColor(env.skyHorizonColour));
        // Raylib batches the rectangles, so they are flushed here, before the matrices change to
        // the 3D view.
        Rlgl.DrawRenderBatchActive();
        Gl.ClearDepth();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(RaylibConvert.Perspective(camera.fieldOfView, 16f / 9f, camera.near, camera.far)));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(RaylibConvert.EyeFromView(camera.ViewMatrix)));
        Rlgl.EnableDepthTest();
        // 0 culls front faces; 1, Raylib's usual back-face culling, is put back after the passes.
        Rlgl.SetCullFace(0);
        shader.SetScene(system, eye);
        material.Shader = shader.Shader;
        DrawPass(transparent: false, f);
        Rlgl.DrawRenderBatchActive();
        // Transparent surfaces still test against opaque depth but don't write it, so they can't
        // hide one another. Writing must be on again before the next frame, as OpenGL's depth
        // clear obeys this mask.
        Rlgl.DisableDepthMask();
        DrawPass(transparent: true, f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    private void DrawPass(bool transparent, int f)
    {
        foreach (var batch in statics.Batches)
            if (batch.Material.IsTransparent == transparent && camera.CanSee(batch.Bounds, batch.Layer))
                Draw(batch.Parts, batch.Material, Matrix4x4.Identity);
        var world = flight.MovingWorld[f];
        // A zero matrix marks a renderer hidden in that frame. Moving meshes skip the view test
        // that batches get.
        for (int i = 0; i < moving.Length; i++)
            if (movingMaterials[i].IsTransparent == transparent && world[i] != default)
                Draw(moving[i], movingMaterials[i], world[i]);
    }

    private unsafe void Draw(RMesh[] parts, Material mat, Matrix4x4 world)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = RaylibConvert.ToColor(mat.Colour);
        map->Texture = textures.Get(mat.Texture) ?? white;
        shader.SetUnlit(mat.Unlit);
        var transform = RaylibConvert.ToRaylib(world);
        foreach (var part in parts) Raylib.DrawMesh(part, material, transform);
    }

    public void Dispose()
    {
        unsafe
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            // Frees only the map array; UnloadMaterial would also unload the lit shader, which
            // shader.Dispose releases below.
            Raylib.MemFree(material.Maps);
        }
        statics.Dispose();
        meshes.Dispose();
        textures.Dispose();
        shader.Dispose();
    }
}
