using System.Globalization;
using System.Text;

namespace Digtown.Game.Framework;

/// <summary>
/// One record of a config table. Each record class reads its own fields, in its layout order,
/// from the table bytes in <see cref="Serialize"/>; records are shared and read-only once read.
/// </summary>
public abstract class BaseConfig
{
    protected int _id;
    protected int _sub_id;

    public int id => _id;
    /// <summary>The group key shared by several records; 0 for classes whose layout has none.</summary>
    public int sub_id => _sub_id;

    /// <summary>Reads one record at <paramref name="pos"/> and moves it past the record.</summary>
    public abstract void Serialize(byte[] data, ref int pos);

    /// <summary>The fields after <c>id</c>, in layout order, for the text form.</summary>
    protected abstract IEnumerable<(string Name, object? Value)> TextFields();

    /// <summary>"id:5", then one line per further field: a blank, its name, a colon and its value.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("id:").Append(_id.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, value) in TextFields())
            text.Append('\n').Append(' ').Append(name).Append(':').Append(Describe(value));
        return text.ToString();
    }

    static string Describe(object? value) => value switch
    {
        null => "",
        bool b => b ? "True" : "False",
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        string s => s,
        Array a => $"{a.GetType().GetElementType()!.Name}[{a.Length}]",
        _ => value.ToString() ?? "",
    };
}
