using Vorlick.Game.Maps;



namespace Vorlick.Editor;

/// <summary>
/// What the editor keeps while its scene is left for a test play and built again: the piece, the file
/// names, the view, the chosen tool and the history. One session belongs to one application.
/// </summary>
public sealed class EditorSession
{
    /// <summary>The piece being edited, or null before the first edit.</summary>
    public Map[]? records;
    public string saveName = "Map_New";
    public string loadName = "Map_New";
    /// <summary>The lowest row in view.</summary>
    public float viewRow = -2f;
    public EditorTool tool = EditorTool.Trunk;
    /// <summary>Which of the game's own pieces the piece chooser shows.</summary>
    public int pieceIndex;
    public readonly EditorHistory history = new();
    /// <summary>The test play asked for on the command line has been started.</summary>
    public bool autoPlayed;
}
