using System.Numerics;
using Vorlick.Engine;
using Vorlick.Game.Pickups;
using Vorlick.Game.Run;
using Vorlick.Game.Maps;

namespace Vorlick.Game.Players;

/// <summary>
/// The mover on the player pivot: the climbing speed, the climbing step and the trunk jump. It has no
/// per-frame step of its own; the player state calls <see cref="Move"/> once per frame.
/// </summary>
public sealed class PlayerMove : Component
{
    /// <summary>Sideways distance of a trunk jump: one cell column.</summary>
    public const float JumpWidth = 1.8f;

    public float playerMoveSpeed;
    /// <summary>Duration of one trunk jump, in seconds.</summary>
    public float playerJumpSpeed = 0.3f;
    public Ease ease = Ease.OutCirc;
    /// <summary>The easing curve of the jump movement.</summary>
    public AnimationCurve customEase = new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
    public TileLayerCollider[] roads = Array.Empty<TileLayerCollider>();
    public Vector2 wayPoint;
    /// <summary>The landing point of the latest jump that found a tile.</summary>
    public Vector2 curObject;
    /// <summary>Kept with the mover; nothing reads it.</summary>
    public new float time;
    public float _Fever = 5f;
    public float _SpeedUp = 10f;
    public float _MinSpeed = 8f;
    public float _MaxSpeed = 16f;

    [NotCopied] private Action? _jumpStep, _jumpDone;
    [NotCopied] private readonly List<TileLayerCollider> _found = new();

    protected override void Awake()
    {
        _jumpStep = OnJumpStep;
        _jumpDone = OnJumpDone;
    }

    /// <summary>The player's part of the intro ends: the climb starts at the minimum speed.</summary>
    public void MoveStart()
    {
        playerMoveSpeed = _MinSpeed;
        var items = ItemManager.instance;
        items.playerPrevSpeed = _MinSpeed;
    }

    /// <summary>The climbing step: straight up by the speed, except in Revive and Pause and while the tutorial's hint is open.</summary>
    public void Move()
    {
        var state = GameManager.instance.GameState;
        if (state == eGameState.Revive || state == eGameState.Pause) return;
        if (TutorialManager.instance.isPopup) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y + playerMoveSpeed * scene.time.deltaTime, p.Z);
    }

    /// <summary>Tries a jump to the neighbouring trunk in the direction of <paramref name="swipe_"/>.</summary>
    public void JumpToOtherTree(Swipe swipe_)
    {
        var remembered = curObject;
        curObject = FindCloseWay(swipe_);
        if (curObject == Vector2.Zero)
        {
            curObject = remembered;
            return;
        }
        var tutorial = TutorialManager.instance;
        if (!tutorial.Swipe(swipe_ == Swipe.Left ? "Left" : "Right")) return;
        transform.TweenMove(new Vector3(curObject.X, curObject.Y, 0f), playerJumpSpeed)
            .SetEase(customEase)
            .OnUpdate(_jumpStep!)
            .OnComplete(_jumpDone!);
    }

    private static void OnJumpStep()
    {
        var s = SwipeManager.instance;
        s.isJumping = true;
    }

    private static void OnJumpDone()
    {
        var s = SwipeManager.instance;
        s.isJumping = false;
    }

    /// <summary>The landing point of a jump in that direction, or (0, 0) when no tile of a climbable layer lies there.</summary>
    public Vector2 FindCloseWay(Swipe swipe_)
    {
        var map = MapManager.instance;
        var pool = map.Tile_Pool;
        var p = transform.position;
        float x = swipe_ == Swipe.Left ? p.X - JumpWidth : p.X + JumpWidth;
        var candidate = new Vector2(x, p.Y + playerMoveSpeed * playerJumpSpeed);
        var at = new Vector3(candidate.X, candidate.Y, 0f);
        for (int i = 0; i < pool.Length - 1; i++)
        {
            var layer = pool[i];
            if (layer.HasTile(layer.WorldToCell(at))) return candidate;
        }
        return Vector2.Zero;
    }

    /// <summary>Keeps the trunk colliders found under the given map object.</summary>
    public void GetMap(GameObject map_)
    {
        _found.Clear();
        Collect(map_.transform);
        roads = _found.ToArray();
    }

    private void Collect(Transform t)
    {
        var c = t.gameObject.GetComponent<TileLayerCollider>();
        if (c != null) _found.Add(c);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }
}

/// <summary>
/// On the monkey's skeleton: each frame it turns a left or right swipe into the jump animation and a jump
/// attempt. The animation plays before the jump is tried, so a refused jump still shows it in place.
/// </summary>
public sealed class Player : Component
{
    public SkeletonAnimation? sa;
    public PlayerMove? pm;

    protected override void Awake()
    {
        sa = GetComponent<SkeletonAnimation>();
        pm = GetComponentInParent<PlayerMove>();
    }

    protected override void Update()
    {
        var swipe = SwipeManager.instance;
        var dir = swipe.swipeDirection;
        string anim;
        if (dir == Swipe.Left) anim = "jump_L";
        else if (dir == Swipe.Right) anim = "jump_R";
        else return;
        if (sa != null && sa.isValid)
        {
            sa.state.SetAnimation(0, anim, false);
            bool fever = ItemManager.instance.isFever;
            sa.state.AddAnimation(0, fever ? "fly" : "up", true, 0.433f);
        }
        swipe.swipeDirection = Swipe.None;
        pm?.JumpToOtherTree(dir);
    }
}
