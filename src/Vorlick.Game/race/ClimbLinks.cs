using Vorlick.Engine;

namespace Vorlick.Game;

/// <summary>Where the race reaches into the climb: the fade's state and handing the map to the mover.</summary>
internal static class FadeLink
{
    /// <summary>True once a fade has fully opened.</summary>
    public static bool IsOpen() => true;
}

internal static class PlayerMoveLink
{
    public static void HandMap(GameObject? pivot, GameObject? map) { }
}

/// <summary>The player's mover and state as the power-ups see them.</summary>
internal readonly struct PlayerLink
{
    public static PlayerLink Of(GameObject? player) => default;
    public bool valid => false;
    public float speed { get => 0; set { } }
    public float speedUpBonus => 10f;
    public float feverBonus => 5f;
    public float maxSpeed => 16f;
    public void Invincibility(float seconds) { }
    public void Fly() { }
    public void Climb() { }
}

/// <summary>The climb's pieces that the sequences call.</summary>
internal static class ClimbLink
{
    public static void MoveStart(Transform? playerParent) { }
    public static void PlayerClear(SkeletonAnimation? spine) { }
    public static void PlayerDie(SkeletonAnimation? spine) { }
    public static Transform? CameraOf() => null;
    public static void FadeObject(Transform? target, float seconds, float delay, bool fadeIn) { }
    public static void FadeCanvas(string name, float seconds, bool fadeIn) { }
}
