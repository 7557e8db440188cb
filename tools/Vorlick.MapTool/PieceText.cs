using System.Text;
using Vorlick.Game.Maps;

namespace Vorlick.MapTool;

/// <summary>
/// Draws a piece as text, top row first, one character column per trunk (lines 2, 0, 1, 3) with the
/// pickups beside them: '|' trunk, '^' needle, 'v' Broken_Down, 'A' Broken_Up, 'b' banana, 'H' hedgehog,
/// 'M' magnet, 'S' shield, 'U' speed-up, 'F' fever; '*' a banana in the air between two trunks.
/// </summary>
internal static class PieceText
{
    public static string Draw(Map[] records)
    {
        int rows = 0;
        foreach (Map m in records)
        {
            rows = Math.Max(rows, (int)MathF.Floor(m.Position.Y) + 1);
        }

        // Per row: 4 trunks, each drawn as "<pickup><cell>" plus a gap column between trunks.
        var grid = new char[rows][];
        for (int r = 0; r < rows; r++)
        {
            grid[r] = "  .   .   .   . ".ToCharArray();
        }

        foreach (Map m in records)
        {
            int r = (int)MathF.Floor(m.Position.Y);
            if (r < 0)
            {
                continue;
            }

            if (m.IsTile)
            {
                int t = MapContentChecker.TrunkOfColumn((int)m.Position.X);
                if (t < 0)
                {
                    continue;
                }

                grid[r][t * 4 + 2] = m.MapIndex switch
                {
                    4 => '^',
                    5 => m.TileType == TileType.Broken_Up ? 'A' : 'v',
                    _ => '|',
                };
                continue;
            }

            float wx = m.Position.X + MapContentChecker.ObjectOffsetX;
            float slot = (wx - MapContentChecker.TrunkCentreX(0)) / MapContentChecker.CellWidth; // 0..3 on trunks
            int nearest = Math.Clamp((int)MathF.Round(slot), 0, 3);
            bool onTrunk = MathF.Abs(slot - nearest) < 0.3f;
            char c = m.Type switch
            {
                PrefabType.Banana => onTrunk ? 'b' : '*',
                PrefabType.Hedgehog => 'H',
                PrefabType.Magnet => 'M',
                PrefabType.Shield => 'S',
                PrefabType.SpeedUp => 'U',
                PrefabType.Fever => 'F',
                _ => '?',
            };
            int col = onTrunk ? nearest * 4 + 1 : Math.Clamp((int)MathF.Round(slot * 4f + 2f), 0, 15);
            grid[r][col] = c;
        }

        var sb = new StringBuilder();
        sb.AppendLine("row   l2  l0  l1  l3");
        for (int r = rows - 1; r >= 0; r--)
        {
            sb.Append(r.ToString("D3", System.Globalization.CultureInfo.InvariantCulture)).Append("  ").Append(grid[r]).Append('\n');
        }

        return sb.ToString();
    }
}
