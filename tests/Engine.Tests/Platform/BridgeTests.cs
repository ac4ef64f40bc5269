/*
 * Checks the bridge that stands in for Java classes, objects and callbacks, and the rewriting of
 * store addresses for desktops. The tests that look up Java classes do so while a TestGame runs;
 * the proxy and address tests need none. Mistakes in names, argument counts or types must end in a
 * JavaBridgeException whose message says what was wrong.
 */
using Digtown.Engine.Platform;
using Digtown.TestKit;

namespace Digtown.Engine.Tests.Platform;

public class BridgeTests
{
    /// <summary>
    /// The callback is found by its name, so onUpdated has to be public and spelled exactly as the
    /// listener interface has it.
    /// </summary>
    sealed class Updated(Action onCall) : JavaProxy(RemoteConfigPlugin.ListenerName)
    {
        public void onUpdated() => onCall();
    }

    /// <summary>
    /// Claims the same interface but lacks its method, so constructing it must throw.
    /// </summary>
    sealed class NoMethod() : JavaProxy(RemoteConfigPlugin.ListenerName);

    [Theory]
    [InlineData("com.vexo.firebase.Nope", "init", "no class named com.vexo.firebase.Nope")]
    [InlineData("com.vexo.firebase.CloudMessage", "start", "has no static method start")]
    [InlineData("com.vexo.firebase.Crash", "init", "takes 1 argument(s), got 0")]
    public void Unknown_classes_methods_and_wrong_arguments_are_clear_errors(string cls, string method, string message)
    {
        using var game = TestGame.Start();
        // Lookup and call both sit inside the lambda, because an unknown class may fail before any
        // method is called.
        var e = Assert.Throws<JavaBridgeException>(() => new JavaClass(cls).CallStatic(method));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Argument_and_return_types_are_checked()
    {
        using var game = TestGame.Start();
        var config = new JavaClass(RemoteConfigPlugin.ClassName);
        // First the argument is wrong, then only the requested return type: a Java long is not
        // narrowed to an int, even when the value would fit.
        Assert.Contains("argument 0 should be a string, got Int32", Assert.Throws<JavaBridgeException>(() => config.CallStatic<long>("getLong", 5)).Message);
        Assert.Contains("returned Int64, not Int32", Assert.Throws<JavaBridgeException>(() => config.CallStatic<int>("getLong", "k")).Message);
    }

    [Fact]
    public void A_bundle_keeps_typed_values_in_order()
    {
        using var game = TestGame.Start();
        var bundle = new JavaObject("android.os.Bundle");
        bundle.Call("putInt", "level", 12);
        bundle.Call("putString", "name", "x");
        bundle.Call("putFloat", "f", 1.5f);
        // Writing a key again replaces its value but keeps its place, so the size stays 3 and
        // level still comes first.
        bundle.Call("putInt", "level", 13);
        Assert.Equal(13, bundle.Call<int>("getInt", "level"));
        // Reading a string entry as an int gives 0 without an error, whereas putting a string in
        // through putInt throws.
        Assert.Equal(0, bundle.Call<int>("getInt", "name"));
        Assert.Equal(3, bundle.Call<int>("size"));
        Assert.Equal(["level", "name", "f"], ((AndroidBundle)bundle.State).Entries.Select(e => e.Key));
        Assert.Throws<JavaBridgeException>(() => bundle.Call("putInt", "level", "twelve"));
    }

    [Fact]
    public void Proxies_are_called_by_method_name_and_must_implement_the_interface()
    {
        int calls = 0;
        var proxy = new Updated(() => calls++);
        proxy.Invoke("onUpdated");
        Assert.Equal(1, calls);
        Assert.Contains("has no method onFetched", Assert.Throws<JavaBridgeException>(() => proxy.Invoke("onFetched")).Message);
        // The check runs in the constructor, so an incomplete proxy fails when it is made and not
        // at the first callback.
        Assert.Contains("has no public method onUpdated", Assert.Throws<JavaBridgeException>(() => new NoMethod()).Message);
    }
}

public class UrlOpenerTests
{
    /// <summary>
    /// Only a market address of the details form is rewritten, carrying its id over; a market
    /// search and an ordinary web address come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.vexo.digtown", "https://play.google.com/store/apps/details?id=com.vexo.digtown")]
    [InlineData("https://example.org/a?b=c", "https://example.org/a?b=c")]
    [InlineData("market://search?q=digtown", "market://search?q=digtown")]
    public void A_desktop_opens_a_phones_store_page_as_the_stores_web_page_and_other_addresses_as_they_are(string address, string opened) =>
        Assert.Equal(opened, UrlOpener.DesktopAddress(address));
}
