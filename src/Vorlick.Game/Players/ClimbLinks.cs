using Vorlick.Engine;
using Vorlick.Game.Interface;

namespace Vorlick.Game.Players;

/// <summary>The fade's state as the interface canvas follows it.</summary>
internal static class FadeLink
{
    /// <summary>True once a fade has fully opened (true when there is no fade at all).</summary>
    public static bool IsOpen() => FadeManager.instance.CheckFade();
}

internal static class PlayerMoveLink
{
    /// <summary>Hands the map to the mover on the player pivot.</summary>
    public static void HandMap(GameObject? pivot, GameObject? map)
    {
        var mover = pivot?.GetComponent<PlayerMove>();
        if (mover != null && map != null) mover.GetMap(map);
    }
}

/// <summary>The player's mover and state as the power-ups see them.</summary>
internal readonly struct PlayerLink
{
    private readonly PlayerMove? _pm;
    private readonly PlayerState? _state;

    private PlayerLink(PlayerMove? pm, PlayerState? state) { _pm = pm; _state = state; }

    /// <summary>The mover on <paramref name="player"/> and the player state on its first child.</summary>
    public static PlayerLink Of(GameObject? player)
    {
        if (player == null) return default;
        var pm = player.GetComponent<PlayerMove>();
        var state = player.transform.childCount > 0 ? player.transform.GetChild(0).gameObject.GetComponent<PlayerState>() : null;
        return new PlayerLink(pm, state);
    }

    public bool valid => _pm != null;
    public float speed { get => _pm?.playerMoveSpeed ?? 0f; set { if (_pm != null) _pm.playerMoveSpeed = value; } }
    public float speedUpBonus => _pm?._SpeedUp ?? 0f;
    public float feverBonus => _pm?._Fever ?? 0f;
    public float maxSpeed => _pm?._MaxSpeed ?? 0f;
    public void Invincibility(float seconds) => _state?.Invincibility(seconds);
    /// <summary>The monkey back at rest, as at a run's reset.</summary>
    public void Reset() => _state?.PlayerReset();

    /// <summary>The fever look: fully opaque (ending any blink) and flying.</summary>
    public void Fly()
    {
        var sk = _state?.playerSkeleton;
        if (sk == null || !sk.isValid) return;
        sk.skeleton.alpha = 1f;
        sk.state.SetAnimation(0, "fly", true);
    }

    public void Climb()
    {
        var sk = _state?.playerSkeleton;
        if (sk != null && sk.isValid) sk.state.SetAnimation(0, "up", true);
    }
}

/// <summary>The climb's pieces that the sequences call.</summary>
internal static class ClimbLink
{
    public static void MoveStart(Transform? playerParent) => playerParent?.gameObject.GetComponent<PlayerMove>()?.MoveStart();
    public static void PlayerClear(SkeletonAnimation? spine) => spine?.gameObject.GetComponent<PlayerState>()?.OnPlayerClear();
    public static void PlayerDie(SkeletonAnimation? spine) => spine?.gameObject.GetComponent<PlayerState>()?.OnPlayerDie();
    public static Transform? CameraOf() => MoveManager.instance.Camera;

    /// <summary>Fades a world object in or out through the fade manager (not as a canvas).</summary>
    public static void FadeObject(Transform? target, float seconds, float delay, bool fadeIn)
    {
        var fm = FadeManager.instance;
        if (target == null) return;
        if (fadeIn) fm.StartFadeIn(target, false, seconds, delay);
        else fm.StartFadeOut(target, false, seconds, delay);
    }
}
