/*
 * Starts the game application in editor mode for the editor tests and gives them short ways to its
 * parts. The constructor builds the app on a fresh data folder, registers MapEditorTool and steps
 * two frames, after which Editor and Desk can be used. Pixel and CellPixel turn map places into
 * pointer positions, and Dispose removes the folder.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Tests.Support;
using Vorlick.Game.Maps;
using Vorlick.Editor;
using Vorlick.Game.Run;

namespace Vorlick.Game.Tests.Editor;

/// <summary>The application started with --editor on the headless runner, with a data folder of its own.</summary>
public sealed class EditorHost : IDisposable
{
    public readonly MemoryLogSink Log = new();
    /// <summary>
    /// The new GUID keeps hosts that run side by side out of each other's files.
    /// </summary>
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "vorlick-editor-" + Guid.NewGuid().ToString("N"));
    public readonly GameApp App;
    public readonly HeadlessRunner Runner;

    public EditorHost()
    {
        Directory.CreateDirectory(DataDir);
        App = new GameApp(new Logger(Log), new ContentStore(OwnContent.SharedRoot), DataDir, 99, new PlatformServices());
        App.launchArguments["editor"] = "1";
        GameSetup.Configure(App, new IGameTool[] { new MapEditorTool() });
        Runner = new HeadlessRunner(App);
        Runner.Step(2);
    }

    public MapEditor Editor => MapEditor.instance!;
    public EditorDesk Desk => Runner.Find("MapEditor")!.GetComponent<EditorDesk>()!;

    /// <summary>The pixel of the view where a world point is drawn.</summary>
    public Vector2 Pixel(float x, float y)
    {
        // The result depends on where the camera stands now, so a pixel must be worked out again
        // after scrolling.
        var p = Camera.Main(App.scene!)!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of a cell on the screen.</summary>
    public Vector2 CellPixel(int column, int row) => Pixel((column + 0.5f) * 1.8f, row + 0.5f);

    public string MapFile(string name) => Path.Combine(DataDir, "maps", name + ".json");

    public GameObject Place(PrefabType type, float x, float y, string? name = null)
    {
        var template = Editor.Items[(int)type]!;
        var go = App.scene!.Instantiate(template, new Vector3(x, y, 0), Editor.prefabMap!.transform);
        // Saving goes by the object's name, so the default is the template's own name; another one
        // makes an object that is not saved.
        go.name = name ?? template.name;
        return go;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so cleaning up does not fail a test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
