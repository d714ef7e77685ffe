using Raylib_cs;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Hosting;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>The window's title; null shows the app's name.</summary>
    public string? Title { get; init; }

    /// <summary>Opens the window hidden (it still renders and takes screenshots): for benchmarks.</summary>
    public bool Hidden { get; init; }

    /// <summary>False runs frames as fast as they come (benchmarks): no vsync, no frame cap.</summary>
    public bool Throttled { get; init; } = true;
}

/// <summary>
/// The frame loop in a real window on raylib: vsync at the display's rate (60 when it cannot be
/// read), resizable, F11 or Alt+Enter for fullscreen, the app-pause hooks on focus loss or
/// minimise, and the keyboard, mouse, touch and gamepads fed into the input state. Never opens
/// the window without a display: <see cref="Open"/> checks first and answers false with a reason.
/// </summary>
public sealed class RaylibHost : Host
{
    private const int FallbackRate = 60;
    private readonly WindowOptions window;
    private readonly List<string> pendingShots = new();
    private RaylibInput? input;
    private bool open;
    private bool quitRequested;
    private bool? wasActive;

    public RaylibHost(HostOptions options, WindowOptions? window = null)
        : base(options)
    {
        this.window = window ?? new WindowOptions();
        World = new WorldRenderer(this);
        AddSystem(World);
    }

    public WorldRenderer World { get; }

    public override bool HasWindow => open;

    /// <summary>True when the audio device opened; otherwise the game runs silent.</summary>
    public bool AudioReady { get; private set; }

    /// <summary>Frames per second the loop aims at (the display's refresh rate, or 60).</summary>
    public int TargetRate { get; private set; } = FallbackRate;

    /// <summary>Raised every frame right after the devices were read (scripts feed their input here).</summary>
    public event Action<RaylibHost>? InputRead;

    /// <summary>Raised once the audio device is open (or found missing), before the first frame.</summary>
    public event Action<RaylibHost>? AudioOpened;

    /// <summary>Opens the window and the audio device. False (and nothing opened) when there is no display.</summary>
    public bool Open(out string problem)
    {
        if (open)
        {
            problem = "";
            return true;
        }

        if (!DisplayCheck.CanOpenWindow(out problem)) return false;
        // The font files are found and rasterised on a worker while the window and the first scene are made.
        UI.UiFonts.Prefetch(Log, App);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the line layer is copied onto the screen with a framebuffer blit, which a
        // multisampled screen refuses, and software GL pays four times the fill for it.
        var flags = ConfigFlags.ResizableWindow;
        if (window.Throttled) flags |= ConfigFlags.VSyncHint;
        if (window.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(320, window.Width), Math.Max(240, window.Height), window.Title ?? App.Name);
        if (!Raylib.IsWindowReady())
        {
            problem = "the game window could not be opened (no OpenGL 3.3 driver?).";
            return false;
        }

        open = true;
        SpriteTextures.NewContext();
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        TargetRate = rate > 0 ? rate : FallbackRate;
        Raylib.SetTargetFPS(window.Throttled ? TargetRate : 0);
        if (window.Fullscreen) Raylib.ToggleBorderlessWindowed();
        input = new RaylibInput(Log);
        ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Log.Info($"Window open: {Raylib.GetScreenWidth()} × {Raylib.GetScreenHeight()}, {TargetRate} frames per second.");

        QuietAlsa.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // a missing device is said once below, in the game's log
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AudioReady = Raylib.IsAudioDeviceReady();
        if (AudioReady) GetSystem<AudioSystem>().Backend = new RaylibAudioBackend(Log);
        else Log.Warning("No audio device: the game runs silent.");
        AudioOpened?.Invoke(this);
        return true;
    }

    /// <summary>Borderless at the display's size, as F11 and Alt+Enter switch it.</summary>
    public override bool Fullscreen
    {
        get => open ? Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) : window.Fullscreen;
        set
        {
            if (open && value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Ends the loop after the current frame.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Runs frames until the window is closed, <see cref="RequestQuit"/> is called, or <paramref name="stop"/> answers true.</summary>
    public void Run(Func<bool>? stop = null)
    {
        if (!open) throw new InvalidOperationException("Open the window first.");
        var first = true;
        while (!quitRequested && !Raylib.WindowShouldClose() && !(stop?.Invoke() ?? false))
        {
            // The first frame has no measured length yet; a stall is capped so a dragged window does not leap.
            var dt = first ? 1f / TargetRate : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
            first = false;
            Input.State.BeginFrame();
            RunFrame(dt);
            FollowFocus();
        }
    }

    protected override void ReadInput()
    {
        if (!open || input is null) return;
        ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); // the UI canvases scale to it
        input.Read(Input.State);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();
        InputRead?.Invoke(this);
    }

    /// <summary>Pause hooks on the change between focused and unfocused or minimised (the first frame only sets the baseline).</summary>
    private void FollowFocus()
    {
        var active = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (wasActive is null)
        {
            wasActive = active;
            return;
        }

        if (active == wasActive) return;
        wasActive = active;
        SetAppPaused(!active);
    }

    protected override void Draw()
    {
        if (!open) return;
        Raylib.BeginDrawing();
        base.Draw(); // the world renderer (first) clears to the camera's background, or copies its line layer over the screen
        if (pendingShots.Count > 0) SaveShots();
        Raylib.EndDrawing();
    }

    /// <summary>Queues a screenshot of the frame being drawn; it is written once the frame is complete.</summary>
    public override bool TakeScreenshot(string path)
    {
        if (!open) return base.TakeScreenshot(path);
        pendingShots.Add(path);
        return true;
    }

    private void SaveShots()
    {
        // Read the finished picture before the buffers swap: after a swap its content is undefined.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in pendingShots)
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (Raylib.ExportImage(image, path)) Log.Info($"Screenshot saved: {path}");
                    else Log.Error($"Screenshot {path} could not be written.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Log.Error($"Screenshot {path} could not be written: {e.Message}");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pendingShots.Clear();
        }
    }

    public override void Dispose()
    {
        base.Dispose(); // systems free their GPU and audio resources while the window still exists
        if (!open) return;
        if (AudioReady) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        open = false;
    }
}
