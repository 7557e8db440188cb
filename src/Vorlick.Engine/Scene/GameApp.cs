namespace Vorlick.Engine;

/// <summary>
/// The running application: its scenes by build index, the current scene, the log, the random generator,
/// the content folder, the data folder and the platform services. Hosts drive it one frame at a time: the
/// window calls <see cref="UpdateFrame"/>, draws <see cref="frameScene"/> in its own draw, then calls
/// <see cref="EndFrame"/>; the headless runners call <see cref="Step"/>, which does both without drawing.
/// </summary>
public sealed class GameApp
{
    private readonly List<(string name, Action<Scene> build)> _scenes = new();
    private int _pendingScene = -1;

    public GameApp(Logger log, ContentStore content, string dataDirectory, int seed, PlatformServices? platform = null)
    {
        this.log = log;
        this.content = content;
        this.dataDirectory = dataDirectory;
        random = new GameRandom(seed);
        this.platform = platform ?? new PlatformServices();
    }

    public Logger log { get; }
    public ContentStore content { get; }
    public string dataDirectory { get; }
    public GameRandom random { get; }
    public PlatformServices platform { get; }
    public ScreenInfo screen { get; } = new();

    /// <summary>Where the scenes' audio sources play; the host sets the device's backend before the first scene loads.</summary>
    public IAudioBackend audio { get; set; } = new SilentAudioBackend();
    public Scene? scene { get; private set; }
    public int sceneIndex { get; private set; } = -1;

    /// <summary>The frame-rate cap the game asked for (the host honours it); 0 means the host's default.</summary>
    public int targetFrameRate { get; set; }

    /// <summary>Set when the game asked to quit; the host closes the window after the frame.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Extra values handed over by the command line or the test (e.g. a push message).</summary>
    public Dictionary<string, string> launchArguments { get; } = new(StringComparer.Ordinal);

    /// <summary>Records the session's frames when set (for replays and kept runs).</summary>
    public ReplayRecorder? recorder { get; set; }

    /// <summary>Adds a scene under the next build index.</summary>
    public int AddScene(string name, Action<Scene> build)
    {
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int sceneCount => _scenes.Count;

    /// <summary>Loads a scene at once (the first scene, or a test's).</summary>
    public Scene LoadSceneNow(int index)
    {
        if (index < 0 || index >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
        var (name, build) = _scenes[index];
        scene = new Scene(name, this);
        sceneIndex = index;
        scene.MakeCurrent();
        scene.Build(build);
        return scene;
    }

    /// <summary>Replaces the current scene with scene <paramref name="index"/> after the current frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
        _pendingScene = index;
    }

    /// <summary>
    /// The scene whose frame has begun (<see cref="UpdateFrame"/>) and not yet ended (<see cref="EndFrame"/>):
    /// the one the host draws; null between frames.
    /// </summary>
    public Scene? frameScene => _frameScene;
    private Scene? _frameScene;

    /// <summary>
    /// Begins a frame of the current scene (loading the first scene when none is loaded) and runs it up to the
    /// draw (<see cref="Scene.UpdateFrame"/>); the host then draws <see cref="frameScene"/> and calls
    /// <see cref="EndFrame"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The last frame has not ended.</exception>
    public void UpdateFrame(float frameTime, in InputFrame input)
    {
        if (_frameScene != null) throw new InvalidOperationException($"UpdateFrame called again before EndFrame: the frame of scene '{_frameScene.name}' has not ended");
        if (scene == null) LoadSceneNow(0);
        var running = scene!;
        running.UpdateFrame(frameTime, input);
        _frameScene = running;
    }

    /// <summary>Ends the frame that <see cref="UpdateFrame"/> began (<see cref="Scene.EndFrame"/>), then makes a scene change that it asked for.</summary>
    /// <exception cref="InvalidOperationException">No frame has begun.</exception>
    public void EndFrame()
    {
        var running = _frameScene ?? throw new InvalidOperationException("EndFrame called without UpdateFrame: no frame has begun");
        _frameScene = null;
        running.EndFrame();
        if (_pendingScene >= 0)
        {
            int next = _pendingScene;
            _pendingScene = -1;
            LoadSceneNow(next);
        }
    }

    /// <summary>Runs one whole frame without drawing (<see cref="UpdateFrame"/>, then <see cref="EndFrame"/>): the headless hosts' frame.</summary>
    public void Step(float frameTime, in InputFrame input)
    {
        UpdateFrame(frameTime, input);
        EndFrame();
    }

    /// <summary>
    /// The application was paused (it lost the foreground) or resumed. The scene's sounds pause with it,
    /// except those marked to ignore a pause, and every active component hears it.
    /// </summary>
    public void Pause(bool paused)
    {
        if (scene == null) return;
        if (scene.TryGetSystem<AudioSystem>(out var audioSystem)) audioSystem.paused = paused;
        scene.BroadcastApplicationPause(paused);
    }

    /// <summary>The application is closing: every component hears it (the game saves here).</summary>
    public void Close() => scene?.BroadcastApplicationQuit();

    public void Quit() => quitRequested = true;

    /// <summary>
    /// A replay file the player asked to watch (from the records), for the host to play and then come back
    /// to this game; null when none is waiting. A host that cannot show one leaves the request unanswered.
    /// </summary>
    public string? watchRequest { get; private set; }
    public void RequestWatch(string path) => watchRequest = path;
    /// <summary>The waiting request, taken (null when none).</summary>
    public string? TakeWatchRequest() { var p = watchRequest; watchRequest = null; return p; }
}
