using Vorlick.Engine;
using Vorlick.Game.SavedData;
using Vorlick.Game.Maps;
using Vorlick.Game.Run;
using Vorlick.Game.Players;

namespace Vorlick.Editor;

/// <summary>
/// The editor's test play: the game scene with the piece being edited as its only stage (one piece), a
/// store of saved data of its own (the player's saved game is never touched), runs that start by
/// themselves, no tutorial, and Escape back to the editor.
/// </summary>
public sealed class EditorPlay : Component
{
    /// <summary>The stage table's name of the piece being played ("Map_" + this is its map name).</summary>
    public const string PieceName = "EditorPiece";
    /// <summary>Folder of the test play's saved data, inside the data folder; emptied at every test play.</summary>
    public const string StoreFolder = "editor-test-play";

    public int editorSceneIndex;

    /// <summary>Builds the game scene around the session's piece.</summary>
    public static void Build(Scene scene, EditorSession session, int editorSceneIndex)
    {
        string? store = scene.app != null ? Path.Combine(scene.app.dataDirectory, StoreFolder) : null;
        if (store != null)
        {
            try { if (Directory.Exists(store)) Directory.Delete(store, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { scene.log.Warning($"Test play: cannot empty {store}: {e.Message}"); }
        }
        GameScene.Build(scene);
        var map = scene.FindComponent<MapManager>() ?? throw new InvalidOperationException("the game scene has no MapManager");
        map.StageDB = new StageMap { dataArray = new[] { new StageMapData { Stage = new[] { PieceName } } } };
        map.UseRecords("Map_" + PieceName, session.records ?? Array.Empty<Map>());
        var data = scene.FindComponent<DataManager>() ?? throw new InvalidOperationException("the game scene has no DataManager");
        if (store != null) data.storeFolder = store;
        scene.CreateObject("EditorPlay").AddComponent<EditorPlay>().editorSceneIndex = editorSceneIndex;
    }

    protected override void Update()
    {
        if (input.backPressed)
        {
            scene.app?.LoadScene(editorSceneIndex);
            return;
        }
        var data = DataManager.instance;
        // Clearing the stage would move on to a stage this table does not have: stay on the piece.
        if (data.nowStage != 0) data.nowStage = 0;
        var gm = GameManager.instance;
        var tutorial = TutorialManager.instance;
        if (tutorial.isStart) tutorial.isStart = false;
        if (gm.GameState == eGameState.Main && !MapManager.instance.IsResetting) gm.GameIntroStart();
    }
}
