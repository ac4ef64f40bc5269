using System.Globalization;
using System.Text;

namespace Digtown.Engine.Host;

/// <summary>A command line that cannot be run; the message is one line for the user.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// One flag of the command line: its name, the placeholder of its value (null for a plain
/// switch), one line of help, and what it does to the options. A flag whose value is optional
/// ("--log-file [on|off]") takes the next word only when that word is not itself a flag.
/// <see cref="Check"/> refuses a bad value with a message; flags of the game (which the engine
/// does not know) keep their value in <see cref="HostOptions.Extra"/>.
/// </summary>
public sealed record Flag(string Name, string? Value, string Help, Action<HostOptions, string?> Apply)
{
    public bool ValueOptional { get; init; }

    /// <summary>A flag without a value.</summary>
    public static Flag Switch(string name, string help, Action<HostOptions>? set = null) =>
        new(name, null, help, (o, _) => { if (set != null) set(o); else o.Extra[name] = null; });

    /// <summary>A flag with a free text value (a path, a name).</summary>
    public static Flag Text(string name, string value, string help, Action<HostOptions, string>? set = null) =>
        new(name, value, help, (o, v) => Store(o, name, v!, set));

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Flag Int(string name, string value, string help, int min, int max, Action<HostOptions, int>? set = null) =>
        new(name, value, help, (o, v) =>
        {
            int n = ParseInt(name, v!, min, max);
            if (set != null) set(o, n);
            else o.Extra[name] = n.ToString(CultureInfo.InvariantCulture);
        });

    /// <summary>One of a fixed set of words; <paramref name="choices"/> is read when the flag is parsed, so the set may grow.</summary>
    public static Flag Choice(string name, string value, string help, Func<IEnumerable<string>> choices, Action<HostOptions, string>? set = null) =>
        new(name, value, help, (o, v) =>
        {
            var all = choices().ToList();
            if (!all.Contains(v!, StringComparer.Ordinal))
                throw new CommandLineException($"{name} wants one of {string.Join(", ", all)}, not '{v}'");
            Store(o, name, v!, set);
        });

    /// <summary>"--flag", "--flag on" or "--flag off"; kept as "on" or "off".</summary>
    public static Flag OnOff(string name, string help) =>
        new(name, "[on|off]", help, (o, v) => o.Extra[name] = v switch
        {
            null or "on" => "on",
            "off" => "off",
            _ => throw new CommandLineException($"{name} takes on or off, not '{v}'"),
        }) { ValueOptional = true };

    /// <summary>A free value checked by <paramref name="check"/>, which returns an error message or null.</summary>
    public static Flag Checked(string name, string value, string help, Func<string, string?> check, Action<HostOptions, string>? set = null) =>
        new(name, value, help, (o, v) =>
        {
            if (check(v!) is { } error) throw new CommandLineException($"{name} {error}, not '{v}'");
            Store(o, name, v!, set);
        });

    static void Store(HostOptions o, string name, string value, Action<HostOptions, string>? set)
    {
        if (set != null) set(o, value);
        else o.Extra[name] = value;
    }

    public static int ParseInt(string flag, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new CommandLineException($"{flag} wants a whole number from {min} to {max}, not '{text}'");
        return v;
    }
}

/// <summary>A titled group of flags, as <c>--help</c> shows them.</summary>
public sealed record FlagSection(string Title, IReadOnlyList<Flag> Flags);

/// <summary>
/// Parses a command line against a table of flags and prints the same table as help, so the two
/// cannot drift apart. Unknown flags (a misspelling, the wrong case) and stray words are
/// refused, naming the nearest known flag.
/// </summary>
public static class CommandLine
{
    public static IEnumerable<Flag> All(IEnumerable<FlagSection> table) => table.SelectMany(s => s.Flags);

    public static HostOptions Parse(IReadOnlyList<string> args, IEnumerable<FlagSection> table, HostOptions? into = null)
    {
        var flags = All(table).ToDictionary(f => f.Name, StringComparer.Ordinal);
        var o = into ?? new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!flags.TryGetValue(a, out var flag))
            {
                if (!a.StartsWith('-')) throw new CommandLineException($"unexpected argument '{a}' (flags start with --)");
                string? near = Nearest(a, flags.Keys);
                throw new CommandLineException($"unknown flag '{a}'" + (near != null ? $" (did you mean {near}?)" : "") + "; --help lists the flags");
            }
            string? value = null;
            bool nextIsValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            if (flag.Value != null && !flag.ValueOptional)
            {
                if (!nextIsValue) throw new CommandLineException($"{a} needs a value ({flag.Value})");
                value = args[++i];
            }
            else if (flag.ValueOptional && nextIsValue) value = args[++i];
            flag.Apply(o, value);
        }
        return o;
    }

    /// <summary>The help text: each section's title, then one aligned line per flag.</summary>
    public static string Help(IEnumerable<FlagSection> table)
    {
        var sections = table.ToList();
        int width = All(sections).Max(f => Usage(f).Length) + 2;
        var text = new StringBuilder();
        foreach (var section in sections)
        {
            text.Append(section.Title).Append(":\n");
            foreach (var f in section.Flags) text.Append("  ").Append(Usage(f).PadRight(width)).Append(f.Help).Append('\n');
            text.Append('\n');
        }
        return text.ToString();
    }

    static string Usage(Flag f) => f.Value == null ? f.Name : f.Name + " " + f.Value;

    /// <summary>The known flag closest to a misspelt one: same letters in another case, or at most two edits away.</summary>
    static string? Nearest(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string k in known)
        {
            int d = string.Equals(k, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong.ToLowerInvariant(), k);
            if (d < bestDistance) (best, bestDistance) = (k, d);
        }
        return bestDistance <= 2 ? best : null;
    }

    /// <summary>Edit distance with adjacent swaps ("frmaes" is one swap from "frames").</summary>
    static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
