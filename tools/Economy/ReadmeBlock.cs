namespace Digtown.Economy;

/// <summary>The part of the tables' README that the simulation writes, between two HTML comments.</summary>
public static class ReadmeBlock
{
    public const string Begin = "<!-- economy simulation: written by tools/Economy --readme -->";
    public const string End = "<!-- end of the economy simulation -->";

    public static string Replace(string readme, string block)
    {
        int a = readme.IndexOf(Begin, StringComparison.Ordinal);
        int b = readme.IndexOf(End, StringComparison.Ordinal);
        if (a < 0 || b < a) throw new FormatException($"the README lacks the marks {Begin} ... {End}");
        return readme[..(a + Begin.Length)] + "\n\n" + block.TrimEnd() + "\n\n" + readme[b..];
    }
}
