using Redline.Runtime;

namespace Redline;

/// <summary>
/// The two saved texts of the gear board: levels on the 4 × 5 piston points and in the 3 merge cells.
/// A text that cannot be read gives an empty board; a readable one with the wrong shape or odd levels
/// keeps what fits, clamped to the levels a gear can have.
/// </summary>
public static class GearSaves
{
    public const int Lines = 4;
    public const int Slots = 5;
    public const int Cells = 3;
    /// <summary>Highest level a saved gear may have; anything above is a damaged save.</summary>
    public const int MaxGearLevel = 99;

    public static int ClampLevel(int level) => level <= 0 ? 0 : Math.Min(level, MaxGearLevel);

    public static int[,] ReadMatrix(string? text)
    {
        var m = new int[Lines, Slots];
        var rows = JsonText.TryIntMatrix(text);
        if (rows == null) return m;
        for (int k = 0; k < Lines && k < rows.Length; k++)
            for (int s = 0; s < Slots && s < rows[k].Length; s++)
                m[k, s] = ClampLevel(rows[k][s]);
        return m;
    }

    public static int[] ReadCells(string? text)
    {
        var a = new int[Cells];
        var v = JsonText.TryIntArray(text);
        if (v == null) return a;
        for (int i = 0; i < Cells && i < v.Length; i++) a[i] = ClampLevel(v[i]);
        return a;
    }

    /// <summary>[[3,0,0,0,0],[0,0,0,0,0],...], one inner array per line.</summary>
    public static string WriteMatrix(int[,] m)
    {
        var sb = new System.Text.StringBuilder(64);
        sb.Append('[');
        for (int k = 0; k < m.GetLength(0); k++)
        {
            if (k > 0) sb.Append(',');
            sb.Append('[');
            for (int s = 0; s < m.GetLength(1); s++)
            {
                if (s > 0) sb.Append(',');
                sb.Append(m[k, s].ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            sb.Append(']');
        }
        return sb.Append(']').ToString();
    }

    public static string WriteCells(int[] cells) => JsonText.Write(cells);
}
