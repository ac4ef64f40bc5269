/*
 * Supplies UI tests with a headless game and small panels whose life can be followed. Creating a
 * PanelFixture empties the journal, starts the game and registers a template for each panel it
 * offers. As the UI manager drives those deriving from JournalPanel, they append their hook calls
 * to one shared list, which a test compares with the expected order.
 */
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.UI;
using Digtown.TestKit;

namespace Digtown.Game.Tests.Presentation;

/// <summary>Panels that write their hooks to a shared journal.</summary>
public abstract class JournalPanel : BaseUI
{
    /// <summary>
    /// Static, so panels of different types write to the same list and their relative order is
    /// kept. It must be cleared between tests, which the fixture's constructor does.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Takes the runtime type, so a PanelA writes "PanelA" although the code sits in the base
    /// class.
    /// </summary>
    string Tag => GetType().Name;

    /// <summary>
    /// The entry is written after the base hook has returned. A null argument leaves the brackets
    /// empty: "PanelA.OnCreate()".
    /// </summary>
    protected override void OnCreate(object? arg)
    {
        base.OnCreate(arg);
        Journal.Add($"{Tag}.OnCreate({arg})");
    }

    protected override void OnShow(object? arg)
    {
        base.OnShow(arg);
        Journal.Add($"{Tag}.OnShow({arg})");
    }

    protected override void OnShowFinish() => Journal.Add($"{Tag}.OnShowFinish");

    protected override void OnHide()
    {
        base.OnHide();
        Journal.Add($"{Tag}.OnHide");
    }

    protected override void OnDestroySelf()
    {
        base.OnDestroySelf();
        Journal.Add($"{Tag}.OnDestroySelf");
    }
}

public sealed class PanelA : JournalPanel;
public sealed class PanelB : JournalPanel;
public sealed class PanelC : JournalPanel;
/// <summary>
/// The fixture registers no template for this type, so a test can ask for a panel that cannot be
/// found.
/// </summary>
public sealed class Unmade : JournalPanel;
/// <summary>
/// Does not derive from JournalPanel, so it leaves no journal entries.
/// </summary>
public sealed class SinglePanel : BaseSingleUI<SinglePanel>;

/// <summary>A headless game with a UI root and panel templates registered the two ways the lookup allows.</summary>
public sealed class PanelFixture : IDisposable
{
    public readonly TestGame Game;

    public PanelFixture()
    {
        JournalPanel.Journal.Clear();
        Game = TestGame.Start();
        Register<PanelA>("UI/PanelA");
        // This path repeats the panel's name as a folder, unlike the others, to cover the second
        // form.
        Register<PanelB>("UI/PanelB/PanelB");
        Register<PanelC>("UI/PanelC");
        Register<MaskPanel>("UI/MaskPanel");
        Register<SinglePanel>("UI/SinglePanel");
    }

    public UIManager UI => UIManager.Instance;

    /// <summary>
    /// Registers a factory and not a finished object. The panel component is added last, so the
    /// layer and the stretched RectTransform are already in place when it arrives.
    /// </summary>
    public static void Register<T>(string path) where T : BaseUI, new() => AssetDatabase.RegisterTemplate(path, () =>
    {
        var root = new SceneObject(typeof(T).Name) { Layer = Layers.UI };
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<T>();
        return root;
    });

    /// <summary>Where the backdrop is: the layer node it sits on and its index there, or null while hidden.</summary>
    public (string Layer, int Index)? Mask =>
        UI.MaskLayer.ActiveSelf ? (UI.MaskLayer.Transform.Parent!.SceneObject.Name, UI.MaskLayer.Transform.SiblingIndex) : null;

    public void Dispose() => Game.Dispose();
}
