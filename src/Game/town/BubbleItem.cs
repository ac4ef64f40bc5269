using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.Data;
using Digtown.Game.Framework;
using Digtown.Game.UI;

namespace Digtown.Game.Town;

/// <summary>
/// A bubble on the bubble game's field, taken from the panel's pool. Its shell is tinted by
/// its type (<see cref="tints"/>, index type − 1) and it shows its type's icon. Pressed, it
/// plays its sound and pop effect where it is and hands itself to the panel.
/// </summary>
public sealed class BubbleItem : Component, IPointerDownHandler
{
    /// <summary>How long a tap's effect lives, seconds.</summary>
    public const float EffectLife = 2f;

    public Image? icon;
    public Image? shell;
    public Color[] tints = [];

    [NotCloned] public Bubble? bubble;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public void Init(Bubble b)
    {
        bubble = b;
        if (icon != null)
        {
            icon.Sprite = b.icon;
            icon.SceneObject.SetActive(b.icon != null);
        }
        int tint = (int)b.bubbleType - 1;
        if (shell != null && tint >= 0 && tint < tints.Length) shell.Color = tints[tint];
    }

    public void OnPointerDown(PointerEventData e)
    {
        var panel = BubblePanel.Instance;
        if (bubble == null || panel == null) return;
        if (SoundMgr.HasExist) SoundMgr.Get.PlayEffect(bubble.playSound, 1f);
        if (ConfigMgr.Instance.GetConfig<AssetsConfig>(bubble.playEffect)?.path is { } effect)
            EffectHelp.Instance.PlayEffect(effect, Transform.Position, Transform.Parent ?? Transform, EffectLife);
        panel.ClickBubble(this);
    }
}
