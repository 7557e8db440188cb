using System.Numerics;

namespace Vorlick.Engine;

/// <summary>
/// Tweens of a transform. Each starts from the value the transform has when the tween starts (after its
/// delay), runs in the transform's scene and is killed when the transform's object is destroyed. Single-axis
/// moves leave the other axes to whoever else moves them, so an x move and a y move can run together.
/// </summary>
public static class TransformTweens
{
    public static readonly TweenProperty<Vector3> Position = new(static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v);
    public static readonly TweenProperty<Vector3> LocalPosition = new(static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v);
    public static readonly TweenProperty<float> PositionX = new(static o => ((Transform)o).position.X,
        static (o, v) => { var t = (Transform)o; var p = t.position; p.X = v; t.position = p; });
    public static readonly TweenProperty<float> PositionY = new(static o => ((Transform)o).position.Y,
        static (o, v) => { var t = (Transform)o; var p = t.position; p.Y = v; t.position = p; });
    public static readonly TweenProperty<float> LocalPositionX = new(static o => ((Transform)o).localPosition.X,
        static (o, v) => { var t = (Transform)o; var p = t.localPosition; p.X = v; t.localPosition = p; });
    public static readonly TweenProperty<float> LocalPositionY = new(static o => ((Transform)o).localPosition.Y,
        static (o, v) => { var t = (Transform)o; var p = t.localPosition; p.Y = v; t.localPosition = p; });
    /// <summary>World rotation about z, degrees.</summary>
    public static readonly TweenProperty<float> Rotation = new(static o => ((Transform)o).rotation, static (o, v) => ((Transform)o).rotation = v);
    public static readonly TweenProperty<float> LocalRotation = new(static o => ((Transform)o).localRotation, static (o, v) => ((Transform)o).localRotation = v);
    public static readonly TweenProperty<Vector3> LocalScale = new(static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v);

    private static TweenSystem Sys(Transform t) => t.gameObject.scene.GetSystem<TweenSystem>();

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Sys(t).To(t, Position, to, duration);
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Sys(t).To(t, PositionX, x, duration);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Sys(t).To(t, PositionY, y, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween TweenMoveLocal(this Transform t, Vector3 to, float duration) => Sys(t).To(t, LocalPosition, to, duration);
    public static Tween TweenMoveLocalX(this Transform t, float x, float duration) => Sys(t).To(t, LocalPositionX, x, duration);
    public static Tween TweenMoveLocalY(this Transform t, float y, float duration) => Sys(t).To(t, LocalPositionY, y, duration);

    /// <summary>Turns the world z rotation to <paramref name="degrees"/>, the short way round.</summary>
    public static Tween TweenRotate(this Transform t, float degrees, float duration) => Sys(t).ToAngle(t, Rotation, degrees, duration);

    /// <summary>Turns the z rotation relative to the parent to <paramref name="degrees"/>, the short way round.</summary>
    public static Tween TweenRotateLocal(this Transform t, float degrees, float duration) => Sys(t).ToAngle(t, LocalRotation, degrees, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Sys(t).To(t, LocalScale, to, duration);
    public static Tween TweenScale(this Transform t, float to, float duration) => Sys(t).To(t, LocalScale, new Vector3(to), duration);

    /// <summary>
    /// Jumps the world position to <paramref name="end"/> in <paramref name="numJumps"/> equal arcs of height
    /// <paramref name="power"/> above the straight path (a negative power dips below it). The straight path
    /// follows the ease; the arcs follow time.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float power, int numJumps, float duration) =>
        Sys(t).Jump(t, Position, end, power, numJumps, duration);

    /// <summary>As <see cref="TweenJump"/>, in the parent's space (the arc rises along the parent's y).</summary>
    public static Tween TweenJumpLocal(this Transform t, Vector3 end, float power, int numJumps, float duration) =>
        Sys(t).Jump(t, LocalPosition, end, power, numJumps, duration);

    /// <summary>
    /// Shakes the local position in x and y around where it is when the shake starts, and puts it back there
    /// exactly at the end. <paramref name="vibrato"/> is shakes per second (at least one shake in all);
    /// <paramref name="randomness"/> (0..180 degrees) is how far each shake may turn from the exact opposite
    /// of the one before; <paramref name="snapping"/> rounds the offsets to whole units;
    /// <paramref name="fadeOut"/> shrinks the shakes towards the end. The randomness comes from the scene's
    /// <see cref="GameRandom"/>.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Sys(t).Shake(t, LocalPosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local z rotation by up to <paramref name="strength"/> degrees around where it is
    /// when the shake starts, and puts it back exactly at the end; the other settings as for
    /// <see cref="TweenShakePosition"/>.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Sys(t).Shake(t, LocalRotation, duration, strength, vibrato, randomness, false, fadeOut);
}
