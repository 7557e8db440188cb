using System.Globalization;
using System.Text;

namespace Vorlick.Desktop.Diagnostics;

/// <summary>
/// The window's frame pacing (--frame-stats): per drawn frame the game's own work (the update, building the
/// draw lists, submitting them), the present, and the game thread's CPU time over its own work. The report
/// gives each as median, p99 and maximum, and counts the frames whose own work took over 16.7 ms: the
/// game's when its thread was busy that long too, the machine's when the thread was kept waiting.
/// </summary>
public sealed class FrameStats
{
    public const double FrameBudgetMs = 1000.0 / 60.0;

    private double[] _update = new double[4096], _build = new double[4096], _submit = new double[4096],
        _present = new double[4096], _work = new double[4096], _cpu = new double[4096];
    private int _count, _gameOver, _machineOver;

    /// <summary>Frames recorded.</summary>
    public int count => _count;
    /// <summary>Frames over 16.7 ms of own work with the thread's CPU time over it too.</summary>
    public int gameFramesOverBudget => _gameOver;
    /// <summary>Frames over 16.7 ms of own work whose thread used less CPU time than that.</summary>
    public int machineFramesOverBudget => _machineOver;

    /// <summary>One drawn frame's times in milliseconds (wall time, and the thread's CPU time over update to submit).</summary>
    public void Record(double updateMs, double buildMs, double submitMs, double presentMs, double workCpuMs)
    {
        if (_count == _work.Length)
        {
            // Grows by doubling: a copy now and then, nothing per frame.
            int n = _count * 2;
            Array.Resize(ref _update, n); Array.Resize(ref _build, n); Array.Resize(ref _submit, n);
            Array.Resize(ref _present, n); Array.Resize(ref _work, n); Array.Resize(ref _cpu, n);
        }
        double work = updateMs + buildMs + submitMs;
        _update[_count] = updateMs;
        _build[_count] = buildMs;
        _submit[_count] = submitMs;
        _present[_count] = presentMs;
        _work[_count] = work;
        _cpu[_count] = workCpuMs;
        if (work > FrameBudgetMs) { if (workCpuMs > FrameBudgetMs) _gameOver++; else _machineOver++; }
        _count++;
    }

    /// <summary>The report printed at close.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append("Frame stats: ").Append(_count.ToString(CultureInfo.InvariantCulture)).Append(" frames drawn\n");
        Line(sb, "game's work", _work);
        Line(sb, "  update", _update);
        Line(sb, "  list building", _build);
        Line(sb, "  submit", _submit);
        Line(sb, "game's thread CPU", _cpu);
        Line(sb, "present", _present);
        sb.Append("  frames over 16.7 ms of game's work: ").Append(_gameOver.ToString(CultureInfo.InvariantCulture))
          .Append(" the game's (its thread's CPU time over 16.7 ms), ").Append(_machineOver.ToString(CultureInfo.InvariantCulture)).Append(" the machine's\n");
        return sb.ToString();
    }

    private void Line(StringBuilder sb, string what, double[] values)
    {
        sb.Append("  ").Append(what.PadRight(20)).Append(": ");
        if (_count == 0) { sb.Append("no frames\n"); return; }
        var sorted = values[.._count];
        Array.Sort(sorted);
        var inv = CultureInfo.InvariantCulture;
        sb.Append("median ").Append(sorted[(_count - 1) / 2].ToString("0.00", inv))
          .Append(" ms, p99 ").Append(sorted[Math.Clamp((int)Math.Ceiling(0.99 * _count) - 1, 0, _count - 1)].ToString("0.00", inv))
          .Append(" ms, max ").Append(sorted[_count - 1].ToString("0.00", inv)).Append(" ms\n");
    }
}
