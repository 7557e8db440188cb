using Vorlick.Engine;
using Vorlick.Game.Autoplay;
using Vorlick.Game.Run;

namespace Vorlick.Game.Records;

/// <summary>
/// Chooses each frame's time step and input for a session that a person is not playing: the autopilot's
/// input, or a replay's recorded frames (with its view size changes and pauses applied before the frames
/// they came before). Whatever the input's source, the application's recorder, when there is one, records
/// the frame before it runs.
/// </summary>
public sealed class SessionDriver
{
    private readonly GameApp _app;
    private readonly Replay? _replay;
    private readonly bool _autoplay;
    private readonly bool _endless;
    private readonly AutopilotProfile _profile;
    private readonly int _seed;
    private Autopilot? _pilot;
    private Scene? _pilotScene;
    private int _frame;
    private int _event;

    /// <summary>
    /// The autopilot (when <paramref name="autoplay"/>) plays at the skill of <paramref name="profile"/>, its
    /// slips drawn from <paramref name="seed"/>; a replay plays back <paramref name="replay"/>.
    /// </summary>
    public SessionDriver(GameApp app, bool autoplay, bool endless, Replay? replay,
        AutopilotProfile profile = AutopilotProfile.Expert, int seed = 0, bool attract = false)
    {
        _attract = attract && replay == null;
        _profile = profile;
        _seed = seed;
        _app = app;
        _autoplay = autoplay;
        _endless = endless;
        _replay = replay;
        if (replay != null) { _width = replay.width; _height = replay.height; app.screen.Set(_width, _height); }
    }

    private int _width, _height;

    /// <summary>The autopilot is playing (until <see cref="StopAutoplay"/>).</summary>
    public bool autoplaying => _autoplay && !_stopped;
    private bool _stopped;

    /// <summary>The player took over: the autopilot plays no more and the player's own input goes through.</summary>
    public void StopAutoplay() => _stopped = true;

    /// <summary>The replay has no frames left (never for the autopilot or a player).</summary>
    public bool finished => _replay != null && _frame >= _replay.frameCount;
    /// <summary>Frames chosen so far.</summary>
    public int frame => _frame;
    public Autopilot? autopilot => _pilot;

    /// <summary>Picks the next frame's time step and input (a player's own input is kept when neither source applies).</summary>
    public void Next(ref float dt, ref InputFrame input)
    {
        if (_replay != null)
        {
            while (_event < _replay.events.Count && _replay.events[_event].frame <= _frame)
            {
                var (_, kind, a, b) = _replay.events[_event++];
                if (kind == 2) { _width = a; _height = b; }
                else if (kind == 3) _app.Pause(a != 0);
                else if (kind == 4 && _app.scene?.Get<GameManager>() is { } gm)
                {
                    // The attract mode's requests, at the frames they came: the demo's frames hold the input the
                    // game saw, so that the runs after it replay as they were played.
                    if (a != 0) gm.StartDemo();
                    else gm.EndDemo();
                }
            }
            // The recorded view size holds whatever the window's size is, so that presses land where they did.
            if (_app.screen.width != _width || _app.screen.height != _height) _app.screen.Set(_width, _height);
            if (_frame < _replay.frameCount)
            {
                dt = _replay.times[_frame];
                input = _replay.inputs[_frame];
            }
        }
        else if (autoplaying && _app.scene != null)
        {
            if (!ReferenceEquals(_pilotScene, _app.scene))
            {
                _pilotScene = _app.scene;
                _pilot = new Autopilot(_app.scene, _endless, _profile, _seed);
            }
            input = _pilot!.Next(dt);
        }
        else if (_attract) Attract(dt, ref input);
        _frame++;
        _app.recorder?.Frame(dt, input, _app.screen.width, _app.screen.height);
    }

    /// <summary>Picks the next frame and runs it.</summary>
    public void Step(float dt) => Step(dt, InputFrame.Idle(new System.Numerics.Vector2(_app.screen.width * 0.5f, _app.screen.height * 0.5f)));

    /// <summary>Picks the next frame, with <paramref name="input"/> as the player's own, and runs it.</summary>
    public void Step(float dt, InputFrame input)
    {
        Next(ref dt, ref input);
        _app.Step(dt, input);
    }

    // ---------------- The attract mode ----------------

    /// <summary>Seconds without input on the main screen before the demo starts by itself.</summary>
    public const float DemoAfterSeconds = 60f;
    private readonly bool _attract;
    private float _idle;
    private Autopilot? _demoPilot;
    private Scene? _demoScene;

    /// <summary>Seconds the main screen has stood without input (0 elsewhere and during the demo).</summary>
    public float idleSeconds => _idle;

    /// <summary>Any key, click, wheel turn or typed text of the player's own in <paramref name="f"/>.</summary>
    public static bool PlayerActed(in InputFrame f) =>
        f.pointerDown || f.backPressed || f.keysPressed != GameKeys.None || f.editKeysPressed != EditKeys.None
        || f.wheelDelta != 0 || !string.IsNullOrEmpty(f.typedText) || f.altPointerHeld;

    /// <summary>
    /// The attract mode, in a window session that a person plays: after <see cref="DemoAfterSeconds"/> on the
    /// main screen without input the demo starts, and the autopilot plays at the casual profile's skill; any key
    /// or click of the player's ends it (that press goes no further), and until the main screen is back the
    /// game sees no input.
    /// </summary>
    private void Attract(float dt, ref InputFrame input)
    {
        var scene = _app.scene;
        var gm = scene?.Get<GameManager>();
        if (scene == null || gm == null) { _idle = 0f; return; }
        bool acted = PlayerActed(input);
        if (gm.isDemo)
        {
            _idle = 0f;
            if (acted && !gm.isDemoEnding)
            {
                gm.EndDemo();
                _app.recorder?.Demo(false);
            }
            if (gm.isDemoEnding)
            {
                input = InputFrame.Idle(input.pointerPosition);
                return;
            }
            if (!ReferenceEquals(_demoScene, scene) || _demoPilot == null)
            {
                _demoScene = scene;
                _demoPilot = new Autopilot(scene, gm.isInfinite, AutopilotProfile.Casual, _seed);
            }
            input = _demoPilot.Next(dt);
            return;
        }
        _demoPilot = null;
        if (acted || gm.GameState != eGameState.Main) { _idle = 0f; return; }
        _idle += dt;
        if (_idle < DemoAfterSeconds) return;
        _idle = 0f;
        gm.StartDemo();
        _app.recorder?.Demo(true);
    }
}
