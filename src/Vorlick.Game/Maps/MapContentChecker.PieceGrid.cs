using System.Globalization;
using System.Text;

namespace Vorlick.Game.Maps;

public static partial class MapContentChecker
{
    /// <summary>The trunk columns of a piece, cell by cell, as the loader would leave them.</summary>
    internal sealed class PieceGrid
    {
        public readonly string Name;
        /// <summary>
        /// Height by the loader's measure, and the length of each row array; indexes run from 0 to
        /// Rows - 1.
        /// </summary>
        public readonly int Rows;

        // Indexed [trunk][row]; trunk 0..3 from the left.
        public readonly bool[][] Line;
        public readonly bool[][] Needle;
        /// <summary>
        /// Holds both broken kinds alike. Where the kind matters, Build looks it up in its own cell
        /// table.
        /// </summary>
        public readonly bool[][] Broken;
        public readonly bool[][] Spot;

        // Falling hedgehogs: trunk and the height at which they pass the climber.
        public readonly List<(int Trunk, float Height)> Hedgehogs = new();

        // Placed power-ups (trunk or -1, height).
        public readonly List<(PrefabType Type, float X, float Y)> Pickups = new();

        private PieceGrid(string name, int rows)
        {
            Name = name;
            Rows = rows;
            Line = NewGrid(rows);
            Needle = NewGrid(rows);
            Broken = NewGrid(rows);
            Spot = NewGrid(rows);
        }

        private static bool[][] NewGrid(int rows)
        {
            var g = new bool[4][];
            for (int i = 0; i < 4; i++)
            {
                g[i] = new bool[rows];
            }

            return g;
        }

        /// <summary>A cell a jump can land on and the climber can hold on to.</summary>
        public bool Trunk(int t, int r) => Line[t][r] || Needle[t][r] || Spot[t][r];

        public static PieceGrid? Build(string name, Map[] records, MapPieceKind kind, MapCheckOptions o, List<MapCheckIssue> issues, MapPieceStats stats)
        {
            void Fail(string rule, string message) => issues.Add(new MapCheckIssue(name, rule, message));
            string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

            // The layer is part of the key, so tiles of different layers may share a cell here;
            // such overlaps are reported once the grid is filled.
            var cells = new Dictionary<(int Layer, int X, int Y), TileType>();
            var objects = new List<Map>();
            var layerMin = new int[4];
            var layerMax = new int[4];
            var layerCount = new int[4];
            for (int l = 0; l < 4; l++)
            {
                // Start values that the first tile replaces. They are read only for layers whose
                // count is above zero.
                layerMin[l] = int.MaxValue;
                layerMax[l] = int.MinValue;
            }

            for (int i = 0; i < records.Length; i++)
            {
                Map m = records[i];
                if (m is null)
                {
                    Fail("record", $"record {i} is empty.");
                    continue;
                }

                if (!m.IsTile)
                {
                    // Reported but not dropped: the object still goes through the bounds test and
                    // the later object checks.
                    if (m.MapIndex != 0 || m.TileType != TileType.Normal)
                    {
                        Fail("record", $"record {i}: a placed {m.Type} carries tile fields (layer {m.MapIndex}, kind {m.TileType}).");
                    }

                    float wx = m.Position.X + ObjectOffsetX;
                    // Floor rather than a plain cast, which would round towards zero and put x
                    // positions just left of 0 into column 0.
                    int column = (int)MathF.Floor(wx / CellWidth);
                    if (column < -10 || column > 10 || m.Position.Y < 0f || m.Position.Z != 0f)
                    {
                        Fail("bounds", $"record {i}: {m.Type} at ({F(m.Position.X)}, {F(m.Position.Y)}, {F(m.Position.Z)}) lies outside cell columns -10 to 10, below row 0 or off the plane z = 0.");
                        continue;
                    }

                    objects.Add(m);
                    continue;
                }

                float px = m.Position.X, py = m.Position.Y;
                // Tiles must sit on whole cells, because the casts below would silently shift a
                // fractional position.
                if (px != MathF.Floor(px) || py != MathF.Floor(py) || m.Position.Z != 0f)
                {
                    Fail("record", $"record {i}: tile at ({F(px)}, {F(py)}, {F(m.Position.Z)}) is not a whole cell on the plane z = 0.");
                    continue;
                }

                int x = (int)px, y = (int)py;
                int layer = m.MapIndex;
                if (layer < 0 || layer > 5)
                {
                    Fail("record", $"record {i}: tile layer {layer} does not exist (0 to 3 lines, 4 needles, 5 broken tiles).");
                    continue;
                }

                bool kindOk = layer <= 3 ? m.TileType == TileType.Normal
                    : layer == 4 ? m.TileType == TileType.Needle
                    : m.TileType is TileType.Broken_Down or TileType.Broken_Up;
                if (!kindOk)
                {
                    Fail("record", $"record {i}: a {m.TileType} tile on layer {layer} (lines take Normal, layer 4 Needle, layer 5 Broken_Down or Broken_Up).");
                    continue;
                }

                if (x < -10 || x > 10 || y < 0)
                {
                    Fail("bounds", $"record {i}: tile at cell ({x}, {y}) lies outside cell columns -10 to 10 or below row 0.");
                    continue;
                }

                // The first tile in a cell stays; a duplicate is reported and does not count
                // towards the line's extent.
                if (!cells.TryAdd((layer, x, y), m.TileType))
                {
                    Fail("record", $"record {i}: layer {layer} already has a tile at cell ({x}, {y}).");
                    continue;
                }

                if (layer <= 3)
                {
                    layerMin[layer] = Math.Min(layerMin[layer], y);
                    // The top is exclusive: a line whose highest tile is in row 119 has a maximum
                    // of 120, so top minus bottom is its number of rows.
                    layerMax[layer] = Math.Max(layerMax[layer], y + 1);
                    layerCount[layer]++;
                }
            }

            // The loader's measure: the bounds of each line layer's merged collider; the height compares the
            // running value with each layer's top and keeps that layer's extent.
            float height = 0f;
            for (int l = 0; l < 4; l++)
            {
                float bottom = layerCount[l] > 0 ? layerMin[l] : 0f;
                float top = layerCount[l] > 0 ? layerMax[l] : 0f;
                if (height < top)
                {
                    height = top - bottom;
                }
            }

            int rows = (int)height;
            stats.Rows = rows;
            for (int l = 0; l < 2; l++)
            {
                if (layerCount[l] == 0)
                {
                    Fail("lines", $"line {l} has no tiles; lines 0 and 1 run through every piece.");
                }
                else if (layerMin[l] != 0 || layerMax[l] != rows)
                {
                    Fail("lines", $"line {l} covers rows {layerMin[l]} to {layerMax[l] - 1}; lines 0 and 1 must run from row 0 to the piece's top row {rows - 1}.");
                }
            }

            (int min, int max) = kind switch
            {
                MapPieceKind.Random => (o.RandomMinRows, o.RandomMaxRows),
                MapPieceKind.Stage => (o.StageMinRows, o.StageMaxRows),
                _ => (Math.Min(o.StageMinRows, o.RandomMinRows), Math.Max(o.StageMaxRows, o.RandomMaxRows)),
            };
            if (rows < min || rows > max)
            {
                Fail("height", $"the piece is {rows} rows tall; a {kind.ToString().ToLowerInvariant()} piece must be {min} to {max}.");
            }

            if (rows <= 0 || layerCount[0] == 0 || layerCount[1] == 0)
            {
                return null;
            }

            var grid = new PieceGrid(name, rows);
            foreach (((int layer, int x, int y), TileType type) in cells)
            {
                int trunk = TrunkOfColumn(x);
                // Tiles above the measured height are possible, for example when a high outer line
                // shrank it, and would index past the row arrays.
                if (y >= rows)
                {
                    Fail("bounds", $"a layer {layer} tile at cell ({x}, {y}) lies above the piece's top row {rows - 1}.");
                    continue;
                }

                if (layer <= 3)
                {
                    // A line tile in another line's column is left out of the grid, although it
                    // already counted towards that line's extent above.
                    if (trunk < 0 || LineOfTrunk[trunk] != layer)
                    {
                        Fail("columns", $"a line {layer} tile stands in cell column {x}; line {layer} is column {TrunkColumns[TrunkOfLine(layer)]}.");
                        continue;
                    }

                    grid.Line[trunk][y] = true;
                }
                else if (trunk < 0)
                {
                    Fail("columns", $"a {(layer == 4 ? "needle" : "broken")} tile stands in cell column {x}, which is no trunk line (columns -2 to 1).");
                }
                else if (layer == 4)
                {
                    grid.Needle[trunk][y] = true;
                }
                else
                {
                    grid.Broken[trunk][y] = true;
                }
            }

            for (int t = 0; t < 4; t++)
            {
                string line = "line " + LineOfTrunk[t];
                for (int r = 0; r < rows; r++)
                {
                    if (grid.Line[t][r] && grid.Needle[t][r])
                    {
                        Fail("cells", $"{line} row {r} holds both a trunk tile and a needle.");
                    }

                    if (grid.Broken[t][r] && (grid.Line[t][r] || grid.Needle[t][r]))
                    {
                        Fail("cells", $"{line} row {r} holds a broken tile on top of a trunk or needle tile.");
                    }
                }
            }

            // Lines 0 and 1 run through: every row is trunk, needle or a broken stretch.
            for (int t = 1; t <= 2; t++)
            {
                for (int r = 0; r < rows; r++)
                {
                    // Only the first hole of each line is reported, to keep one long gap from
                    // flooding the list.
                    if (!grid.Line[t][r] && !grid.Needle[t][r] && !grid.Broken[t][r])
                    {
                        Fail("lines", $"line {LineOfTrunk[t]} has a hole at row {r}: a break must be made of broken tiles.");
                        break;
                    }
                }
            }

            // Lines 2 and 3 start and end inside the piece. The loader puts its start tile one row below
            // the line's lowest tile and a Broken_Down cap one row above its highest (none on a stage's
            // third piece); an authored Broken_Down in that cap cell makes it remove the cap and skip the
            // start tile, so the file caps these lines with Broken_Up, which serves in every position.
            var extent = new (int Start, int End)?[4];
            foreach (int l in new[] { 2, 3 })
            {
                int t = TrunkOfLine(l);
                if (layerCount[l] == 0)
                {
                    // Without a line in this column a needle would count as a trunk cell standing
                    // alone; the first one found is enough to report.
                    for (int r = 0; r < rows; r++)
                    {
                        if (grid.Needle[t][r])
                        {
                            Fail("needles", $"a needle stands at row {r} in the column of line {l}, which this piece does not have.");
                            break;
                        }
                    }

                    continue;
                }

                int s = layerMin[l], e = layerMax[l] - 1;
                extent[t] = (s, e);
                if (s < 1)
                {
                    Fail("lines", $"line {l} starts at row 0; its start tile, one row below, would fall outside the piece.");
                }
                else if (grid.Needle[t][s - 1] || grid.Broken[t][s - 1] || grid.Line[t][s - 1])
                {
                    Fail("lines", $"line {l}'s start tile goes in row {s - 1}, which already holds a tile.");
                }
                else
                {
                    // Set before the cap and calm checks so they see the line as it will stand. A
                    // line whose lowest tile is in row 30 can be landed on from row 29.
                    grid.Spot[t][s - 1] = true;
                }

                if (e + 1 >= rows)
                {
                    Fail("lines", $"line {l} reaches row {e}; lines 2 and 3 must end below the piece's top row so their cap stays inside the piece.");
                }
                else if (cells.TryGetValue((5, TrunkColumns[t], e + 1), out TileType cap) && cap == TileType.Broken_Down)
                {
                    Fail("capped", $"line {l} ends at row {e} under a Broken_Down tile: the loader removes that tile and gives the line no start tile. Cap lines 2 and 3 with Broken_Up.");
                }

                for (int r = 0; r < rows; r++)
                {
                    // The ends s and e come from line tiles only, so this catches needles that
                    // would lengthen the line beyond them as well as needles on the ends
                    // themselves.
                    if (grid.Needle[t][r] && (r <= s || r >= e))
                    {
                        Fail("needles", $"a needle at row {r} of line {l} lies at or outside the line's ends (rows {s} to {e}); the line's first and last tiles must be trunk tiles.");
                    }
                }
            }

            stats.Line2 = extent[0];
            stats.Line3 = extent[3];
            if (extent[3] is { } l3)
            {
                if (extent[0] is not { } l2)
                {
                    Fail("lines", "the piece has line 3 but no line 2; lines are shown in order, so line 3 would never be shown.");
                }
                else if (l3.Start < l2.Start)
                {
                    Fail("lines", $"line 3 starts at row {l3.Start}, below line 2's start at row {l2.Start}; lines are shown in order, so line 3 would appear late.");
                }
            }

            // Every line that ends below the piece's top stands under a broken tile.
            for (int t = 0; t < 4; t++)
            {
                int l = LineOfTrunk[t];
                for (int r = 0; r < rows; r++)
                {
                    // Finds the top cell of each unbroken run, so a line split by breaks is
                    // checked at each split and not only at its end.
                    if (!grid.Trunk(t, r) || (r + 1 < rows && grid.Trunk(t, r + 1)))
                    {
                        continue;
                    }

                    if (r + 1 >= rows)
                    {
                        continue; // reaches the top; lines 2 and 3 are refused that above
                    }

                    if (!grid.Broken[t][r + 1])
                    {
                        Fail("capped", $"line {l} ends at row {r} with no broken tile above it (uncapped).");
                    }
                }
            }

            // Calm first rows: lines 0 and 1 only, no hazards, nothing but bananas.
            bool calmFailed = false;
            for (int r = 0; r < Math.Min(o.CalmRows, rows) && !calmFailed; r++)
            {
                for (int t = 0; t < 4 && !calmFailed; t++)
                {
                    bool calm = t is 1 or 2 ? grid.Line[t][r] : !grid.Trunk(t, r) && !grid.Broken[t][r];
                    if (!calm)
                    {
                        Fail("calm", $"row {r} of line {LineOfTrunk[t]} is not calm; the first {o.CalmRows} rows hold only plain tiles of lines 0 and 1.");
                        calmFailed = true;
                    }
                }
            }

            // Stats of the hazards.
            for (int t = 0; t < 4; t++)
            {
                for (int r = 0; r < rows; r++)
                {
                    if (grid.Needle[t][r])
                    {
                        stats.NeedleCells++;
                        // Counts a vertical run once, at its lowest cell: needles in rows 40, 41
                        // and 45 are three cells but two groups.
                        if (r == 0 || !grid.Needle[t][r - 1])
                        {
                            stats.NeedleGroups++;
                        }
                    }

                    if (grid.Broken[t][r] && (r == 0 || !grid.Broken[t][r - 1]) && (t is 1 or 2 || (extent[t] is { } ex && r < ex.End)))
                    {
                        stats.Breaks++;
                    }
                }
            }

            // Placed objects.
            float crossing = o.HedgehogCrossingOffset;
            foreach (Map m in objects)
            {
                float wx = m.Position.X + ObjectOffsetX, y = m.Position.Y;
                int trunk = -1;
                float nearest = float.MaxValue;
                for (int t = 0; t < 4; t++)
                {
                    float d = MathF.Abs(wx - TrunkCentreX(t));
                    // Strictly less, so an object exactly between two trunks goes to the left one.
                    if (d < nearest)
                    {
                        nearest = d;
                        trunk = t;
                    }
                }

                string where = $"{m.Type} at ({F(m.Position.X)}, {F(y)})";
                // Skipped before the counters, so objects above the top do not appear in the
                // stats. It also keeps the row lookups below inside the arrays.
                if (y >= rows)
                {
                    Fail("pickups", $"{where} lies above the piece's top row {rows - 1}.");
                    continue;
                }

                if (y < o.CalmRows && m.Type != PrefabType.Banana)
                {
                    Fail("calm", $"{where} lies in the calm first {o.CalmRows} rows, where only bananas stand.");
                }

                if (m.Type == PrefabType.Hedgehog)
                {
                    // Counted before its placement is judged, so the stats include hedgehogs that
                    // are refused below.
                    stats.Hedgehogs++;
                    float pass = y + crossing;
                    if (nearest > 0.05f)
                    {
                        Fail("hedgehogs", $"{where} does not stand on the middle of a trunk line.");
                    }
                    else if (!grid.Trunk(trunk, (int)y))
                    {
                        Fail("hedgehogs", $"{where} does not stand on a tile of line {LineOfTrunk[trunk]}.");
                    }
                    else if (pass + o.HedgehogReach >= rows)
                    {
                        Fail("hedgehogs", $"{where} would pass the monkey at height {F(pass)}, too close to the piece's top row {rows - 1}.");
                    }
                    else
                    {
                        // Only well-placed hedgehogs get here, so a refused one does not also
                        // block the climb simulation.
                        grid.Hedgehogs.Add((trunk, pass));
                    }

                    continue;
                }

                if (m.Type == PrefabType.Banana)
                {
                    stats.Bananas++;
                }
                else
                {
                    stats.PowerUps++;
                }

                // Pickups between two trunks are allowed, since a jump crosses there; only those
                // more than half a unit outside the outer trunks' centres are refused.
                if (wx < TrunkCentreX(0) - 0.5f || wx > TrunkCentreX(3) + 0.5f)
                {
                    Fail("pickups", $"{where} lies outside the trunk lines, where no climber reaches it.");
                    continue;
                }

                // X is stored with ObjectOffsetX added, to compare directly with trunk centres.
                // Messages take the offset off again to show the authored position.
                grid.Pickups.Add((m.Type, wx, y));
            }

            // Pickups on a trunk stand on a trunk tile, not on a hazard.
            foreach ((PrefabType type, float wx, float y) in grid.Pickups)
            {
                for (int t = 0; t < 4; t++)
                {
                    // Pickups farther than 0.45 from a trunk's centre are not held to that trunk's
                    // tiles, so bananas along a jump path need no tile under them.
                    if (MathF.Abs(wx - TrunkCentreX(t)) > 0.45f)
                    {
                        continue;
                    }

                    int r = (int)MathF.Floor(y);
                    string where = $"{type} at ({F(wx - ObjectOffsetX)}, {F(y)}) on line {LineOfTrunk[t]}";
                    if (grid.Needle[t][r] || grid.Broken[t][r])
                    {
                        Fail("pickups", $"{where} sits on a {(grid.Needle[t][r] ? "needle" : "broken tile")}.");
                    }
                    else if (!grid.Trunk(t, r))
                    {
                        Fail("pickups", $"{where} floats where the line has no tile.");
                    }

                    foreach ((int ht, float pass) in grid.Hedgehogs)
                    {
                        // Uses the same distance test as the climb simulation, so a pickup is
                        // refused exactly where that trunk counts as blocked by the hedgehog.
                        if (ht == t && MathF.Abs(y - pass) <= o.HedgehogReach)
                        {
                            Fail("pickups", $"{where} lies where a falling hedgehog passes (height {F(pass)}).");
                        }
                    }
                }
            }

            return grid;
        }
    }
}
