using System.Globalization;
using System.Text.RegularExpressions;
using Vorlick.Game.Maps;

namespace Vorlick.Editor;

/// <summary>
/// A place the passability checker names, to be marked on the editor's grid: one cell, one point (a placed
/// object), or a band of whole rows when no column is named. Rows and heights are in the piece's own frame.
/// </summary>
public readonly record struct CheckMark(int? Column, float Bottom, float Top, float? X = null)
{
    public bool IsPoint => X.HasValue;
}

/// <summary>
/// Reads the places out of the checker's findings. The checker names places in its sentences ("cell
/// (x, y)", "line L ... row R", "line L at height H", "Banana at (x, y)", "rows A to B", "row R"); the most
/// precise form a sentence holds wins, and a finding that names no place gets no mark.
/// </summary>
public static partial class CheckMarks
{
    [GeneratedRegex(@"cell \((-?\d+), (-?\d+)\)")]
    private static partial Regex CellPattern();

    [GeneratedRegex(@"line (\d) at (?:the piece's first row|height (-?\d+(?:\.\d+)?))")]
    private static partial Regex LineHeightPattern();

    [GeneratedRegex(@"\b(?:Magnet|SpeedUp|Shield|Fever|Hedgehog|Banana) at \((-?\d+(?:\.\d+)?), (-?\d+(?:\.\d+)?)\)")]
    private static partial Regex ObjectPattern();

    [GeneratedRegex(@"line (\d) row (\d+)|row (\d+) of line (\d)|line (\d) has a hole at row (\d+)|row (\d+) in the column of line (\d)|needle at row (\d+) of line (\d)|line (\d) ends at row (\d+)|line (\d) reaches row (\d+)")]
    private static partial Regex LineRowPattern();

    [GeneratedRegex(@"rows (\d+) to (-?\d+)")]
    private static partial Regex RowsPattern();

    [GeneratedRegex(@"\brow (\d+)")]
    private static partial Regex RowPattern();

    /// <summary>The marks of every finding, in the findings' order.</summary>
    public static List<CheckMark> Of(IReadOnlyList<MapCheckIssue> issues)
    {
        var marks = new List<CheckMark>();
        foreach (var issue in issues) Add(issue.Message, marks);
        return marks;
    }

    /// <summary>Adds the places named in one finding's sentence.</summary>
    public static void Add(string message, List<CheckMark> marks)
    {
        var cells = CellPattern().Matches(message);
        if (cells.Count > 0)
        {
            foreach (Match m in cells)
            {
                int y = Int(m.Groups[2].Value);
                marks.Add(new CheckMark(Int(m.Groups[1].Value), y, y + 1));
            }
            return;
        }
        var heights = LineHeightPattern().Matches(message);
        if (heights.Count > 0)
        {
            foreach (Match m in heights)
            {
                int column = ColumnOfLine(Int(m.Groups[1].Value));
                float h = m.Groups[2].Success ? Float(m.Groups[2].Value) : 0f;
                marks.Add(new CheckMark(column, MathF.Floor(h), MathF.Floor(h) + 1));
            }
            return;
        }
        var objects = ObjectPattern().Matches(message);
        if (objects.Count > 0)
        {
            foreach (Match m in objects)
            {
                float y = Float(m.Groups[2].Value);
                marks.Add(new CheckMark(null, y, y, Float(m.Groups[1].Value)));
            }
            return;
        }
        var lineRow = LineRowPattern().Match(message);
        if (lineRow.Success)
        {
            // The groups come in pairs; which member of a pair is the line differs by wording.
            for (int g = 1; g < lineRow.Groups.Count; g += 2)
            {
                if (!lineRow.Groups[g].Success) continue;
                bool lineFirst = g is 1 or 5 or 11 or 13;
                int line = Int(lineRow.Groups[lineFirst ? g : g + 1].Value);
                int row = Int(lineRow.Groups[lineFirst ? g + 1 : g].Value);
                marks.Add(new CheckMark(ColumnOfLine(line), row, row + 1));
                return;
            }
        }
        var rows = RowsPattern().Match(message);
        if (rows.Success)
        {
            marks.Add(new CheckMark(null, Int(rows.Groups[1].Value), Int(rows.Groups[2].Value) + 1));
            return;
        }
        var row1 = RowPattern().Match(message);
        if (row1.Success)
        {
            int r = Int(row1.Groups[1].Value);
            marks.Add(new CheckMark(null, r, r + 1));
        }
    }

    /// <summary>The cell column of a trunk line (0 to 3; the checker names no other).</summary>
    private static int ColumnOfLine(int line) =>
        line is >= 0 and <= 3 ? MapContentChecker.TrunkColumns[MapContentChecker.TrunkOfLine(line)] : 0;

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
