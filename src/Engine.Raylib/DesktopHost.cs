using System.Diagnostics;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The desktop window around a runtime. Each frame: run <see cref="Runtime.Frame"/> with the
/// measured real time (applying the input queued since the last frame; the frame also feeds the
/// audio streams), draw the cameras and the UI into a design-sized screen texture, show that texture
/// letterboxed in the window, then wait for the next frame while polling input.
/// The window is resizable; the design size (the runtime's screen size) never changes, so game code
/// and the pointer always speak design pixels. ESC is a game key, not a quit key: only the window's
/// close button ends the loop. Runs on the calling thread, which must be the process's main thread.
/// Under a replay (<see cref="Runtime.Tap"/>) the frames run on the recorded time steps and input, not
/// the measured ones, and the loop ends with the replay.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private const float ShakeSeconds = 0.3f;
    private const float ShakePixels = 9f;

    private readonly Runtime runtime;
    private readonly DesktopHostOptions options;
    private readonly GpuTextures textures = new();
    private SceneRenderer? scene;
    private RenderTexture2D screen;
    private float shakeLeft;
    private bool open;
    private bool closeRequested;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        this.runtime = runtime;
        this.options = options ?? new DesktopHostOptions();
    }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Opens the window and the audio device and makes the GPU objects. Called by
    /// <see cref="Run"/>; benchmarks call it to drive frames themselves with <see cref="RunFrame"/>.</summary>
    public void Open()
    {
        if (open)
        {
            return;
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // No vsync and no Raylib frame cap: the host paces frames itself so it can keep polling
        // input while it waits (see WaitForNextFrame).
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(runtime.Device.ScreenWidth, runtime.Device.ScreenHeight, options.Title);
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);

        screen = Rl.LoadRenderTexture(runtime.Device.ScreenWidth, runtime.Device.ScreenHeight);
        Rl.SetTextureFilter(screen.Texture, TextureFilter.Bilinear);
        scene = new SceneRenderer(textures);
        OpenUi();
        if (options.Audio)
        {
            // The audio system owns its backend from here on: it updates it each frame and disposes it.
            runtime.Audio.Backend = new RaylibAudioBackend();
        }

        runtime.Device.Vibrated += OnVibrated;
        open = true;
    }

    /// <summary>Runs frames until the window is closed or the frame limit is reached; writes the
    /// screenshot if one was asked for. Returns the process exit code.</summary>
    public int Run()
    {
        Open();
        var clock = Stopwatch.StartNew();
        double last = 0;
        double period = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0.0;
        while (!closeRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = FrameCount == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            RunFrame(dt);
            // A replay that has played out (or stopped at a difference) ends the window too.
            if ((options.Frames is { } limit && FrameCount >= limit) || runtime.Tap is { Ended: true })
            {
                break;
            }

            WaitForNextFrame(clock, now + period);
        }

        int code = 0;
        if (options.ScreenshotPath is { } path && !SaveScreenshot(path))
        {
            code = 1;
        }

        Dispose();
        return code;
    }

    /// <summary>One frame: the game frame of <paramref name="dt"/> real seconds (with the input
    /// queued since the last frame; audio streams are fed inside it), then drawing, whose buffer
    /// swap polls the next input.</summary>
    public void RunFrame(float dt)
    {
        runtime.Frame(dt);
        Draw(dt);
        FrameCount++;
    }

    private void Draw(float dt)
    {
        scene!.Render(runtime, screen);
        DrawUi();

        var box = CurrentLetterbox();
        var offset = box.Offset + Shake(dt);
        Rl.BeginDrawing();
        // The bars take the scene's own sky colour, a shade darker, so the design's edge stays visible.
        Rl.ClearBackground(Color.Lerp(scene.ScreenBackground, Color.Black, 0.15f).ToRaylib());
        var size = box.DrawnSize;
        Rl.DrawTexturePro(
            screen.Texture,
            new Rectangle(0, 0, screen.Texture.Width, -screen.Texture.Height),
            new Rectangle(offset.X, offset.Y, size.X, size.Y),
            Vec2.Zero,
            0f,
            Raylib_cs.Color.White);
        Rl.EndDrawing();
        QueueInput();
    }

    /// <summary>
    /// Sleeps until <paramref name="until"/> in short steps, polling input at each. Raylib keeps
    /// only each button's latest state per poll, so a press and release that land in the same poll
    /// vanish; polling every millisecond or so between frames, rather than once per frame, means a
    /// quick click or tap spanning less than a frame still arrives as a press and a release. A press
    /// and release delivered together (a synthetic click, a touchpad tap sent as one pair) or both
    /// during a frame's own work still share a poll and are lost: Raylib has no mouse-button queue.
    /// </summary>
    private void WaitForNextFrame(Stopwatch clock, double until)
    {
        while (!closeRequested && clock.Elapsed.TotalSeconds < until - 0.0005)
        {
            Thread.Sleep(1);
            Rl.PollInputEvents();
            QueueInput();
        }
    }

    private Letterbox CurrentLetterbox() => Letterbox.Fit(
        new Vec2(runtime.Device.ScreenWidth, runtime.Device.ScreenHeight),
        new Vec2(Rl.GetScreenWidth(), Rl.GetScreenHeight()));

    private void OnVibrated() => shakeLeft = ShakeSeconds;

    /// <summary>A decaying wobble of the drawn image; a fixed pattern, so it draws nothing from the
    /// seeded generator and a seeded run stays repeatable.</summary>
    private Vec2 Shake(float dt)
    {
        if (shakeLeft <= 0f)
        {
            return Vec2.Zero;
        }

        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        float k = shakeLeft / ShakeSeconds;
        float t = (ShakeSeconds - shakeLeft) * 60f;
        return new Vec2(MathF.Sin(t * 2.1f), MathF.Cos(t * 2.9f)) * (ShakePixels * k);
    }

    /// <summary>Writes the screen texture (the last frame, without bars) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        // TakeScreenshot would prefix the working folder even to absolute paths; export the image instead.
        string full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A bad path on the command line is the user's to fix, not a crash.
                Log.Error($"Could not write the screenshot to {full}: its folder cannot be made ({e.Message})");
                return false;
            }
        }

        var image = Rl.LoadImageFromTexture(screen.Texture);
        Rl.ImageFlipVertical(ref image);
        bool ok = Rl.ExportImage(image, full);
        Rl.UnloadImage(image);
        if (ok)
        {
            Log.Info($"Screenshot written to {full}");
        }
        else
        {
            Log.Error($"Could not write the screenshot to {full}");
        }

        return ok;
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        runtime.Device.Vibrated -= OnVibrated;
        CloseUi();
        scene?.Dispose();
        textures.Dispose();
        Rl.UnloadRenderTexture(screen);
        Rl.CloseWindow();
    }
}
