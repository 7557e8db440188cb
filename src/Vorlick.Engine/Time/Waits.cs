namespace Vorlick.Engine;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits for the end of the frame, after the host has drawn it.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    /// <summary>Waits for the next fixed step (after its physics reports). Never comes at time scale 0.</summary>
    public static readonly Wait FixedStep = new WaitFixedStep();
}

/// <summary>Waits a number of seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds : Wait
{
    public float seconds;
    public WaitSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits a number of real seconds (goes on at time scale 0).</summary>
public sealed class WaitRealSeconds : Wait
{
    public float seconds;
    public WaitRealSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits, checking each frame, until the condition is true.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

internal sealed class WaitEndOfFrame : Wait { }
internal sealed class WaitFixedStep : Wait { }
