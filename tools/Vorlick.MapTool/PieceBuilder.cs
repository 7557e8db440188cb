using Vorlick.Game.Maps;




namespace Vorlick.MapTool;

/// <summary>What one cell of a trunk column holds.</summary>
internal enum Cell : byte
{
    Empty,
    Line,
    Needle,
    BrokenDown,
    BrokenUp,
}

/// <summary>
/// A map piece under construction: the four trunk columns cell by cell (trunk 0 to 3 from the left:
/// lines 2, 0, 1, 3) and the placed objects. <see cref="ToRecords"/> writes it in the editor's order.
/// </summary>
internal sealed class PieceBuilder
{
    public readonly int Rows;
    public readonly Cell[][] Cells;
    public readonly List<(PrefabType Type, float X, float Y)> Objects = new();

    public PieceBuilder(int rows)
    {
        Rows = rows;
        Cells = new Cell[4][];
        for (int t = 0; t < 4; t++)
        {
            Cells[t] = new Cell[rows];
        }
    }

    public PieceBuilder Clone()
    {
        var copy = new PieceBuilder(Rows);
        for (int t = 0; t < 4; t++)
        {
            Array.Copy(Cells[t], copy.Cells[t], Rows);
        }

        copy.Objects.AddRange(Objects);
        return copy;
    }

    public static int TrunkOfLine(int line) => MapContentChecker.TrunkOfLine(line);

    public bool IsLine(int t, int r) => r >= 0 && r < Rows && Cells[t][r] == Cell.Line;

    public bool IsTrunk(int t, int r) => r >= 0 && r < Rows && Cells[t][r] is Cell.Line or Cell.Needle;

    public bool IsBroken(int t, int r) => r >= 0 && r < Rows && Cells[t][r] is Cell.BrokenDown or Cell.BrokenUp;

    /// <summary>Trunk tiles on rows <paramref name="from"/> to <paramref name="to"/> inclusive.</summary>
    public void SetLine(int t, int from, int to)
    {
        for (int r = from; r <= to; r++)
        {
            Cells[t][r] = Cell.Line;
        }
    }

    /// <summary>A line 2 or 3 from row <paramref name="from"/> to <paramref name="to"/>, capped with Broken_Up.</summary>
    public void AddSideLine(int t, int from, int to)
    {
        SetLine(t, from, to);
        Cells[t][to + 1] = Cell.BrokenUp;
    }

    public void SetNeedles(int t, int from, int count)
    {
        for (int r = from; r < from + count; r++)
        {
            Cells[t][r] = Cell.Needle;
        }
    }

    /// <summary>A break: broken tiles on <paramref name="count"/> rows, Broken_Down at the bottom, Broken_Up at the top.</summary>
    public void SetBreak(int t, int from, int count)
    {
        for (int r = from; r < from + count; r++)
        {
            Cells[t][r] = r == from + count - 1 && count > 1 ? Cell.BrokenUp : Cell.BrokenDown;
        }
    }

    /// <summary>An object on the middle of a trunk (the loader adds 0.2 to x).</summary>
    public void AddOnTrunk(PrefabType type, int t, float y) =>
        Objects.Add((type, MathF.Round((MapContentChecker.TrunkCentreX(t) - MapContentChecker.ObjectOffsetX) * 100f) / 100f, y));

    /// <summary>An object at a world x (the loader adds 0.2 to x).</summary>
    public void AddAt(PrefabType type, float worldX, float y) =>
        Objects.Add((type, MathF.Round((worldX - MapContentChecker.ObjectOffsetX) * 100f) / 100f, MathF.Round(y * 100f) / 100f));

    /// <summary>The piece as map records: placed objects first, then tiles layer by layer, column by column, bottom to top.</summary>
    public Map[] ToRecords()
    {
        var records = new List<Map>();
        foreach ((PrefabType type, float x, float y) in Objects)
        {
            records.Add(new Map(type, x, y, 0f));
        }

        for (int layer = 0; layer <= 5; layer++)
        {
            for (int t = 0; t < 4; t++)
            {
                for (int r = 0; r < Rows; r++)
                {
                    Cell c = Cells[t][r];
                    int cellLayer = c switch
                    {
                        Cell.Line => MapContentChecker.LineOfTrunk[t],
                        Cell.Needle => 4,
                        Cell.BrokenDown or Cell.BrokenUp => 5,
                        _ => -1,
                    };
                    if (cellLayer != layer)
                    {
                        continue;
                    }

                    TileType kind = c switch
                    {
                        Cell.Needle => TileType.Needle,
                        Cell.BrokenDown => TileType.Broken_Down,
                        Cell.BrokenUp => TileType.Broken_Up,
                        _ => TileType.Normal,
                    };

                    // The reference stands for the tile asset of that kind; no reader uses its number.
                    records.Add(new Map(MapContentChecker.TrunkColumns[t], r, 0, new TileRef((int)kind + 1), layer, kind));
                }
            }
        }

        return records.ToArray();
    }
}
