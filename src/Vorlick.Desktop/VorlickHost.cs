using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using Vorlick.Desktop.Audio;
using Vorlick.Desktop.Input;
using Vorlick.Desktop.Platform;
using Vorlick.Desktop.Rendering;
using Vorlick.Desktop.Windowing;
using Vorlick.Engine;
using GameTime = Microsoft.Xna.Framework.GameTime;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vorlick.Desktop;

/// <summary>
/// The desktop window of the game. Each MonoGame tick is one engine frame in three steps: in Update the host
/// polls input and hands the measured frame time and the input to <see cref="GameApp.UpdateFrame"/>; in Draw
/// it draws the frame's scene from its world and canvas draw lists, then ends the frame
/// (<see cref="GameApp.EndFrame"/>); MonoGame then presents what was drawn, and the host sleeps to hold the
/// frame-rate cap (60, or the game's <see cref="GameApp.targetFrameRate"/>). Game speed comes from the
/// measured time, never from the monitor: vertical sync is off.
/// The 9:16 view is letterboxed in a resizable window; F11 and Alt+Enter toggle borderless fullscreen; the
/// window's size and place are kept in the data folder; focus loss and regain pause and resume the game;
/// closing the window, TERM, HUP and Ctrl+C close the game once (it saves).
/// </summary>
public sealed class VorlickHost : Microsoft.Xna.Framework.Game
{
    /// <summary>Room left for a title bar when fitting the first window, before the real frame is known.</summary>
    public const int TitleBarAllowance = 40;
    /// <summary>Start-up presents to wait at most for the window system to give the window its size.</summary>
    public const int MaxReadyProbes = 60;
    private static readonly XnaColor ProbeColor = new(255, 0, 255, 255);

    /// <summary>The game being shown: the player's own (<see cref="_home"/>), or a replay being watched.</summary>
    private GameApp _app;
    private readonly GameApp _home;
    private Watching? _watching;
    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopInput _input;
    private readonly FrameLimiter _limiter = new();
    private readonly GamepadVibration? _vibration;
    private readonly string _placementPath;
    private readonly WindowPlacement? _saved;
    private (int x, int y)? _openAt;
    private DrawListRenderer? _renderer;
    private Letterbox _letterbox;
    private ScreenArea _windowed;
    private bool _fullscreen;
    private bool _fullscreenAtStart;
    private bool _placeWhenReady = true;
    private bool _everActive;
    private bool _pausedByFocus;
    private bool _closed;
    private bool _drewThisFrame;
    private int _frame;
    private bool _windowReady;
    private int _readyProbes;
    private readonly XnaColor[] _probePixel = new XnaColor[1];
    private long _drawStarted;
    private long _drawBuilt;
    private long _drawSubmitted;
    private long _updateStarted, _updateEnded;
    private double _updateCpu, _submittedCpu;
    private readonly StopSignals _stop;
    private readonly bool _ownsStop;
    // Runs before the base constructor makes the window: the window's class and app id are set at its making.
    private readonly bool _named = Name();

    public VorlickHost(GameApp app, HostOptions? options = null)
    {
        _app = _home = app;
        _options = options ?? new HostOptions();
        // TERM, HUP and Ctrl+C close the game like the window's close button (the program listens from its start).
        _ownsStop = _options.StopSignals == null;
        _stop = _options.StopSignals ?? StopSignals.Listen();
        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        if (_options.FullSpeedWhenInactive) InactiveSleepTime = TimeSpan.Zero;
        Window.Title = _options.Title;
        Window.AllowUserResizing = true;
        _input = new DesktopInput(Window);

        _vibration = app.platform.vibration as GamepadVibration;
        _placementPath = Path.Combine(app.dataDirectory, WindowPlacement.FileName);
        _saved = _options.RememberWindow ? WindowPlacement.Load(_placementPath, app.log) : null;
        var (w, h) = ChooseFirstWindow();
        _graphics.PreferredBackBufferWidth = w;
        _graphics.PreferredBackBufferHeight = h;
        _windowed = new ScreenArea(_openAt?.x ?? 0, _openAt?.y ?? 0, w, h);

        Activated += OnWindowFocused;
        Deactivated += OnWindowUnfocused;
        Exiting += OnExitingWindow;
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    private static bool Name()
    {
        WindowIdentity.BeforeWindow();
        return true;
    }

    public GameApp app => _home;
    /// <summary>0 after a normal run; 1 when the screenshot could not be written.</summary>
    public int exitCode { get; private set; }
    /// <summary>Where the view sits in the window now (back-buffer pixels).</summary>
    public Letterbox letterbox => _letterbox;
    public DrawListRenderer? renderer => _renderer;
    /// <summary>Whether MonoGame audio started; false means the game is silent.</summary>
    public DesktopAudio audio { get; private set; } = DesktopAudio.Silent("not started yet");
    public bool isFullscreen => _fullscreen;
    /// <summary>Lists drawn over the world, in this order, each in its own space (see <see cref="IDrawOverlay"/>).</summary>
    public List<IDrawOverlay> overlays { get; } = new() { new CanvasOverlay() };
    /// <summary>Frames run so far.</summary>
    public int frameCount => _frame;

    /// <summary>The first window's client size: asked, else remembered, else 540 × 960, shrunk to fit the screen.</summary>
    private (int w, int h) ChooseFirstWindow()
    {
        int w = HostOptions.DefaultWidth, h = HostOptions.DefaultHeight;
        if (_options.WindowSize is { } asked) (w, h) = asked;
        else if (_saved != null) (w, h) = (_saved.width, _saved.height);
        if (_options.ExactSize) return (w, h);

        var areas = SdlNative.UsableAreas();
        ScreenArea? area = null;
        bool keepPlace = false;
        if (_saved != null && _options.WindowSize == null)
        {
            area = WindowPlacement.AreaShowing(_saved.x, _saved.y, _saved.width, areas);
            keepPlace = area != null;
        }
        if (area == null && areas.Count > 0) area = areas[0];
        if (area == null)
        {
            // Without the usable area, assume that panels and task bars take a tenth of the display's height.
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            area = new ScreenArea(0, 0, mode.Width, mode.Height * 9 / 10);
        }
        var fitted = WindowPlacement.FitToArea(w, h, area.Value, TitleBarAllowance);
        if (fitted != (w, h)) _app.log.Info($"Window: {w}x{h} does not fit the screen's {area.Value.width}x{area.Value.height}; opening at {fitted.width}x{fitted.height}.");
        (w, h) = fitted;
        _openAt = keepPlace ? (_saved!.x, _saved.y) : WindowPlacement.CentreIn(w, h, area.Value, TitleBarAllowance);
        return (w, h);
    }

    protected override void Initialize()
    {
        base.Initialize();
        WindowIdentity.SetIcon(Window.Handle, _app.content, _app.log);
        if (_openAt is { } at) Window.Position = new Point(at.x, at.y);
        var cb = Window.ClientBounds;
        _windowed = new ScreenArea(cb.X, cb.Y, cb.Width, cb.Height);
        UpdateTouchSize();
        // A remembered fullscreen is applied once the window is up (see Update).
        _fullscreenAtStart = _saved is { fullscreen: true } && _options.WindowSize == null;
    }

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice, _app.log);
        audio = _options.StartAudio ? DesktopAudio.Start(_app.log) : DesktopAudio.Silent("audio is off for this run");
        // The game's sounds play through MonoGame when a device answered; otherwise the silent backend stays
        // (the probe above has already said why, once).
        if (audio.available) _app.audio = MonoGameAudioBackend.Create(_app.log);
    }

    protected override void Update(GameTime gameTime)
    {
        // A frame whose draw did not come (MonoGame skipped it) ends now, undrawn, before anything else.
        if (_open != OpenFrame.None) FinishFrame();
        if (_stop.requested) { Exit(); return; }
        if (!_windowReady && !ProbeWindowReady()) return;
        if (_placeWhenReady)
        {
            // Again now that the window is up: a window manager that had not framed the window yet when it
            // was first placed puts the frame, not the client area, at the position (and the window would
            // creep down by a title bar each launch).
            _placeWhenReady = false;
            if (_openAt is { } at && !_fullscreen)
            {
                var cb = Window.ClientBounds;
                if (cb.X != at.x || cb.Y != at.y) Window.Position = new Point(at.x, at.y);
            }
        }
        if (_fullscreenAtStart)
        {
            // Once the window is up (before, the switch can be lost); then wait for the new surface in turn.
            _fullscreenAtStart = false;
            SetFullscreen(true);
            _windowReady = false;
            _readyProbes = 0;
            _drewThisFrame = false;
            return;
        }
        float dt = _options.FixedFrameTime ?? (float)gameTime.ElapsedGameTime.TotalSeconds;
        _vibration?.Update();

        UpdateLetterbox();
        var frame = SampleInput();
        if (_input.toggleFullscreen)
        {
            SetFullscreen(!_fullscreen);
            UpdateLetterbox();
        }

        if (_watching == null && _home.TakeWatchRequest() is string wanted) StartWatching(wanted);
        if (_watching != null)
        {
            // The back key (Escape) or the replay's end comes back to the player's own game.
            if (frame.backPressed || _watching.driver.finished) { StopWatching(); base.Update(gameTime); return; }
            // The frames before the watched run are played at once, without drawing.
            for (int i = 0; i < 2000 && _watching.driver.frame < _watching.from && !_watching.driver.finished; i++) _watching.driver.Step(1f / 60f);
            _watching.driver.Next(ref dt, ref frame);
            _drewThisFrame = false;
            _app.UpdateFrame(dt, frame);
            _open = OpenFrame.Watched;
            base.Update(gameTime);
            return;
        }

        if (_options.Driver is { } driver)
        {
            // Any key or click of the player's own ends the autopilot's play; a replay ignores the player.
            if (driver.autoplaying && Vorlick.Game.Records.SessionDriver.PlayerActed(frame)) driver.StopAutoplay();
            driver.Next(ref dt, ref frame);
        }

        _drewThisFrame = false;
        _updateStarted = Stopwatch.GetTimestamp();
        if (_options.FrameStats != null) _updateCpu = Diagnostics.ThreadClock.CpuMs();
        _app.UpdateFrame(dt, frame);
        _updateEnded = Stopwatch.GetTimestamp();
        _open = OpenFrame.Home;
        _frameTime = dt;
        base.Update(gameTime);
    }

    /// <summary>Which frame Update began and Draw has not ended yet.</summary>
    private enum OpenFrame { None, Home, Watched }
    private OpenFrame _open;
    private float _frameTime;

    /// <summary>The frame that Update began: drawn, then ended (the host's draw between the frame's update and its end).</summary>
    protected override void Draw(GameTime gameTime)
    {
        if (_open != OpenFrame.None)
        {
            DrawFrame(_app.frameScene!);
            FinishFrame();
        }
        base.Draw(gameTime);
    }

    /// <summary>
    /// Ends the open frame (routines waiting for the end of the frame, the destroy flush, a scene change),
    /// then for the player's own game counts it and checks what ends the run of the window: the driver's end,
    /// the time or frame limit (with the screenshot of the last drawn frame), the game's quit.
    /// </summary>
    private void FinishFrame()
    {
        var open = _open;
        _open = OpenFrame.None;
        _app.EndFrame();
        if (open != OpenFrame.Home) return;
        _options.Meter?.AfterFrame(_app);
        _frame++;
        _gameTime += _frameTime;
        if (_options.Driver is { finished: true } || (_options.Seconds is double limit && _gameTime >= limit)) Exit();

        if (_options.Frames is int n && _frame >= n)
        {
            if (_options.ScreenshotPath != null) exitCode = TakeScreenshot(_options.ScreenshotPath) ? 0 : 1;
            Exit();
        }
        if (_app.quitRequested) Exit();
    }

    /// <summary>
    /// Before the first game frame: whether the window system has given the window its full size yet. Until
    /// it has, the drawable surface can still have the size the window was made with, and the part of the
    /// view beyond it would be lost (a screenshot of the first frames would be cut). The probe clears the
    /// back buffer to a marker colour and reads back its far corner; a frame is presented between probes,
    /// which is when the surface takes the new size.
    /// </summary>
    private bool ProbeWindowReady()
    {
        var device = GraphicsDevice;
        var pp = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        device.Clear(ProbeColor);
        _probePixel[0] = XnaColor.Transparent;
        try { device.GetBackBufferData(new Rectangle(pp.BackBufferWidth - 1, 0, 1, 1), _probePixel, 0, 1); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException) { _probePixel[0] = ProbeColor; }
        device.Clear(XnaColor.Black);
        _readyProbes++;
        if (_probePixel[0] == ProbeColor) { _windowReady = true; return true; }
        if (_readyProbes < MaxReadyProbes) { _drewThisFrame = false; return false; }
        _app.log.Warning($"Window: the window system did not confirm a {pp.BackBufferWidth}x{pp.BackBufferHeight} surface after {_readyProbes} frames; drawing anyway.");
        _windowReady = true;
        return true;
    }

    private double _gameTime;

    private InputFrame SampleInput()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var cb = Window.ClientBounds;
        var scale = cb.Width > 0 && cb.Height > 0
            ? new System.Numerics.Vector2((float)pp.BackBufferWidth / cb.Width, (float)pp.BackBufferHeight / cb.Height)
            : System.Numerics.Vector2.One;
        return _input.Sample(_letterbox, scale);
    }

    private void UpdateLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var lb = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (lb.isEmpty) return; // minimised: keep the last view so the game's screen does not collapse
        _letterbox = lb;
        var screen = _app.screen;
        if (screen.width != lb.width || screen.height != lb.height) screen.Set(lb.width, lb.height);
    }

    /// <summary>
    /// The host's draw, between the frame's update and its end: black over the whole window, then in the
    /// letterboxed view the camera's background, the world through the main camera, and the overlays.
    /// </summary>
    private void DrawFrame(Scene scene)
    {
        var renderer = _renderer;
        if (renderer == null) return;
        _drawStarted = Stopwatch.GetTimestamp();
        var device = GraphicsDevice;
        var pp = device.PresentationParameters;
        renderer.BeginFrame();
        var lb = _letterbox;
        bool showView = !lb.isEmpty && lb.windowWidth == pp.BackBufferWidth && lb.windowHeight == pp.BackBufferHeight;
        var camera = showView ? Camera.Main(scene) : null;
        var world = camera != null ? scene.GetSystem<RenderSystem>().BuildWorld(camera) : null;
        _drawBuilt = Stopwatch.GetTimestamp();

        device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        device.Clear(XnaColor.Black);
        if (showView)
        {
            device.Viewport = new Viewport(lb.x, lb.y, lb.width, lb.height);
            var bg = camera?.backgroundColor ?? Engine.Color.Black;
            renderer.Fill(new XnaColor(bg.r, bg.g, bg.b, 1f));
            if (world != null)
            {
                var toView = ViewTransforms.WorldToView(world, lb.width, lb.height, out var shift);
                renderer.Draw(world, toView, shift);
            }
            for (int i = 0; i < overlays.Count; i++)
            {
                var list = overlays[i].Collect(scene, out var area);
                if (list == null || list.count == 0 || area.width <= 0 || area.height <= 0) continue;
                renderer.Draw(list, ViewTransforms.AreaToView(area, lb.width, lb.height));
            }
            device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        _drawSubmitted = Stopwatch.GetTimestamp();
        if (_options.FrameStats != null) _submittedCpu = Diagnostics.ThreadClock.CpuMs();
        _drewThisFrame = true;
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_drewThisFrame && (_options.FrameDrawn != null || _options.FrameStats != null))
        {
            long presented = Stopwatch.GetTimestamp();
            double toMs = 1000.0 / Stopwatch.Frequency;
            _options.FrameDrawn?.Invoke(new DrawTiming((_drawBuilt - _drawStarted) * toMs, (_drawSubmitted - _drawStarted) * toMs, (presented - _drawStarted) * toMs));
            // The frame's own work: the update of the player's game that began it (when it had one) and its draw.
            bool updated = _updateStarted != 0 && _updateStarted < _drawStarted;
            _options.FrameStats?.Record(updated ? (_updateEnded - _updateStarted) * toMs : 0, (_drawBuilt - _drawStarted) * toMs,
                (_drawSubmitted - _drawBuilt) * toMs, (presented - _drawSubmitted) * toMs, updated ? _submittedCpu - _updateCpu : 0);
            _updateStarted = 0;
        }
        if (_options.LimitFrameRate) _limiter.Wait(FrameLimiter.CapFor(_app.targetFrameRate));
    }

    /// <summary>Saves what the window shows (the whole back buffer, bars included) as a PNG.</summary>
    private bool TakeScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var pixels = new XnaColor[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            var rgba = new byte[w * h * 4];
            for (int i = 0, o = 0; i < pixels.Length; i++, o += 4)
            {
                var c = pixels[i];
                rgba[o] = c.R; rgba[o + 1] = c.G; rgba[o + 2] = c.B; rgba[o + 3] = 255; // the window is opaque
            }
            Png.Write(path, w, h, rgba);
            _app.log.Info($"Screenshot: {w}x{h} after {_frame} frames saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _app.log.Error($"Screenshot: could not save {path}: {e.Message}");
            return false;
        }
    }

    // ---------------- Window ----------------

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var cb = Window.ClientBounds;
        if (cb.Width <= 0 || cb.Height <= 0) return;
        // MonoGame resizes the back buffer itself; keep its preferred size in step so that a later
        // ApplyChanges does not snap the window back.
        _graphics.PreferredBackBufferWidth = cb.Width;
        _graphics.PreferredBackBufferHeight = cb.Height;
        if (!_fullscreen) _windowed = new ScreenArea(cb.X, cb.Y, cb.Width, cb.Height);
        UpdateTouchSize();
    }

    private void UpdateTouchSize()
    {
        var cb = Window.ClientBounds;
        if (cb.Width <= 0 || cb.Height <= 0) return;
        TouchPanel.DisplayWidth = cb.Width;
        TouchPanel.DisplayHeight = cb.Height;
    }

    /// <summary>Borderless fullscreen on the window's display, or back to the window as it was.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on)
        {
            var cb = Window.ClientBounds;
            _windowed = new ScreenArea(cb.X, cb.Y, cb.Width, cb.Height);
            var display = SdlNative.DisplayBoundsOf(Window.Handle);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.HardwareModeSwitch = false;
            _graphics.IsFullScreen = true;
            _graphics.PreferredBackBufferWidth = display?.width ?? mode.Width;
            _graphics.PreferredBackBufferHeight = display?.height ?? mode.Height;
            _fullscreen = true; // before the resize events, so they do not take the screen for the windowed size
            _graphics.ApplyChanges();
        }
        else
        {
            var back = _windowed;
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = back.width;
            _graphics.PreferredBackBufferHeight = back.height;
            _fullscreen = false;
            _graphics.ApplyChanges();
            Window.Position = new Point(back.x, back.y);
            _windowed = back;
        }
        UpdateTouchSize();
    }

    private void SavePlacement()
    {
        if (!_options.RememberWindow) return;
        if (!_fullscreen)
        {
            var cb = Window.ClientBounds;
            if (cb.Width > 0 && cb.Height > 0) _windowed = new ScreenArea(cb.X, cb.Y, cb.Width, cb.Height);
        }
        if (_windowed.width < LaunchOptions.MinWindowSide || _windowed.height < LaunchOptions.MinWindowSide) return;
        try
        {
            new WindowPlacement { x = _windowed.x, y = _windowed.y, width = _windowed.width, height = _windowed.height, fullscreen = _fullscreen }
                .Save(_placementPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _app.log.Warning($"Window: could not remember the window's placement in {_placementPath}: {e.Message}");
        }
    }

    // ---------------- Watching a replay ----------------

    private void StartWatching(string path)
    {
        var watching = _options.Watch?.Invoke(path);
        if (watching == null) return;
        _home.Pause(true);
        _watching = watching;
        _app = watching.app;
        _home.log.Info($"Watching the replay {path} from frame {watching.from}");
    }

    private void StopWatching()
    {
        var watching = _watching;
        if (watching == null) return;
        _watching = null;
        _app = _home;
        watching.Dispose();
        _home.Pause(false);
        _home.log.Info("Watching ended; back to the game");
    }

    // ---------------- Focus and closing ----------------

    private void OnWindowFocused(object? sender, EventArgs e)
    {
        _everActive = true;
        if (!_pausedByFocus) return;
        _pausedByFocus = false;
        _app.recorder?.Pause(false);
        _app.Pause(false);
    }

    private void OnWindowUnfocused(object? sender, EventArgs e)
    {
        // A window that never had focus was never "left": no pause for it.
        if (!_everActive || _pausedByFocus || _closed || _options.Replaying) return;
        _pausedByFocus = true;
        _vibration?.Stop();
        _app.recorder?.Pause(true);
        _app.Pause(true);
    }

    private void OnExitingWindow(object? sender, EventArgs e)
    {
        if (_closed) return;
        _closed = true;
        _vibration?.Stop();
        if (_open != OpenFrame.None)
        {
            // A frame that began and was never drawn ends before the game closes.
            _open = OpenFrame.None;
            try { _app.EndFrame(); }
            catch (Exception ex) { _app.log.Error($"Ending the last frame failed: {ex}"); }
        }
        if (_watching != null) { _watching.Dispose(); _watching = null; _app = _home; }
        if (_renderer != null) _app.log.Info(_renderer.Describe());
        try { _app.Close(); }
        catch (Exception ex) { _app.log.Error($"Closing the game failed: {ex}"); }
        SavePlacement();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _input.Dispose();
            if (_ownsStop) _stop.Dispose();
            _renderer?.Dispose();
            (_app.audio as IDisposable)?.Dispose();
            _renderer = null;
        }
        base.Dispose(disposing);
    }
}
