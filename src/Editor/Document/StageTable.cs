using System.Globalization;
using Digtown.ConfigExport;

namespace Digtown.Editor.Document;

/// <summary>
/// The stage table (content/Tables/StageConfig.tsv) as text, edited one row at a time: a row is
/// its cells by column name, and writing it back changes that row's line only, so comments,
/// the other rows and columns the editor does not know (another engineer's) stay as they were.
/// </summary>
public sealed class StageTable
{
    public const string FileName = "StageConfig.tsv";

    readonly List<string> _lines;
    readonly int _headerLine;

    public StageTable(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        _lines = text.Replace("\r\n", "\n").Split('\n').ToList();
        if (_lines.Count > 0 && _lines[^1].Length == 0) _lines.RemoveAt(_lines.Count - 1);
        _headerLine = _lines.FindIndex(IsRecord);
        if (_headerLine < 0) throw new FormatException($"{FileName} has no header row");
        Columns = _lines[_headerLine].Split('\t').Select(c => c.Trim()).ToArray();
        if (Array.IndexOf(Columns, "id") != 0) throw new FormatException($"{FileName}: the first column must be id");
    }

    public string[] Columns { get; }

    static bool IsRecord(string line) => line.Trim().Length > 0 && !line.StartsWith('#');

    IEnumerable<int> RecordLines() => Enumerable.Range(_headerLine + 1, _lines.Count - _headerLine - 1).Where(i => IsRecord(_lines[i]));

    static int? Id(string line) =>
        int.TryParse(line.Split('\t')[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) ? id : null;

    Dictionary<string, string> Cells(string line)
    {
        var cells = line.Split('\t');
        var row = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int c = 0; c < Columns.Length; c++) row[Columns[c]] = c < cells.Length ? cells[c].Trim() : "";
        return row;
    }

    /// <summary>The cells of the stage's row, or null when the table has none.</summary>
    public Dictionary<string, string>? Row(int level)
    {
        foreach (int i in RecordLines())
            if (Id(_lines[i]) == level) return Cells(_lines[i]);
        return null;
    }

    /// <summary>
    /// A row for a new stage: the last row's settings with this stage's id, path and a plain name,
    /// gold 20 more than the last row's, and thresholds and time for a first try.
    /// </summary>
    public Dictionary<string, string> NewRow(int level)
    {
        var last = RecordLines().Select(i => _lines[i]).LastOrDefault();
        var row = last != null ? Cells(last) : Columns.ToDictionary(c => c, _ => "", StringComparer.Ordinal);
        void Set(string column, string value) { if (row.ContainsKey(column)) row[column] = value; }
        Set("id", level.ToString(CultureInfo.InvariantCulture));
        Set("path", StagePath(level));
        Set("name", $"Stage {level}");
        Set("win_ball_count_1", "20");
        Set("win_ball_count_2", "35");
        Set("win_ball_count_3", "50");
        Set("time", "60");
        if (row.TryGetValue("gold", out var gold) && int.TryParse(gold, NumberStyles.None, CultureInfo.InvariantCulture, out int g))
            row["gold"] = (g + 20).ToString(CultureInfo.InvariantCulture);
        return row;
    }

    public static string StagePath(int level) => $"Stages/Stage{level:00}";

    /// <summary>The table's text with the stage's row replaced by <paramref name="row"/>, or added in id order.</summary>
    public string WithRow(int level, IReadOnlyDictionary<string, string> row)
    {
        string line = string.Join('\t', Columns.Select(c => row.TryGetValue(c, out var v) ? Clean(v) : ""));
        var lines = new List<string>(_lines);
        int at = -1, after = _headerLine;
        foreach (int i in RecordLines())
        {
            int? id = Id(lines[i]);
            if (id == level) { at = i; break; }
            if (id < level) after = i;
        }
        if (at >= 0) lines[at] = line;
        else lines.Insert(after + 1, line);
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Tabs and line breaks cannot stand in a cell.</summary>
    static string Clean(string v) => v.Replace('\t', ' ').Replace("\r", "").Replace("\n", "\\n").Trim();

    /// <summary>
    /// Why the table text cannot be shipped with this row, or null: what the table exporter
    /// would refuse (naming row and column), and thresholds or time the stage cannot use.
    /// </summary>
    public static string? Problem(string text, int level, string file = FileName)
    {
        ParsedTable table;
        try { table = TableExporter.Parse(file, text); }
        catch (TableException e) { return $"{Path.GetFileName(e.File)} row {e.Row}, column {e.Column}: {e.Reason}"; }
        var row = table.Rows.FirstOrDefault(r => (int)r.Cells[0] == level);
        if (row.Cells == null) return $"{Path.GetFileName(file)} has no row for stage {level}";
        int Col(string name) => Array.FindIndex(table.Columns, c => c.Name == name);
        int w1 = (int)row.Cells[Col("win_ball_count_1")], w2 = (int)row.Cells[Col("win_ball_count_2")], w3 = (int)row.Cells[Col("win_ball_count_3")];
        int time = (int)row.Cells[Col("time")];
        if (!(w1 > 0 && w1 <= w2 && w2 <= w3)) return $"the thresholds {w1}, {w2}, {w3} must be above 0 and not fall";
        if (time is < 10 or > 600) return $"the time {time} s must lie between 10 and 600";
        if ((string)row.Cells[Col("path")] != StagePath(level)) return $"the path must be {StagePath(level)}";
        return null;
    }
}
