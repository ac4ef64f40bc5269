using System.Globalization;

namespace Digtown.Economy;

/// <summary>What each stage pays, and the writer that fills those columns of the stage table.</summary>
public static class StageRewards
{
    /// <summary>
    /// Gold for winning stage <paramref name="n"/>: 90 + 10n + 0.4n², rounded to tens (100 for
    /// the first stage, 450 for the 20th, 1130 for the 40th). It grows a little faster than the
    /// stage number so that the later, dearer buildings and levels stay a few stages' gold away.
    /// </summary>
    public static int Gold(int n) => 10 * ((n * n + 25 * n + 225 + 12) / 25);

    /// <summary>The stage table's diamond column: the game reads it but pays no diamonds for a stage.</summary>
    public static int Diamond(int n) => 0;

    /// <summary>
    /// Rewrites the gold and diamond cells of every row of a StageConfig table by the formulas,
    /// leaving every other byte of the text as it is. Returns the new text and how many cells changed.
    /// </summary>
    public static (string Text, int Changed) Fill(string text)
    {
        string newline = text.Contains("\r\n") ? "\r\n" : "\n";
        string[] lines = text.Split(newline);
        int gold = -1, diamond = -1, changed = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            string[] cells = line.Split('\t');
            if (gold < 0)
            {
                gold = Array.IndexOf(cells, "gold");
                diamond = Array.IndexOf(cells, "diamond");
                if (gold < 0 || diamond < 0) throw new FormatException("the stage table's header names no gold or no diamond column");
                continue;
            }
            if (!int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || cells.Length <= Math.Max(gold, diamond))
                throw new FormatException($"line {i + 1} of the stage table is not a stage row");
            changed += Set(cells, gold, Gold(id)) + Set(cells, diamond, Diamond(id));
            lines[i] = string.Join('\t', cells);
        }
        return (string.Join(newline, lines), changed);
    }

    static int Set(string[] cells, int column, int value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (cells[column].Trim() == text) return 0;
        cells[column] = text;
        return 1;
    }
}
