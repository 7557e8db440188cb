using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Hazards;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Players;

/// <summary>
/// A developer's automatic player for scripted runs and benches. Each frame of a live run it reads the map
/// ahead of the monkey the way a player reads the screen (trunk tiles, needles, broken tiles, hedgehogs on
/// a trunk) and answers which way to jump, if at all; the caller turns the answer into a drag or a key.
/// During the first stage's lesson it answers the hint's direction. With <see cref="SeekNeedles"/> it steers
/// into needles instead of around them (to be hit on purpose), still keeping off broken tiles and gaps.
/// It allocates nothing per frame: the hedgehogs are gathered again when the map changes and every half second.
/// </summary>
public sealed class AutoClimber
{
    /// <summary>The trunk columns from left to right (lines 2, 0, 1, 3).</summary>
    private static readonly float[] Columns = { -2.7f, -0.9f, 0.9f, 2.7f };
    private const float Step = 0.25f;

    private readonly Scene _scene;
    private readonly Transform _pivot;
    private readonly PlayerMove _mover;
    private readonly List<Hedgehog> _hogs = new();
    private float _hogsMapY = float.NaN;
    private int _hogsPieces = -1;
    private int _sinceHogs;

    /// <summary>Steer into needles (to be hit) instead of around them.</summary>
    public bool SeekNeedles;

    public AutoClimber(Scene scene)
    {
        _scene = scene;
        var pivot = scene.Find("Player_Pivot") ?? throw new InvalidOperationException("the scene has no player pivot");
        _pivot = pivot.transform;
        _mover = pivot.GetComponent<PlayerMove>() ?? throw new InvalidOperationException("the player pivot has no mover");
    }

    /// <summary>The jump to make this frame: <see cref="Swipe.Left"/>, <see cref="Swipe.Right"/> or <see cref="Swipe.None"/>.</summary>
    public Swipe Decide()
    {
        var gm = GameManager.instance;
        var map = MapManager.instance;
        if (gm.GameState != eGameState.Start) return Swipe.None;
        if (SwipeManager.instance.isJumping) return Swipe.None;
        var tutorial = TutorialManager.instance;
        if (tutorial.isStart)
            return tutorial.isPopup ? HintDirection(tutorial) : Swipe.None;

        RefreshHedgehogs(map);
        var p = _pivot.position;
        int col = NearestColumn(p.X);
        float v = MathF.Max(_mover.playerMoveSpeed, 1f);
        float landY = p.Y + v * _mover.playerJumpSpeed;
        float horizon = v * 1.5f + 8f;

        if (SeekNeedles)
        {
            if (NeedleAhead(map, gm, col, p.Y, horizon) < horizon) return Swipe.None;
            for (int d = -1; d <= 1; d += 2)
            {
                int n = col + d;
                if (!CanLand(map, n, landY)) continue;
                if (NeedleAhead(map, gm, n, landY, horizon) < horizon && Clear(map, gm, n, landY, horizon, false, out _) >= 2f)
                    return d < 0 ? Swipe.Left : Swipe.Right;
            }
            return Swipe.None;
        }

        // Each column is judged by what comes first within reach: nothing (0), a hit (1) or the end of the run (2).
        float need = v * _mover.playerJumpSpeed + 3f;
        float here = Clear(map, gm, col, p.Y, horizon, true, out bool fatal);
        int cost = Cost(here, fatal, need);
        if (cost == 0) return Swipe.None;
        float best = here;
        var answer = Swipe.None;
        for (int d = -1; d <= 1; d += 2)
        {
            int n = col + d;
            if (!CanLand(map, n, landY)) continue;
            float there = Clear(map, gm, n, landY, horizon, true, out bool thereFatal);
            int c = Cost(there, thereFatal, need);
            if (c < cost || (c == cost && there > best + 0.5f))
            {
                cost = c;
                best = there;
                answer = d < 0 ? Swipe.Left : Swipe.Right;
            }
        }
        return answer;
    }

    private static int Cost(float clear, bool fatal, float need) => clear >= need ? 0 : fatal ? 2 : 1;

    private static Swipe HintDirection(TutorialManager tutorial)
    {
        var hint = tutorial.tutorialAnimator?.transform;
        if (hint == null) return Swipe.None;
        if (hint.Find("Show/Right")?.gameObject.activeInHierarchy ?? false) return Swipe.Right;
        if (hint.Find("Show/Left")?.gameObject.activeInHierarchy ?? false) return Swipe.Left;
        return Swipe.None;
    }

    private static int NearestColumn(float x)
    {
        int best = 0;
        for (int i = 1; i < Columns.Length; i++)
            if (MathF.Abs(Columns[i] - x) < MathF.Abs(Columns[best] - x)) best = i;
        return best;
    }

    private static bool Has(TileLayer layer, float x, float y) => layer.HasTile(layer.WorldToCell(new Vector3(x, y, 0)));

    private static bool Trunk(MapManager map, float x, float y)
    {
        var pool = map.Tile_Pool;
        for (int l = 0; l < 4 && l < pool.Length; l++)
            if (Has(pool[l], x, y)) return true;
        return false;
    }

    private static bool Needle(MapManager map, float x, float y) => map.Tile_Pool.Length > 4 && Has(map.Tile_Pool[4], x, y);
    private static bool Broken(MapManager map, float x, float y) => map.Tile_Pool.Length > 5 && Has(map.Tile_Pool[5], x, y);

    private static bool CanLand(MapManager map, int col, float y)
    {
        if (col < 0 || col >= Columns.Length) return false;
        float x = Columns[col];
        return Trunk(map, x, y) && !Needle(map, x, y) && !Broken(map, x, y);
    }

    /// <summary>Height above the stage top, where nothing is dangerous any more (no top in endless mode).</summary>
    private static float Top(MapManager map, GameManager gm) => gm.isInfinite ? float.MaxValue : map.StartY + map.MapY;

    /// <summary>
    /// Free climb in a column above <paramref name="from"/>: the distance to its first gap or broken tile (which
    /// end a run: <paramref name="fatal"/>), needle (when counted) or hedgehog (a hit), up to <paramref name="horizon"/>.
    /// </summary>
    private float Clear(MapManager map, GameManager gm, int col, float from, float horizon, bool needles, out bool fatal)
    {
        fatal = false;
        float x = Columns[col];
        float top = Top(map, gm);
        float limit = horizon;
        for (int i = 0; i < _hogs.Count; i++)
        {
            var h = _hogs[i];
            if (!h.gameObject.activeInHierarchy || h.collider == null || !h.collider.enabled) continue;
            var hp = h.transform.position;
            if (MathF.Abs(hp.X - x) > 0.5f || hp.Y < from - 1.5f) continue;
            // A falling hedgehog closes the column at once; a waiting one wakes ten below it and drops.
            float at = h.isGodown ? 0f : hp.Y - 10f - from;
            if (at < limit) limit = MathF.Max(at, 0f);
        }
        for (float d = -1f; d < limit; d += Step)
        {
            float y = from + d;
            if (y >= top) return horizon;
            if (Broken(map, x, y)) { fatal = true; return MathF.Max(d, 0f); }
            if (needles && Needle(map, x, y)) return MathF.Max(d, 0f);
            if (d >= 0f && !Trunk(map, x, y) && !Needle(map, x, y)) { fatal = true; return d; }
        }
        return limit;
    }

    private static float NeedleAhead(MapManager map, GameManager gm, int col, float from, float horizon)
    {
        float x = Columns[col];
        float top = Top(map, gm);
        for (float d = 0f; d < horizon && from + d < top; d += Step)
            if (Needle(map, x, from + d)) return d;
        return float.MaxValue;
    }

    private void RefreshHedgehogs(MapManager map)
    {
        // Pieces are written over several frames, so the list is also renewed every half second.
        if (map.MapY == _hogsMapY && map.PieceCount == _hogsPieces && ++_sinceHogs < 30) return;
        _sinceHogs = 0;
        _hogsMapY = map.MapY;
        _hogsPieces = map.PieceCount;
        _hogs.Clear();
        _scene.FindComponents(_hogs);
    }
}
