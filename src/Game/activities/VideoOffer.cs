using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Services;

namespace Digtown.Game.Activities;

/// <summary>
/// The rewarded-video pattern of a plain panel button: interactable exactly while a video is
/// ready for <see cref="Point"/>, held off while its video plays, its waiting marker shown while
/// it is active but not interactable, and the offer's impression due once: either once per
/// showing, or again after every stretch in which it could not be pressed.
/// </summary>
public sealed class VideoOffer(string point, bool everyStretch)
{
    bool _offered, _playing;

    public string Point { get; } = point;
    public bool Playing => _playing;

    /// <summary>A new showing: the impression is due again.</summary>
    public void Reset() => _offered = false;

    /// <summary>The frame's step; true when the impression should be reported now.</summary>
    public bool Update(Button? button, SceneObject? waitfor)
    {
        if (button == null) return false;
        if (!_playing) button.Interactable = AD.Instance.CanVideoAd(Point);
        bool active = button.SceneObject.ActiveInHierarchy;
        waitfor?.SetActive(active && button.Enabled && !button.Interactable);
        if (!button.Interactable || !button.IsActiveAndEnabled)
        {
            if (everyStretch) _offered = false;
            return false;
        }
        if (_offered) return false;
        _offered = true;
        return true;
    }

    /// <summary>Plays the video with the button held off; <paramref name="done"/> gets the outcome once.</summary>
    public void Show(Button? button, Action<bool> done)
    {
        _playing = true;
        if (button != null) button.Interactable = false;
        AD.Instance.ShowVideo(Point, paid =>
        {
            _playing = false;
            if (button != null && !button.IsDestroyed) button.Interactable = true;
            done(paid);
        });
    }
}
