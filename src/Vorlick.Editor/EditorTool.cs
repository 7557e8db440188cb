using Vorlick.Engine;
using Vorlick.Game.Run;

namespace Vorlick.Editor;

/// <summary>With --editor the map editor takes the boot scene's place and the game scene becomes its test play.</summary>
public sealed class MapEditorTool : IGameTool
{
    /// <summary>The map editor's scene when the application was started with --editor.</summary>
    public const int EditorSceneIndex = 0;

    public bool ConfigureScenes(GameApp app, Action<Scene> gameScene)
    {
        if (!GameSetup.Launched(app, "editor")) return false;
        var session = new EditorSession();
        app.AddScene("Editor", s => EditorScene.Build(s, session));
        app.AddScene("TestPlay", s => EditorPlay.Build(s, session, EditorSceneIndex));
        return true;
    }

    public void GameSceneBuilt(Scene scene) { }
}
