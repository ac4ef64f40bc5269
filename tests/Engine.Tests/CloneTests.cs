/*
 * Checks how SceneObject.Instantiate copies a hierarchy and when the copies wake. Holder carries
 * fields of many kinds and counts its Awake calls; the tests fill it, copy its object and compare
 * the two sides. References into the copied hierarchy must point to the copied counterparts, while
 * references out of it stay as they are. Templates from AssetDatabase go through the same checks
 * for waking.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class CloneTests : IDisposable
{
    readonly TestGame _game = TestGame.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Holder.Settings is expected to become a separate object in the copy, with Count carried over
    /// and Target remapped like a reference held directly by the component.
    /// </summary>
    [CloneByValue]
    public sealed class Settings
    {
        public int Count;
        public SceneObject? Target;
    }

    public sealed class Holder : Component
    {
        public int Number;
        public string Label = "";
        public SceneObject? Inside;
        public Holder? Sibling;
        public Transform? InsideTransform;
        public SceneObject? Outside;
        public List<SceneObject> List = new();
        public Component?[] Array = [];
        public Settings Settings = new();
        public int[] Values = [];
        public Action? Handler;
        /// <summary>
        /// Left out of copying: the source holds 99 and the copy must show the default, 0.
        /// </summary>
        [NotCloned] public int Runtime;
        /// <summary>
        /// This counter is itself cloned, so a copy starts from its source's count. Assertions
        /// therefore compare against that count plus one.
        /// </summary>
        public int Awakened;

        public void Handle() => Number++;
        protected internal override void Awake() => Awakened++;
    }

    [Fact]
    public void InsideReferencesAreRemapped_OutsideOnesKept_ValuesCopied()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = root.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        h.Number = 7; h.Label = "seven"; h.Inside = child; h.Sibling = h2; h.InsideTransform = child.Transform;
        // The list mixes an object inside the hierarchy with one outside it, so remapping has to
        // be decided per element. The array adds a null, which must stay null in its place.
        h.Outside = outside; h.List = [child, outside]; h.Array = [h2, null];
        h.Settings = new Settings { Count = 3, Target = child };
        h.Values = [1, 2, 3];
        // The delegate's target is a component inside the hierarchy, so the copy's handler has to
        // call the copied child's Holder.
        h.Handler = h2.Handle;
        h.Runtime = 99;

        var copy = SceneObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.Find("child")!.SceneObject;
        var copyH2 = copyChild.GetComponent<Holder>()!;

        Assert.NotSame(root, copy);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
        Assert.Equal((7, "seven"), (ch.Number, ch.Label));
        Assert.Same(copyChild, ch.Inside);
        Assert.Same(copyH2, ch.Sibling);
        Assert.Same(copyChild.Transform, ch.InsideTransform);
        Assert.Same(outside, ch.Outside);
        Assert.Equal([copyChild, outside], ch.List);
        // Equal compares list contents only. NotSame is needed to show that changing the copy's
        // list can't alter the source's.
        Assert.NotSame(h.List, ch.List);
        Assert.Equal([copyH2, null], ch.Array);
        Assert.NotSame(h.Settings, ch.Settings);
        Assert.Equal(3, ch.Settings.Count);
        Assert.Same(copyChild, ch.Settings.Target);
        Assert.Equal([1, 2, 3], ch.Values);
        Assert.NotSame(h.Values, ch.Values);
        Assert.Equal(0, ch.Runtime);

        // Runs Handle on the copied child: its Number goes from 0 to 1, while h2 stays at 0.
        ch.Handler!();
        Assert.Equal((1, 0), (copyH2.Number, h2.Number));
        Assert.Equal(h.Awakened + 1, ch.Awakened); // copied value, then its own wake-up
    }

    [Fact]
    public void TemplatesStayAsleep_CopiesWakeInTheScene()
    {
        AssetDatabase.RegisterTemplate("Things/Ball", () =>
        {
            var o = new SceneObject("Ball");
            o.AddComponent<Holder>().Number = 5;
            return o;
        });
        var template = AssetDatabase.LoadTemplate("Things/Ball")!;
        // The factory added a Holder, yet Awake has not run. The template is also inactive and
        // hidden from Find, so it takes no part in the scene.
        Assert.Equal(0, template.GetComponent<Holder>()!.Awakened);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("Ball"));
        // A second load returns the same instance, so a change made to a template would show in
        // later loads.
        Assert.Same(template, AssetDatabase.LoadTemplate("Things/Ball"));

        var parent = new SceneObject("parent");
        var ball = AssetDatabase.Instantiate("Things/Ball", parent.Transform)!;
        Assert.Same(parent.Transform, ball.Transform.Parent);
        Assert.True(ball.ActiveInHierarchy);
        // Number 5 comes from the template. Awakened is the copied 0 plus the copy's own wake-up,
        // which gives 1.
        Assert.Equal((5, 1), (ball.GetComponent<Holder>()!.Number, ball.GetComponent<Holder>()!.Awakened));
        Assert.Null(AssetDatabase.Instantiate("Things/Missing"));
    }

    [Fact]
    public void InactiveCopiesWakeWhenActivated()
    {
        var root = new SceneObject("root");
        root.AddComponent<Holder>();
        root.SetActive(false);
        var copy = SceneObject.Instantiate(root);
        var holder = copy.GetComponent<Holder>()!;
        // Read after copying, because the count taken over from the root is part of it. The final
        // check then measures only the wake-up caused by activation.
        int before = holder.Awakened;
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        Assert.Equal(before + 1, holder.Awakened);
    }
}
