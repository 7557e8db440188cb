/*
 * Builds the map editor's scene from nothing in one call to Build, which runs again whenever the
 * scene is loaded; what has to outlive that, such as the view and the file names, is read from the
 * EditorSession. Build first makes the camera, then the MapEditor with its tile assets, layers and
 * templates, and last the EditorDesk, which is handed to BuildInterface. The small helpers there
 * create the widgets, wire each button to a method of the desk and store in the desk those widgets
 * it has to reach later. No tiles or objects of a piece are placed here.
 */
using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Editor;

/// <summary>What the pointer does on the editor's grid.</summary>
public enum EditorTool
{
    /// <summary>
    /// The values follow this order and not the palette's: Banana is 9 here but has index 4 in
    /// Palette, and Magnet is 4 here but 5 there. A button's index therefore has to go through
    /// Palette to reach its tool.
    /// </summary>
    Trunk,
    Needle,
    BrokenDown,
    BrokenUp,
    Magnet,
    SpeedUp,
    Shield,
    Fever,
    Hedgehog,
    Banana,
    Erase,
}

/// <summary>
/// The map editor's scene, authored in code: the game's grid with its six tile layers and the object layer,
/// the tile assets and inert copies of the object templates, a camera over the four trunk columns, and the
/// interface around it (file names and commands at the top, the palette on the right, the piece chooser
/// and the status line at the bottom, row numbers on the left).
/// </summary>
public static class EditorScene
{
    /// <summary>Half the rows in view.</summary>
    public const float ViewHalfRows = 10f;
    /// <summary>x of the view's centre: the four trunk columns and the row numbers sit left of the palette.</summary>
    public const float ViewCentreX = 0.8f;
    /// <summary>
    /// The view is twice ViewHalfRows high, 20 rows, so 24 labels leave four to spare for rows cut
    /// by the edges.
    /// </summary>
    public const int RowLabelCount = 24;

    public static readonly Color Backdrop = Color.FromHex("#1D3B2A");
    public static readonly Color Panel = new(0.08f, 0.1f, 0.12f, 0.92f);
    public static readonly Color ButtonColor = Color.FromHex("#3C5A73");
    public static readonly Color ChosenColor = Color.FromHex("#E0A82E");
    /// <summary>
    /// Field paints this over the ButtonColor that Command has just given its image.
    /// </summary>
    public static readonly Color FieldColor = Color.FromHex("#101820");
    public static readonly Color FocusColor = Color.FromHex("#27475E");

    /// <summary>The tools in palette order, with their labels.</summary>
    public static readonly (EditorTool tool, string label)[] Palette =
    {
        (EditorTool.Trunk, "TRUNK"),
        (EditorTool.Needle, "NEEDLE"),
        (EditorTool.BrokenDown, "BROKEN"),
        (EditorTool.BrokenUp, "BROKEN UP"),
        (EditorTool.Banana, "BANANA"),
        (EditorTool.Magnet, "MAGNET"),
        (EditorTool.SpeedUp, "SPEED UP"),
        (EditorTool.Shield, "SHIELD"),
        (EditorTool.Fever, "FEVER"),
        (EditorTool.Hedgehog, "HEDGEHOG"),
        (EditorTool.Erase, "ERASE"),
    };

    /// <summary>
    /// Expects a scene without these objects, since everything is created and nothing is looked up.
    /// The editor's arrays must be complete before the scene is saved or loaded, because MapEditor
    /// works by position in tiles, tileMaps and Items.
    /// </summary>
    public static void Build(Scene scene, EditorSession session)
    {
        var art = GameArt.For(scene);
        var camObj = scene.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        // The session keeps the lowest row in view while the camera sits at the middle, hence the
        // added half height: a viewRow of -2 puts the camera at y 8 and the view spans -2 to 18.
        camObj.transform.localPosition = new Vector3(ViewCentreX, session.viewRow + ViewHalfRows, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = ViewHalfRows;
        cam.backgroundColor = Backdrop;

        var editorObj = scene.CreateObject("MapEditor");
        var editor = editorObj.AddComponent<MapEditor>();
        // MapEditor joins data folder, this path, the name and ".json" without adding separators,
        // so both the leading and the trailing one are needed: the name Map_New ends up as
        // Map_New.json inside the maps folder.
        editor.jsonPath = Path.DirectorySeparatorChar + "maps" + Path.DirectorySeparatorChar;
        editor.jsonSaveName = session.saveName;
        editor.jsonLoadName = session.loadName;
        // The order is that of TileType, by which MapEditor indexes this array. A tile's place
        // counted from 1 is also written to the map file as its reference, so Normal is 1 and
        // Broken_Up is 4; moving an entry changes what is saved. The Broken_Up name matters too,
        // as saving tells the two broken kinds apart by it.
        editor.tiles = new TileAsset?[]
        {
            new TileAsset("Normal", art.tiles.Get("tile_normal")),
            new TileAsset(StoredNames.Needle, art.tiles.Get("tile_needle")),
            new TileAsset("Broken_Down", art.tiles.Get("tile_broken_down")),
            new TileAsset("Broken_Up", art.tiles.Get("tile_broken_up")),
        };

        // The trunk columns, faintly, so the designer sees where tiles go.
        var white = Sprite.Whole(Texture.White, 1f, "white");
        var guides = scene.CreateObject("Guides", camObj.transform);
        // The guides hang on the camera and so follow it up and down. This offset cancels the
        // camera's x of 0.8 and its z of -10, which puts them at world x 0 and z 0, in line with
        // the grid. It holds only while the camera keeps its x at ViewCentreX.
        guides.transform.localPosition = new Vector3(-ViewCentreX, 0, 10);
        foreach (int column in MapContentChecker.TrunkColumns)
        {
            var g = scene.CreateObject("Column" + column, guides.transform);
            // A cell starts at its column number, so half a cell is added to reach its middle:
            // column 1 is centred at 1.5 cell widths. The strip is 0.1 narrower than the cell to
            // leave a gap, and 22 units high to overlap the 20 in view.
            g.transform.localPosition = new Vector3((column + 0.5f) * Grid.DefaultCellSize.X, 0, 0);
            g.transform.localScale = new Vector3(Grid.DefaultCellSize.X - 0.1f, ViewHalfRows * 2.2f, 1);
            var sr = g.AddComponent<SpriteRenderer>();
            sr.sprite = white;
            sr.color = new Color(1f, 1f, 1f, 0.07f);
            sr.sortingOrder = -40;
        }

        var root = scene.CreateObject("Map_Root");
        root.AddComponent<Grid>();
        // The position is the layer number saved in each tile's record, and it also decides the
        // kind: 0 to 3 are saved as Normal, 4 as Needle and 5 as one of the broken kinds.
        // Reordering the names would put loaded tiles on the wrong layers.
        string[] names = { "Line0", "Line1", "Line2", "Line3", StoredNames.Needle, "Broken" };
        editor.tileMaps = new TileLayer[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var go = scene.CreateObject(names[i], root.transform);
            editor.tileMaps[i] = go.AddComponent<TileLayer>();
            // Needles and broken tiles are drawn over the trunk lines. From back to front the
            // scene goes guides -40, lines -20, these -19, objects -10, check marks -5.
            go.AddComponent<TileLayerRenderer>().sortingOrder = i < 4 ? -20 : -19;
        }
        var objectLayer = scene.CreateObject("prefabMap", root.transform);
        objectLayer.AddComponent<TileLayer>();
        editor.prefabMap = objectLayer;

        // The templates: the game's names, tags and pictures, without the game's behaviour, so that placed
        // copies stand still in the editor.
        editor.Items = new GameObject?[(int)PrefabType.Max];
        // Saving recognises a placed object by comparing its name with each template's, so the
        // names must differ: two templates sharing one would write the object twice. An entry left
        // null makes loading skip that type's records and count them as unusable.
        editor.Items[(int)PrefabType.Magnet] = Template(scene, "Magnet", "Item", art.objects.Get("item_magnet"));
        editor.Items[(int)PrefabType.SpeedUp] = Template(scene, "SpeedUp", "Item", art.objects.Get("item_speedup"));
        editor.Items[(int)PrefabType.Shield] = Template(scene, "Shield", "Item", art.objects.Get("item_shield"));
        editor.Items[(int)PrefabType.Fever] = Template(scene, "Fever", "Item", art.objects.Get("item_fever"));
        editor.Items[(int)PrefabType.Hedgehog] = Template(scene, "Hedgehog", "Hedgehog", art.objects.Get("hedgehog_sit"));
        editor.Items[(int)PrefabType.Banana] = Template(scene, "Banana", "Banana", art.objects.Get("banana"));

        // Where the checker finds a fault: red boxes over the grid, made as needed.
        var markRoot = scene.CreateObject("CheckMarks");
        var markTemplate = scene.CreateTemplate("Mark");
        var msr = markTemplate.AddComponent<SpriteRenderer>();
        msr.sprite = white;
        msr.color = new Color(1f, 0.1f, 0.15f, 0.5f);
        msr.sortingOrder = -5;

        // The desk shares the MapEditor's object. Its references are set before BuildInterface,
        // which fills in the remaining ones.
        var desk = editorObj.AddComponent<EditorDesk>();
        desk.session = session;
        desk.view = cam;
        desk.markRoot = markRoot.transform;
        desk.markTemplate = markTemplate;
        desk.white = white;
        BuildInterface(scene, desk, art);
    }

    private static GameObject Template(Scene scene, string name, string tag, Sprite sprite)
    {
        var t = scene.CreateTemplate(name);
        t.tag = tag;
        var sr = t.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = -10;
        return t;
    }

    private static void BuildInterface(Scene scene, EditorDesk desk, GameArt art)
    {
        var canvas = Canvas.Create(scene, "EditorCanvas");
        desk.canvas = canvas;
        var c = canvas.transform;

        // The top bar: the two file names with their commands, and undo, redo, clear and the test play.
        Box(c, "TopBar", new Vector2(0.5f, 1f), new Vector2(1080, 250), Vector2.Zero, Panel);
        // The bar hangs from the canvas's upper edge, but the fields and commands are measured
        // from the lower-left corner, so a change to the bar's height or the canvas means moving
        // them as well.
        desk.saveField = Field(c, "SaveName", new Vector2(20, 1785), desk, EditorDesk.Focus.Save);
        desk.loadField = Field(c, "LoadName", new Vector2(20, 1680), desk, EditorDesk.Focus.Load);
        Label(c, "SaveCaption", "SAVE AS", new Vector2(20, 1870), new Vector2(300, 40), 34, TextAnchor.MiddleLeft);
        Command(c, "SaveButton", "SAVE", new Vector2(590, 1785), new Vector2(220, 90), desk.SaveClicked);
        Command(c, "LoadButton", "LOAD", new Vector2(590, 1680), new Vector2(220, 90), desk.LoadClicked);
        Command(c, "UndoButton", "UNDO", new Vector2(840, 1840), new Vector2(110, 70), desk.Undo);
        Command(c, "RedoButton", "REDO", new Vector2(960, 1840), new Vector2(110, 70), desk.Redo);
        Command(c, "ClearButton", "CLEAR", new Vector2(840, 1760), new Vector2(230, 70), desk.ClearClicked);
        desk.playButton = Command(c, "PlayButton", "PLAY", new Vector2(840, 1680), new Vector2(230, 70), desk.Play);

        // The palette: the tile kinds, the object templates, the eraser.
        desk.paletteButtons = new Image[Palette.Length];
        // paletteButtons runs parallel to Palette, so index i means the same tool in both.
        for (int i = 0; i < Palette.Length; i++)
        {
            var (tool, label) = Palette[i];
            // Buttons 108 high at steps of 118 leave gaps of 10. The eleventh stands at 1540 -
            // 1180 = 360, above the bottom bar's 250; a twelfth would reach down to 242 and
            // overlap it.
            var pos = new Vector2(840, 1540 - i * 118);
            // The tool is declared inside the loop body, so each handler keeps its own; capturing
            // i instead would leave them all with its final value. The caption is empty because
            // the icon and label below take its place.
            var img = Command(c, "Tool_" + tool, "", pos, new Vector2(230, 108), () => desk.Choose(tool));
            var icon = UIRect.Create(img.transform, "Icon").Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(72, 72));
            var iconImage = icon.gameObject.AddComponent<Image>();
            iconImage.sprite = IconOf(tool, art);
            iconImage.color = tool == EditorTool.Erase ? new Color(1f, 0.4f, 0.4f, 1f) : Color.White;
            // The icon lies on top of the button's image and must not catch the pointer in its
            // stead.
            iconImage.raycastTarget = false;
            var text = UIRect.Create(img.transform, "Label").Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(86, 0), new Vector2(142, 90));
            var t = text.gameObject.AddComponent<UIText>();
            t.text = label;
            t.fontSize = 24;
            t.alignment = TextAnchor.MiddleLeft;
            t.wrap = label.Contains(' '); // one word stays on one line
            desk.paletteButtons[i] = img;
        }

        // The bottom bar: the game's own pieces to start from, and the status line.
        Box(c, "BottomBar", new Vector2(0.5f, 0f), new Vector2(1080, 250), Vector2.Zero, Panel);
        Command(c, "PrevPiece", "<", new Vector2(20, 165), new Vector2(80, 70), () => desk.StepPiece(-1));
        desk.pieceLabel = Label(c, "PieceName", "", new Vector2(110, 165), new Vector2(380, 70), 36, TextAnchor.MiddleCenter);
        Command(c, "NextPiece", ">", new Vector2(500, 165), new Vector2(80, 70), () => desk.StepPiece(1));
        Command(c, "OpenPiece", "OPEN", new Vector2(590, 165), new Vector2(220, 70), desk.OpenPiece);
        // The text reaches from 10 up to 155, just under the row of piece buttons at 165.
        desk.status = Label(c, "Status", "", new Vector2(20, 10), new Vector2(1040, 145), 27, TextAnchor.UpperLeft);
        desk.status.wrap = true;

        // Row numbers beside the grid.
        desk.rowLabels = new UIText[RowLabelCount];
        for (int i = 0; i < RowLabelCount; i++)
        {
            var l = Label(c, "Row" + i, "", Vector2.Zero, new Vector2(80, 40), 28, TextAnchor.MiddleRight);
            l.color = new Color(1f, 1f, 1f, 0.75f);
            // Moves the label ahead of the bars and buttons among the canvas's children, so that
            // it lies beneath them where they overlap. Each label goes to place 0 in turn, which
            // leaves them reversed, with Row23 first.
            l.transform.SetSiblingIndex(0);
            desk.rowLabels[i] = l;
        }
    }

    /// <summary>
    /// The picture names repeat those given to the tile assets and templates in Build, so a changed
    /// picture has to be changed in both. Erase falls through to null and its icon is a plain
    /// reddish square.
    /// </summary>
    private static Sprite? IconOf(EditorTool tool, GameArt art) => tool switch
    {
        EditorTool.Trunk => art.tiles.Get("tile_normal"),
        EditorTool.Needle => art.tiles.Get("tile_needle"),
        EditorTool.BrokenDown => art.tiles.Get("tile_broken_down"),
        EditorTool.BrokenUp => art.tiles.Get("tile_broken_up"),
        EditorTool.Magnet => art.objects.Get("item_magnet"),
        EditorTool.SpeedUp => art.objects.Get("item_speedup"),
        EditorTool.Shield => art.objects.Get("item_shield"),
        EditorTool.Fever => art.objects.Get("item_fever"),
        EditorTool.Hedgehog => art.objects.Get("hedgehog_sit"),
        EditorTool.Banana => art.objects.Get("banana"),
        _ => null,
    };

    /// <summary>
    /// Unlike Label and Command, this is placed against an anchor. The panel is a pointer target
    /// itself, also between its buttons.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 pos, Color color)
    {
        var r = UIRect.Create(parent, name).Place(anchor, size, pos);
        var img = r.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = true;
        return img;
    }

    /// <summary>A text placed by its lower-left corner in canvas units.</summary>
    private static UIText Label(Transform parent, string name, string text, Vector2 lowerLeft, Vector2 size, float fontSize, TextAnchor align)
    {
        var r = UIRect.Create(parent, name).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, lowerLeft, size);
        var t = r.gameObject.AddComponent<UIText>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        return t;
    }

    /// <summary>A button placed by its lower-left corner in canvas units.</summary>
    private static Image Command(Transform parent, string name, string text, Vector2 lowerLeft, Vector2 size, Action onClick)
    {
        var r = UIRect.Create(parent, name).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, lowerLeft, size);
        var img = r.gameObject.AddComponent<Image>();
        img.color = ButtonColor;
        img.raycastTarget = true;
        var b = r.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick.AddListener(onClick);
        if (text.Length > 0)
        {
            var l = UIRect.Create(r.transform, "Text");
            l.Stretch();
            var t = l.gameObject.AddComponent<UIText>();
            t.text = text;
            t.fontSize = 36;
        }
        // The image is returned rather than the button, so that the desk can recolour it later.
        return img;
    }

    /// <summary>
    /// A field is a button that gives the desk's typing focus to one of the two names. It returns
    /// the inner text, inset by 16 on both sides and still empty, for the desk to fill.
    /// </summary>
    private static UIText Field(Transform parent, string name, Vector2 lowerLeft, EditorDesk desk, EditorDesk.Focus focus)
    {
        var img = Command(parent, name, "", lowerLeft, new Vector2(560, 90), () => desk.FocusField(focus));
        img.color = FieldColor;
        var l = UIRect.Create(img.transform, "Text");
        l.Stretch(new Vector2(16, 0), new Vector2(-16, 0));
        var t = l.gameObject.AddComponent<UIText>();
        t.fontSize = 40;
        t.alignment = TextAnchor.MiddleLeft;
        return t;
    }
}
