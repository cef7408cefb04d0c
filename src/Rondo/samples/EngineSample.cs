/*
 * Opens a window whose only drawing is a clear to a changing colour, and logs what the runtime
 * does meanwhile. Run registers a scene by name and then starts the application, which is given
 * that name and a factory for the pipeline. Inside the scene one component animates the static
 * ClearPipeline.Background, which RenderFrame reads for its clear, so the two never need a
 * reference to each other. The other component counts frames in Update while an asynchronous loop
 * logs that count about once a second.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Display;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Input;
using Rondo.Engine.Scenes;
using Rondo.Engine.Tasks;
using Rondo.Engine.Timing;
using Rondo.Engine.Tweens;

namespace Rondo.Samples;

/// <summary>
/// A window that exercises the runtime: a scene loaded by name, a looping colour tween, an awaiting
/// script, input and a clean quit. `--frames N` quits after N frames; Escape quits; F11 toggles full screen.
/// </summary>
internal static class EngineSample
{
    public static int Run(string[] args)
    {
        var frames = 0;
        var at = Array.IndexOf(args, "--frames");
        // A missing or unreadable number leaves 0, which SampleDriver takes as no limit; "--frames
        // 300" asks to quit in the 300th Update.
        if (at >= 0 && at + 1 < args.Length) int.TryParse(args[at + 1], out frames);

        // Registered before Application.Run, because FirstScene refers to the scene only by this
        // name.
        SceneManager.Register("EngineSample", _ =>
        {
            var root = new GameObject("sample");
            root.AddComponent<ColourCycle>();
            root.AddComponent<SampleDriver>().maxFrames = frames;
        });
        return Application.Run(new ApplicationOptions
        {
            Name = "Rondo engine sample",
            Width = 960,
            Height = 540,
            FirstScene = "EngineSample",
            CreatePipeline = () => new ClearPipeline(),
            DataPath = Path.Combine(Path.GetTempPath(), "rondo-engine-sample"),
        });
    }

    /// <summary>Clears the screen to the colour the scene animates, and reports what GL drew.</summary>
    private sealed class ClearPipeline : IRenderPipeline
    {
        /// <summary>
        /// Null until Initialize has run, hence the null-conditional calls in the other methods.
        /// </summary>
        private GraphicsDevice? _device;

        /// <summary>
        /// Starts at the tween's first colour, so a frame drawn before the tween's first step shows
        /// no jump.
        /// </summary>
        public static Vector4 Background = new(0.1f, 0.1f, 0.2f, 1f);

        public void Initialize(Func<string, nint> getGlProcAddress, int drawableWidth, int drawableHeight)
        {
            _device = GraphicsDevice.Create(getGlProcAddress);
            _device.SetScreenSize(drawableWidth, drawableHeight);
            Log.Info($"GL: {_device.RendererName}, {_device.VersionText}");
        }

        public void Resize(int drawableWidth, int drawableHeight) => _device?.SetScreenSize(drawableWidth, drawableHeight);

        public void RenderFrame() => _device?.Clear(Color.FromVector4(Background));

        public void Dispose() => _device?.Dispose();
    }

    private sealed class ColourCycle : Component
    {
        private TweenHandle _tween;

        /// <summary>
        /// One second each way, so a full there-and-back cycle takes two seconds.
        /// </summary>
        protected override void Start() =>
            _tween = Tween.Color(new Vector4(0.1f, 0.1f, 0.2f, 1f), new Vector4(0.9f, 0.5f, 0.1f, 1f), 1f, static c => ClearPipeline.Background = c)
                .SetEase(Ease.InOutQuart)
                .SetLoops(-1, LoopType.Yoyo);

        /// <summary>
        /// The tween writes to a static field, which outlives this component, so it has to be ended
        /// here.
        /// </summary>
        protected override void OnDestroy() => _tween.Kill();
    }

    private sealed class SampleDriver : Component
    {
        public int maxFrames;
        private int _frames;
        private int _awaited;

        protected override void Start()
        {
            Log.Info($"Scene {GameObject.Scene?.Name} started; screen {Screen.Width}x{Screen.Height}, data folder {EngineHost.Current?.DataPath}");
            // Start does not wait for the loop; Forget lets it run on beside Update.
            CountFrames().Forget();
        }

        private async Task CountFrames()
        {
            var token = Application.ExitCancellationToken;
            try
            {
                while (true)
                {
                    // Cancelling the exit token makes this delay throw, which is the only way out
                    // of the endless loop; the catch below turns that into a normal end.
                    await GameTask.Delay(1f, ignoreTimeScale: true, token);
                    _awaited++;
                    Log.Info($"{_awaited} s: {_frames} frames, {Tween.ActiveCount} tween(s), colour {ClearPipeline.Background:F2}");
                }
            }
            catch (OperationCanceledException) { }
        }

        protected override void Update()
        {
            // Counted before the limit is checked, so with maxFrames 3 the third Update asks to
            // quit.
            _frames++;
            if (InputSystem.GetKeyDown(Key.Escape)) Application.Quit();
            if (InputSystem.GetKeyDown(Key.F11)) Application.FullScreen = !Application.FullScreen;
            foreach (var e in InputSystem.CurrentPointerEvents)
                if (e.Kind is PointerEventKind.Down or PointerEventKind.Up) Log.Info($"pointer {e.Kind} {e.PointerId} at {e.Position}");
            if (maxFrames > 0 && _frames >= maxFrames) Application.Quit();
        }

        protected override void OnApplicationQuit() =>
            Log.Info($"Quitting after {_frames} frames in {Time.RealTime:F2} s");

        protected override void OnApplicationFocus(bool focused) => Log.Info($"focus {focused}");
    }
}
