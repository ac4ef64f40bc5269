/*
 * Checks how UIManager creates, reuses, layers, hides and destroys panels, and where it puts the
 * shared backdrop. Each test gets a new PanelFixture, which holds the manager, the game whose
 * frames are stepped and the current backdrop position. Panels write their life-cycle calls to the
 * static JournalPanel.Journal, and the tests read it for order and count. Panels can be closed
 * through the manager or by their own Hide and DestroySelf, and the manager's lists and backdrop
 * must follow either way.
 */
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.UI;

namespace Digtown.Game.Tests.Presentation;

public class UIManagerTests : IDisposable
{
    readonly PanelFixture _f = new();
    List<string> Journal => JournalPanel.Journal;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_live_panel_is_reused_brought_to_the_front_and_shown_again_without_a_second_create()
    {
        // The arguments are, in order, the layer, whether the panel wants the backdrop, whether a
        // live panel of that type is reused, the data handed to OnCreate and OnShow, and the
        // animation.
        var first = _f.UI.Show<PanelA>(4, false, true, "one", null);
        var other = _f.UI.Show<PanelC>(4, false, true, null, null);
        first.Hide();
        var again = _f.UI.Show<PanelA>(4, false, true, "two", null);

        Assert.Same(first, again);
        Assert.True(again.SceneObject.ActiveSelf);
        // With only these two on the layer, PanelA starts at index 0 and PanelC at 1; showing
        // PanelA again moves it to 1 and leaves PanelC at 0.
        Assert.Equal(other.Transform.SiblingIndex + 1, again.Transform.SiblingIndex);
        // Only the first three entries are compared, because the hide and the second show add more
        // PanelA lines after them.
        Assert.Equal(["PanelA.OnCreate(one)", "PanelA.OnShow(one)", "PanelA.OnShowFinish"], Journal.Where(j => j.StartsWith("PanelA")).Take(3));
        Assert.Single(Journal, j => j.StartsWith("PanelA.OnCreate"));
        Assert.Contains("PanelA.OnShow(two)", Journal);
        Assert.Single(_f.UI.FindUIs<PanelA>());
    }

    [Fact]
    public void Showing_on_another_layer_moves_the_panel_to_that_layer_node_and_the_same_layer_leaves_it()
    {
        var panel = _f.UI.Show<PanelA>(4, false, true, null, null);
        var layer4 = panel.Transform.Parent;
        Assert.Equal("layer-4", layer4!.SceneObject.Name);
        // The layer number doubles as the canvas sorting order, so a higher layer is drawn in
        // front.
        Assert.Equal(4, layer4.SceneObject.GetComponent<Canvas>()!.SortingOrder);

        _f.UI.Show<PanelA>(4, false, true, null, null);
        Assert.Same(layer4, panel.Transform.Parent);

        _f.UI.Show<PanelA>(10, false, true, null, null);
        Assert.Equal("layer-10", panel.Transform.Parent!.SceneObject.Name);
        // The manager's own record must move together with the parent node, or later lookups by
        // layer would go wrong.
        Assert.Equal(10, _f.UI.FindUILayerInfo(panel));
        Assert.Same(_f.UI.FindLayer(10), panel.Transform.Parent);
    }

    [Fact]
    public void The_backdrop_sits_behind_the_front_masked_panel_and_falls_back_as_panels_close()
    {
        var a = _f.UI.Show<PanelA>(4, true, true, null, null);
        var b = _f.UI.Show<PanelB>(4, true, true, null, null);
        // Mask gives the layer node's name and the backdrop's sibling index. One below the panel's
        // index means directly behind it, where it covers everything further back but not the
        // panel.
        Assert.Equal(("layer-4", b.Transform.SiblingIndex - 1), _f.Mask);

        b.Hide();
        Assert.Equal(("layer-4", a.Transform.SiblingIndex - 1), _f.Mask);

        b.Show();
        Assert.Equal(("layer-4", a.Transform.SiblingIndex - 1), _f.Mask); // a hidden panel gave up its backdrop

        // Only a show through the manager with the backdrop argument set claims the backdrop
        // again; the panel's own Show above did not.
        _f.UI.Show<PanelB>(4, true, true, null, null);
        Assert.Equal(("layer-4", b.Transform.SiblingIndex - 1), _f.Mask);

        b.DestroySelf();
        Assert.Equal(("layer-4", a.Transform.SiblingIndex - 1), _f.Mask);
        // No masked panel is shown any more, so there is no backdrop position to report.
        a.Hide();
        Assert.Null(_f.Mask);
    }

    [Fact]
    public void After_a_masked_panel_on_layer_10_closes_the_backdrop_moves_behind_the_one_on_layer_4()
    {
        var low = _f.UI.Show<PanelA>(4, true, true, null, null);
        var high = _f.UI.Show<PanelB>(10, true, true, null, null);
        Assert.Equal(("layer-10", high.Transform.SiblingIndex - 1), _f.Mask);
        // Layer 10 has no masked panel left, so the choice has to carry on into the lower layers.
        high.DestroySelf();
        Assert.Equal(("layer-4", low.Transform.SiblingIndex - 1), _f.Mask);
    }

    [Fact]
    public void Moving_a_masked_panel_to_a_lower_layer_gives_the_backdrop_to_the_panel_now_in_front()
    {
        var a = _f.UI.Show<PanelA>(10, true, true, null, null);
        var b = _f.UI.Show<PanelB>(4, true, true, null, null);
        // PanelA was shown last, but on layer 2 it lies behind PanelB on layer 4. The layer
        // outranks the order of showing.
        _f.UI.Show<PanelA>(2, true, true, null, null);
        Assert.Equal(("layer-4", b.Transform.SiblingIndex - 1), _f.Mask);
        Assert.Equal(2, _f.UI.FindUILayerInfo(a));
    }

    [Fact]
    public void DestoryAllUI_spares_protected_panels_and_runs_OnDestroySelf_last_created_first()
    {
        var mask = _f.UI.Show<MaskPanel>(100, false, true, null, null);
        _f.UI.SetDontDestoryUI(mask, true);
        // Protecting twice must count as once, since a single release follows below before the
        // panel is destroyed.
        _f.UI.SetDontDestoryUI(mask, true);
        var a = _f.UI.Show<PanelA>(4, false, true, null, null);
        var b = _f.UI.Show<PanelB>(4, false, true, null, null);
        var c = _f.UI.Show<PanelC>(10, false, true, null, null);
        // Drops the entries from creating the panels, so the comparison below sees the destroy
        // calls alone.
        Journal.Clear();

        _f.UI.DestoryAllUI();
        _f.Game.Frames(1);

        Assert.Equal(["PanelC.OnDestroySelf", "PanelB.OnDestroySelf", "PanelA.OnDestroySelf"], Journal);
        Assert.True(EngineObject.Alive(mask) && mask.SceneObject.ActiveInHierarchy);
        Assert.False(EngineObject.Alive(a) || EngineObject.Alive(b) || EngineObject.Alive(c));
        Assert.Equal([mask], _f.UI.AllPanels);
        // A stale reference to a destroyed panel is still a valid argument here and yields
        // NoLayer.
        Assert.Equal(UIManager.NoLayer, _f.UI.FindUILayerInfo(a));
        Assert.Null(_f.UI.FindUI("PanelA"));

        _f.UI.SetDontDestoryUI(mask, false);
        _f.UI.DestroyUI(mask, null);
        Assert.Empty(_f.UI.AllPanels);
    }

    [Fact]
    public void A_template_is_found_in_a_folder_named_like_the_panel()
    {
        var b = _f.UI.Show("PanelB", 4, false, true, null, null);
        Assert.IsType<PanelB>(b);
        Assert.Same(b, _f.UI.FindUI<PanelB>());
    }

    [Fact]
    public void A_missing_template_fails_with_the_panel_name_every_time_and_leaves_the_lists_alone()
    {
        var e = Assert.Throws<InvalidOperationException>(() => _f.UI.Show<Unmade>(4, true, true, null, null));
        Assert.Equal("UI创建失败:Unmade", e.Message);
        Assert.Empty(_f.UI.AllPanels);

        // The failed lookup is remembered: a template registered later is not seen.
        PanelFixture.Register<Unmade>("UI/Unmade");
        // Asks by name this time, where the first attempt used the type, so both ways must share
        // the remembered failure. The Exists check then proves that the template really is there
        // by now.
        e = Assert.Throws<InvalidOperationException>(() => _f.UI.Show("Unmade", 4, false, true, null, null));
        Assert.Equal("UI创建失败:Unmade", e.Message);
        Assert.True(AssetDatabase.Exists("UI/Unmade"));
    }

    [Fact]
    public void Animated_show_and_hide_finish_after_the_animation()
    {
        var a = _f.UI.Show<PanelA>(4, false, true, null, UIManager.ShowAnima);
        Assert.DoesNotContain("PanelA.OnShowFinish", Journal);
        // The show animation starts from scale 0, and OnShowFinish has to wait until it is over.
        Assert.Equal(0f, a.Transform.LocalScale.X);
        _f.Game.Frames(25);
        Assert.Contains("PanelA.OnShowFinish", Journal);
        Assert.Equal(1f, a.Transform.LocalScale.X, 3);

        _f.UI.Hide(a, UIManager.HideAnima);
        // The object stays active while the hide animation plays; switching it off at once would
        // cut the animation short.
        Assert.True(a.SceneObject.ActiveSelf);
        _f.Game.Frames(25);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Contains("PanelA.OnHide", Journal);
        // The scale must be back at 1 after hiding, or a later show without an animation could
        // start from a leftover scale.
        Assert.Equal(1f, a.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Lookups_find_every_live_panel_and_count_only_the_shown_ones()
    {
        // With reuse off, the second call makes another PanelA instead of returning the first.
        var a = _f.UI.Show<PanelA>(4, false, false, null, null);
        var a2 = _f.UI.Show<PanelA>(4, false, false, null, null);
        var b = _f.UI.Show<PanelB>(4, false, true, null, null);
        b.Hide();
        Assert.NotSame(a, a2);
        Assert.Equal(2, _f.UI.FindUIs("PanelA").Length);
        // Three panels are alive but PanelB is hidden, so the count is 2, and the name list holds
        // PanelA once per panel.
        Assert.Equal(2, _f.UI.ShowCount());
        var shown = new List<string>();
        _f.UI.GetCurrentShowPanel(shown);
        Assert.Equal(["PanelA", "PanelA"], shown);
    }

    [Fact]
    public void A_single_panel_remembers_its_instance_until_it_is_destroyed()
    {
        // Instance is static and outlives a test, so this also shows that no earlier panel is
        // still registered.
        Assert.Null(SinglePanel.Instance);
        var panel = _f.UI.Show<SinglePanel>(4, false, true, null, null);
        Assert.Same(panel, SinglePanel.Instance);
        panel.Hide();
        Assert.Same(panel, SinglePanel.Instance);
        panel.DestroySelf();
        Assert.Null(SinglePanel.Instance);
    }
}
