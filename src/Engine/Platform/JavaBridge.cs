using System.Reflection;

namespace Digtown.Engine.Platform;

/// <summary>A call through the bridge named a class, method, interface or argument it does not have.</summary>
public sealed class JavaBridgeException(string message) : Exception(message);

/// <summary>
/// The bridge to the phone's classes by name. On a phone the game reaches its Android plugins
/// ("com.vexo.firebase.RemoteConfig" and so on) by class name and method name; here each name
/// is a registered stand-in class: static methods, an optional constructor with instance
/// methods (for objects such as "android.os.Bundle"), and listener interfaces that game-side
/// proxies implement.
///
/// Calls are matched by exact name; arguments are checked by <see cref="JavaArgs"/>, so a wrong
/// count or type is a clear error naming the class and method. Stand-ins may call listener
/// proxies from their own threads, as the phone does; the proxy's owner brings the call onto
/// the main thread if it needs to. Registration happens at start-up; lookups may come from any
/// thread, so the registry is locked.
/// </summary>
public static class JavaBridge
{
    static readonly object Gate = new();
    static readonly Dictionary<string, JavaClassDefinition> Classes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string[]> Interfaces = new(StringComparer.Ordinal);

    static JavaBridge()
    {
        AndroidBundle.Register();
        AnalyticsPlugin.Register();
        RemoteConfigPlugin.Register();
        CloudMessagePlugin.Register();
        CrashPlugin.Register();
        AndroidSystem.Register();
        SensorCounterPlugin.Register();
    }

    /// <summary>Adds a stand-in class; a name registered twice is an error.</summary>
    public static void Register(JavaClassDefinition definition)
    {
        lock (Gate)
        {
            if (!Classes.TryAdd(definition.Name, definition))
                throw new JavaBridgeException($"class {definition.Name} is already registered");
        }
    }

    /// <summary>Declares a listener interface ("Outer$IListener") and the methods a proxy of it must have.</summary>
    public static void RegisterInterface(string name, params string[] methods)
    {
        lock (Gate)
        {
            if (!Interfaces.TryAdd(name, methods))
                throw new JavaBridgeException($"interface {name} is already registered");
        }
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate) return Classes.ContainsKey(className);
    }

    internal static JavaClassDefinition Class(string name)
    {
        lock (Gate)
        {
            if (Classes.TryGetValue(name, out var c)) return c;
        }
        throw new JavaBridgeException($"no class named {name} (java.lang.ClassNotFoundException)");
    }

    internal static string[] InterfaceMethods(string name)
    {
        lock (Gate)
        {
            if (Interfaces.TryGetValue(name, out var m)) return m;
        }
        throw new JavaBridgeException($"no interface named {name}");
    }

    internal static T Convert<T>(object? value, string what)
    {
        if (value is T t) return t;
        if (value == null && default(T) == null) return default!;
        throw new JavaBridgeException($"{what} returned {value?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }
}

/// <summary>The methods of one stand-in class, as the bridge calls them.</summary>
public sealed class JavaClassDefinition(string name)
{
    readonly Dictionary<string, Func<JavaArgs, object?>> _statics = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object, JavaArgs, object?>> _methods = new(StringComparer.Ordinal);
    Func<JavaArgs, object>? _constructor;

    public string Name { get; } = name;

    public JavaClassDefinition Static(string method, Func<JavaArgs, object?> body)
    {
        _statics.Add(method, body);
        return this;
    }

    public JavaClassDefinition Static(string method, Action<JavaArgs> body) =>
        Static(method, a => { body(a); return null; });

    /// <summary>Makes the state behind a new instance from the constructor's arguments.</summary>
    public JavaClassDefinition Constructor(Func<JavaArgs, object> make)
    {
        _constructor = make;
        return this;
    }

    public JavaClassDefinition Method<TSelf>(string method, Func<TSelf, JavaArgs, object?> body) where TSelf : class
    {
        _methods.Add(method, (self, a) => body((TSelf)self, a));
        return this;
    }

    public JavaClassDefinition Method<TSelf>(string method, Action<TSelf, JavaArgs> body) where TSelf : class =>
        Method<TSelf>(method, (self, a) => { body(self, a); return null; });

    internal object? CallStatic(string method, object?[] args)
    {
        if (!_statics.TryGetValue(method, out var body))
            throw new JavaBridgeException($"{Name} has no static method {method} (java.lang.NoSuchMethodError)");
        return body(new JavaArgs(Name, method, args));
    }

    internal object Construct(object?[] args)
    {
        if (_constructor == null) throw new JavaBridgeException($"{Name} cannot be constructed");
        return _constructor(new JavaArgs("new " + Name, null, args));
    }

    internal object? Call(object self, string method, object?[] args)
    {
        if (!_methods.TryGetValue(method, out var body))
            throw new JavaBridgeException($"{Name} has no method {method} (java.lang.NoSuchMethodError)");
        return body(self, new JavaArgs(Name, method, args));
    }
}

/// <summary>The arguments of one bridge call, read by position with their expected types.</summary>
public readonly struct JavaArgs(string owner, string? method, object?[] values)
{
    // named only in a failure, so a call that goes well makes no string
    string Call => method == null ? owner : owner + "." + method;

    public int Count => values.Length;

    /// <summary>Fails unless exactly <paramref name="count"/> arguments were passed.</summary>
    public JavaArgs Expect(int count)
    {
        if (values.Length != count)
            throw new JavaBridgeException($"{Call} takes {count} argument(s), got {values.Length}");
        return this;
    }

    public string String(int i) => Get<string>(i, "a string");
    public bool Bool(int i) => Get<bool>(i, "a boolean");
    public int Int(int i) => Get<int>(i, "an int");
    public float Float(int i) => Get<float>(i, "a float");
    public long[] LongArray(int i) => Get<long[]>(i, "a long[]");

    public long Long(int i) => At(i) switch
    {
        long l => l,
        int n => n,
        var v => throw Wrong(i, "a long", v),
    };

    public double Double(int i) => At(i) switch
    {
        double d => d,
        float f => f,
        var v => throw Wrong(i, "a double", v),
    };

    /// <summary>A listener proxy that implements <paramref name="interfaceName"/>.</summary>
    public JavaProxy Proxy(int i, string interfaceName)
    {
        var proxy = Get<JavaProxy>(i, "a proxy of " + interfaceName);
        if (proxy.InterfaceName != interfaceName)
            throw new JavaBridgeException($"{Call}: argument {i} implements {proxy.InterfaceName}, not {interfaceName}");
        return proxy;
    }

    /// <summary>The state of an instance of <paramref name="className"/> passed as an argument.</summary>
    public T Object<T>(int i, string className) where T : class
    {
        var o = Get<JavaObject>(i, "a " + className);
        if (o.ClassName != className || o.State is not T state)
            throw new JavaBridgeException($"{Call}: argument {i} is a {o.ClassName}, not a {className}");
        return state;
    }

    object? At(int i)
    {
        if (i >= values.Length) throw new JavaBridgeException($"{Call}: argument {i} is missing");
        return values[i];
    }

    T Get<T>(int i, string expected) => At(i) is T t ? t : throw Wrong(i, expected, At(i));

    JavaBridgeException Wrong(int i, string expected, object? got) =>
        new($"{Call}: argument {i} should be {expected}, got {got?.GetType().Name ?? "null"}");
}

/// <summary>A class reached by name, for its static methods.</summary>
public sealed class JavaClass
{
    readonly JavaClassDefinition _definition;

    /// <summary>Binds the class; an unknown name is a <see cref="JavaBridgeException"/>.</summary>
    public JavaClass(string className)
    {
        _definition = JavaBridge.Class(className);
    }

    public string ClassName => _definition.Name;

    public void CallStatic(string method, params object?[] args) => _definition.CallStatic(method, args);

    public T CallStatic<T>(string method, params object?[] args) =>
        JavaBridge.Convert<T>(_definition.CallStatic(method, args), $"{ClassName}.{method}");
}

/// <summary>An instance of a class reached by name (for example "android.os.Bundle").</summary>
public sealed class JavaObject
{
    readonly JavaClassDefinition _definition;

    public JavaObject(string className, params object?[] args)
    {
        _definition = JavaBridge.Class(className);
        State = _definition.Construct(args);
    }

    public string ClassName => _definition.Name;
    /// <summary>The stand-in's own object behind this instance.</summary>
    public object State { get; }

    public void Call(string method, params object?[] args) => _definition.Call(State, method, args);

    public T Call<T>(string method, params object?[] args) =>
        JavaBridge.Convert<T>(_definition.Call(State, method, args), $"{ClassName}.{method}");
}

/// <summary>
/// A game-side object that implements a listener interface of a plugin. The plugin calls the
/// interface's methods by name; a subclass provides a public method of the same name (for
/// example <c>onUpdated</c>). The call may come from a thread other than the main thread.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        InterfaceName = interfaceName;
        foreach (string method in JavaBridge.InterfaceMethods(interfaceName))
            if (Find(method) == null)
                throw new JavaBridgeException($"{GetType().Name} implements {interfaceName} but has no public method {method}");
    }

    public string InterfaceName { get; }

    /// <summary>Called by the plugin side: runs the proxy's method of that name.</summary>
    public object? Invoke(string method, params object?[] args)
    {
        var m = Find(method) ?? throw new JavaBridgeException($"{GetType().Name} ({InterfaceName}) has no method {method}");
        if (m.GetParameters().Length != args.Length)
            throw new JavaBridgeException($"{InterfaceName}.{method} takes {m.GetParameters().Length} argument(s), got {args.Length}");
        return m.Invoke(this, BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    MethodInfo? Find(string method) => GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance);
}
