/*
 * Covers scene loading and the tree of objects inside scenes: additive and single loads,
 * unloading, failures, reparenting and component lookups. The game is started with three
 * registered scene builders, which the tests then load by name. Asynchronous requests finish only
 * when a frame is run, so the tests step the game before looking at an operation's result. The
 * reparenting and lookup tests load no scene and build their objects directly.
 */
using System.Collections;
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class SceneTests : IDisposable
{
    readonly TestGame _game = TestGame.Start(_ =>
    {
        SceneManager.Register("Root", _ =>
        {
            var cams = new SceneObject("Camera");
            new SceneObject("GameCamera", cams.Transform);
            new SceneObject("UICamera", cams.Transform);
        });
        SceneManager.Register("Town", _ => new SceneObject("Houses"));
        // Registering only stores the builder; it throws when the scene is loaded, and that is the
        // failure under test.
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("builder broke"));
    });

    public void Dispose() => _game.Dispose();

    sealed class Loader : Component
    {
        /// <summary>
        /// Public because the test reads the marks after the routine has run, to compare frame
        /// numbers and results.
        /// </summary>
        public readonly List<string> Marks = new();

        public IEnumerator Load()
        {
            var op = SceneManager.LoadAsync("Town", LoadMode.Additive);
            Marks.Add($"{Time.FrameCount}:requested done={op.IsDone}");
            // Yielding the operation suspends the routine until the load is done. Requested on
            // frame 1, it resumes on frame 2 with Scene set.
            yield return op;
            Marks.Add($"{Time.FrameCount}:loaded {op.Scene?.Name}");
        }
    }

    [Fact]
    public void AdditiveLoad_CompletesNextFrame_KeepsTheRootScene()
    {
        // This load takes effect before it returns, so the loader object created next belongs to
        // Root, as the last assertion checks.
        SceneManager.Load("Root");
        var loader = new SceneObject("loader").AddComponent<Loader>();
        _game.Frames(1);
        loader.StartRoutine(loader.Load());
        _game.Frames(3);

        Assert.Equal(["1:requested done=False", "2:loaded Town"], loader.Marks);
        Assert.Equal(["Root", "Town"], SceneManager.Loaded.Select(s => s.Name));
        // A path with a slash is followed from parent to child, while a bare name also finds an
        // object that is not a root.
        Assert.NotNull(SceneObject.Find("Camera/GameCamera"));
        Assert.Equal("UICamera", SceneObject.Find("UICamera")!.Name);
        Assert.Null(SceneObject.Find("Camera/Nothing"));
        // What a builder creates belongs to the scene being built, so Houses must not turn up
        // among Root's objects.
        Assert.Same(SceneManager.Get("Town"), SceneObject.Find("Houses")!.Scene);
        Assert.Equal(["Camera", "loader"], SceneManager.Get("Root")!.GetRootObjects().Select(r => r.Name));
    }

    [Fact]
    public void SingleLoadReplacesScenes_UnloadRemovesOne()
    {
        SceneManager.Load("Root");
        var town = SceneManager.LoadAsync("Town", LoadMode.Additive);
        // Nobody yields on the operation here; running a frame is enough to complete it.
        _game.Frames(1);
        Assert.True(town.IsDone);

        var unload = SceneManager.UnloadAsync("Town");
        _game.Frames(1);
        Assert.True(unload.IsDone);
        Assert.Null(SceneObject.Find("Houses"));
        Assert.Equal(["Root"], SceneManager.Loaded.Select(s => s.Name));

        // Without a mode the load replaces what is loaded, so Root and its Camera disappear.
        SceneManager.LoadAsync("Town");
        _game.Frames(2);
        Assert.Equal(["Town"], SceneManager.Loaded.Select(s => s.Name));
        Assert.Null(SceneObject.Find("Camera"));
    }

    [Fact]
    public void UnknownOrFailingScenes_AreReportedAndDone()
    {
        var unknown = SceneManager.LoadAsync("Nowhere", LoadMode.Additive);
        var broken = SceneManager.LoadAsync("Broken", LoadMode.Additive);
        // Both requests are handled in one frame, so the failure of the first must not keep the
        // second from being tried and reported.
        _game.Frames(1);
        Assert.True(unknown.IsDone && unknown.Failed && unknown.Scene == null);
        Assert.True(broken.IsDone && broken.Failed);
        Assert.Contains(_game.Errors, e => e.Contains("'Nowhere' is not registered"));
        Assert.Contains(_game.Errors, e => e.Contains("builder broke"));
    }

    [Fact]
    public void Reparenting_KeepsWorldOrLocalPlacement()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalAngle = 90;
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);

        b.Transform.SetParent(a.Transform, keepWorld: true);
        AssertNear(new Vector3(1, 1, 0), b.Transform.Position);
        // Seen from a, the point lies at (-9, 1). Turning that back by 90 degrees gives (1, 9),
        // and halving it for the scale gives (0.5, 4.5).
        AssertNear(new Vector3(0.5f, 4.5f, 0), b.Transform.LocalPosition);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, keepWorld: false);
        AssertNear(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // Here the local value stays and the world place moves: (1, 0) doubled is (2, 0), turned
        // 90 degrees it is (0, 2), and adding a's position gives (10, 2).
        AssertNear(new Vector3(10, 2, 0), c.Transform.Position);
        Assert.Equal(90, c.Transform.Angle, 3);

        Assert.Equal([b.Transform, c.Transform], a.Transform.Children);
        c.Transform.SetAsFirstSibling();
        Assert.Equal(0, c.Transform.SiblingIndex);
        Assert.Equal(1, b.Transform.SiblingIndex);

        // c is a child of a, so this would close a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        // With no keepWorld argument the world position is kept, so b stays at (1, 1) although its
        // local position was (0.5, 4.5).
        b.Transform.SetParent(null);
        AssertNear(new Vector3(1, 1, 0), b.Transform.Position);
    }

    [Fact]
    public void ComponentLookupsFollowTheTree_AndSkipInactiveUnlessAsked()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var marker = leaf.AddComponent<Marker>();
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        // The upward search includes the object itself but never looks at what lies below it.
        Assert.Null(root.GetComponentInParent<Marker>());
        // The leaf stays active itself; switching off an object between it and the root is enough
        // to hide its marker from the default search.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(true));
    }

    sealed class Marker : Component;

    /// <summary>
    /// Turning by 90 degrees leaves tiny rounding errors in the sines and cosines, so positions are
    /// compared by distance and not for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
