using System.Numerics;
using Vorlick.Engine;

namespace Vorlick.Game.Autoplay;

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
/// <para>
/// It plays at one of three skills (<see cref="AutopilotProfile"/>): the expert reads the whole view and
/// plans every jump up to its top; the casual player sees only the view's lower two thirds, notices a
/// needle, a broken trunk or a hedgehog only a reaction time after it came into that sight, looks one jump
/// ahead and mistimes one press in twenty; the idle player starts runs and never jumps.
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
    private readonly AutopilotProfile _profile;
    private readonly ReactionDelay _reaction;
    private int _frames;
    private Transform? _monkey;
    private int _pendingJump, _pendingFrames;
    private readonly List<TileLayerRenderer> _layers = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _things = new();
    private readonly List<float> _lastY = new();
    private float _sinceGather = float.MaxValue;
    private float _lastMonkeyY = float.NaN;
    private float _speed;
    private float _wait;
    private int _dragFrame;
    private Vector2 _dragFrom, _dragTo;
    private int _jumps;
    private float _uiCooldown;

    /// <summary>
    /// Plays stage mode, or endless mode when <paramref name="endless"/>, at the skill of
    /// <paramref name="profile"/>; <paramref name="seed"/> draws the casual player's reaction times and slips.
    /// </summary>
    public Autopilot(Scene scene, bool endless, AutopilotProfile profile = AutopilotProfile.Expert, int seed = 0)
    {
        _scene = scene;
        _endless = endless;
        _profile = profile;
        _reaction = new ReactionDelay(seed);
    }

    public AutopilotProfile profile => _profile;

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
        _frames++;

        if (_dragFrame > 0) return ContinueDrag(ref f);

        if (_sinceGather > 0.5f) Gather();

        // The interface first: popups lie over everything (a popup is on screen while its panel "Show" is). The store-rating prompt is put off for later.
        if (Visible("RatingPrompt/Show"))
        {
            if (Ready(frameTime, 0.6f)) TapControl(ref f, "RatingPrompt/Show/Panel/Left");
            return f;
        }
        if (Visible("PopupResult/Show"))
        {
            if (Ready(frameTime, 0.6f)) TapControl(ref f, "PopupResult/Show/Home");
            return f;
        }
        if (Visible("PopupRevive/Show"))
        {
            if (_profile != AutopilotProfile.Idle && Visible("PopupRevive/Show/BananaBtn")) if (Ready(frameTime, 0.4f)) TapControl(ref f, "PopupRevive/Show/BananaBtn");
            return f;
        }
        if (Visible("PopupPause/Show"))
        {
            if (Ready(frameTime, 0.3f)) f.keysPressed |= GameKeys.Pause;
            return f;
        }
        if (Visible("PopupSetting/Show") || Visible("PopupSkin/Show") || Visible("PopupRecords/Show"))
        {
            if (Ready(frameTime, 0.3f)) f.backPressed = true;
            return f;
        }
        if (Visible("MainGroup/StartArea") && !Visible("IngameGroup"))
        {
            _lastMonkeyY = float.NaN;
            _reaction.Forget();
            _pendingFrames = 0;
            if (_uiCooldown > 0f) return f;
            string? label = LabelOf("MainGroup/InfiniteBtn");
            bool showsEndless = label == "ENDLESS MODE";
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
        if (_profile == AutopilotProfile.Idle) return f;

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

    private readonly Dictionary<string, (GameObject? go, int look)> _found = new(StringComparer.Ordinal);
    private int _look;

    /// <summary>
    /// A piece of the interface by its path: looked up once, and one that is not there is looked for again
    /// only every half second (the interface is built once; a lookup by path costs a little memory).
    /// </summary>
    private GameObject? Find(string path)
    {
        if (_found.TryGetValue(path, out var known))
        {
            if (known.go != null && !known.go.isDestroyed) return known.go;
            if (known.go == null && known.look == _look) return null;
        }
        var go = Lookup(path);
        _found[path] = (go, _look);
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

    private string? LabelOf(string path) => Find(path)?.GetComponentInChildren<UIText>()?.text;

    // ---------------- Eyes: the world in view ----------------

    private void Gather()
    {
        _sinceGather = 0f;
        _look++;
        _layers.Clear();
        _scene.FindComponents(_layers);
        _renderers.Clear();
        _scene.FindComponents(_renderers);
        _things.Clear();
        // A warning keeps the hand height at which it first showed across the renewal of the lists.
        _oldWarnings.Clear();
        _oldWarnings.AddRange(_warnings);
        _oldWarnedAt.Clear();
        _oldWarnedAt.AddRange(_warnedAt);
        _warnings.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var go = r.gameObject;
            if (go.isTemplate || go.isTemplateMember) continue;
            if (go.CompareTag("Hedgehog") || go.CompareTag("Item") || go.CompareTag("Banana")) _things.Add(r);
            else if (r is SpriteRenderer sr && sr.sprite?.name == "warning") _warnings.Add(sr);
        }
        while (_lastY.Count < _things.Count) _lastY.Add(float.NaN);
        for (int i = 0; i < _things.Count; i++) _lastY[i] = float.NaN;
        _warnedAt.Clear();
        for (int i = 0; i < _warnings.Count; i++)
        {
            int old = _oldWarnings.IndexOf(_warnings[i]);
            _warnedAt.Add(old >= 0 && old < _oldWarnedAt.Count ? _oldWarnedAt[old] : float.NaN);
        }
    }

    private static bool Shown(Renderer r) => r.enabled && r.gameObject.activeInHierarchy;

    private enum Look : byte { Nothing, Bark, Needles, Broken }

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
            var name = layer.GetTile(layer.WorldToCell(new Vector3(x, y, 0f)))?.sprite?.name;
            if (name == null) continue;
            if (name.StartsWith("tile_broken", StringComparison.Ordinal)) return Look.Broken;
            if (name == "tile_needle") look = Look.Needles;
            else if (look == Look.Nothing) look = Look.Bark;
        }
        return look;
    }

    /// <summary>The monkey's figure: looked for once, and again only when it is gone.</summary>
    private Transform? Monkey()
    {
        if (_monkey == null || _monkey.gameObject.isDestroyed) _monkey = _scene.Find("Player_Spine")?.transform;
        return _monkey;
    }

    // ---------------- Decisions ----------------
    //
    // The climb is planned in "hand height": the height of the top of the monkey's figure, one unit above its
    // feet, which is where a jump's landing is looked for and where the figure first touches what lies ahead.
    // A falling hedgehog drops at a steady multiple of the monkey's own climbing speed (1.25 times, as watched),
    // so where it meets the monkey is a fixed hand height whatever the speed: that height closes its trunk.
    // Each frame on a trunk the planner looks at every trunk in view (the monkey's own and up to three either
    // side, 1.8 apart), and works out from the top of the view down, in steps of a quarter unit, how far up the
    // monkey can get from each trunk and height by climbing on or jumping, and what it picks up on the way.
    // The first move of the best plan is taken: stay unless a jump gets further, or as far with more pickups.

    private const int Side = 3;
    private const int Trunks = 2 * Side + 1;
    private const int MaxRows = 64;
    private const int MaxSteps = 256;
    /// <summary>Trunks lie this far apart, and a jump goes this far sideways.</summary>
    private const float TrunkGap = 1.8f;
    /// <summary>The figure's height: the hands are this far above the feet.</summary>
    private const float FigureHeight = 1f;
    /// <summary>Needles and broken trunk are kept this far ahead of the hands at least.</summary>
    private const float Margin = 0.5f;
    /// <summary>A jump is pressed a frame or two after it is decided.</summary>
    private const float PressDelay = 2f / 60f;
    private const float LandingDelay = 3f / 60f;
    private const float JumpCost = 0.25f;

    private readonly List<SpriteRenderer> _warnings = new();
    private readonly List<float> _warnedAt = new();
    private readonly List<SpriteRenderer> _oldWarnings = new();
    private readonly List<float> _oldWarnedAt = new();
    private readonly Look[] _grid = new Look[Trunks * MaxRows];
    private readonly bool[] _unsafe = new bool[Trunks * (MaxSteps + 1)];
    private readonly float[] _prize = new float[Trunks * (MaxSteps + 1)];
    private readonly int[] _reach = new int[Trunks * (MaxSteps + 1)];
    private readonly float[] _worth = new float[Trunks * (MaxSteps + 1)];
    private readonly int[] _climbReach = new int[Trunks * (MaxSteps + 1)];
    private readonly float[] _climbWorth = new float[Trunks * (MaxSteps + 1)];
    private readonly float[] _meetX = new float[32];
    private readonly float[] _meetLow = new float[32];
    private readonly float[] _meetHigh = new float[32];
    private int _meets;
    private int _row0, _rows, _skyRow;
    private float _x0, _hands0;
    private float _lastMonkeyX = float.NaN;
    private int _settle;
    private float _leaveLeft = 1f, _leaveRight = 1f, _enterLeft, _enterRight;

    /// <summary>The casual player mistimes one press in this many, pressing it this many frames late.</summary>
    private const int MistimedOneIn = 20;
    private const int MistimedLate = 8;

    /// <summary>What the player looks at: the whole view, or for a casual player its lower two thirds.</summary>
    private Rect Sight(Rect view)
    {
        if (_profile != AutopilotProfile.Casual) return view;
        return new Rect(view.x, view.y, view.width, view.height * (2f / 3f));
    }

    /// <summary>A needle or a broken trunk in map row <paramref name="row"/> is answered only once it has been noticed.</summary>
    private bool Noticed(int row) => _profile != AutopilotProfile.Casual || _reaction.Noticed(row, _frames);

    /// <summary>−1 to jump left, +1 right, 0 to stay.</summary>
    private int DecideJump(float dt)
    {
        var cam = Camera.Main(_scene);
        var monkey = Monkey();
        if (cam == null || monkey == null || !monkey.gameObject.activeInHierarchy) return 0;
        var view = Sight(cam.viewRect);
        var p = monkey.position;
        bool moved = !float.IsNaN(_lastMonkeyX) && MathF.Abs(p.X - _lastMonkeyX) > 0.001f;
        bool known = !float.IsNaN(_lastMonkeyY) && !float.IsNaN(_lastMonkeyX);
        if (known && !moved && dt > 0f) _speed = (p.Y - _lastMonkeyY) / dt;
        _lastMonkeyX = p.X;
        _lastMonkeyY = p.Y;
        float hands = p.Y + FigureHeight;
        WatchHazards(view, hands);
        if (_pendingFrames > 0)
        {
            // A mistimed press goes out late, whatever the screen shows meanwhile.
            if (--_pendingFrames > 0) return 0;
            _settle = 3;
            return _pendingJump;
        }
        if (_settle > 0) { _settle--; return 0; } // a jump was just pressed
        if (!known || moved) return 0;          // in the air, or just seen for the first time
        if (_speed < 0.5f) return 0;            // standing still: the run is not live (intro, knock-back, outro)

        float v = _speed;
        float top = view.yMax - 0.05f;
        int steps = Math.Min(MaxSteps, (int)((top - hands) / Step));
        if (steps < 4) return 0;
        ReadTrunks(view, p.X, hands, top);
        MeasureJump(p.X);
        MarkPrizes(view, hands, steps);
        MarkUnsafe(hands, steps);
        int first = Plan(hands, steps, v);
        if (first != 0 && _profile == AutopilotProfile.Casual && _reaction.OneIn(MistimedOneIn))
        {
            _pendingJump = first;
            _pendingFrames = MistimedLate;
            return 0;
        }
        if (first != 0) _settle = 3;
        return first;
    }

    /// <summary>Reads what every trunk in view shows, cell row by cell row, from just below the hands to the view's top.</summary>
    private void ReadTrunks(Rect view, float x, float hands, float top)
    {
        _x0 = x;
        _hands0 = hands;
        _row0 = (int)MathF.Floor(hands - FigureHeight - 1f);
        _rows = Math.Min(MaxRows, (int)MathF.Floor(top) - _row0 + 1);
        int highest = -1;
        for (int k = 0; k < Trunks; k++)
        {
            float tx = x + (k - Side) * TrunkGap;
            for (int r = 0; r < _rows; r++)
            {
                var look = TileAt(view, tx, _row0 + r + 0.5f);
                // A hazard not yet noticed looks like plain bark.
                if ((look == Look.Needles || look == Look.Broken) && !Noticed(_row0 + r)) look = Look.Bark;
                _grid[k * MaxRows + r] = look;
                if (look != Look.Nothing && r > highest) highest = r;
            }
        }
        // Past a stage's top no trunk is drawn above: open sky, where nothing can happen any more.
        // (Endless mode has no top: an empty view there is a map still to come.)
        _skyRow = !_endless && highest >= 0 && highest < _rows - 2 ? highest + 1 : int.MaxValue;
    }

    private Look Cell(int k, float y)
    {
        if (k < 0 || k >= Trunks) return Look.Nothing;
        int r = (int)MathF.Floor(y) - _row0;
        if (r < 0 || r >= _rows) return Look.Nothing;
        return _grid[k * MaxRows + r];
    }

    private bool Sky(float y) => (int)MathF.Floor(y) - _row0 >= _skyRow;

    /// <summary>Needles or broken trunk in trunk k anywhere between the heights a and b.</summary>
    private bool Spikes(int k, float a, float b, bool needles, bool broken)
    {
        for (float y = MathF.Floor(a); y < b; y += 1f)
        {
            if (Sky(y)) return false;
            var look = Cell(k, MathF.Max(y, a) + 0.001f);
            if ((needles && look == Look.Needles) || (broken && look == Look.Broken)) return true;
        }
        return false;
    }

    private bool HedgehogAt(int k, float hands)
    {
        float tx = _x0 + (k - Side) * TrunkGap;
        for (int i = 0; i < _meets; i++)
            if (MathF.Abs(_meetX[i] - tx) < TrunkGap * 0.5f && hands > _meetLow[i] && hands < _meetHigh[i]) return true;
        return false;
    }

    /// <summary>Which trunk-and-height points the figure must not reach: needles, broken trunk, hedgehogs, no trunk.</summary>
    private void MarkUnsafe(float hands, int steps)
    {
        // Whatever already touches the figure where it is was met already; only what comes is avoided.
        float touched = hands;
        for (int k = 0; k < Trunks; k++)
            for (int i = 0; i <= steps; i++)
            {
                float h = hands + i * Step;
                float from = k == Side ? MathF.Max(h - FigureHeight, touched) : h - FigureHeight;
                bool bad = Spikes(k, from, h + Margin, true, true)
                    || (!Sky(h - 0.5f) && Cell(k, h - 0.5f) == Look.Nothing && Cell(k, h) == Look.Nothing)
                    || HedgehogAt(k, h);
                if (i == 0 && k == Side) bad = false;
                _unsafe[k * (MaxSteps + 1) + i] = bad;
            }
    }

    /// <summary>The bananas and power-ups in view, by trunk and by the step at which the figure reaches them.</summary>
    private void MarkPrizes(Rect view, float hands, int steps)
    {
        Array.Clear(_prize, 0, _prize.Length);
        for (int i = 0; i < _things.Count; i++)
        {
            var r = _things[i];
            if (!Shown(r) || r.gameObject.CompareTag("Hedgehog")) continue;
            var q = r.transform.position;
            if (!view.Contains(new Vector2(q.X, q.Y))) continue;
            int k = (int)MathF.Round((q.X - _x0) / TrunkGap) + Side;
            if (k < 0 || k >= Trunks || MathF.Abs(q.X - (_x0 + (k - Side) * TrunkGap)) > 0.6f) continue;
            int step = (int)MathF.Ceiling((q.Y - hands) / Step);
            if (step < 1 || step > steps) continue;
            _prize[k * (MaxSteps + 1) + step] += r.gameObject.CompareTag("Item") ? 3f : 1f;
        }
    }

    /// <summary>
    /// Works out from the view's top down how far the figure gets from each trunk and step, and answers the
    /// first move of the best plan from where it is.
    /// </summary>
    private int Plan(float hands, int steps, float v)
    {
        const int W = MaxSteps + 1;
        float rise = v * (JumpTime + PressDelay);
        // After a landing the figure is seen standing a frame later, and the next jump pressed after that.
        int jumpSteps = Math.Max(1, (int)MathF.Ceiling((rise + v * LandingDelay) / Step));
        int firstMove = 0;
        // One jump ahead at most (the casual player): what follows a landing is climbing on, no second jump.
        bool oneJump = _profile == AutopilotProfile.Casual;
        var landReach = oneJump ? _climbReach : _reach;
        var landWorth = oneJump ? _climbWorth : _worth;
        if (oneJump)
            for (int k = 0; k < Trunks; k++)
                for (int i = steps; i >= 0; i--)
                {
                    int at = k * W + i;
                    bool end = _unsafe[at] || i == steps;
                    _climbReach[at] = end ? i : _climbReach[at + 1];
                    _climbWorth[at] = end ? 0f : _climbWorth[at + 1] + _prize[at + 1];
                }
        for (int i = steps; i >= 0; i--)
        {
            for (int k = 0; k < Trunks; k++)
            {
                int at = k * W + i;
                if (_unsafe[at]) { _reach[at] = i; _worth[at] = 0f; continue; }
                if (i == steps) { _reach[at] = steps; _worth[at] = 0f; continue; }
                int reach = _reach[at + 1];
                float worth = _worth[at + 1] + _prize[at + 1];
                int move = 0;
                float h = hands + i * Step;
                for (int d = -1; d <= 1; d += 2)
                {
                    int n = k + d;
                    if (n < 0 || n >= Trunks || !CanJump(k, n, h, rise)) continue;
                    int j = Math.Min(steps, i + jumpSteps);
                    int landing = n * W + j;
                    int r = landReach[landing];
                    float w = landWorth[landing] - JumpCost;
                    for (int s = i + 1; s <= j; s++) w += _prize[n * W + s];
                    if (r > reach || (r == reach && w > worth + 0.5f))
                    {
                        reach = r; worth = w; move = d;
                    }
                }
                _reach[at] = reach;
                _worth[at] = worth;
                if (i == 0 && k == Side) firstMove = move;
            }
        }
        return firstMove;
    }

    /// <summary>Whether a jump from trunk k at hand height h to trunk n lands on bark and passes nothing on the way.</summary>
    private bool CanJump(int k, int n, float h, float rise)
    {
        float land = h + rise;
        if (Cell(n, land) != Look.Bark || Cell(n, land - 0.3f) != Look.Bark || Cell(n, land + 0.3f) != Look.Bark) return false;
        // The figure rises along the jump as it goes sideways: it is still over its own trunk up to the part of
        // the rise at which it has left that trunk's cell, and over the other one from where it reaches it.
        float leave = h + (n > k ? _leaveRight : _leaveLeft) * rise;
        float reach = h + (n > k ? _enterRight : _enterLeft) * rise;
        if (Spikes(k, h, leave + Margin, true, false)) return false;
        if (Spikes(n, reach - FigureHeight, land + Margin, true, false)) return false;
        // No landing in a broken trunk's rows.
        if (Spikes(n, land - FigureHeight, land + Margin, false, true)) return false;
        for (float y = h; y <= leave + 0.5f; y += 0.5f) if (HedgehogAt(k, y)) return false;
        for (float y = reach; y <= land + 0.5f; y += 0.5f) if (HedgehogAt(n, y)) return false;
        return true;
    }

    /// <summary>
    /// The parts of a jump's movement (its rise and its sideways travel go together) at which the figure,
    /// 0.6 wide, has left its own trunk's cell and has reached the next one, each way. A jump moves fast at
    /// first and slows to its landing (the part done after a fraction t of its time is 2t − t², as watched).
    /// </summary>
    private void MeasureJump(float x)
    {
        float centre = x, width = TrunkGap;
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i].layer;
            if (layer == null) continue;
            centre = layer.GetCellCenterWorld(layer.WorldToCell(new Vector3(x, _hands0, 0f))).X;
            width = layer.cellSize.X;
            break;
        }
        const float half = 0.3f;
        _leaveRight = Math.Clamp((centre + width * 0.5f + half - x) / TrunkGap, 0f, 1f);
        _enterRight = Math.Clamp((centre + width * 0.5f - half - x) / TrunkGap, 0f, 1f);
        _leaveLeft = Math.Clamp((x - (centre - width * 0.5f - half)) / TrunkGap, 0f, 1f);
        _enterLeft = Math.Clamp((x - (centre - width * 0.5f + half)) / TrunkGap, 0f, 1f);
    }

    /// <summary>
    /// Follows the hedgehogs and their warnings in view, and works out the hand height at which each one that
    /// is coming meets the monkey: from its place when it is seen falling, from its perch while it waits (it
    /// wakes ten units above the hands, leaps out of sight and comes down the same trunk; one still sitting
    /// closer than that never wakes and is met where it sits), and from the hand
    /// height at which its warning first showed while it is out of sight.
    /// </summary>
    private void WatchHazards(Rect view, float hands)
    {
        _meets = 0;
        for (int i = 0; i < _things.Count; i++)
        {
            var r = _things[i];
            if (!r.gameObject.CompareTag("Hedgehog")) continue;
            var hp = r.transform.position;
            if (!Shown(r) || !view.Contains(new Vector2(hp.X, hp.Y))) { _lastY[i] = float.NaN; continue; }
            if (_profile == AutopilotProfile.Casual && !_reaction.Noticed(r, _frames)) continue;
            bool falling = !float.IsNaN(_lastY[i]) && hp.Y < _lastY[i] - 0.001f;
            _lastY[i] = hp.Y;
            if (hp.Y < hands - FigureHeight - 1f) continue; // passed, or resting below
            // One that sits still within waking reach does not wake at all (some stay put): it is met where it sits.
            // They touch a little before the middle of a meeting (a falling hedgehog comes down onto the hands).
            if (falling) { float m = (hp.Y + 1.25f * hands + 0.5f) / 2.25f; AddMeet(hp.X, m - 1.6f, m + 1f); }
            else if (hp.Y - hands > HedgehogWake - 0.5f) AddMeet(hp.X, hp.Y + HedgehogWake + 0.2f - 2f, hp.Y + HedgehogWake + 1.2f);
            else AddMeet(hp.X, hp.Y - 0.6f, hp.Y + 1.5f);
        }
        for (int i = 0; i < _warnings.Count; i++)
        {
            var w = _warnings[i];
            if (!Shown(w)) { _warnedAt[i] = float.NaN; continue; }
            if (_profile == AutopilotProfile.Casual && !_reaction.Noticed(w, _frames)) continue;
            if (float.IsNaN(_warnedAt[i])) _warnedAt[i] = hands;
            // Woken ten below its perch, it leaps 35 up and drops at 1.25 times the climb: they meet 20 higher.
            AddMeet(w.transform.position.X, _warnedAt[i] + 18.2f, _warnedAt[i] + 21.2f);
        }
    }

    /// <summary>A hedgehog touches the figure on trunk x while the hands are between low and high.</summary>
    private void AddMeet(float x, float low, float high)
    {
        if (_meets >= _meetX.Length) return;
        _meetX[_meets] = x;
        _meetLow[_meets] = low;
        _meetHigh[_meets] = high;
        _meets++;
    }
}
