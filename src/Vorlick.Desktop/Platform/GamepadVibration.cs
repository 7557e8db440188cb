using System.Diagnostics;
using Microsoft.Xna.Framework.Input;
using Vorlick.Engine;

namespace Vorlick.Desktop.Platform;

/// <summary>The rumble motors of gamepads, as the host reaches them (a seam for tests).</summary>
public interface IRumble
{
    /// <summary>The first connected gamepad that can rumble, or -1.</summary>
    int FindPad();
    /// <summary>Sets both motors of a pad (0 stops them); false when the pad did not take it.</summary>
    bool Set(int pad, float strength);
}

/// <summary>Vibration on the desktop: the first connected gamepad rumbles for the time asked; without one nothing happens.</summary>
public sealed class GamepadVibration : IVibration
{
    public const float Strength = 0.8f;
    public const long LongestMilliseconds = 5000;

    private readonly IRumble _rumble;
    private readonly Func<long> _nowMs;
    private int _pad = -1;
    private long _stopAt;

    public GamepadVibration() : this(new MonoGameRumble(), () => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency) { }

    public GamepadVibration(IRumble rumble, Func<long> nowMilliseconds)
    {
        _rumble = rumble;
        _nowMs = nowMilliseconds;
    }

    /// <summary>The pad rumbling now, or -1.</summary>
    public int rumblingPad => _pad;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        int pad = _rumble.FindPad();
        if (pad < 0) return;
        if (_pad >= 0 && _pad != pad) _rumble.Set(_pad, 0f);
        if (!_rumble.Set(pad, Strength)) { _pad = -1; return; }
        _pad = pad;
        _stopAt = _nowMs() + Math.Min(milliseconds, LongestMilliseconds);
    }

    /// <summary>Called by the host each frame: stops the rumble when its time is up.</summary>
    public void Update()
    {
        if (_pad < 0 || _nowMs() < _stopAt) return;
        _rumble.Set(_pad, 0f);
        _pad = -1;
    }

    /// <summary>Stops any rumble at once (the window is closing or lost focus).</summary>
    public void Stop()
    {
        if (_pad < 0) return;
        _rumble.Set(_pad, 0f);
        _pad = -1;
    }

    private sealed class MonoGameRumble : IRumble
    {
        public int FindPad()
        {
            for (int i = 0; i < GamePad.MaximumGamePadCount && i < 4; i++)
            {
                var caps = GamePad.GetCapabilities(i);
                if (caps.IsConnected && (caps.HasLeftVibrationMotor || caps.HasRightVibrationMotor)) return i;
            }
            return -1;
        }

        public bool Set(int pad, float strength) => GamePad.SetVibration(pad, strength, strength);
    }
}
