/*
 * Simulates a climber over a built PieceGrid for each sampled jump length and reports the lengths
 * at which the piece can trap it. Run turns the grid into per-step tables, then makes two passes
 * per length: in the first only missing and broken tiles matter, in the second needles and falling
 * hedgehogs block too. Each pass sweeps down from the top to mark positions with a way through,
 * then up from the bottom to judge the landings a climber can reach. The scripted tutorial climb
 * reads the same marks, so it must run before the next pass overwrites them.
 */
using System.Globalization;
using System.Text;

namespace Vorlick.Game.Maps;

public static partial class MapContentChecker
{
    /// <summary>The simulated climber over every jump length.</summary>
    internal static class ClimbCheck
    {
        /// <summary>
        /// Needs a grid with at least one row, because step 0 is read directly; PieceGrid.Build
        /// returns null rather than an empty grid. Findings are appended to the caller's list.
        /// </summary>
        public static void Run(PieceGrid g, MapCheckOptions o, List<MapCheckIssue> issues, bool tutorial)
        {
            int steps = Math.Max(1, o.StepsPerRow);
            int n = g.Rows * steps;
            // A jump length k is a rise counted in steps. With the defaults, 8 * 0.15 = 1.2 rows
            // gives 12 and 26 * 0.35 = 9.1 rows gives 91. The 1e-3 keeps float error from dropping
            // a length that falls exactly on the grid.
            int kMin = Math.Max(1, (int)MathF.Ceiling(o.MinJumpRows * steps - 1e-3f));
            int kMax = Math.Max(kMin, (int)MathF.Floor(o.MaxJumpRows * steps + 1e-3f));
            int stride = Math.Max(1, o.JumpSampleStride);

            // alive[mode][trunk][i]: the climber's pivot at step i may be there (mode 0 safety, 1 fairness).
            var alive = new bool[2][][];
            // Running count of hazardous steps: prefix[b + 1] - prefix[a] is the number in steps a
            // to b, so a jump's path is tested with two reads instead of a loop.
            var hazardPrefix = new int[4][];
            var land = new bool[4][];
            for (int mode = 0; mode < 2; mode++)
            {
                alive[mode] = new bool[4][];
            }

            for (int t = 0; t < 4; t++)
            {
                var a0 = new bool[n];
                var a1 = new bool[n];
                var l = new bool[n];
                var prefix = new int[n + 1];
                for (int i = 0; i < n; i++)
                {
                    int r = i / steps;
                    float y = i / (float)steps;
                    // A needle cell counts as trunk here, so the safety pass may climb and land on
                    // needles; only a1 rules them out.
                    bool trunk = g.Trunk(t, r) && !g.Broken[t][r];
                    bool hazard = g.Needle[t][r];
                    foreach ((int ht, float pass) in g.Hedgehogs)
                    {
                        // Blocks the stretch around the passing height, not the place where the
                        // hedgehog stands: a pass at height 70 with a reach of 2 rows blocks
                        // heights 68.0 to 72.0 on that trunk.
                        if (ht == t && MathF.Abs(y - pass) <= o.HedgehogReach)
                        {
                            hazard = true;
                        }
                    }

                    a0[i] = trunk;
                    a1[i] = trunk && !hazard;
                    l[i] = trunk;
                    prefix[i + 1] = prefix[i] + (hazard ? 1 : 0);
                }

                alive[0][t] = a0;
                alive[1][t] = a1;
                land[t] = l;
                hazardPrefix[t] = prefix;
            }

            var good = new bool[4][];
            var reach = new bool[4][];
            for (int t = 0; t < 4; t++)
            {
                good[t] = new bool[n + 1];
                reach[t] = new bool[n];
            }

            string[] modeName = { "safety", "fairness" };
            string[] modeHazard = { "broken tiles", "broken tiles, needles and hedgehogs" };
            var failedLengths = new List<int>[2] { new(), new() };
            var firstFailure = new string?[2];
            string? tutorialFailure = null;
            // The tutorial runs at the slowest speed, so only jumps up to 8 * 0.35 = 2.8 rows (28
            // steps) can occur in it.
            int tutorialKMax = (int)MathF.Floor(o.MinSpeed * o.MaxJumpDuration * steps + 1e-3f);

            for (int k = kMin; k <= kMax; k += stride)
            {
                for (int mode = 0; mode < 2; mode++)
                {
                    bool[][] a = alive[mode];
                    bool fair = mode == 1;

                    bool PathClear(int from, int to, int i)
                    {
                        if (!fair)
                        {
                            return true;
                        }

                        // The first half of a jump is tested on the trunk it leaves, the second
                        // half on the trunk it lands on, with the middle step tested on both. For
                        // i = 100 and k = 12 that is steps 100 to 106 and 106 to 112. Indexes are
                        // clamped to the top step, and the second half is skipped when the middle
                        // already lies above the piece.
                        int half = i + k / 2;
                        int end = Math.Min(i + k, n - 1);
                        int[] pf = hazardPrefix[from], pt = hazardPrefix[to];
                        return pf[Math.Min(half, n - 1) + 1] - pf[i] == 0 && (half > end || pt[end + 1] - pt[Math.Min(half, n - 1)] == 0);
                    }

                    // good: from here the climber can reach the top of line 0 or 1.
                    for (int t = 0; t < 4; t++)
                    {
                        good[t][n] = t is 1 or 2;
                    }

                    // Runs downwards because each step depends on i + 1 (keep climbing) and i + k
                    // (jump), which must already be settled for this length and pass.
                    for (int i = n - 1; i >= 0; i--)
                    {
                        for (int t = 0; t < 4; t++)
                        {
                            if (!a[t][i])
                            {
                                good[t][i] = false;
                                continue;
                            }

                            bool ok = good[t][i + 1];
                            for (int d = -1; !ok && d <= 1; d += 2)
                            {
                                int u = t + d;
                                if (u < 0 || u > 3)
                                {
                                    continue;
                                }

                                int j = i + k;
                                // A jump that ends above the piece has no cell to test, so it
                                // counts as landed only on the lines that run through the top.
                                bool lands = j >= n ? u is 1 or 2 : land[u][j] && good[u][j];
                                ok = lands && PathClear(t, u, i);
                            }

                            good[t][i] = ok;
                        }
                    }

                    string? failure = null;
                    for (int t = 1; t <= 2 && failure is null; t++)
                    {
                        if (!good[t][0])
                        {
                            failure = $"from line {LineOfTrunk[t]} at the piece's first row there is no way through";
                        }
                    }

                    // Every landing the game allows from a reachable position must leave a way through.
                    for (int t = 0; t < 4; t++)
                    {
                        // The arrays are reused for all lengths and both passes; marks left from
                        // the previous one would make unreachable positions look reachable.
                        Array.Clear(reach[t]);
                    }

                    reach[1][0] = a[1][0];
                    reach[2][0] = a[2][0];
                    int runway = o.FairRunwayRows * steps;
                    for (int i = 0; i < n && failure is null; i++)
                    {
                        for (int t = 0; t < 4 && failure is null; t++)
                        {
                            if (!reach[t][i])
                            {
                                continue;
                            }

                            // Climbing on is followed even into positions without a way through,
                            // since a climber may miss its last chance to jump. Only landings are
                            // judged below.
                            if (i + 1 < n && a[t][i + 1])
                            {
                                reach[t][i + 1] = true;
                            }

                            for (int d = -1; d <= 1; d += 2)
                            {
                                int u = t + d, j = i + k;
                                if (u < 0 || u > 3 || j >= n || !land[u][j] || !a[u][j] || !PathClear(t, u, i))
                                {
                                    continue;
                                }

                                // Only the neighbours of u at step i can jump to this cell, and
                                // with k above 1 that happens before climbing can mark it. A mark
                                // found here thus comes from the other neighbour, whose landing
                                // was already judged.
                                if (reach[u][j])
                                {
                                    continue;
                                }

                                reach[u][j] = true;
                                if (good[u][j])
                                {
                                    continue;
                                }

                                if (fair)
                                {
                                    bool clear = true;
                                    // A hopeless landing is excused in the fairness pass if a
                                    // hazard, break or line end comes within the runway (6 rows,
                                    // or 60 steps, by default). The landing stays marked as
                                    // reached, so what follows from it is still explored.
                                    for (int s = j; s < Math.Min(n, j + runway) && clear; s++)
                                    {
                                        clear = a[u][s];
                                    }

                                    if (!clear)
                                    {
                                        continue;
                                    }
                                }

                                failure = string.Create(CultureInfo.InvariantCulture, $"a jump from line {LineOfTrunk[t]} at height {i / (float)steps:0.0} lands on line {LineOfTrunk[u]} at height {j / (float)steps:0.0}, from where there is no way through");
                                break;
                            }
                        }
                    }

                    if (failure is not null)
                    {
                        failedLengths[mode].Add(k);
                        // Lengths are tried in rising order, so the message kept is that of the
                        // shortest failing jump.
                        firstFailure[mode] ??= string.Create(CultureInfo.InvariantCulture, $"{failure} ({JumpLabel(k / (float)steps, o)}) without touching {modeHazard[mode]}.");
                    }

                    if (tutorial && k <= tutorialKMax && tutorialFailure is null)
                    {
                        // The scripted climb avoids all hazards in both passes; only the marks in
                        // good differ, and with them the test of what follows the last jump.
                        tutorialFailure = Tutorial(g, o, steps, k, alive[1], land, good, mode);
                    }
                }
            }

            for (int mode = 0; mode < 2; mode++)
            {
                if (failedLengths[mode].Count > 0)
                {
                    issues.Add(new MapCheckIssue(g.Name, modeName[mode], $"fails for {failedLengths[mode].Count} of the jump lengths ({Ranges(failedLengths[mode], steps, stride)} rows); first: {firstFailure[mode]}"));
                }
            }

            if (tutorialFailure is not null)
            {
                issues.Add(new MapCheckIssue(g.Name, "tutorial", tutorialFailure));
            }
        }

        // The first stage's tutorial: the monkey climbs line 0 at the slowest speed with every jump refused
        // until the first height, jumps right, climbs line 1 until the second height, jumps left.
        private static string? Tutorial(PieceGrid g, MapCheckOptions o, int steps, int k, bool[][] fairAlive, bool[][] land, bool[][] good, int mode)
        {
            int n = g.Rows * steps;
            float rise = k / (float)steps;
            string label = JumpLabel(rise, o);
            // The monkey can be stopped up to one long frame too high: 8 * 0.1 = 0.8 rows, or 8
            // steps. Each step of that window is treated as a possible jump point.
            int overshoot = (int)MathF.Ceiling(o.MinSpeed * o.MaxFrameTime * steps);
            int trunk = 1; // the monkey starts on line 0
            int from = 0;
            var order = new[] { 1, -1 };
            float lastLanding = 0f;
            for (int h = 0; h < o.TutorialHeights.Length; h++)
            {
                // Tutorial heights are world heights, while steps count from the piece's base: 24
                // - 11 = 13 rows gives step 130, and 43 gives step 320.
                int stop = (int)MathF.Round((o.TutorialHeights[h] - o.StartY) * steps);
                int d = h < order.Length ? order[h] : 1;
                int target = trunk + d;
                for (int i = from; i <= Math.Min(stop + overshoot, n - 1); i++)
                {
                    if (!fairAlive[trunk][i])
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"while the tutorial refuses jumps the monkey on line {LineOfTrunk[trunk]} meets a hazard or the line's end at height {i / (float)steps:0.0} ({label}).");
                    }
                }

                for (int i = stop; i <= stop + overshoot; i++)
                {
                    int j = i + k;
                    if (target < 0 || target > 3 || j >= n || !land[target][j] || !fairAlive[target][j])
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"the tutorial's {(d > 0 ? "right" : "left")} jump at height {o.TutorialHeights[h]:0.#} from line {LineOfTrunk[trunk]} finds no clear tile at height {j / (float)steps:0.0} ({label}).");
                    }
                }

                trunk = target;
                // Climbing resumes from the earliest possible landing, while lastLanding keeps the
                // latest one. For k = 12 the second jump lands between steps 332 and 340.
                from = stop + k;
                lastLanding = (stop + overshoot + k) / (float)steps;
            }

            int last = Math.Min((int)MathF.Round(lastLanding * steps), n - 1);
            // Each possible final landing must have a way through, not just one of them.
            for (int i = (int)MathF.Round((o.TutorialHeights[^1] - o.StartY) * steps) + k; i <= last; i++)
            {
                if (!good[trunk][i])
                {
                    return string.Create(CultureInfo.InvariantCulture, $"after the tutorial's last jump the monkey on line {LineOfTrunk[trunk]} at height {i / (float)steps:0.0} has no way through ({(mode == 0 ? "safety" : "fairness")}, {label}).");
                }
            }

            foreach ((int _, float pass) in g.Hedgehogs)
            {
                // Undoes the offset added in PieceGrid.Build to get back the hedgehog's own
                // height, then goes down by the wake distance to where the monkey wakes it. A pass
                // at 70 means a hedgehog at 60 that wakes at 50.
                float wake = pass - o.HedgehogCrossingOffset - o.HedgehogWakeDistance;
                if (wake <= lastLanding + 1f)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"a hedgehog wakes at height {wake:0.0}, before the tutorial is over; while the monkey waits for a swipe it would not fall where expected.");
                }
            }

            foreach ((PrefabType type, float _, float y) in g.Pickups)
            {
                if (type != PrefabType.Banana && y <= lastLanding + 1f)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"a {type} at height {y:0.0} changes the monkey's powers before the tutorial is over.");
                }
            }

            return null;
        }

        private static string JumpLabel(float rise, MapCheckOptions o)
        {
            // Picks the slowest speed that gives this rise. 2.4 rows are 0.30 s at speed 8; 9.1
            // rows would take longer than allowed, so the time is held at 0.35 s and the speed
            // becomes 26.
            float t = Math.Clamp(rise / o.MinSpeed, o.MinJumpDuration, o.MaxJumpDuration);
            float v = rise / t;
            return string.Create(CultureInfo.InvariantCulture, $"jump length {rise:0.0} rows, e.g. speed {v:0.0} with a {t:0.00} s jump");
        }

        /// <summary>
        /// Expects a rising list with at least one entry. With a stride of 1 and 10 steps per row,
        /// 12, 13, 14, 20 becomes "1.2-1.4, 2.0".
        /// </summary>
        private static string Ranges(List<int> ks, int steps, int stride)
        {
            var sb = new StringBuilder();
            int start = ks[0], prev = ks[0];
            void Flush()
            {
                if (sb.Length > 0)
                {
                    sb.Append(", ");
                }

                sb.Append(start == prev
                    ? string.Create(CultureInfo.InvariantCulture, $"{start / (float)steps:0.0}")
                    : string.Create(CultureInfo.InvariantCulture, $"{start / (float)steps:0.0}-{prev / (float)steps:0.0}"));
            }

            for (int i = 1; i < ks.Count; i++)
            {
                if (ks[i] - prev > stride)
                {
                    // Flush reads start and prev as they stand, so the finished range must be
                    // written before start moves on.
                    Flush();
                    start = ks[i];
                }

                prev = ks[i];
            }

            Flush();
            return sb.ToString();
        }
    }
}
