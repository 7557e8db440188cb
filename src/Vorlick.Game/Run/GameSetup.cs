using Vorlick.Engine;

namespace Vorlick.Game.Run;

/// <summary>
/// A tool the host composes into the game from an assembly of its own: it may take the scenes' place when
/// the launch asks for it (the map editor, the gallery) or add to the game scene once it is built (the demo
/// screens). The game itself names no tool.
/// </summary>
public interface IGameTool
{
    /// <summary>Registers this tool's scenes instead of the game's own when the launch asks for them; true when it did.</summary>
    /// <param name="gameScene">Builds the game scene as <see cref="GameSetup"/> registers it (with every tool's additions).</param>
    bool ConfigureScenes(GameApp app, Action<Scene> gameScene);

    /// <summary>The game scene has been built (before its first frame).</summary>
    void GameSceneBuilt(Scene scene);
}

/// <summary>
/// Registers the game's scenes with the application: the boot scene first, then the game scene. A tool
/// (the map editor with --editor, the gallery with --gallery) may register its own scenes instead.
/// </summary>
public static class GameSetup
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 1;

    /// <summary>The game's own scenes, with no tools.</summary>
    public static void Configure(GameApp app) => Configure(app, Array.Empty<IGameTool>());

    public static void Configure(GameApp app, IReadOnlyList<IGameTool> tools)
    {
        Action<Scene> gameScene = tools.Count == 0 ? GameScene.Build : s =>
        {
            GameScene.Build(s);
            for (int i = 0; i < tools.Count; i++) tools[i].GameSceneBuilt(s);
        };
        for (int i = 0; i < tools.Count; i++)
            if (tools[i].ConfigureScenes(app, gameScene)) return;
        app.AddScene("Intro", BootScene.Build);
        app.AddScene("Game", gameScene);
    }

    /// <summary>True when the launch has the switch --<paramref name="name"/>.</summary>
    public static bool Launched(GameApp app, string name) => app.launchArguments.TryGetValue(name, out var v) && v == "1";
}
