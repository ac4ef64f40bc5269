/*
 * Holds the typed parameters that bridge calls put in one at a time, and hands them on as a
 * sequence, as the analytics plugin does when it logs an event. Bridge calls registered here end
 * in Put or Get, apart from the key test and the size, which read the map directly. Put keeps a
 * list of keys and a dictionary of values in step, and nothing removes a key.
 */
namespace Digtown.Engine.Platform;

/// <summary>
/// "android.os.Bundle": a map of named values in insertion order. A key put again keeps its
/// place and takes the new value; a getter of the wrong type answers the type's default, as
/// the phone's does.
/// </summary>
public sealed class AndroidBundle
{
    public const string ClassName = "android.os.Bundle";

    /// <summary>
    /// Holds each key of _values exactly once; Entries looks every one up without a check.
    /// </summary>
    readonly List<string> _order = new();
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    /// <summary>
    /// Evaluated lazily: values are read during enumeration, and putting a new key meanwhile makes
    /// the enumeration throw.
    /// </summary>
    public IEnumerable<KeyValuePair<string, object?>> Entries =>
        _order.Select(k => new KeyValuePair<string, object?>(k, _values[k]));

    public void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Must run before the write below, which would make the key look known and leave it out of
        // Entries.
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = value;
    }

    /// <summary>
    /// The stored type must match without numeric conversion: after putInt of 5, getLong finds a
    /// boxed int and answers 0.
    /// </summary>
    public T Get<T>(string key, T fallback) => _values.TryGetValue(key, out var v) && v is T t ? t : fallback;

    /// <summary>
    /// Arguments evaluate left to right, so Expect runs before any value is read; each getter's
    /// fallback literal fixes T, 0L making it long.
    /// </summary>
    internal static void Register() => JavaBridge.Register(new JavaClassDefinition(ClassName)
        .Constructor(a => { a.Expect(0); return new AndroidBundle(); })
        .Method<AndroidBundle>("putString", (b, a) => b.Put(a.Expect(2).String(0), a.String(1)))
        .Method<AndroidBundle>("putInt", (b, a) => b.Put(a.Expect(2).String(0), a.Int(1)))
        .Method<AndroidBundle>("putLong", (b, a) => b.Put(a.Expect(2).String(0), a.Long(1)))
        .Method<AndroidBundle>("putFloat", (b, a) => b.Put(a.Expect(2).String(0), a.Float(1)))
        .Method<AndroidBundle>("putDouble", (b, a) => b.Put(a.Expect(2).String(0), a.Double(1)))
        .Method<AndroidBundle>("putBoolean", (b, a) => b.Put(a.Expect(2).String(0), a.Bool(1)))
        .Method<AndroidBundle>("getString", (b, a) => b.Get<string?>(a.Expect(1).String(0), null))
        .Method<AndroidBundle>("getInt", (b, a) => b.Get(a.Expect(1).String(0), 0))
        .Method<AndroidBundle>("getLong", (b, a) => b.Get(a.Expect(1).String(0), 0L))
        .Method<AndroidBundle>("getFloat", (b, a) => b.Get(a.Expect(1).String(0), 0f))
        .Method<AndroidBundle>("getDouble", (b, a) => b.Get(a.Expect(1).String(0), 0d))
        .Method<AndroidBundle>("getBoolean", (b, a) => b.Get(a.Expect(1).String(0), false))
        .Method<AndroidBundle>("containsKey", (b, a) => b._values.ContainsKey(a.Expect(1).String(0)))
        .Method<AndroidBundle>("size", (b, a) => { a.Expect(0); return b.Count; }));
}
