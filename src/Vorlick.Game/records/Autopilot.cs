using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>
/// A computer player that plays the game as a person at the screen does.
/// <para>
/// What it reads is only what is on screen: the drawn tile layers inside the main camera's view (a tile is
/// told by its picture: bark, needles or a broken trunk), the renderers in view (the monkey's figure, the
/// hedgehogs, bananas and power-ups, told by their tags, and a hedgehog's fall seen from its movement
/// between frames), and the interface as drawn (which popups and controls are showing, the mode button's
/// label, the tutorial's arrow). It never calls the game's managers nor reads their fields.
/// </para>
/// <para>
/// What it does is only what a player does: each frame it hands back an <see cref="InputFrame"/> (a key
/// press, a press, a drag step or a release at a screen point), which the caller feeds into the input layer
/// exactly like the host's own input. It starts runs from the main screen (switching the mode first when
/// the button shows the other one), jumps with drags and with the jump keys, dodges needles, hedgehogs,
/// gaps and broken trunks, steers to pickups when that costs nothing, pays for a revive when the banana
/// button is offered, and dismisses the result popup.
/// </para>
/// It allocates nothing per frame once its lists have grown.
/// </summary>
public sealed class Autopilot
{
    private const float Step = 0.25f;
    /// <summary>How long a jump takes, as a player learns it by watching (seconds).</summary>
    private const float JumpTime = 0.3f;
    /// <summary>A waiting hedgehog drops when the monkey comes this close below it (seen in play).</summary>
    private const float HedgehogWake = 10f;

    private readonly Scene _scene;
    private readonly bool _endless;
    private readonly List<TileLayerRenderer> _layers = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _things = new();
    private readonly List<float> _lastY = new();
    private readonly List<float> _fallSpeed = new();
    private readonly float[] _columns = new float[4];
    private int _columnCount;
    private float _sinceGather = float.MaxValue;
    private float _lastMonkeyY = float.NaN;
    private float _speed;
    private float _wait;
    private int _dragFrame;
    private Vector2 _dragFrom, _dragTo;
    private int _jumps;
    private float _uiCooldown;

    /// <summary>Plays stage mode, or endless mode when <paramref name="endless"/>.</summary>
    public Autopilot(Scene scene, bool endless)
    {
        _scene = scene;
        _endless = endless;
    }

    /// <summary>Jumps made so far (drags and keys).</summary>
    public int jumps => _jumps;

    /// <summary>
    /// Looks at the screen as the last frame left it and answers the input for the next frame.
    /// <paramref name="frameTime"/> is the time the next frame will take.
    /// </summary>
    public InputFrame Next(float frameTime)
    {
        var screen = _scene.screen;
        var centre = new Vector2(screen.width * 0.5f, screen.height * 0.5f);
        var f = InputFrame.Idle(centre);
        _uiCooldown -= frameTime;
        _sinceGather += frameTime;

        if (_dragFrame > 0) return ContinueDrag(ref f);

        if (_sinceGather > 0.5f) Gather();

        // The interface first: popups lie over everything.
        if (Showing("PopupResult"))
        {
            if (Ready(frameTime, 0.6f)) TapControl(ref f, "PopupResult/Show/Again");
            return f;
        }
        if (Showing("PopupRevive"))
        {
            if (Visible("PopupRevive/Show/BananaBtn")) if (Ready(frameTime, 0.4f)) TapControl(ref f, "PopupRevive/Show/BananaBtn");
            return f;
        }
        if (Showing("PopupPause"))
        {
            if (Ready(frameTime, 0.3f)) f.keysPressed |= GameKeys.Pause;
            return f;
        }
        if (Showing("PopupSetting") || Showing("PopupSkin") || Showing("PopupRecords"))
        {
            if (Ready(frameTime, 0.3f)) f.backPressed = true;
            return f;
        }
        if (Visible("MainGroup/StartArea") && !Visible("IngameGroup"))
        {
            _lastMonkeyY = float.NaN;
            if (_uiCooldown > 0f) return f;
            string? label = LabelOf("MainGroup/InfiniteBtn");
            bool showsEndless = label == "ENDLESS";
            if (label != null && showsEndless != _endless)
            {
                TapControl(ref f, "MainGroup/InfiniteBtn");
                _uiCooldown = 1.5f;
                return f;
            }
            if (Ready(frameTime, 0.5f)) { f.keysPressed |= GameKeys.Submit; _uiCooldown = 1f; }
            return f;
        }
        _wait = 0f;

        // The tutorial's arrow says which way to swipe.
        var hint = Find("TutorialHint/Show");
        if (hint != null && hint.activeInHierarchy)
        {
            if (Visible("TutorialHint/Show/Right")) return BeginDrag(ref f, +1);
            if (Visible("TutorialHint/Show/Left")) return BeginDrag(ref f, -1);
            return f;
        }

        if (!Visible("IngameGroup")) { _lastMonkeyY = float.NaN; return f; }
        int jump = DecideJump(frameTime);
        if (jump == 0) return f;
        _jumps++;
        // Every other jump by key, the rest by a drag: both ways a player jumps.
        if ((_jumps & 1) == 0)
        {
            f.keysPressed |= jump < 0 ? GameKeys.Left : GameKeys.Right;
            _lastMonkeyY = float.NaN;
            return f;
        }
        return BeginDrag(ref f, jump);
    }

    // ---------------- Hands ----------------

    /// <summary>True once a screen has been looked at for <paramref name="needed"/> seconds, as a person pauses before pressing.</summary>
    private bool Ready(float dt, float needed)
    {
        _wait += dt;
        if (_wait < needed) return false;
        _wait = 0f;
        return true;
    }

    private InputFrame BeginDrag(ref InputFrame f, int side)
    {
        var screen = _scene.screen;
        _dragFrom = new Vector2(screen.width * 0.5f, screen.height * 0.45f);
        _dragTo = _dragFrom + new Vector2(side * screen.width * 0.25f, 0f);
        f.pointerDown = true;
        f.pointerHeld = true;
        f.pointerPosition = _dragFrom;
        _dragFrame = 1;
        _lastMonkeyY = float.NaN;
        return f;
    }

    private InputFrame ContinueDrag(ref InputFrame f)
    {
        if (_dragFrame == 1)
        {
            f.pointerHeld = true;
            f.pointerPosition = Vector2.Lerp(_dragFrom, _dragTo, 0.5f);
            _dragFrame = 2;
        }
        else
        {
            f.pointerUp = true;
            f.pointerPosition = _dragTo;
            _dragFrame = 0;
        }
        return f;
    }

    /// <summary>A press and release on a control as it is drawn: down in this frame, up in the next.</summary>
    private void TapControl(ref InputFrame f, string path)
    {
        var go = Find(path);
        var rect = go?.GetComponent<UIRect>();
        var canvas = go?.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return;
        var at = canvas.CanvasToScreenPoint(rect.worldRect.center);
        f.pointerDown = true;
        f.pointerHeld = true;
        f.pointerPosition = at;
        _dragFrom = _dragTo = at;
        _dragFrame = 2; // the release follows in the next frame
    }

    // ---------------- Eyes: the interface ----------------

    private readonly Dictionary<string, GameObject?> _found = new(StringComparer.Ordinal);

    /// <summary>A piece of the interface by its path (looked up once; the interface is built once).</summary>
    private GameObject? Find(string path)
    {
        if (_found.TryGetValue(path, out var known) && known != null && !known.isDestroyed) return known;
        var go = Lookup(path);
        _found[path] = go;
        return go;
    }

    private GameObject? Lookup(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return _scene.Find(path);
        var root = _scene.Find(path[..slash]);
        return root?.transform.Find(path[(slash + 1)..])?.gameObject;
    }

    private bool Visible(string path) => Find(path)?.activeInHierarchy ?? false;

    /// <summary>A popup is on screen while its panel is shown.</summary>
    private bool Showing(string popup) => Visible(popup + "/Show");

    private string? LabelOf(string path) => Find(path)?.GetComponentInChildren<UIText>()?.text;

    // ---------------- Eyes: the world in view ----------------

    private void Gather()
    {
        _sinceGather = 0f;
        _layers.Clear();
        _scene.FindComponents(_layers);
        _renderers.Clear();
        _scene.FindComponents(_renderers);
        _things.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var go = _renderers[i].gameObject;
            if (go.isTemplate || go.isTemplateMember) continue;
            if (go.CompareTag("Hedgehog") || go.CompareTag("Item") || go.CompareTag("Banana")) _things.Add(_renderers[i]);
        }
        while (_lastY.Count < _things.Count) { _lastY.Add(float.NaN); _fallSpeed.Add(0f); }
        for (int i = 0; i < _things.Count; i++) { _lastY[i] = float.NaN; _fallSpeed[i] = 0f; }
    }

    private static bool Shown(Renderer r) => r.enabled && r.gameObject.activeInHierarchy;

    private enum Look { Nothing, Bark, Needles, Broken }

    /// <summary>What the drawn tile layers show at a point (nothing outside the view).</summary>
    private Look TileAt(Rect view, float x, float y)
    {
        if (!view.Contains(new Vector2(x, y))) return Look.Nothing;
        var look = Look.Nothing;
        for (int i = 0; i < _layers.Count; i++)
        {
            var r = _layers[i];
            var layer = r.layer;
            if (layer == null || !Shown(r)) continue;
            var tile = layer.GetTile(layer.WorldToCell(new Vector3(x, y, 0f)));
            var name = tile?.sprite?.name;
            if (name == null) continue;
            if (name.StartsWith("tile_broken", StringComparison.Ordinal)) return Look.Broken;
            if (name == "tile_needle") look = Look.Needles;
            else if (look == Look.Nothing) look = Look.Bark;
        }
        return look;
    }

    /// <summary>The trunk columns, read from the bark drawn across the lower part of the view.</summary>
    private void FindColumns(Rect view, float y)
    {
        _columnCount = 0;
        for (int i = 0; i < _layers.Count; i++)
        {
            var r = _layers[i];
            var layer = r.layer;
            if (layer == null || !Shown(r)) continue;
            float cw = layer.cellSize.X;
            for (float x = view.xMin + cw * 0.5f; x < view.xMax; x += cw)
            {
                bool bark = false;
                for (float d = 0f; d < 6f && !bark; d += 1f)
                {
                    var tile = layer.GetTile(layer.WorldToCell(new Vector3(x, y + d, 0f)));
                    bark = tile?.sprite?.name is "tile_normal" or "tile_spot";
                }
                if (!bark) continue;
                float cx = layer.GetCellCenterWorld(layer.WorldToCell(new Vector3(x, y, 0f))).X;
                AddColumn(cx);
            }
        }
        // Left to right.
        for (int i = 1; i < _columnCount; i++)
            for (int j = i; j > 0 && _columns[j] < _columns[j - 1]; j--)
                (_columns[j], _columns[j - 1]) = (_columns[j - 1], _columns[j]);
    }

    private void AddColumn(float x)
    {
        for (int i = 0; i < _columnCount; i++)
            if (MathF.Abs(_columns[i] - x) < 0.5f) return;
        if (_columnCount < _columns.Length) _columns[_columnCount++] = x;
    }

    private Transform? Monkey() => _scene.Find("Player_Spine")?.transform;

    // ---------------- Decisions ----------------

    /// <summary>−1 to jump left, +1 right, 0 to stay.</summary>
    private int DecideJump(float dt)
    {
        var cam = Camera.Main(_scene);
        var monkey = Monkey();
        if (cam == null || monkey == null || !monkey.gameObject.activeInHierarchy) return 0;
        var view = cam.viewRect;
        var p = monkey.position;
        if (!float.IsNaN(_lastMonkeyY) && dt > 0f) _speed = _speed * 0.8f + 0.2f * ((p.Y - _lastMonkeyY) / dt);
        _lastMonkeyY = p.Y;
        WatchThings(view, dt);

        FindColumns(view, p.Y - 1f);
        if (_columnCount == 0) return 0;
        int col = Nearest(p.X);
        if (MathF.Abs(_columns[col] - p.X) > 0.15f) return 0; // still in the air
        if (_speed < 0.5f) return 0; // standing still: the run is not live (intro, knock-back, outro)

        float v = MathF.Max(_speed, 1f);
        float landY = p.Y + v * JumpTime;
        float horizon = MathF.Min(v * 1.5f + 8f, view.yMax - p.Y);
        float need = v * JumpTime + 3f;

        float here = Clear(view, col, p.Y, horizon, out bool fatal);
        int cost = Cost(here, fatal, need);
        float best = here;
        int bestPrize = Prize(view, col, p.Y, horizon);
        int answer = 0;
        for (int d = -1; d <= 1; d += 2)
        {
            int n = col + d;
            if (n < 0 || n >= _columnCount || MathF.Abs(_columns[n] - _columns[col]) > 2.5f) continue;
            if (TileAt(view, _columns[n], landY) != Look.Bark) continue;
            float there = Clear(view, n, landY, horizon, out bool thereFatal);
            int c = Cost(there, thereFatal, need);
            int prize = Prize(view, n, landY, horizon);
            bool better = c < cost || (c == cost && cost > 0 && there > best + 0.5f)
                || (c == 0 && cost == 0 && prize > bestPrize + 1);
            if (better)
            {
                cost = c; best = there; bestPrize = prize;
                answer = d;
            }
        }
        return answer;
    }

    private static int Cost(float clear, bool fatal, float need) => clear >= need ? 0 : fatal ? 2 : 1;

    private int Nearest(float x)
    {
        int best = 0;
        for (int i = 1; i < _columnCount; i++)
            if (MathF.Abs(_columns[i] - x) < MathF.Abs(_columns[best] - x)) best = i;
        return best;
    }

    /// <summary>Follows the hedgehogs in view from frame to frame, to see which are falling.</summary>
    private void WatchThings(Rect view, float dt)
    {
        for (int i = 0; i < _things.Count; i++)
        {
            var r = _things[i];
            if (!Shown(r) || !r.gameObject.CompareTag("Hedgehog")) { _lastY[i] = float.NaN; continue; }
            float y = r.transform.position.Y;
            if (!float.IsNaN(_lastY[i]) && dt > 0f) _fallSpeed[i] = (_lastY[i] - y) / dt;
            _lastY[i] = y;
        }
    }

    /// <summary>
    /// Free climb in a column above <paramref name="from"/>: the distance to the first gap or broken trunk
    /// (<paramref name="fatal"/>), needle or hedgehog, up to <paramref name="horizon"/> (the view's top at most).
    /// </summary>
    private float Clear(Rect view, int col, float from, float horizon, out bool fatal)
    {
        fatal = false;
        float x = _columns[col];
        float limit = horizon;
        for (int i = 0; i < _things.Count; i++)
        {
            var r = _things[i];
            if (!Shown(r) || !r.gameObject.CompareTag("Hedgehog")) continue;
            var hp = r.transform.position;
            if (!view.Contains(new Vector2(hp.X, hp.Y))) continue;
            if (MathF.Abs(hp.X - x) > 0.5f || hp.Y < from - 1.5f) continue;
            float at = _fallSpeed[i] > 1f ? 0f : hp.Y - HedgehogWake - from;
            if (at < limit) limit = MathF.Max(at, 0f);
        }
        for (float d = -1f; d < limit; d += Step)
        {
            float y = from + d;
            if (y > view.yMax) return horizon;
            var look = TileAt(view, x, y);
            if (look == Look.Broken) { fatal = true; return MathF.Max(d, 0f); }
            if (look == Look.Needles) return MathF.Max(d, 0f);
            if (d >= 0f && look == Look.Nothing)
            {
                // The top of a stage has no trunk above it and nothing to fear; a gap with bark beyond it ends a run.
                if (!BarkAbove(view, y)) return horizon;
                fatal = true;
                return d;
            }
        }
        return limit;
    }

    /// <summary>Whether any trunk is drawn above <paramref name="y"/> in view (false past a stage's top).</summary>
    private bool BarkAbove(Rect view, float y)
    {
        for (float yy = y; yy < view.yMax; yy += 1f)
            for (int c = 0; c < _columnCount; c++)
                if (TileAt(view, _columns[c], yy) != Look.Nothing) return true;
        return false;
    }

    /// <summary>Bananas and power-ups in view on a column ahead.</summary>
    private int Prize(Rect view, int col, float from, float horizon)
    {
        int n = 0;
        float x = _columns[col];
        for (int i = 0; i < _things.Count; i++)
        {
            var r = _things[i];
            if (!Shown(r) || r.gameObject.CompareTag("Hedgehog")) continue;
            var q = r.transform.position;
            if (!view.Contains(new Vector2(q.X, q.Y))) continue;
            if (MathF.Abs(q.X - x) < 0.6f && q.Y > from && q.Y < from + horizon) n += r.gameObject.CompareTag("Item") ? 3 : 1;
        }
        return n;
    }
}
