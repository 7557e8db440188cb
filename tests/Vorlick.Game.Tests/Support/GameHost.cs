using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Support;

/// <summary>The real game on the headless runner: a temporary data folder, a memory log, a settable clock.</summary>
public sealed class GameHost : IDisposable
{
    public readonly MemoryLogSink Log = new();
    public readonly string DataDir;
    public readonly FixedClock Clock = new(new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Local));
    public readonly GameApp App;
    public readonly HeadlessRunner Runner;
    private readonly bool _ownsDir;

    /// <param name="contentDir">A content folder of the test's own (see <see cref="OwnContent"/>); the shared one by default.</param>
    public GameHost(int seed = 1234, string? dataDir = null, float frameTime = 1f / 60f, string? contentDir = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "vorlick-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        var platform = new PlatformServices { clock = Clock };
        App = new GameApp(new Logger(Log), new ContentStore(contentDir ?? OwnContent.SharedRoot), DataDir, seed, platform);
        GameSetup.Configure(App);
        Runner = new HeadlessRunner(App, frameTime);
    }

    /// <summary>Loads the game scene directly (skipping the boot splash) and runs its first frame.</summary>
    public Scene StartGameScene()
    {
        var s = App.LoadSceneNow(GameSetup.GameSceneIndex);
        Runner.Step();
        return s;
    }

    public Scene Scene => App.scene!;

    public void Dispose()
    {
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
