namespace Digtown.Game.App;

/// <summary>
/// Message payloads. <see cref="CreateParams(object?)"/> and its longer forms reuse one list
/// per length, so a payload built with them is valid only until the next call of the same
/// length: listeners read what they need before they send anything further.
/// </summary>
public static partial class GameUtil
{
    /// <summary>The shared payload of messages that carry no values.</summary>
    public static readonly List<object?> EmptyParams = new(0);

    static readonly List<object?> Params1 = new(1), Params2 = new(2), Params3 = new(3), Params4 = new(4), Params5 = new(5);

    public static List<object?> CreateParams(object? a)
    {
        Params1.Clear();
        Params1.Add(a);
        return Params1;
    }

    public static List<object?> CreateParams(object? a, object? b)
    {
        Params2.Clear();
        Params2.Add(a); Params2.Add(b);
        return Params2;
    }

    public static List<object?> CreateParams(object? a, object? b, object? c)
    {
        Params3.Clear();
        Params3.Add(a); Params3.Add(b); Params3.Add(c);
        return Params3;
    }

    public static List<object?> CreateParams(object? a, object? b, object? c, object? d)
    {
        Params4.Clear();
        Params4.Add(a); Params4.Add(b); Params4.Add(c); Params4.Add(d);
        return Params4;
    }

    public static List<object?> CreateParams(object? a, object? b, object? c, object? d, object? e)
    {
        Params5.Clear();
        Params5.Add(a); Params5.Add(b); Params5.Add(c); Params5.Add(d); Params5.Add(e);
        return Params5;
    }

    public static bool GetParams<T1>(object? args, out T1 t1)
    {
        if (args is List<object?> { Count: >= 1 } l)
        {
            t1 = Take<T1>(l[0]);
            return true;
        }
        t1 = default!;
        return false;
    }

    public static bool GetParams<T1, T2>(object? args, out T1 t1, out T2 t2)
    {
        if (args is List<object?> { Count: >= 2 } l)
        {
            t1 = Take<T1>(l[0]); t2 = Take<T2>(l[1]);
            return true;
        }
        t1 = default!; t2 = default!;
        return false;
    }

    public static bool GetParams<T1, T2, T3>(object? args, out T1 t1, out T2 t2, out T3 t3)
    {
        if (args is List<object?> { Count: >= 3 } l)
        {
            t1 = Take<T1>(l[0]); t2 = Take<T2>(l[1]); t3 = Take<T3>(l[2]);
            return true;
        }
        t1 = default!; t2 = default!; t3 = default!;
        return false;
    }

    public static bool GetParams<T1, T2, T3, T4>(object? args, out T1 t1, out T2 t2, out T3 t3, out T4 t4)
    {
        if (args is List<object?> { Count: >= 4 } l)
        {
            t1 = Take<T1>(l[0]); t2 = Take<T2>(l[1]); t3 = Take<T3>(l[2]); t4 = Take<T4>(l[3]);
            return true;
        }
        t1 = default!; t2 = default!; t3 = default!; t4 = default!;
        return false;
    }

    public static bool GetParams<T1, T2, T3, T4, T5>(object? args, out T1 t1, out T2 t2, out T3 t3, out T4 t4, out T5 t5)
    {
        if (args is List<object?> { Count: >= 5 } l)
        {
            t1 = Take<T1>(l[0]); t2 = Take<T2>(l[1]); t3 = Take<T3>(l[2]); t4 = Take<T4>(l[3]); t5 = Take<T5>(l[4]);
            return true;
        }
        t1 = default!; t2 = default!; t3 = default!; t4 = default!; t5 = default!;
        return false;
    }

    // An empty entry reads as null for reference types; for a value type it is the wrong type.
    static T Take<T>(object? value)
    {
        if (value is T t) return t;
        if (value == null && default(T) == null) return default!;
        throw new InvalidCastException($"payload value {value ?? "null"} ({value?.GetType().Name ?? "empty"}) is not a {typeof(T).Name}");
    }
}
