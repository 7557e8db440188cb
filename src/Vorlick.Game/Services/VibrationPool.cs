using Vorlick.Engine;

namespace Vorlick.Game.Services;

/// <summary>
/// Every gameplay vibration passes here so that they do not pile up: after an accepted request, others are
/// ignored for 1.1 × its length (in game time, so the cool-down stands still at time scale 0).
/// </summary>
public sealed class VibrationPool : Singleton<VibrationPool>
{
    public new float time;
    public long prevVibe;

    public void Vibrate(long val)
    {
        if (time > 0f) return;
        prevVibe = val;
        time = val * 0.0011f;
        Utilities.Vibrate(val);
    }

    protected override void Update()
    {
        if (time > 0f) time -= scene.time.deltaTime;
    }

}
