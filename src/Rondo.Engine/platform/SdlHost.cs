using System.Numerics;
using Rondo.Core;
using Rondo.Engine.Diagnostics;
using Rondo.Engine.Display;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Resources;
using Rondo.Engine.Timing;
using SDL;

namespace Rondo.Engine.Platform;

/// <summary>
/// The windowed host: an SDL window with an OpenGL 3.3 core context, resizable and high-DPI aware, whose loop
/// polls SDL, runs a frame, swaps, and paces itself to <see cref="Application.TargetFrameRate"/> when vertical
/// sync is off. Fingers come from SDL's touch events; the left mouse button acts as one more finger.
/// </summary>
internal sealed unsafe class SdlHost : EngineHost
{
    private const long MouseFinger = -1;

    // Below the top of the usable area by about a title bar, so a window manager keeps the bar on the screen.
    private const int FrameTop = 32;

    private readonly ApplicationOptions _options;
    private readonly SdlInputSource _input;
    private SDL_Window* _window;
    private SDL_GLContextState* _context;
    private bool _sdlStarted;
    private bool _mouseDown;
    private bool _pipelineReady;
    private bool _fullScreen;
    private int _pixelWidth;
    private int _pixelHeight;
    private float _density = 1f;
    private (int Width, int Height) _windowSize;

    public SdlHost(ApplicationOptions options)
        : this(options, new SdlInputSource())
    {
    }

    private SdlHost(ApplicationOptions options, SdlInputSource input)
        : base(new SdlClock(), input, options.CreatePipeline?.Invoke() ?? new NullRenderPipeline(), options.DataPath)
    {
        _options = options;
        _input = input;
        // A window gets the diagnostics keys (F3 performance overlay, F12 screenshot).
        if (Pipeline is RenderPipeline { FrameOverlay: null } pipeline)
            pipeline.FrameOverlay = new FrameDiagnostics(Path.Combine(DataPath, "screenshots"));
        World.ExceptionHandler = static (e, c) => Log.Error(c.ToString(), e);
    }

    public int Run()
    {
        RunStartupPhase(StartupPhase.SubsystemRegistration);
        RunStartupPhase(StartupPhase.AfterAssembliesLoaded);
        Open();
        RunStartupPhase(StartupPhase.BeforeSplashScreen);
        ShowSplash();
        StartPipeline();
        OpenedFiles.EnqueueArguments(_options.Arguments);
        RunStartupPhase(StartupPhase.BeforeSceneLoad);
        LoadFirstScene(_options.FirstScene);
        Time.Reset(Clock);

        var frames = 0;
        var nextFrame = Clock.Now;
        while (!QuitRequested)
        {
            PollEvents();
            if (QuitRequested) break;
            RunFrame(render: !IsPaused);
            if (!IsPaused) SDL3.SDL_GL_SwapWindow(_window);
            if (SceneLoadedThisFrame is { } scene)
            {
                Log.Info($"Scene {scene} drawn.");
                // What the last scene freed in the C heap (its textures in the GL driver) goes back to the system.
                NativeHeap.Trim();
            }
            frames++;
            if (_options.MaxFrames > 0 && frames >= _options.MaxFrames) Quit();
            nextFrame = Pace(nextFrame);
        }
        Log.Info($"Quit after {frames} frames.");
        return 0;
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_context is not null) SDL3.SDL_GL_DestroyContext(_context);
        if (_window is not null) SDL3.SDL_DestroyWindow(_window);
        _context = null;
        _window = null;
        SdlDisplayModes.UseWindow(null);
        if (_sdlStarted) SDL3.SDL_Quit();
        _sdlStarted = false;
    }

    internal override string ClipboardText
    {
        get => SDL3.SDL_GetClipboardText() ?? "";
        set => SDL3.SDL_SetClipboardText(value);
    }

    internal override bool OpenUrl(string url) => SDL3.SDL_OpenURL(url);

    internal override bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_window is null || !SDL3.SDL_SetWindowFullscreen(_window, value)) return;
            _fullScreen = value;
        }
    }

    internal override (int Width, int Height) WindowSize => _windowSize;

    internal override void ResizeWindow(int width, int height)
    {
        if (_window is null || !SDL3.SDL_SetWindowSize(_window, width, height)) return;
        _windowSize = (width, height);
        // Kept centred, so a larger window does not run off the display's edge.
        SDL3.SDL_SetWindowPosition(_window, (int)SDL3.SDL_WINDOWPOS_CENTERED, (int)SDL3.SDL_WINDOWPOS_CENTERED);
    }

    internal override void ApplyVSync(bool enabled)
    {
        // Not every driver allows a choice (a virtual X server refuses); the loop paces itself then.
        if (_context is not null) SDL3.SDL_GL_SetSwapInterval(enabled ? 1 : 0);
    }

    private void Open()
    {
        // Before SDL and the GL driver allocate: large native blocks then go back to the system when freed.
        NativeHeap.MapLargeBlocks();
        SDL3.SDL_SetHint(SDL3.SDL_HINT_APP_NAME, _options.Name);
        // Touches and the mouse are told apart here, so SDL must not synthesise one from the other.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new DisplayUnavailableException(SDL3.SDL_GetError() ?? "");
        _sdlStarted = true;
        SdlDisplayModes.ServeWaitingReads();

        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, (int)SDL_GLContextFlag.SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        // Nothing is depth-tested or stencilled (the pipeline sorts and blends), so the window has neither buffer: at
        // 1920×1080 that is 8 MB the driver would otherwise keep, and clear, for nothing.
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0);

        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (_options.FullScreen) flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        var display = SDL3.SDL_GetPrimaryDisplay();
        SDL_Rect usable;
        if (display == 0 || !SDL3.SDL_GetDisplayUsableBounds(display, &usable)) usable = default;
        var (width, height) = WindowFit.Fit(_options.Width, _options.Height, usable.w, usable.h);
        _window = SDL3.SDL_CreateWindow(_options.Name, width, height, flags);
        if (_window is null) throw new InvalidOperationException("The window could not be created: " + SDL3.SDL_GetError());
        if (display != 0)
        {
            // Centred in the usable area (the platform would centre it on the whole display, under a task bar).
            var x = usable.w > 0 ? usable.x + Math.Max(0, (usable.w - width) / 2) : (int)SDL3.SDL_WINDOWPOS_CENTERED_DISPLAY(display);
            var y = usable.h > 0 ? usable.y + WindowFit.Top(height, usable.h, FrameTop) : (int)SDL3.SDL_WINDOWPOS_CENTERED_DISPLAY(display);
            SDL3.SDL_SetWindowPosition(_window, x, y);
        }
        _fullScreen = _options.FullScreen;
        _windowSize = (width, height);
        SdlDisplayModes.UseWindow(_window);
        SdlDisplayModes.ServeWaitingReads();
        Log.Info($"Usable display area {usable.w}x{usable.h}; window {width}x{height} (asked {_options.Width}x{_options.Height}).");

        _context = SDL3.SDL_GL_CreateContext(_window);
        if (_context is null) throw new InvalidOperationException("No OpenGL 3.3 core context: " + SDL3.SDL_GetError());
        SDL3.SDL_GL_MakeCurrent(_window, _context);
        ApplyVSync(Application.VSync);
        SDL3.SDL_StartTextInput(_window);
        UpdateSize();
        Log.Info($"Window {_pixelWidth}x{_pixelHeight} px (density {_density}), video driver {SDL3.SDL_GetCurrentVideoDriver()}.");
    }

    /// <summary>
    /// Fills the window with the pipeline's empty colour (what it shows with no camera) before anything else is
    /// made, so the window never shows undrawn while the renderer starts and the first scene is built. Two GL calls
    /// of its own: the renderer's start (its entry points, its shaders) comes after this frame.
    /// </summary>
    private void ShowSplash()
    {
        var color = Pipeline is RenderPipeline pipeline ? pipeline.EmptyColor : Color.Black;
        var clearColor = (delegate* unmanaged<float, float, float, float, void>)SDL3.SDL_GL_GetProcAddress("glClearColor");
        var clear = (delegate* unmanaged<uint, void>)SDL3.SDL_GL_GetProcAddress("glClear");
        if (clearColor is null || clear is null) return;
        clearColor(color.R, color.G, color.B, color.A);
        clear(ColorBufferBit);
        SDL3.SDL_GL_SwapWindow(_window);
        Log.Info("First frame drawn.");
        SdlDisplayModes.ServeWaitingReads();
    }

    private const uint ColorBufferBit = 0x4000;

    private void StartPipeline()
    {
        Pipeline.Initialize(static name => SDL3.SDL_GL_GetProcAddress(name), _pixelWidth, _pixelHeight);
        _pipelineReady = true;
    }

    private void UpdateSize()
    {
        int w, h;
        SDL3.SDL_GetWindowSizeInPixels(_window, &w, &h);
        var density = SDL3.SDL_GetWindowPixelDensity(_window);
        _density = density > 0 ? density : 1f;
        var changed = w != _pixelWidth || h != _pixelHeight;
        (_pixelWidth, _pixelHeight) = (w, h);
        Screen.Set(w, h, _density);
        if (!_fullScreen)
        {
            int sw, sh;
            if (SDL3.SDL_GetWindowSize(_window, &sw, &sh) && sw > 0 && sh > 0) _windowSize = (sw, sh);
        }
        if (changed && _pipelineReady && w > 0 && h > 0) Pipeline.Resize(w, h);
    }

    private double Pace(double nextFrame)
    {
        var rate = Application.TargetFrameRate;
        var now = Clock.Now;
        if (IsPaused) rate = Math.Min(rate <= 0 ? 20 : rate, 20); // minimised: keep ticking slowly
        else if (Application.VSync || rate <= 0) return now;
        var period = 1.0 / rate;
        nextFrame += period;
        if (nextFrame < now - period) nextFrame = now; // fell far behind: do not try to catch up
        WaitPumping(nextFrame);
        return nextFrame;
    }

    /// <summary>
    /// Sleeps until <paramref name="until"/> (clock seconds) in steps of at most <see cref="PumpPeriod"/>, pumping
    /// SDL's events after each: where the platform gives an event no time of its own, SDL stamps it when it reads
    /// it, so a press during the wait is stamped within a step of when it happened instead of at the next frame.
    /// </summary>
    private void WaitPumping(double until)
    {
        while (true)
        {
            var wait = until - Clock.Now;
            if (wait <= 0) return;
            SDL3.SDL_DelayPrecise((ulong)(Math.Min(wait, PumpPeriod) * 1e9));
            SDL3.SDL_PumpEvents();
        }
    }

    /// <summary>Longest sleep between two event pumps while a frame waits for its time, in seconds.</summary>
    private const double PumpPeriod = 0.001;

    private void PollEvents()
    {
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e)) Handle(e);
    }

    private void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                Quit();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                UpdateSize();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED:
                UpdateSize();
                SdlDisplayModes.OnDisplayChanged();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN: _fullScreen = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN: _fullScreen = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED: SetFocus(true); break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                _mouseDown = false;
                _input.Add(new InputEvent(InputEventKind.CancelAll, SdlClock.EventTime(e.window.timestamp)));
                SetFocus(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED: SetPaused(true); break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                SetPaused(false);
                UpdateSize();
                break;

            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger(e.tfinger);
                break;

            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                MouseButton(e.button);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which == SDL3.SDL_TOUCH_MOUSEID) break;
                _input.Add(new InputEvent(_mouseDown ? InputEventKind.FingerMove : InputEventKind.Hover,
                    SdlClock.EventTime(e.motion.timestamp), MouseFinger, MousePosition(e.motion.x, e.motion.y), IsMouse: true));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (e.wheel.which == SDL3.SDL_TOUCH_MOUSEID) break;
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                _input.Add(new InputEvent(InputEventKind.Scroll, SdlClock.EventTime(e.wheel.timestamp),
                    Position: MousePosition(e.wheel.mouse_x, e.wheel.mouse_y), Scroll: new Vector2(e.wheel.x, e.wheel.y) * flip, IsMouse: true));
                break;

            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                var down = (SDL_EventType)e.type == SDL_EventType.SDL_EVENT_KEY_DOWN;
                _input.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, SdlClock.EventTime(e.key.timestamp),
                    Key: (Key)(int)e.key.scancode, Repeat: e.key.repeat));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                var text = SDL3.PtrToStringUTF8(e.text.text);
                if (!string.IsNullOrEmpty(text)) _input.Add(new InputEvent(InputEventKind.Text, SdlClock.EventTime(e.text.timestamp), Text: text));
                break;
            case SDL_EventType.SDL_EVENT_DROP_FILE:
                var path = SDL3.PtrToStringUTF8(e.drop.data);
                if (path is not null && !OpenedFiles.Enqueue(path)) Log.Warning($"Dropped item is not a file: {path}");
                break;
        }
    }

    private void Finger(in SDL_TouchFingerEvent f)
    {
        var kind = (SDL_EventType)f.type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => InputEventKind.FingerDown,
            SDL_EventType.SDL_EVENT_FINGER_MOTION => InputEventKind.FingerMove,
            SDL_EventType.SDL_EVENT_FINGER_UP => InputEventKind.FingerUp,
            _ => InputEventKind.FingerCancel,
        };
        // Finger coordinates are 0..1 across the window, y down; ours are drawable pixels, y up.
        var position = new Vector2(f.x * _pixelWidth, (1f - f.y) * _pixelHeight);
        var id = (long)(ulong)f.fingerID & long.MaxValue;
        _input.Add(new InputEvent(kind, SdlClock.EventTime(f.timestamp), id, position));
    }

    private void MouseButton(in SDL_MouseButtonEvent b)
    {
        if (b.which == SDL3.SDL_TOUCH_MOUSEID || b.button != 1) return;
        var down = b.down;
        if (down == _mouseDown) return;
        _mouseDown = down;
        _input.Add(new InputEvent(down ? InputEventKind.FingerDown : InputEventKind.FingerUp, SdlClock.EventTime(b.timestamp),
            MouseFinger, MousePosition(b.x, b.y), IsMouse: true));
    }

    private Vector2 MousePosition(float x, float y) => new(x * _density, _pixelHeight - y * _density);
}
