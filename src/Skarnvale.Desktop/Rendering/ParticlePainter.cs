/*
 * Draws every visible emitter's particles as camera-facing quads in one raylib batch, all with one
 * sprite that is generated on first use. Draw opens the batch at the first emitter with something
 * to show, and afterwards restores the texture and culling state. It writes no depth settings
 * itself, so the caller decides those.
 */
using System.Numerics;
using Raylib_cs;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Rendering;
using Camera = Skarnvale.Runtime.Rendering.Camera;

namespace Skarnvale.Desktop.Rendering;

/// <summary>Draws particles as soft round sprites facing the camera, fading out over their life.</summary>
internal sealed class ParticlePainter : IDisposable
{
    private Texture2D sprite;
    private bool loaded;

    public void Draw(RenderSystem system, Camera camera, uint cameraBit)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool any = false;
        // An index loop: a foreach over the read-only list view allocates an enumerator every frame.
        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is not ParticleEmitter e || e.ParticleCount == 0 || (e.VisibleCameras & cameraBit) == 0) continue;
            if (!any)
            {
                EnsureSprite();
                // Geometry already queued must be drawn before culling changes, since the GPU
                // state applies when a batch is drawn.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(sprite.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            foreach (ref readonly var p in e.Particles)
            {
                // Runs from 0 at birth to 1 at the end: age 1 of lifetime 4 gives 0.25, leaving
                // 75% of the colour's alpha.
                float life = MathEx.Clamp01(p.Age / p.Lifetime);
                float half = e.SizeAt(life) / 2;
                var c = RaylibConvert.ToColor(p.Colour.WithAlpha(p.Colour.A * (1 - life)));
                var dx = right * half;
                var dy = up * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners go round from bottom left; v is 1 at the bottom because image rows start
                // at the top.
                Corner(p.Position - dx - dy, 0, 1);
                Corner(p.Position + dx - dy, 1, 1);
                Corner(p.Position + dx + dy, 1, 0);
                Corner(p.Position - dx + dy, 0, 0);
            }
        }
        if (!any) return;
        Rlgl.End();
        // Draws the quads while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void EnsureSprite()
    {
        if (loaded) return;
        var image = Raylib.GenImageGradientRadial(32, 32, 0.1f, Color.White, new Color(255, 255, 255, 0));
        sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
        loaded = true;
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadTexture(sprite);
        // Lets a second Dispose do nothing and a later Draw make the sprite again.
        loaded = false;
    }
}
