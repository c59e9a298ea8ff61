using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skarnvale.Desktop.Audio;
using Skarnvale.Desktop.Input;
using Skarnvale.Desktop.Interface;
using Skarnvale.Desktop.Platform;
using Skarnvale.Desktop.Rendering;
using Skarnvale.Runtime.Audio;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Hosting;
using Skarnvale.Runtime.Input;
using Skarnvale.Runtime.Logging;
using Skarnvale.Runtime.Platform;
using Skarnvale.Runtime.Rendering;

namespace Skarnvale.Desktop;

/// <summary>
/// The frame loop in a window: a resizable "Skarnvale" window showing the 1280×720 view letterboxed,
/// real frame times, the window's devices as input, sound on the audio device when there is one.
/// F11 toggles full screen, F12 saves a screenshot in the data directory; --screenshot saves the
/// last frame when the run ends.
/// </summary>
public sealed class DesktopHost : IHost
{
    public const string Title = "Skarnvale";

    /// <summary>Frames of a --frames or --seconds run still end a run whose window is hidden or stuck.</summary>
    private const float MaximumFrameTime = 0.25f;

    /// <summary>The OpenGL renderer the window got ("" before the window opens or when unknown).</summary>
    public string RendererName { get; private set; } = "";

    /// <summary>
    /// The anti-aliasing the game asked for in the last run: multisampling can only be chosen when the
    /// window opens, before the game manager has started, so the choice takes effect from the next start.
    /// </summary>
    public const string AntiAliasingKey = "window_anti_aliasing";

    public int Run(Engine engine, LaunchOptions options)
    {
        NativeLogs.Route();
        var flags = ConfigFlags.ResizableWindow;
        var system = engine.Services.System;
        if (system.AntiAliasing > 0 || engine.Services.Settings.GetInt(AntiAliasingKey, 0) > 0) flags |= ConfigFlags.Msaa4xHint;
        if (engine.Clock.TargetFrameRate <= 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow((int)RenderSystem.DefaultViewport.Width, (int)RenderSystem.DefaultViewport.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display, or no OpenGL 3.3). Run with --headless to play without one.");
            return 1;
        }
        try
        {
            InterfaceFont.Load(engine.Content.Root);
            return Loop(engine, options);
        }
        finally
        {
            engine.Services.Settings.SetInt(AntiAliasingKey, system.AntiAliasing);
            InterfacePainter.Unload();
            InterfaceFont.Unload();
            Raylib.CloseWindow();
        }
    }

    private int Loop(Engine engine, LaunchOptions options)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        RendererName = DetectGraphicsTier(engine);
        using var renderer = new SceneRenderer();
        engine.Renderer = renderer;
        engine.InputSource = engine.InputSource ?? new RaylibInput();
        // The window system owns the clipboard while the window is open.
        var headlessClipboard = engine.Services.Clipboard;
        engine.Services.Clipboard = new RaylibClipboard();
        var audio = OpenAudio(engine);
        try
        {
            var window = new WindowState(engine);
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            float frameTime = HeadlessHost.FrameTime;
            while (!RunLimits.Reached(engine, options))
            {
                if (Raylib.WindowShouldClose()) engine.Quit();
                window.Follow(renderer, engine);
                engine.Tick(frameTime);
                double now = clock.Elapsed.TotalSeconds;
                frameTime = (float)Math.Min(now - last, MaximumFrameTime);
                last = now;
            }
            if (options.ScreenshotPath != null)
            {
                // Draw the final state once more, unchanged, and keep that picture.
                renderer.RequestScreenshot(options.ScreenshotPath);
                renderer.RenderFrame(engine);
            }
            return 0;
        }
        finally
        {
            engine.Renderer = null;
            engine.Services.Clipboard = headlessClipboard;
            if (audio != null)
            {
                engine.GetSystem<AudioSystem>().Output = null;
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
        }
    }

    /// <summary>The lowest graphics tier on a renderer that draws on the CPU; before the first frame.</summary>
    private static string DetectGraphicsTier(Engine engine)
    {
        string name = Gl.RendererName();
        bool software = SystemInfoDetector.IsSoftwareRenderer(name);
        if (software) engine.Services.System.GraphicsTier = 0;
        Log.Info($"OpenGL renderer: {(name.Length > 0 ? name : "unknown")}{(software ? " (software: lowest graphics tier)" : "")}");
        return name;
    }

    private static RaylibAudioOutput? OpenAudio(Engine engine)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent.");
            return null;
        }
        var output = new RaylibAudioOutput();
        engine.GetSystem<AudioSystem>().Output = output;
        return output;
    }

    /// <summary>What the loop tracks of the window between frames: size, focus, full screen, the frame rate asked for.</summary>
    private sealed class WindowState
    {
        private readonly Engine engine;
        private bool focused = true;
        private bool minimised;
        private bool fullScreen;
        private int targetFrameRate = int.MinValue;

        public WindowState(Engine engine) => this.engine = engine;

        public void Follow(SceneRenderer renderer, Engine e)
        {
            var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            e.Input.ScreenSize = size;
            e.Services.System.ScreenWidth = (int)size.X;
            e.Services.System.ScreenHeight = (int)size.Y;
            e.Services.System.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
            e.GetSystem<RenderSystem>().Viewport = SceneRenderer.ViewportFor(size);

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) e.Services.System.FullScreen = !e.Services.System.FullScreen;
            if (e.Services.System.FullScreen != fullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
                fullScreen = !fullScreen;
                Log.Info(fullScreen ? "Full screen." : "Windowed.");
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) renderer.RequestScreenshot(Screenshots.NextPath(e.Services.PersistentDataPath));

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                engine.NotifyFocus(focused);
            }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                engine.NotifyPause(minimised);
            }
            ApplyFrameRate(e.Clock.TargetFrameRate);
        }

        private void ApplyFrameRate(int wanted)
        {
            if (wanted == targetFrameRate) return;
            targetFrameRate = wanted;
            if (wanted > 0)
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(wanted);
            }
            else
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
            }
        }
    }
}
