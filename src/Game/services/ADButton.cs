using Digtown.Engine.Core;
using Digtown.Engine.UI;
using Digtown.Game.Framework;

namespace Digtown.Game.Services;

/// <summary>
/// A rewarded-video button configured with the panel that holds it: interactable only while a
/// video for <see cref="adID"/> is ready (<see cref="noAD_Node"/> shows while none is), the
/// offer's event sent the first frame it is offered, not interactable while its video plays,
/// <see cref="onAdComplate"/> raised only when the video paid out, and the result's event sent
/// whatever the outcome. With <see cref="repeat"/> the offer event is sent again after each
/// video. Event names are members of <see cref="Analytics.EventType"/>; an empty one sends
/// nothing.
/// </summary>
public class ADButton : Button
{
    public string adID = "";
    public string showEvent = "", clickEvent = "", getEvent = "";
    public bool repeat;
    public SceneObject? noAD_Node;
    public UIEvent onAdComplate { get; } = new();

    bool isLoad, isShowing;

    protected override void Awake() => OnClick.AddListener(OnClickAD);

    protected override void OnEnable()
    {
        isLoad = false;
        isShowing = false;
    }

    protected override void Update()
    {
        if (isShowing) return;
        bool ready = AD.Instance.CanVideoAd(adID);
        Interactable = ready;
        noAD_Node?.SetActive(!ready);
        if (ready && !isLoad)
        {
            isLoad = true;
            Send(showEvent);
        }
    }

    void OnClickAD()
    {
        isShowing = true;
        Interactable = false;
        AD.Instance.ShowVideo(adID, OnAdDone);
        Send(clickEvent);
    }

    void OnAdDone(bool paid)
    {
        isShowing = false;
        if (repeat)
        {
            Interactable = true;
            isLoad = false;
        }
        if (paid) onAdComplate.Invoke();
        Send(getEvent);
    }

    void Send(string eventName)
    {
        if (eventName.Length == 0) return;
        if (Enum.TryParse(eventName, out Analytics.EventType type) && type.ToString() == eventName) Analytics.Event(type, 0);
        else Log.Error($"ADButton {SceneObject.Name}: 未知的事件名 '{eventName}'");
    }
}
