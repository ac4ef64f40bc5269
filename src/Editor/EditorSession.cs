using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Digtown.Editor.Document;
using Digtown.Editor.Solutions;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.StagePlay;

namespace Digtown.Editor;

/// <summary>
/// Everything the stage editor keeps while it runs, across the hosts it starts (the editor's
/// own, each play-test, each solution run): the stage being edited with its undo history, where
/// its files live, the view, the tool, the last play-test and the message shown to the user.
///
/// Saving never loses a stage: the file is built by the real stage loader first and the table
/// row is checked as the table exporter would, and nothing is written unless both pass; each
/// file is replaced atomically. Unsaved edits are also kept in a recovery file in the data
/// folder after every change, and offered again the next time the stage is opened.
/// </summary>
public sealed class EditorSession
{
    public EditorSession(int level, string sourceContent, string dataDir, StageDocument doc)
    {
        Level = level;
        SourceContent = sourceContent;
        DataDir = dataDir;
        Doc = doc;
    }

    public int Level { get; }
    /// <summary>The content folder saves go to (the repository's content/).</summary>
    public string SourceContent { get; }
    public string DataDir { get; }
    public StageDocument Doc { get; }

    public string StageFile => Path.Combine(SourceContent, "Stages", FileStem + ".json");
    public string TableFile => Path.Combine(SourceContent, "Tables", StageTable.FileName);
    public string PlanFile => Path.Combine(SourceContent, "Stages", "Solutions", FileStem + ".plan");
    public string ScriptFile => Path.Combine(SourceContent, "Stages", "Solutions", FileStem + ".txt");
    public string RecoveryFile => Path.Combine(DataDir, "editor", FileStem + ".unsaved.json");
    public string FileStem => $"Stage{Level:00}";
    /// <summary>How the loader names the file in its messages.</summary>
    public string ShownName => "Stages/" + FileStem + ".json";

    // ---- what the user sees ----
    public string Status { get; private set; } = "";
    public bool StatusIsError { get; private set; }
    public void Say(string text, bool error = false)
    {
        Status = text;
        StatusIsError = error;
    }

    // ---- view and tools, kept across play-tests ----
    public float ViewY = 9.6f, ViewSize = 11f;
    public EditorTool Tool = EditorTool.Select;
    public string? PlaceType;
    public float BrushRadius = 0.6f;
    public float WallWidth = 0.3f;
    public bool WallBottle;
    /// <summary>Scroll of the field panel, in pixels.</summary>
    public float FieldScroll;
    /// <summary>What the editor asks of the app after this frame (a play-test, a solution run, quitting).</summary>
    public EditorRequest Request;
    public Selection Selected = Selection.None;

    // ---- play-tests ----
    /// <summary>The strokes of the last play-test, in plan form, and what became of it.</summary>
    public SolutionPlan? LastPlay;
    public bool LastPlayWon;
    public float LastPlaySeconds;
    /// <summary>The document version the last play-test played.</summary>
    public int LastPlayVersion = -1;

    public static EditorSession Open(int level, string sourceContent, string dataDir)
    {
        string stem = $"Stage{level:00}";
        string file = Path.Combine(sourceContent, "Stages", stem + ".json");
        var table = new StageTable(File.ReadAllText(Path.Combine(sourceContent, "Tables", StageTable.FileName)));
        bool isNew = !File.Exists(file);
        var stage = isNew ? NewStage(level) : StageJson.Parse(File.ReadAllText(file));
        var row = table.Row(level) ?? table.NewRow(level);
        var session = new EditorSession(level, sourceContent, dataDir, new StageDocument(level, stage, row, isNew || table.Row(level) == null));
        session.Say(isNew ? $"New stage {level}: Ctrl+S saves it as {session.ShownName}" : $"Opened {session.ShownName}");
        session.Recover();
        return session;
    }

    /// <summary>A first stage to start from: the usual box, a slab of ground, a generator under it.</summary>
    public static JsonObject NewStage(int level) => StageJson.Parse($$"""
        {
          "name": "Stage {{level}}",
          "size": [10, 20],
          "gravity": [0, 12],
          "ground": {
            "min": [-5, 2.6], "max": [5, 16.2], "pixelsPerUnit": 40,
            "look": { "seed": {{level * 7 % 97}}, "bandHeight": 1.6 },
            "shapes": [
              { "op": "fill" },
              { "op": "cut", "polygon": [[-5, 2.6], [5, 2.6], [5, 3.2], [1.2, 3.6], [0, 4.1], [-1.2, 3.6], [-5, 3.2]] },
              { "op": "cut", "polygon": [[-5, 16.2], [-5, 15.6], [-2.5, 15.9], [0, 15.5], [2.5, 15.9], [5, 15.5], [5, 16.2]] }
            ]
          },
          "walls": [ { "points": [[-5, 20], [-5, 0], [5, 0], [5, 20], [-5, 20]], "width": 0.3 } ],
          "lines": { "limit": 17.2, "bottom": 9.6, "top": 9.6 },
          "hat": { "position": [-2.6, 17.6], "top": 18.55 },
          "percentText": [2.6, 18.2],
          "burst": [0, 18],
          "pieces": [ { "type": "BallGenerator", "position": [0, 1.4], "count": 60, "radius": 1, "skins": [0, 1, 2, 3, 4, 5] } ]
        }
        """);

    /// <summary>The stage table's text with this stage's row as edited.</summary>
    public string TableText() => new StageTable(File.ReadAllText(TableFile)).WithRow(Level, Doc.Row);

    public string StageText() => StageJson.Format(Doc.Stage);

    /// <summary>
    /// Why this stage cannot be saved or played, or null: the stage loader's complaint (built for
    /// real, on the running host) or the table's. Needs a running host with the game's content.
    /// </summary>
    public string? Problem()
    {
        try
        {
            var root = StageLoader.Build(ShownName, StageText());
            root.SetActive(false);
            SceneObject.Destroy(root);
        }
        catch (StageFileException e) { return e.Message; }
        return StageTable.Problem(TableText(), Level, TableFile);
    }

    /// <summary>Saves the stage file and its table row, or says why not and writes nothing.</summary>
    public bool Save()
    {
        Doc.End(Doc.LastChange ?? "change");
        if (Problem() is { } problem)
        {
            Say("Not saved: " + problem, error: true);
            return false;
        }
        WriteFiles();
        Say($"Saved {ShownName} and its row of {StageTable.FileName}" + NameNote());
        return true;
    }

    /// <summary>The stage's name is the key of its text in both language files (content/Tables/README.md); a reminder when one lacks it.</summary>
    string NameNote()
    {
        string name = Cell("name");
        string key = "key=\"" + System.Security.SecurityElement.Escape(name) + "\"";
        var missing = new[] { "Language_en.xml", "Language_cn.xml" }
            .Where(f => !File.Exists(Path.Combine(SourceContent, "Language", f)) || !File.ReadAllText(Path.Combine(SourceContent, "Language", f)).Contains(key))
            .ToList();
        return missing.Count == 0 ? "" : $"; the name '{name}' still wants an entry in {string.Join(" and ", missing)}";
    }

    void WriteFiles()
    {
        string table = TableText();
        AtomicFile.WriteAllText(StageFile, StageText());
        AtomicFile.WriteAllText(TableFile, table);
        Doc.MarkSaved();
        if (File.Exists(RecoveryFile)) File.Delete(RecoveryFile);
    }

    /// <summary>Saves the stage with the solution a play-test made, both checked first.</summary>
    public bool SaveWithSolution(SolutionPlan plan, SolutionRun run)
    {
        if (!run.Won)
        {
            Say("Not kept: the replay of this play-test " + run.Summary, error: true);
            return false;
        }
        if (Problem() is { } problem)
        {
            Say("Not saved: " + problem, error: true);
            return false;
        }
        WriteFiles();
        AtomicFile.WriteAllText(PlanFile, plan.Format());
        AtomicFile.WriteAllText(ScriptFile, run.Script);
        Say($"Saved {ShownName} with its solution: it {run.Summary}" + NameNote());
        return true;
    }

    /// <summary>Keeps unsaved edits in the data folder, so a crash or a closed window loses nothing.</summary>
    public void KeepRecovery()
    {
        if (!Doc.IsDirty)
        {
            if (File.Exists(RecoveryFile)) File.Delete(RecoveryFile);
            return;
        }
        var row = new JsonObject();
        foreach (var (k, v) in Doc.Row) row[k] = v;
        AtomicFile.WriteAllText(RecoveryFile, new JsonObject { ["stage"] = StageJson.Parse(StageText()), ["row"] = row }.ToJsonString());
    }

    void Recover()
    {
        if (!File.Exists(RecoveryFile)) return;
        try
        {
            var saved = StageJson.Parse(File.ReadAllText(RecoveryFile));
            if (saved["stage"] is not JsonObject stage || saved["row"] is not JsonObject row) return;
            var cells = row.ToDictionary(kv => kv.Key, kv => StageDocument.Text(kv.Value) ?? "", StringComparer.Ordinal);
            if (StageJson.Format(stage) == StageText() && cells.All(kv => Doc.Row.TryGetValue(kv.Key, out var v) && v == kv.Value)) return;
            Doc.Change("recovered edits", () =>
            {
                Doc.Stage.Clear();
                foreach (var (k, v) in stage.ToList()) { stage.Remove(k); Doc.Stage[k] = v; }
                foreach (var (k, v) in cells) Doc.Row[k] = v;
            });
            Say($"Recovered unsaved edits from {RecoveryFile} (Ctrl+Z goes back to the saved stage)");
        }
        catch (JsonException e)
        {
            Say($"The recovery file {RecoveryFile} is unreadable ({e.Message}); it is left as it was", error: true);
        }
    }

    // ---- table row cells the editor shows ----
    public string Cell(string column) => Doc.Row.TryGetValue(column, out var v) ? v : "";

    public int CellInt(string column) =>
        int.TryParse(Cell(column), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}

public enum EditorRequest { None, PlayTest, KeepSolution }

public enum EditorTool { Select, Add, Cut, Wall, Place }

/// <summary>What is selected in the editor.</summary>
public readonly record struct Selection(SelectionKind Kind, int Index = -1, int Vertex = -1)
{
    public static readonly Selection None = new(SelectionKind.None);
}

public enum SelectionKind { None, Piece, Wall, Shape, Limit, Bottom, Top, Hat, HatTop, Percent, Burst }
