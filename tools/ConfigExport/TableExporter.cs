using System.Globalization;
using Digtown.Engine.Host;
using Digtown.Game.Framework;

namespace Digtown.ConfigExport;

/// <summary>A bad table: the file, the 1-based row (line) and column, and what is wrong.</summary>
public sealed class TableException(string file, int row, int column, string message)
    : Exception($"{file}({row},{column}): {message}")
{
    public string File { get; } = file;
    public int Row { get; } = row;
    public int Column { get; } = column;
    public string Reason { get; } = message;
}

/// <summary>One parsed table: each row's line number and its cell values in column order.</summary>
public sealed record ParsedTable(string ClassName, string File, Column[] Columns, List<(int Line, object[] Cells)> Rows);

/// <summary>
/// Turns the design tables (tab-separated, a header row of field names in layout order, one
/// record a row; blank lines and lines starting with # are skipped) into config assets: an int
/// record count, then the records in the game's record layouts, written with the game's own
/// <see cref="Util"/> writers. Cells: plain decimal ints, invariant floats, true/false or 1/0,
/// text as it stands (empty for none; \n and %1 spell a line break and a comma), arrays as
/// comma-separated elements, a group reference as the int key of the other table's sub_id.
/// Any bad cell, duplicate id or dangling group key stops the export naming file, row and column.
/// </summary>
public static class TableExporter
{
    /// <summary>Reads every table of <paramref name="tablesDir"/> and writes one asset per class into <paramref name="outDir"/>.</summary>
    public static IReadOnlyList<string> Export(string tablesDir, string outDir)
    {
        var tables = ParseAll(tablesDir);
        CheckGroupReferences(tables);
        Directory.CreateDirectory(outDir);
        var written = new List<string>();
        foreach (var table in tables.Values)
        {
            string path = Path.Combine(outDir, table.ClassName);
            AtomicFile.WriteAllBytes(path, Encode(table));
            written.Add(path);
        }
        return written;
    }

    public static Dictionary<string, ParsedTable> ParseAll(string tablesDir)
    {
        var tables = new Dictionary<string, ParsedTable>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(tablesDir, "*.tsv").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!Schema.Tables.ContainsKey(name))
                throw new TableException(file, 1, 1, $"there is no record class named {name}");
            tables[name] = Parse(file, File.ReadAllText(file));
        }
        foreach (string name in Schema.Tables.Keys)
        {
            if (!tables.ContainsKey(name))
                throw new TableException(Path.Combine(tablesDir, name + ".tsv"), 1, 1, "the table is missing");
        }
        return tables;
    }

    /// <summary>Parses the text of one table; the class is the file's name.</summary>
    public static ParsedTable Parse(string file, string text)
    {
        string className = Path.GetFileNameWithoutExtension(file);
        if (!Schema.Tables.TryGetValue(className, out var columns))
            throw new TableException(file, 1, 1, $"there is no record class named {className}");
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        string[] lines = text.Split('\n');
        var rows = new List<(int, object[])>();
        var ids = new Dictionary<int, int>();
        bool headerSeen = false;
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            string raw = lines[i].TrimEnd('\r');
            if (raw.Trim().Length == 0 || raw.StartsWith('#')) continue;
            string[] cells = raw.Split('\t');
            if (!headerSeen)
            {
                CheckHeader(file, line, cells, columns);
                headerSeen = true;
                continue;
            }
            if (cells.Length > columns.Length)
                throw new TableException(file, line, columns.Length + 1, $"the row has {cells.Length} cells, the header {columns.Length}");
            var values = new object[columns.Length];
            for (int c = 0; c < columns.Length; c++)
            {
                if (c >= cells.Length)
                    throw new TableException(file, line, c + 1, $"column {columns[c].Name} is missing");
                values[c] = ParseCell(file, line, c + 1, columns[c], cells[c].Trim());
            }
            int id = (int)values[0];
            if (ids.TryGetValue(id, out int firstLine))
                throw new TableException(file, line, 1, $"id {id} is already used on row {firstLine}");
            ids[id] = line;
            rows.Add((line, values));
        }
        if (!headerSeen) throw new TableException(file, 1, 1, "the header row is missing");
        return new ParsedTable(className, file, columns, rows);
    }

    static void CheckHeader(string file, int line, string[] cells, Column[] columns)
    {
        for (int c = 0; c < Math.Max(cells.Length, columns.Length); c++)
        {
            string? got = c < cells.Length ? cells[c].Trim() : null;
            string? want = c < columns.Length ? columns[c].Name : null;
            if (got == want) continue;
            string message = (got, want) switch
            {
                (null, _) => $"the header lacks column {want}",
                (_, null) => $"the header has an extra column {got}",
                _ => $"the header names {got} where {want} is due",
            };
            throw new TableException(file, line, c + 1, message);
        }
    }

    static object ParseCell(string file, int line, int column, Column col, string cell)
    {
        string Where(string what) => $"{col.Name}: '{cell}' is not {what}";
        switch (col.Kind)
        {
            case CellKind.Int:
            case CellKind.GroupRef:
                return ParseInt(cell) ?? throw new TableException(file, line, column, Where("an int"));
            case CellKind.Float:
                return ParseFloat(cell) ?? throw new TableException(file, line, column, Where("a number"));
            case CellKind.Bool:
                return cell.ToLowerInvariant() switch
                {
                    "true" or "1" => true,
                    "false" or "0" => false,
                    _ => throw new TableException(file, line, column, Where("true or false")),
                };
            case CellKind.String:
                return cell;
            case CellKind.IntArray:
                return Elements(cell).Select(e => ParseInt(e) ?? throw new TableException(file, line, column, $"{col.Name}: element '{e}' is not an int")).ToArray();
            case CellKind.FloatArray:
                return Elements(cell).Select(e => ParseFloat(e) ?? throw new TableException(file, line, column, $"{col.Name}: element '{e}' is not a number")).ToArray();
            case CellKind.StringArray:
                return Elements(cell).ToArray();
            default:
                throw new ArgumentOutOfRangeException(nameof(col), col.Kind, "unknown cell kind");
        }
    }

    static IEnumerable<string> Elements(string cell) =>
        cell.Length == 0 ? [] : cell.Split(',').Select(e => e.Trim());

    static int? ParseInt(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;

    static float? ParseFloat(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;

    /// <summary>A non-zero group key must name at least one record of the class it refers to.</summary>
    public static void CheckGroupReferences(IReadOnlyDictionary<string, ParsedTable> tables)
    {
        foreach (var table in tables.Values)
        {
            for (int c = 0; c < table.Columns.Length; c++)
            {
                var col = table.Columns[c];
                if (col.Kind != CellKind.GroupRef) continue;
                var target = tables[col.RefClass!];
                int subColumn = Array.FindIndex(target.Columns, t => t.Name == "sub_id");
                var keys = target.Rows.Select(r => (int)r.Cells[subColumn]).ToHashSet();
                foreach (var (line, cells) in table.Rows)
                {
                    int key = (int)cells[c];
                    if (key != 0 && !keys.Contains(key))
                        throw new TableException(table.File, line, c + 1, $"{col.Name}: no {col.RefClass} record has sub_id {key}");
                }
            }
        }
    }

    /// <summary>The asset bytes of a table: the record count, then each record's fields.</summary>
    public static byte[] Encode(ParsedTable table)
    {
        var stream = new MemoryStream();
        Util.WriteInt(stream, table.Rows.Count);
        foreach (var (_, cells) in table.Rows)
        {
            for (int c = 0; c < table.Columns.Length; c++)
            {
                object v = cells[c];
                switch (table.Columns[c].Kind)
                {
                    case CellKind.Int:
                    case CellKind.GroupRef: Util.WriteInt(stream, (int)v); break;
                    case CellKind.Float: Util.WriteFloat(stream, (float)v); break;
                    case CellKind.Bool: Util.WriteBool(stream, (bool)v); break;
                    case CellKind.String: Util.WriteString(stream, (string)v); break;
                    case CellKind.IntArray: Util.WriteIntArray(stream, (int[])v); break;
                    case CellKind.FloatArray: Util.WriteFloatArray(stream, (float[])v); break;
                    case CellKind.StringArray: Util.WriteStringArray(stream, (string[])v); break;
                }
            }
        }
        return stream.ToArray();
    }
}
