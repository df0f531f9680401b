using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

/// <summary>
/// The desktop window around a runtime. Each frame: run <see cref="Runtime.Frame"/> with the
/// measured real time (applying the input queued since the last frame; the frame also feeds the
/// audio streams), then draw: the shadow map and the cameras with target textures first, then the
/// screen cameras over the whole window and the UI into the screen's column inside it, at the
/// window's own pixel size (through a multisampled framebuffer, <see cref="MsaaTarget"/>, at the
/// render quality of <see cref="QualityGovernor"/>), then wait for the next frame while polling
/// input. A minimised or hidden window keeps running the game but draws nothing, and so does a frame
/// whose picture did not change or a screen left waiting for the player (<see cref="DrawPacer"/>).
/// The window is resizable. The runtime's screen keeps the design width and takes a height that
/// follows a tall window's shape (<see cref="Letterbox.ScreenFor"/>), asked for through the input
/// queue before each frame (so recordings replay it); game code and the pointer speak its pixels. ESC is a game key, not a quit key: only the window's
/// close button ends the loop; F11 and Alt+Enter switch fullscreen. Runs on the calling thread,
/// which must be the process's main thread; only the boot and the first game frame, while the
/// window opens, run on a worker (<see cref="Open"/>). Under a replay (<see cref="Runtime.Tap"/>)
/// the frames run on the recorded time steps and input, not the measured ones, and the loop ends
/// with the replay.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private const float ShakeSeconds = 0.3f;
    private const float ShakePixels = 9f;

    /// <summary>The first frame's time step: there is no frame before it to measure from.</summary>
    private const float FirstStep = 1f / 60f;

    private readonly Runtime runtime;
    private readonly DesktopHostOptions options;
    private readonly GpuTextures textures = new();
    private SceneRenderer? scene;
    private MsaaTarget? msaa;
    private float shakeLeft;
    private bool open;
    // The first game frame was run alongside the window's opening and waits to be drawn.
    private bool firstFrameRun;
    // Set by the window's close button, or from another thread by RequestClose.
    private volatile bool closeRequested;
    private bool captureNext;
    private Raylib_cs.Image capture;
    private bool captured;
    private bool hidden;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        this.runtime = runtime;
        this.options = options ?? new DesktopHostOptions();
    }

    /// <summary>Frames run so far (drawn or, while minimised, not).</summary>
    public int FrameCount { get; private set; }

    /// <summary>The GPU and OpenGL version the driver reported; known once the window is open.</summary>
    public static string Renderer => RaylibLog.Renderer;

    /// <summary>Opens the window and the audio device and makes the GPU objects. Called by
    /// <see cref="Run"/>; benchmarks call it to drive frames themselves with <see cref="RunFrame"/>.
    /// <paramref name="boot"/> (the game's boot: engine work, which needs no window) runs on a
    /// worker thread while the window and its GL context open, which takes most of a bare
    /// window's start; when it returns true the worker goes on to the first game frame (the fixed
    /// first step of <see cref="Run"/>, with no input yet), which the first <see cref="RunFrame"/>
    /// then draws without running it again. Open returns once both threads are done, and
    /// rethrows what the worker threw. Until then only the worker touches the runtime (the host
    /// reads nothing of it while the window opens) and GPU uploads wait for the drawing on this
    /// thread, so the boot and the frame do the same work as on the main thread, in the same order.</summary>
    /// <exception cref="NoWindowException">The window could not be opened (no usable display or
    /// OpenGL 3.3).</exception>
    public void Open(Func<bool>? boot = null)
    {
        if (open)
        {
            return;
        }

        RaylibLog.Install();
        // The UI font's Latin page is rasterised on a worker thread from here, while the window opens.
        OpenUi();
        var first = OpeningSize();
        // The first frame, run while the window opens, already gets the window's shape.
        QueueScreenSize(first.Width, first.Height);
        runtime.Device.Vibrated += OnVibrated;
        // Before the boot, which puts the player's saved choices over the initial frame cap.
        runtime.Device.Display.FrameCap = options.TargetFps;
        WatchDisplay();
        var worker = StartWorker(boot);
        bool opened;
        try
        {
            opened = OpenWindow(first);
        }
        catch
        {
            // Whatever stopped the opening, the worker, which uses the runtime, ends before it goes on.
            worker.Wait();
            throw;
        }

        var fault = worker.Wait();
        if (!opened)
        {
            // What the boot met (it ran for nothing) gives way to the reason no window opened.
            runtime.Device.Vibrated -= OnVibrated;
            UnwatchDisplay();
            CloseUi();
            throw new NoWindowException("the window could not be opened (Raylib's lines above say why)");
        }

        open = true;
        fault?.Throw();
    }

    /// <summary>The window, its GL context and the GPU objects, on this thread; false when Raylib
    /// could not open the window.</summary>
    private bool OpenWindow((int Width, int Height) first)
    {
        // No vsync and no Raylib frame cap: the host paces frames itself so it can keep polling
        // input while it waits (see WaitForNextFrame). Hidden until it has its size and place.
        // The window's own framebuffer is not multisampled: MsaaTarget anti-aliases the picture on
        // every display, virtual ones included.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Rl.InitWindow(first.Width, first.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            // Raylib carries on without a window (and a GL context); nothing after this would work.
            return false;
        }

        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
        PlaceWindow();
        SetIcon();
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);

        governor.Ceiling = QualityGovernor.CeilingFor(Renderer);
        msaa = options.Antialiasing ? MsaaTarget.Create() : null;
        // The font's Latin page is long rasterised by now; uploading it here, rather than in the
        // first frame's drawing, uses the time this thread may spend waiting for the worker.
        ui!.Atlas.Flush();
        return true;
    }

    /// <summary>The audio device (opened before <paramref name="boot"/> runs, so the boot's
    /// sounds reach it), then <paramref name="boot"/> and the first frame, on a thread of their own.</summary>
    private Worker StartWorker(Func<bool>? boot)
    {
        var worker = new Worker(() =>
        {
            OpenAudio();
            if (boot?.Invoke() == true)
            {
                runtime.Frame(FirstStep);
                firstFrameRun = true;
            }
        });
        worker.Start();
        return worker;
    }

    private void OpenAudio()
    {
        if (!options.Audio)
        {
            return;
        }

        if (RaylibAudioBackend.HasSoundCard(out string why))
        {
            // The audio system owns its backend from here on: it updates it each frame and disposes it.
            runtime.Audio.Backend = new RaylibAudioBackend();
        }
        else
        {
            Log.Info($"Sound is off: {why}");
        }
    }

    /// <summary>Work run on a thread of its own, whose fault <see cref="Wait"/> hands to the
    /// waiting thread to rethrow (with the worker's stack trace).</summary>
    private sealed class Worker(Action work)
    {
        // A scene's node tree is read recursively: the main thread's 8 MB, not a worker's default.
        private const int StackBytes = 8 * 1024 * 1024;

        private ExceptionDispatchInfo? fault;
        private Thread? running;

        public void Start()
        {
            running = new Thread(Body, StackBytes) { Name = "Tarvo boot", IsBackground = true };
            running.Start();
        }

        /// <summary>Waits for the work to end; what it threw, or null.</summary>
        public ExceptionDispatchInfo? Wait()
        {
            running?.Join();
            running = null;
            return fault;
        }

        private void Body()
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                fault = ExceptionDispatchInfo.Capture(e);
            }
        }
    }

    /// <summary>Runs frames until the window is closed or the frame limit is reached; writes the
    /// screenshot if one was asked for. Returns the process exit code.</summary>
    public int Run()
    {
        Open();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!closeRequested)
        {
            // The cap may change at any frame (the settings screen).
            double period = FrameCap > 0 ? 1.0 / FrameCap : 0.0;
            double now = clock.Elapsed.TotalSeconds;
            float dt = FrameCount == 0 ? FirstStep : (float)(now - last);
            last = now;
            captureNext = options.ScreenshotPath is not null && options.Frames is { } n && FrameCount == n - 1;
            RunFrame(dt);
            // A replay that has played out (or stopped at a difference) ends the window too.
            if ((options.Frames is { } limit && FrameCount >= limit) || runtime.Tap is { Ended: true } || options.QuitWhen?.Invoke() == true)
            {
                break;
            }

            WaitForNextFrame(clock, now + period);
        }

        if (closeRequested)
        {
            // The player closed the window: remember where it was for the next run.
            RememberWindow();
        }

        if ((closeRequested || (runtime.Tap is { Ended: true } && !captured)) && options.ScreenshotPath is not null && !Rl.IsWindowMinimized())
        {
            // Closed (or the replay ended) before the frame limit: picture the scene as it was left.
            captureNext = true;
            Draw(0f);
        }

        int code = 0;
        if (options.ScreenshotPath is { } path && !SaveScreenshot(path))
        {
            code = 1;
        }

        Dispose();
        return code;
    }

    /// <summary>Ends <see cref="Run"/> after the frame it is in, as the window's close button does;
    /// callable from any thread (a Ctrl+C handler).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>One frame: the game frame of <paramref name="dt"/> real seconds (with the input
    /// queued since the last frame; audio streams are fed inside it), then drawing, whose buffer
    /// swap polls the next input. While the window is minimised or hidden nothing is drawn and the
    /// input is polled here instead.</summary>
    public void RunFrame(float dt)
    {
        frameStartTicks = Stopwatch.GetTimestamp();
        if (firstFrameRun)
        {
            // Run by the worker while the window opened (see Open): this call only draws it.
            firstFrameRun = false;
        }
        else
        {
            if (!Rl.IsWindowMinimized())
            {
                QueueScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            }

            // The game pauses itself when the player looks away (another window, minimised).
            runtime.Device.HasFocus = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
            runtime.Frame(dt);
        }

        if (toggleFullscreen)
        {
            FullscreenKeyPressed();
        }

        if (displayChanged)
        {
            ApplyDisplay();
        }

        hidden = Rl.IsWindowMinimized() || Rl.IsWindowHidden();
        LastFrameDrawn = !hidden && Draw(dt);
        if (!LastFrameDrawn)
        {
            // Nothing drawn, so no buffer swap polled the input.
            Rl.PollInputEvents();
            QueueInput();
        }

        if (hidden)
        {
            pacer.Redraw();
        }
        else if (!LastFrameDrawn)
        {
            IdleFrameCount++;
        }

        FrameCount++;
    }

    /// <summary>Draws the frame unless its picture is the one already shown (see
    /// <see cref="DrawPacer"/>); true when it drew.</summary>
    private bool Draw(float dt)
    {
        var window = new PixelRect(0, 0, Math.Max(1, Rl.GetScreenWidth()), Math.Max(1, Rl.GetScreenHeight()));
        // The screen (the UI's column) shakes inside the window; the 3D view around it follows.
        var screen = CurrentLetterbox().Pixels(Shake(dt));
        var view = new StateHash();
        ui!.Gather(runtime, ref view);
        // Under a backdrop over the whole window (the loading screen) no part of the scene shows:
        // its passes are left out. The first frame under one does not even wait for the scene's
        // shaders to be made; they are made for the frame after it, or the first that shows the scene.
        bool scenic = !ui.CoversWindow(runtime, screen, window);
        if (scene is null && (scenic || FrameCount > 0))
        {
            scene = new SceneRenderer(textures, options.Shadows);
        }

        scene?.GatherCameras(runtime, ref view);
        view.Add(screen.X);
        view.Add(screen.Y);
        view.Add(screen.Width);
        view.Add(screen.Height);
        view.Add(window.Width);
        view.Add(window.Height);
        int samples = ApplyQuality(window.Width, window.Height);
        view.Add((int)Quality);
        if (SkipOnView(view.Value))
        {
            return false;
        }

        var content = new StateHash();
        bool moving = (scene?.GatherContent(runtime, ref content) ?? false) || shakeLeft > 0f;
        if (!pacer.Draw(content.Value, moving))
        {
            return false;
        }

        // Left out under the backdrop too: the software renderer's first use of the shadow, lit
        // and multisampling passes compiles their variants, most of the first frame's wait.
        scenic &= scene is not null;
        if (scenic)
        {
            scene!.DrawShadows();
        }

        bool sampled = scenic && samples >= 2 && msaa?.Begin(window.Width, window.Height, samples) == true;
        // The edge filter smooths the scene only: the UI is drawn over it afterwards, its text sharp.
        bool filtered = scenic && !sampled && QualityGovernor.EdgeFiltered(Quality) && msaa?.BeginFiltered(window.Width, window.Height) == true;
        if (sampled)
        {
            DrawGame(window, screen, window.Width, window.Height, scenic);
            msaa!.Resolve();
        }
        else if (filtered)
        {
            scene!.DrawScreen(window, screen, window.Width, window.Height);
            msaa!.Resolve();
        }

        Rl.BeginDrawing();
        if (sampled)
        {
            msaa!.Present(window);
        }
        else if (filtered)
        {
            msaa!.Present(window);
            DrawUi(screen, scissored: false);
        }
        else
        {
            DrawGame(window, screen, Rl.GetRenderWidth(), Rl.GetRenderHeight(), scenic);
        }

        if (captureNext)
        {
            // The back buffer is only defined until the swap: read it now.
            Rlgl.DrawRenderBatchActive();
            capture = Rl.LoadImageFromScreen();
            captured = true;
        }

        Rl.EndDrawing();
        QueueInput();
        // The effects camera's picture, shown on the UI, is drawn for the next frame: see
        // SceneRenderer.DrawTextureCameras for why it comes after the screen.
        scene?.DrawTextureCameras(runtime);
        NoteFrameDrawn(counted: !pacer.Waiting);
        return true;
    }

    /// <summary>The screen cameras over the whole <paramref name="window"/> and the UI into the
    /// <paramref name="screen"/> inside it, of the bound target (<paramref name="targetWidth"/> ×
    /// <paramref name="targetHeight"/> pixels); without <paramref name="scenic"/> the UI alone.</summary>
    private void DrawGame(PixelRect window, PixelRect screen, int targetWidth, int targetHeight, bool scenic)
    {
        if (scenic)
        {
            scene!.DrawScreen(window, screen, targetWidth, targetHeight);
        }
        else
        {
            Rl.ClearBackground(scene?.ScreenBackground.ToRaylib() ?? Raylib_cs.Color.Black);
        }

        // Not clipped to the screen: a full-screen backdrop may reach over the scene beside it. A
        // mask's clip stays within the screen.
        DrawUi(screen, scissored: false);
    }

    /// <summary>Asks the next frame for the screen size that fits the window's shape
    /// (<see cref="Letterbox.ScreenFor"/>); a minimised window, which reports no size, asks nothing.</summary>
    private void QueueScreenSize(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return;
        }

        var options = runtime.Options;
        var (w, h) = Letterbox.ScreenFor(options.ScreenWidth, options.ScreenHeight, windowWidth, windowHeight);
        if (w != runtime.Device.ScreenWidth || h != runtime.Device.ScreenHeight)
        {
            runtime.Input.QueueScreenSize(w, h);
        }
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
        int pause = PollMilliseconds();
        while (!closeRequested && clock.Elapsed.TotalSeconds < until - 0.0005)
        {
            Thread.Sleep(Math.Min(pause, Math.Max(1, (int)((until - clock.Elapsed.TotalSeconds) * 1000))));
            Rl.PollInputEvents();
            QueueInput();
        }
    }

    private Letterbox CurrentLetterbox() => Letterbox.Fit(
        new Vec2(runtime.Device.ScreenWidth, runtime.Device.ScreenHeight),
        new Vec2(Rl.GetScreenWidth(), Rl.GetScreenHeight()));

    private void OnVibrated()
    {
        shakeLeft = ShakeSeconds;
        Rumble();
    }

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
        return new Vec2(MathF.Sin(t * 2.1f), MathF.Cos(t * 2.9f)) * (ShakePixels * k * CurrentLetterbox().Scale);
    }

    /// <summary>Writes the last frame as a PNG at the window's pixel size, bars included. A
    /// screenshot is taken on the last frame of a frame-limited <see cref="Run"/>, or drawn once
    /// more when the window is closed; a minimised window leaves none to write.</summary>
    private bool SaveScreenshot(string path)
    {
        // TakeScreenshot would prefix the working folder even to absolute paths; export the image instead.
        string full = Path.GetFullPath(path);
        if (!captured)
        {
            Log.Error($"No screenshot was written to {full}: no frame was drawn at the end of the run");
            return false;
        }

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

        bool ok = Rl.ExportImage(capture, full);
        if (ok)
        {
            Log.Info($"Screenshot written to {full} ({capture.Width} x {capture.Height})");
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
        if (captured)
        {
            Rl.UnloadImage(capture);
            captured = false;
        }

        runtime.Device.Vibrated -= OnVibrated;
        CloseRawButtons();
        UnwatchDisplay();
        CloseUi();
        msaa?.Dispose();
        scene?.Dispose();
        textures.Dispose();
        Rl.CloseWindow();
    }
}
