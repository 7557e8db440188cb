using Vorlick.Game.Maps;




namespace Vorlick.MapTool;

/// <summary>
/// What to make: a named piece of a given height and difficulty (0 gentle to 1 hard). <paramref name="Pressure"/>
/// (1 as the difficulty alone gives) multiplies the hazards per row, divides the rows kept clear between
/// them, makes breaks and zigzags likelier and puts more speed-ups in the way, which leave less time to see
/// what comes; <paramref name="BlockStart"/> puts a broken trunk across the starting line early on, so that a
/// player who never jumps does not get through.
/// </summary>
internal sealed record PieceRecipe(string Name, MapPieceKind Kind, int Rows, float Difficulty, float Pressure = 1f, bool BlockStart = false);

/// <summary>
/// Makes a piece from its recipe and a seed drawn from its name. Hazards are proposed one at a time and kept
/// only when the piece still passes the content check, so every piece it returns passes.
/// </summary>
internal sealed class PieceGenerator
{
    private const ulong Salt = 0x566F726C69636BUL; // fixed: the maps are the same on every run

    /// <summary>
    /// The last word on a piece, and the source of the calm rows and hedgehog distances used below.
    /// _quick serves only the repeated trial checks in AddHazards, so a layout it accepts is still
    /// judged again with _full.
    /// </summary>
    private readonly MapCheckOptions _full = MapCheckOptions.Default;
    private readonly MapCheckOptions _quick = new() { JumpSampleStride = 4 };

    private int Calm => _full.CalmRows;

    /// <summary>A hazard's rows on a trunk, used to keep hazards apart.</summary>
    private readonly record struct Zone(int Trunk, int From, int To);

    /// <summary>
    /// Tries up to twelve layouts and returns the first that passes; a failed layout is dropped
    /// whole, not repaired.
    /// </summary>
    public PieceBuilder Generate(PieceRecipe recipe)
    {
        for (int attempt = 0; attempt < 12; attempt++)
        {
            // The attempt number goes into the seed; without it all twelve tries would build the
            // same piece.
            var rng = new Rng(Rng.SeedOf(recipe.Name, Salt + (ulong)attempt));
            PieceBuilder piece = Build(recipe, rng);
            // Needed even though each hazard was checked when placed: those checks used the _quick
            // options, and the pickups came later.
            if (MapContentChecker.CheckPiece(recipe.Name, piece.ToRecords(), recipe.Kind, _full).Passed)
            {
                return piece;
            }
        }

        throw new InvalidOperationException($"could not make a piece {recipe.Name} that passes the check");
    }

    private PieceBuilder Build(PieceRecipe recipe, Rng rng)
    {
        float d = recipe.Difficulty;
        var b = new PieceBuilder(recipe.Rows);
        b.SetLine(1, 0, recipe.Rows - 1);
        b.SetLine(2, 0, recipe.Rows - 1);
        var zones = new List<Zone>();
        var side = new (int Start, int End)?[4];

        AddSideLines(b, recipe, rng, zones, side);
        if (recipe.BlockStart)
        {
            BlockStartLine(b, recipe, rng, zones, side);
        }

        AddHazards(b, recipe, rng, zones, side);
        var hogs = new List<(int Trunk, float Pass)>();
        foreach ((PrefabType type, float x, float y) in b.Objects)
        {
            if (type == PrefabType.Hedgehog)
            {
                hogs.Add((NearestTrunk(x + MapContentChecker.ObjectOffsetX), y + _full.HedgehogCrossingOffset));
            }
        }

        AddPickups(b, recipe, rng, zones, side, hogs);
        return b;
    }

    /// <summary>
    /// Trunk 3 gets a line only when trunk 0 has one, and that line never starts lower than the one
    /// on trunk 0.
    /// </summary>
    private void AddSideLines(PieceBuilder b, PieceRecipe recipe, Rng rng, List<Zone> zones, (int Start, int End)?[] side)
    {
        float d = recipe.Difficulty;
        int rows = recipe.Rows;
        // The chance grows with difficulty: 0.65 at d = 0.5, held at 0.95 from about d = 0.83.
        if (!rng.Chance(Math.Min(0.95f, 0.2f + 0.9f * d)))
        {
            return;
        }

        int first = Calm + 2;
        int last = rows - 7; // the cap stays at least six rows under the top
        int room = last - first + 1;
        if (room < 14)
        {
            return;
        }

        // For 120 rows the length is drawn between 24 and 66, and for 50 rows between 14 and 27,
        // both bounds cut to the room there is.
        int len2 = rng.Range(Math.Min(room, Math.Max(14, rows / 5)), Math.Min(room, Math.Max(16, rows * 55 / 100)));
        int s2 = rng.Range(first, last - len2 + 1);
        int e2 = s2 + len2 - 1;
        b.AddSideLine(0, s2, e2);
        side[0] = (s2, e2);
        // The cap counts as a one-row hazard, so other hazards keep their distance from it and
        // AddPickups tries to lay a guide beside it.
        zones.Add(new Zone(0, e2 + 1, e2 + 1));

        if (d < 0.3f || !rng.Chance(Math.Min(0.9f, (d - 0.2f) * 1.2f)))
        {
            return;
        }

        int room3 = last - s2 + 1;
        if (room3 < 14)
        {
            return;
        }

        int len3 = rng.Range(Math.Min(room3, 14), Math.Min(room3, Math.Max(16, rows / 2)));
        int s3 = rng.Range(s2, last - len3 + 1);
        int e3 = s3 + len3 - 1;
        b.AddSideLine(3, s3, e3);
        side[3] = (s3, e3);
        zones.Add(new Zone(3, e3 + 1, e3 + 1));
    }

    /// <summary>A broken trunk on line 0 (where a run starts) in the first third of the piece.</summary>
    private void BlockStartLine(PieceBuilder b, PieceRecipe recipe, Rng rng, List<Zone> zones, (int Start, int End)?[] side)
    {
        var parts = new List<Zone>();
        for (int attempt = 0; attempt < 40; attempt++)
        {
            PieceBuilder trial = b.Clone();
            parts.Clear();
            int a = rng.Range(Calm + 3, Math.Max(Calm + 4, recipe.Rows / 3));
            if (TrunkHazard(trial, rng, side, recipe.Difficulty, 1, 1, a, parts)
                && MapContentChecker.CheckPiece(recipe.Name, trial.ToRecords(), recipe.Kind, _quick).Passed)
            {
                CopyInto(trial, b);
                zones.AddRange(parts);
                return;
            }
        }
    }

    private void AddHazards(PieceBuilder b, PieceRecipe recipe, Rng rng, List<Zone> zones, (int Start, int End)?[] side)
    {
        float d = recipe.Difficulty;
        int rows = recipe.Rows;
        float pressure = recipe.Pressure;
        float perHundred = (2.5f + 9f * d) * pressure;
        int target = Math.Max(d > 0.02f ? 1 : 0, (int)MathF.Round(rows * perHundred / 100f + (rng.NextFloat() - 0.5f)));
        int anyGap = Math.Max(3, (int)MathF.Round((12f - 8f * d) / pressure));
        int sameGap = Math.Max(5, (int)MathF.Round((15f - 8f * d) / pressure));
        float[] weights =
        {
            1f,                                        // needles
            (d < 0.12f ? 0.15f : 0.7f + 0.3f * d) * pressure, // a break
            d < 0.18f ? 0f : (0.25f + 0.5f * d) * pressure * pressure, // a hedgehog
            d < 0.45f ? 0f : 0.8f * d * pressure,      // a zigzag: line 0 and line 1 blocked one after the other
            d < 0.55f || pressure <= 1f ? 0f : RushWeight * (pressure - 1f), // a rush: a speed-up and bananas into breaks
        };

        int placed = 0;
        for (int attempt = 0; placed < target && attempt < target * 80; attempt++)
        {
            int kind = rng.Weighted(weights);
            PieceBuilder trial = b.Clone();
            var parts = new List<Zone>();
            bool ok = kind switch
            {
                0 or 1 => TrunkHazard(trial, rng, side, d, kind, ChooseTrunk(rng, side, d, allowSide: kind == 0 || d >= 0.55f), rng.Range(Calm + 3, rows - 9), parts),
                2 => Hedgehog(trial, rng, side, d, parts),
                3 => Zigzag(trial, rng, side, d, parts),
                _ => Rush(trial, rng, d, parts),
            };

            if (!ok)
            {
                continue;
            }

            bool spaced = true;
            foreach (Zone zone in parts)
            {
                foreach (Zone z in zones)
                {
                    int gap = Math.Max(zone.From - z.To, z.From - zone.To) - 1;
                    spaced &= gap >= (z.Trunk == zone.Trunk ? sameGap : anyGap);
                }
            }

            if (!spaced || !MapContentChecker.CheckPiece(recipe.Name, trial.ToRecords(), recipe.Kind, _quick).Passed)
            {
                continue;
            }

            CopyInto(trial, b);
            zones.AddRange(parts);
            placed += parts.Count;
        }
    }

    // Needles (kind 0) or a break (kind 1) on trunk t from row a; false when the cells are not plain trunk.
    private bool TrunkHazard(PieceBuilder b, Rng rng, (int Start, int End)?[] side, float d, int kind, int t, int a, List<Zone> parts)
    {
        // At d = 1 needles take 1 to 3 rows, as 2.5 rounds to the even 2, and a break takes 2 to
        // 7.
        int len = kind == 0 ? rng.Range(1, 1 + (int)MathF.Round(2.5f * d)) : rng.Range(2, 2 + (int)MathF.Round(5f * d));
        // The bounds are tested here again because the length is only now known and the second
        // half of a zigzag starts at a computed row.
        if (a < Calm + 3 || a + len + 8 > b.Rows)
        {
            return false;
        }

        // One row beyond each end must be plain trunk too, so a new hazard never touches another
        // hazard, a cap or a gap.
        for (int r = a - 1; r <= a + len; r++)
        {
            if (!b.IsLine(t, r))
            {
                return false;
            }
        }

        // On a side line at least three plain rows remain at each end: on a line from 30 to 60 the
        // hazard must lie within 33 to 57.
        if (side[t] is { } sl && (a <= sl.Start + 2 || a + len - 1 >= sl.End - 2))
        {
            return false;
        }

        if (kind == 0)
        {
            b.SetNeedles(t, a, len);
        }
        else
        {
            b.SetBreak(t, a, len);
        }

        parts.Add(new Zone(t, a, a + len - 1));
        return true;
    }

    private bool Hedgehog(PieceBuilder b, Rng rng, (int Start, int End)?[] side, float d, List<Zone> parts)
    {
        int t = ChooseTrunk(rng, side, d, allowSide: true);
        int r = rng.Range(Calm, b.Rows - 16);
        float y = r + 0.5f;
        float pass = y + _full.HedgehogCrossingOffset;
        // The start cell must be plain trunk, but around the crossing height needles also count as
        // trunk; only broken or empty cells rule it out.
        if (!b.IsLine(t, r) || !TrunkExists(b, t, (int)pass - 2, (int)pass + 2))
        {
            return false;
        }

        b.AddOnTrunk(PrefabType.Hedgehog, t, y);
        // The zone covers the crossing height plus and minus the reach, widened to whole rows, so
        // spacing and guides follow the crossing and not the start.
        parts.Add(new Zone(t, (int)MathF.Floor(pass - _full.HedgehogReach), (int)MathF.Ceiling(pass + _full.HedgehogReach)));
        return true;
    }

    /// <summary>How often a rush is proposed, per unit of pressure above 1.</summary>
    private const float RushWeight = 0.8f;

    // A rush: a speed-up on line 0 or 1 with bananas on up that line into a break, and the other line broken
    // a few rows lower, so that the way through is one well-timed jump made at the raised speed.
    private bool Rush(PieceBuilder b, Rng rng, float d, List<Zone> parts)
    {
        int t = rng.Chance(0.5f) ? 1 : 2, n = 3 - t;
        int a = rng.Range(Calm + 3, b.Rows - 24);
        int other = a + rng.Range(5, 8), own = other + rng.Range(4, 7);
        int otherLen = rng.Range(2, 4), ownLen = rng.Range(2, 2 + (int)MathF.Round(3f * d));
        if (own + ownLen + 8 > b.Rows)
        {
            return false;
        }

        for (int r = a - 2; r <= own + ownLen; r++)
        {
            if (!b.IsLine(t, r) || (r >= other - 1 && r <= other + otherLen && !b.IsLine(n, r)))
            {
                return false;
            }
        }

        b.AddOnTrunk(PrefabType.SpeedUp, t, a + 0.5f);
        for (int r = a + 2; r < own - 1; r++)
        {
            b.AddOnTrunk(PrefabType.Banana, t, r + 0.5f);
        }

        b.SetBreak(n, other, otherLen);
        b.SetBreak(t, own, ownLen);
        parts.Add(new Zone(n, other, other + otherLen - 1));
        parts.Add(new Zone(t, own, own + ownLen - 1));
        return true;
    }

    // One of lines 0 and 1 blocked, then the other a few rows higher: the climber switches twice.
    private bool Zigzag(PieceBuilder b, Rng rng, (int Start, int End)?[] side, float d, List<Zone> parts)
    {
        int first = rng.Chance(0.5f) ? 1 : 2;
        int a = rng.Range(Calm + 3, b.Rows - 24);
        if (!TrunkHazard(b, rng, side, d, rng.Chance(0.5f) ? 0 : 1, first, a, parts))
        {
            return false;
        }

        // Counted from the top row of the first half; a draw of 3 leaves two free rows between
        // them. 3 - first then swaps trunk 1 and trunk 2.
        int second = parts[0].To + rng.Range(3, 6);
        return TrunkHazard(b, rng, side, d, rng.Chance(0.6f) ? 1 : 0, 3 - first, second, parts);
    }

    private static int ChooseTrunk(Rng rng, (int Start, int End)?[] side, float d, bool allowSide)
    {
        // Two parallel lists: the middle trunks weigh 1 each, and a side trunk that has a line
        // weighs 0.4 to 0.8 depending on difficulty.
        var choices = new List<int> { 1, 2 };
        var weights = new List<float> { 1f, 1f };
        if (allowSide)
        {
            foreach (int t in new[] { 0, 3 })
            {
                if (side[t] is not null)
                {
                    choices.Add(t);
                    weights.Add(0.4f + 0.4f * d);
                }
            }
        }

        return choices[rng.Weighted(weights)];
    }

    private static bool TrunkExists(PieceBuilder b, int t, int from, int to)
    {
        for (int r = from; r <= to; r++)
        {
            if (!b.IsTrunk(t, r))
            {
                return false;
            }
        }

        return true;
    }

    private static void CopyInto(PieceBuilder from, PieceBuilder to)
    {
        // Copies into the existing arrays, because the caller of AddHazards holds the same
        // builder. Both must have equal row counts, which Clone ensures.
        for (int t = 0; t < 4; t++)
        {
            Array.Copy(from.Cells[t], to.Cells[t], to.Rows);
        }

        to.Objects.Clear();
        to.Objects.AddRange(from.Objects);
    }

    private static int NearestTrunk(float worldX)
    {
        int best = 0;
        for (int t = 1; t < 4; t++)
        {
            if (MathF.Abs(worldX - MapContentChecker.TrunkCentreX(t)) < MathF.Abs(worldX - MapContentChecker.TrunkCentreX(best)))
            {
                best = t;
            }
        }

        return best;
    }

    // ---- Pickups -------------------------------------------------------------------------------------

    private sealed class PickupPlacer
    {
        private readonly PieceBuilder _b;
        private readonly List<(int Trunk, float Pass)> _hogs;
        private readonly float _reach;
        /// <summary>
        /// World positions, with the loader's offset included, unlike the x values in
        /// PieceBuilder.Objects. It starts with the hedgehogs already placed.
        /// </summary>
        private readonly List<(float X, float Y)> _taken = new();

        public PickupPlacer(PieceBuilder b, List<(int Trunk, float Pass)> hogs, float reach)
        {
            _b = b;
            _hogs = hogs;
            _reach = reach;
            foreach ((PrefabType _, float x, float y) in b.Objects)
            {
                _taken.Add((x + MapContentChecker.ObjectOffsetX, y));
            }
        }

        /// <summary>A plain trunk cell with no hazard just above or below it and no hedgehog passing.</summary>
        public bool SafeCell(int t, int r)
        {
            if (!_b.IsLine(t, r))
            {
                return false;
            }

            // Looks one row down and three rows up, so a needle on row 50 rules out rows 47 to 51.
            // Rows outside the piece are passed over.
            for (int q = r - 1; q <= r + 3; q++)
            {
                if (q >= 0 && q < _b.Rows && _b.Cells[t][q] is Cell.Needle or Cell.BrokenDown or Cell.BrokenUp)
                {
                    return false;
                }
            }

            foreach ((int ht, float pass) in _hogs)
            {
                if (ht == t && MathF.Abs(r + 0.5f - pass) <= _reach + 2f)
                {
                    return false;
                }
            }

            return true;
        }

        public bool SafeRun(int t, int from, int to)
        {
            for (int r = from; r <= to; r++)
            {
                if (!SafeCell(t, r))
                {
                    return false;
                }
            }

            return true;
        }

        public bool Free(float x, float y)
        {
            foreach ((float tx, float ty) in _taken)
            {
                // Both distances must be under 0.9 to clash, so bananas one row apart on a trunk
                // are allowed.
                if (MathF.Abs(tx - x) < 0.9f && MathF.Abs(ty - y) < 0.9f)
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Pickups must be added through here, or Free would not see them and later ones could
        /// overlap.
        /// </summary>
        public void Put(PrefabType type, float worldX, float y)
        {
            _b.AddAt(type, worldX, y);
            _taken.Add((worldX, y));
        }

        /// <summary>A column of bananas up a trunk; false (and nothing placed) when it does not fit.</summary>
        public bool Row(int t, int from, int count, float spacing = 1f)
        {
            float x = MapContentChecker.TrunkCentreX(t);
            // Row of the last banana: from 20 with five at spacing 1.25, the last sits at 25.5, so
            // rows 20 to 25 must be safe.
            int top = (int)MathF.Floor(from + 0.5f + (count - 1) * spacing);
            if (from < 0 || top >= _b.Rows - 1 || !SafeRun(t, from, top))
            {
                return false;
            }

            for (int i = 0; i < count; i++)
            {
                if (!Free(x, from + 0.5f + i * spacing))
                {
                    return false;
                }
            }

            for (int i = 0; i < count; i++)
            {
                Put(PrefabType.Banana, x, from + 0.5f + i * spacing);
            }

            return true;
        }

        /// <summary>An arc of bananas from trunk t at row r to the neighbouring trunk u, rising as a jump does.</summary>
        public bool Arc(int t, int u, int r)
        {
            const int Count = 5;
            const float Rise = 3f, Bump = 0.9f;
            float x0 = MapContentChecker.TrunkCentreX(t), x1 = MapContentChecker.TrunkCentreX(u);
            var points = new (float X, float Y)[Count];
            for (int i = 0; i < Count; i++)
            {
                // s runs from 0 to 1 across the gap; the heights start at r + 0.5, reach r + 2.9
                // halfway and end at r + 3.5.
                float s = i / (float)(Count - 1);
                points[i] = (x0 + (x1 - x0) * s, r + 0.5f + Rise * s + Bump * MathF.Sin(MathF.PI * s));
            }

            foreach ((float x, float y) in points)
            {
                if (y >= _b.Rows - 1 || !Free(x, y))
                {
                    return false;
                }

                for (int q = 0; q < 4; q++)
                {
                    // Only points within half a unit of a trunk centre need a safe cell; those in
                    // the open gap between trunks do not.
                    if (MathF.Abs(x - MapContentChecker.TrunkCentreX(q)) <= 0.5f && !SafeCell(q, (int)MathF.Floor(y)))
                    {
                        return false;
                    }
                }
            }

            // Both trunks must be there to jump between.
            if (!SafeRun(t, r, r + 1) || !SafeRun(u, r + 3, r + 4))
            {
                return false;
            }

            foreach ((float x, float y) in points)
            {
                Put(PrefabType.Banana, x, y);
            }

            return true;
        }
    }

    private void AddPickups(PieceBuilder b, PieceRecipe recipe, Rng rng, List<Zone> zones, (int Start, int End)?[] side, List<(int Trunk, float Pass)> hogs)
    {
        float d = recipe.Difficulty;
        int rows = recipe.Rows;
        var p = new PickupPlacer(b, hogs, _full.HedgehogReach);

        // Guides: bananas up the free trunk beside every hazard, and an arc that shows the way over.
        foreach (Zone z in zones)
        {
            foreach (int u in rng.Chance(0.5f) ? new[] { z.Trunk - 1, z.Trunk + 1 } : new[] { z.Trunk + 1, z.Trunk - 1 })
            {
                if (u < 0 || u > 3 || !p.SafeRun(u, z.From - 4, z.To + 3))
                {
                    continue;
                }

                p.Arc(z.Trunk, u, z.From - 9);
                p.Row(u, z.From - 3, z.To - z.From + 6);
                break;
            }
        }

        // A welcome row in the calm rows, then rows and arcs all the way up.
        p.Row(rng.Range(1, 2), rng.Range(2, 4), rng.Range(4, 6));
        int row = Calm - 2;
        while (row < rows - 6)
        {
            row += rng.Range(3, 7);
            for (int attempt = 0; attempt < 4; attempt++)
            {
                int used = TryPattern(p, rng, side, row);
                if (used > 0)
                {
                    row += used;
                    break;
                }
            }
        }

        // Power-ups now and then, on a quiet stretch of trunk.
        // Under pressure more of them, speed-ups above all: 2.5 s at the raised speed with no protection.
        float pressure = recipe.Pressure;
        int powerUps = (int)MathF.Floor(rows / 100f * (0.7f + 1.3f * d) * pressure + rng.NextFloat());
        PrefabType[] types = { PrefabType.Magnet, PrefabType.Shield, PrefabType.SpeedUp, PrefabType.Fever };
        float[] weights = { 3f, 2f + 2f * d, (1f + 2f * d) * pressure * pressure, d < 0.3f ? 0.3f : 0.5f + 2f * d };
        float spacing = 25f / MathF.Max(1f, pressure);
        var placedY = new List<float>();
        for (int i = 0, attempt = 0; i < powerUps && attempt < 200; attempt++)
        {
            int t = rng.Range(0, 3);
            int r = rng.Range(Calm + 2, rows - 8);
            float y = r + 0.5f;
            float x = MapContentChecker.TrunkCentreX(t);
            bool apart = true;
            foreach (float other in placedY)
            {
                apart &= MathF.Abs(other - y) >= spacing;
            }

            if (!apart || !p.SafeRun(t, r - 3, r + 3) || !p.Free(x, y))
            {
                continue;
            }

            p.Put(types[rng.Weighted(weights)], x, y);
            placedY.Add(y);
            i++;
        }
    }

    // One row or arc of bananas at a row; returns the rows it took, 0 when nothing fitted.
    private static int TryPattern(PickupPlacer p, Rng rng, (int Start, int End)?[] side, int row)
    {
        if (rng.NextFloat() < 0.65f)
        {
            var trunks = new List<int> { 1, 2 };
            foreach (int t in new[] { 0, 3 })
            {
                // Side trunks join only where the row lies inside their line. With both open, each
                // is picked with chance 1/3 and each middle trunk with 1/6.
                if (side[t] is { } sl && row > sl.Start && row < sl.End - 4)
                {
                    trunks.Add(t);
                    trunks.Add(t); // lines 2 and 3 pay for the detour
                }
            }

            int count = rng.Range(4, 8);
            // Returns the banana count even at the wider spacing. Eight at 1.25 reach nine rows,
            // and the caller's further step of at least 3 keeps the next pattern above them.
            return p.Row(rng.Pick(trunks), row, count, rng.Chance(0.3f) ? 1.25f : 1f) ? count : 0;
        }

        int from = rng.Range(0, 3);
        // From trunk 0 or 3 this can give -1 or 4, which is turned down below as nothing fitted,
        // so the caller tries again.
        int to = from + (rng.Chance(0.5f) ? 1 : -1);
        return to >= 0 && to <= 3 && p.Arc(from, to, row) ? 5 : 0;
    }
}
