using Digtown.ConfigExport;

// ConfigExport TABLES_DIR OUT_DIR: writes one config asset per design table. Errors use the
// "file(row,column): error" form so the build names the bad cell.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ConfigExport TABLES_DIR OUT_DIR");
    return 2;
}
try
{
    var written = TableExporter.Export(args[0], args[1]);
    Console.WriteLine($"ConfigExport: {written.Count} tables written to {args[1]}");
    return 0;
}
catch (TableException e)
{
    Console.Error.WriteLine($"{e.File}({e.Row},{e.Column}): error CFG001: {e.Reason}");
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine($"ConfigExport: error CFG002: {e.Message}");
    return 1;
}
