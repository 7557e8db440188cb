using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Interface;
using Vorlick.Game.Run;
using Vorlick.Game.Scenery;

namespace Vorlick.Game.Players;

/// <summary>
/// Draws a straight line from a trunk tile toward a neighbouring trunk while the pointer is pressed on the
/// tile and dragged. Time slows to a fifth while drawing; the line follows the pointer, snaps to the x of the
/// nearest other trunk once the drag passes it, and is kept on release only when it is long enough, starts
/// at or above the monkey and ends at a trunk. A kept line becomes solid; a later line kept on a tile end
/// removes the earlier such line it overlaps. While the drag would not give a keepable line the cursor
/// marker follows the pointer. The tool does nothing until a map is handed to it (<see cref="GetMap"/>).
/// </summary>
public sealed class LineCreator : Singleton<LineCreator>
{
    /// <summary>Length of the ray that finds what lies under the pointer.</summary>
    public const float RayDistance = 15f;
    /// <summary>A downward line points this far round from straight right or left.</summary>
    public const float DownLimit = 170f;
    public const float MinSize = 3f;

    public GameObject? linePrefab;
    /// <summary>x: the line sprite's world width per unit of its size.</summary>
    public Vector3 lineSize = Vector3.One;
    public Transform? lineParent;
    public Transform? Player;
    public GameObject? Line;
    public GameObject? prevLine;
    public Collider[] roads = Array.Empty<Collider>();
    public bool canDraw = true;
    public bool isHold;
    public bool canSpawn;
    public float angle;
    public float limitDistance;
    public float sensitivity;
    public GameObject? curObject;
    public GameObject? prevObject;
    public Vector3 startPos;
    public Vector3 camOffset = new(0f, 0f, 9f);
    public Vector3 MousePos;
    public RaycastHit hit;
    public Color color = Color.White;

    /// <summary>The pool lines come from.</summary>
    public ObjectPool? pool;

    [NotCopied] private readonly List<Collider> _near = new();

    protected override void Start()
    {
        sensitivity = 1f / lineSize.X;
    }

    // ---------------- Interfaces ----------------

    /// <summary>Takes the trunks of a map: every tile-layer collider under it; the first is the road aimed at.</summary>
    public void GetMap(GameObject map_)
    {
        var found = new List<TileLayerCollider>();
        map_.GetComponentsInChildren(found);
        roads = found.ToArray();
        curObject = roads.Length > 0 ? roads[0].gameObject : null;
    }

    /// <summary>Whether a collider of <paramref name="object_"/> overlaps the 6 × 3 box around the line's start.</summary>
    public bool IsNearByMap(GameObject object_)
    {
        var physics = scene.GetSystem<PhysicsSystem>();
        int n = physics.OverlapBox(new Vector2(startPos.X, startPos.Y), new Vector2(6f, 3f), 0f, _near);
        for (int i = 0; i < n; i++)
            if (_near[i].gameObject == object_) return true;
        return false;
    }

    /// <summary>Makes the current line solid: its box lies along the sprite.</summary>
    public void SetLine()
    {
        if (Line == null) return;
        var box = Line.GetComponent<BoxCollider>();
        var sr = Line.GetComponent<SpriteRenderer>();
        if (box == null || sr == null) return;
        box.enabled = true;
        box.offset = new Vector2(sr.size.X * 0.5f, 0f);
        box.size = sr.size;
    }

    public static float AngleInRad(Vector3 vec1, Vector3 vec2) => MathF.Atan2(vec2.Y - vec1.Y, vec2.X - vec1.X);

    public static float AngleInDeg(Vector3 vec1, Vector3 vec2) => AngleInRad(vec1, vec2) * 180f / MathF.PI;

    /// <summary>The line's angle in degrees; a line pointing below its start is held at <paramref name="limit"/> (left) or 180 − limit (right).</summary>
    public static float AngleWithLimit(Vector3 startPos, Vector3 endPos, float limit)
    {
        if (endPos.X < startPos.X && endPos.Y < startPos.Y) return limit;
        if (endPos.X > startPos.X && endPos.Y < startPos.Y) return 180f - limit;
        return AngleInDeg(startPos, endPos);
    }

    // ---------------- Per frame ----------------

    protected override void Update()
    {
        // Without a map there is no road to aim at: the tool stays out of the way.
        if (curObject == null || roads.Length == 0) return;
        var cam = Camera.Main(scene);
        if (cam == null) return;
        bool live = GameManager.instance.GameState == eGameState.Start;
        var w = cam.ScreenToWorldPoint(new Vector3(input.pointerPosition.X, input.pointerPosition.Y, 0f));
        MousePos = w;

        if (input.pointerDown && live && !Press()) return;

        bool holding = input.pointerHeld && canDraw && live && Line != null;
        if (holding) Hold();
        else
        {
            if (Cursor() is { } c) c.OnCursor = false;
            if (time.timeScale < 1f) time.timeScale = MathF.Min(1f, time.timeScale + 0.1f);
        }

        if (input.pointerUp && canDraw && live && Line != null) Release();
    }

    private RaycastHit Under()
    {
        var physics = scene.GetSystem<PhysicsSystem>();
        // The camera looks along z: as a 2D direction that is no direction, so the ray reports what is at the point.
        return physics.Raycast(new Vector2(MousePos.X, MousePos.Y), Vector2.Zero, RayDistance);
    }

    /// <summary>The press: a line starts on the tile under the pointer. False ends the frame's step.</summary>
    private bool Press()
    {
        hit = Under();
        var go = hit.collider?.gameObject;
        if (go == null || !(go.CompareTag("Tile") || go.CompareTag("Obstacle")))
        {
            canDraw = false;
            return false;
        }
        if (go.CompareTag("Tile")) canDraw = true;
        if (linePrefab == null) return true;
        var prefabPos = linePrefab.transform.position;
        Line = pool != null ? pool.Get(linePrefab, lineParent, prefabPos) : scene.Instantiate(linePrefab, prefabPos, lineParent);
        Line.transform.localRotation = 0f;
        var bg = BackgroundManager.instance;
        color = GameManager.instance.isInfinite ? bg.Infinite_Color : Color.White;
        var sr = Line.GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = color.WithAlpha(0.5f);
        var line = Line.GetComponent<Line>();
        if (line != null)
        {
            line.canOnTrigger = false;
            line.isSpawn = false;
            line.pool = pool;
        }
        var b = hit.collider!.bounds;
        startPos = new Vector3(b.center.X, MousePos.Y + camOffset.Y, 0f);
        Line.transform.position = startPos;
        var box = Line.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        canSpawn = false;
        return true;
    }

    private bool IsOtherTile(in RaycastHit under) =>
        under.collider != null && under.collider.gameObject.CompareTag("Tile") && under.collider != hit.collider;

    private static float CentreX(GameObject? go) => go?.GetComponent<Collider>()?.bounds.center.X ?? 0f;

    private void Hold()
    {
        if (time.timeScale > 0.2f) time.timeScale -= 0.1f;
        var under = Under();
        Vector3 end = IsOtherTile(under)
            ? new Vector3(under.collider!.bounds.center.X, MousePos.Y, 0f)
            : MousePos + camOffset;

        var hitObject = hit.collider?.gameObject;
        foreach (var road in roads)
        {
            var ro = road.gameObject;
            if (ro == hitObject || ro == curObject || !IsNearByMap(ro)) continue;
            if (MathF.Abs(end.X - road.bounds.center.X) < MathF.Abs(end.X - CentreX(curObject))) curObject = ro;
        }

        float c = CentreX(curObject);
        if (end.X < startPos.X && c < startPos.X)
        {
            if (end.X < c) { end.X = c; canSpawn = true; }
            else canSpawn = false;
        }
        else if (end.X > startPos.X && c > startPos.X)
        {
            if (end.X > c) { end.X = c; canSpawn = true; }
            else canSpawn = false;
        }

        var sr = Line!.GetComponent<SpriteRenderer>();
        var flatStart = new Vector3(startPos.X, startPos.Y, 0f);
        var flatEnd = new Vector3(end.X, end.Y, 0f);
        if (sr != null && !(end.Y < startPos.Y)) sr.size = new Vector2(Vector3.Distance(flatStart, flatEnd) * sensitivity, 1f);
        angle = AngleWithLimit(flatStart, flatEnd, DownLimit);
        Line.transform.localRotation = angle;
        float width = sr?.size.X ?? 0f;
        if (Cursor() is { } cursor) cursor.OnCursor = BelowPlayer() || width < MinSize || (!canSpawn && !IsOtherTile(under));
    }

    [NotCopied] private MouseCursor? _cursor;
    [NotCopied] private bool _cursorLooked;

    /// <summary>The scene's pointer marker (looked for once; scenes without one have none).</summary>
    private MouseCursor? Cursor()
    {
        if (!_cursorLooked) { _cursor = scene.FindComponent<MouseCursor>(); _cursorLooked = true; }
        return _cursor;
    }

    private bool BelowPlayer() => Player != null && startPos.Y < Player.position.Y;

    private void Release()
    {
        var under = Under();
        var sr = Line!.GetComponent<SpriteRenderer>();
        float width = sr?.size.X ?? 0f;
        if (BelowPlayer() || width < MinSize) Drop();
        else if (canSpawn)
        {
            Keep();
            canSpawn = false;
        }
        else if (IsOtherTile(under))
        {
            var prev = prevObject?.GetComponent<Line>();
            if (prev != null) prev.canOnTrigger = true;
            prevObject = Line;
            Keep();
        }
        else Drop();
        Line = null;
    }

    private void Keep()
    {
        SetLine();
        var sr = Line!.GetComponent<SpriteRenderer>();
        float width = sr?.size.X ?? 0f;
        Line.GetComponent<Line>()?.OnSpawnLine(angle, Vector2.Zero, new Vector2(width, 0f));
        if (sr != null) sr.color = color.WithAlpha(1f);
    }

    private void Drop()
    {
        if (Line == null) return;
        if (pool != null && pool.Owns(Line)) pool.Release(Line);
        else scene.Destroy(Line);
    }
}
