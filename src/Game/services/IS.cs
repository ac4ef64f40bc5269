/*
 * Passes advert requests to HouseAds and reports each result back as a bool through a static
 * two-step path. Show methods store the caller's callback in one of two slots, one for video and
 * one for interstitials, so the two kinds never replace each other. Static event handlers, or a
 * refused request, pass a slot to Complete, which moves it into two parallel lists that Update
 * turns into calls. The component must have run Awake for events to arrive and must keep updating
 * for callbacks to run. Banners have no callback; their load events only set a flag and send
 * analytics.
 */
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Platform;
using Digtown.Game.Framework;

namespace Digtown.Game.Services;

/// <summary>
/// The facade over the ad network. It starts the network, answers whether an advert can be
/// shown, shows it, and turns the network's events into exactly one completion call per
/// request.
///
/// Completion: a request stores its callback as the pending one (a second request replaces the
/// first, which is then never called). The first outcome event for a pending request moves the
/// callback to the completion queue (name of the outcome, callback) and clears the pending
/// request, so later events of the same advert find nothing to complete. The queue is walked
/// and emptied in this component's next update, on the main thread, in arrival order; a
/// callback is therefore never called inside the request or inside the network's event.
/// </summary>
public sealed class IS : Component
{
    const string RewardedEvent = "RewardedVideoAdRewardedEvent";
    const string RewardedClosedEvent = "RewardedVideoAdClosedEvent";
    const string RewardedFailedEvent = "RewardedVideoAdShowFailedEvent";
    /// <summary>
    /// Not a network event: ShowVideo queues this name itself when it refuses a request, and Update
    /// maps it to false. InterstitialOther plays the same part for interstitials.
    /// </summary>
    const string VideoOther = "VideoOther";
    const string InterstitialSucceededEvent = "InterstitialAdShowSucceededEvent";
    const string InterstitialFailedEvent = "InterstitialAdShowFailedEvent";
    const string InterstitialClosedEvent = "InterstitialAdClosedEvent";
    const string InterstitialOther = "InterstitialOther";
    public const string BannerPlacement = "gi_game_ban";

    static IS? inst;
    static Action<bool>? videoCallback;
    static Action<bool>? interstitialCallback;
    /// <summary>
    /// Runs in step with callbackList: index i in both belongs to one completion. Add to and clear
    /// both together, or results reach the wrong caller.
    /// </summary>
    static readonly List<string> evenList = new();
    static readonly List<Action<bool>?> callbackList = new();

    /// <summary>The network's application key of this build (8 lower-case hexadecimal characters).</summary>
    public string appKey = "";
    public bool isDebug;
    /// <summary>
    /// Holds the result of the latest banner load event, true for loaded and false for failed.
    /// DisplayBanner does not touch it.
    /// </summary>
    public bool is_show_banner;

    public static IS? Instance => inst;

    protected override void Awake()
    {
        // Registers the reset that later calls NewRun, so the statics set from here on are dropped
        // when a new host starts.
        ServiceStatics.Hook();
        // Set before the first Debug call, which writes nothing while inst is null.
        inst = this;
        HouseAds.SetClientSideCallbacks(true);
        string advertiserId = HouseAds.GetAdvertiserId();
        HouseAds.SetUserId(AppInfo.DeviceId);
        HouseAds.Init(appKey, "rewardedvideo", "interstitial", "banner");
        Debug($"IS init: engine {typeof(GameHost).Assembly.GetName().Version}, advertiser id {advertiserId}");

        HouseAds.RewardedVideoRewarded += OnRewarded;
        HouseAds.RewardedVideoClosed += OnRewardedClosed;
        HouseAds.RewardedVideoShowFailed += OnRewardedShowFailed;
        HouseAds.RewardedVideoOpened += OnRewardedOpened;
        HouseAds.RewardedVideoClicked += OnRewardedClicked;
        HouseAds.RewardedVideoStarted += () => Debug("RewardedVideoAdStartedEvent");
        HouseAds.RewardedVideoEnded += () => Debug("RewardedVideoAdEndedEvent");
        HouseAds.RewardedVideoAvailabilityChanged += available => Debug("RewardedVideoAvailabilityChangedEvent: " + available);
        HouseAds.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        HouseAds.InterstitialShowFailed += OnInterstitialShowFailed;
        HouseAds.InterstitialClosed += OnInterstitialClosed;
        HouseAds.InterstitialClicked += OnInterstitialClicked;
        HouseAds.InterstitialReady += () => Debug("InterstitialAdReadyEvent");
        HouseAds.InterstitialOpened += () => Debug("InterstitialAdOpenedEvent");
        HouseAds.InterstitialLoadFailed += error => Log.Error("InterstitialAdLoadFailedEvent: " + error);
        HouseAds.BannerLoaded += OnBannerLoaded;
        HouseAds.BannerLoadFailed += OnBannerLoadFailed;
        HouseAds.BannerClicked += OnBannerClicked;
        HouseAds.BannerScreenPresented += () => Debug("BannerAdScreenPresentedEvent");
        HouseAds.BannerScreenDismissed += () => Debug("BannerAdScreenDismissedEvent");

        Debug("IS LoadInterstitial");
        // Comes after the subscriptions, so the ready or failed event of this first load finds its
        // handler. Later loads are started by OnInterstitialClosed.
        HouseAds.LoadInterstitial();
    }

    protected override void OnApplicationPause(bool paused) => HouseAds.OnApplicationPause(paused);

    protected override void Update()
    {
        // Count is read again on each pass because a callback may make a new request. If that one
        // is refused at once, its completion is appended and handled in this same loop; with a
        // count taken beforehand, the Clear below would drop it uncalled.
        for (int i = 0; i < evenList.Count; i++)
        {
            // Maps the outcome name to the caller's result. A name missing here gives null and the
            // callback is dropped without a call, so a new outcome constant needs an arm too.
            bool? result = evenList[i] switch
            {
                RewardedEvent or InterstitialSucceededEvent or InterstitialClosedEvent => true,
                RewardedClosedEvent or RewardedFailedEvent or VideoOther or InterstitialFailedEvent or InterstitialOther => false,
                _ => null,
            };
            // One failing caller must not stop, or repeat, the others' completions.
            var callback = callbackList[i];
            if (result is bool value && callback != null)
            {
                try { callback(value); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        evenList.Clear();
        callbackList.Clear();
    }

    // ---- requests ----

    public static bool CanVideoAd(string placement) =>
        HouseAds.IsRewardedVideoAvailable() && !HouseAds.IsRewardedVideoPlacementCapped(placement);

    /// <summary>
    /// Both conditions must hold: an advert is loaded and this placement has not reached its cap.
    /// ShowInterstitial repeats the test itself, so callers may skip this one.
    /// </summary>
    public static bool CanInterstitialAd(string placement) =>
        HouseAds.IsInterstitialReady() && !HouseAds.IsInterstitialPlacementCapped(placement);

    public static void ShowVideo(string placement, Action<bool>? callback)
    {
        ServiceStatics.Hook();
        // Stored before any check or show call, so a refusal below, or an event raised during the
        // show call, finds it. Passing null also discards an earlier callback still pending.
        videoCallback = callback;
        bool capped = HouseAds.IsRewardedVideoPlacementCapped(placement);
        Log.Info($"IS ShowVideo: {placement}, capped: {capped}");
        if (!HouseAds.IsRewardedVideoAvailable() || capped)
        {
            Complete(VideoOther, ref videoCallback);
            return;
        }
        HouseAds.ShowRewardedVideo(placement);
    }

    /// <summary>
    /// Returns true when the network was asked to show, which is not yet a success: the callback
    /// reports that later. On false, a non-null callback still gets its own false in an update.
    /// </summary>
    public static bool ShowInterstitial(string placement, Action<bool>? callback)
    {
        ServiceStatics.Hook();
        interstitialCallback = callback;
        bool capped = HouseAds.IsInterstitialPlacementCapped(placement);
        Debug($"IS ShowInterstitial: {placement}, capped: {capped}");
        if (HouseAds.IsInterstitialReady() && !capped)
        {
            HouseAds.ShowInterstitial(placement);
            return true;
        }
        if (interstitialCallback != null) Complete(InterstitialOther, ref interstitialCallback);
        Debug("IS ShowInterstitial: no interstitial is ready");
        return false;
    }

    public static void ShowBanner()
    {
        HouseAds.LoadBanner(BannerSize.Standard, BannerPosition.Bottom, BannerPlacement);
        HouseAds.DisplayBanner();
    }

    /// <summary>Queues the pending request's completion and clears it; nothing when none is pending.</summary>
    static void Complete(string outcome, ref Action<bool>? pending)
    {
        // Makes the first outcome win. For a video, rewarded then closed queues true and the close
        // finds null here; closed then rewarded queues false and the reward finds null.
        if (pending == null) return;
        evenList.Add(outcome);
        callbackList.Add(pending);
        // Clears the caller's own static field through the ref, so one method serves both slots.
        pending = null;
    }

    // ---- network events ----

    static void OnRewarded(AdPlacement placement)
    {
        Debug($"RewardedVideoAdRewardedEvent: {placement.RewardAmount} {placement.RewardName} ({placement.PlacementName})");
        Complete(RewardedEvent, ref videoCallback);
        // Sent for each reward event, whether or not a callback was pending.
        Analytics.Event(Analytics.EventType.video_show, 0);
    }

    static void OnRewardedClosed()
    {
        Debug("RewardedVideoAdClosedEvent");
        Complete(RewardedClosedEvent, ref videoCallback);
    }

    static void OnRewardedShowFailed(AdError error)
    {
        Log.Error("RewardedVideoAdShowFailedEvent: " + error);
        Complete(RewardedFailedEvent, ref videoCallback);
    }

    static void OnRewardedOpened()
    {
        Debug("RewardedVideoAdOpenedEvent");
        Analytics.AdShowEvent();
    }

    static void OnRewardedClicked(AdPlacement placement)
    {
        Debug("RewardedVideoAdClickedEvent: " + placement.PlacementName);
        Analytics.AdClickEvent();
        Analytics.Event(Analytics.EventType.video_tap, 0);
    }

    static void OnInterstitialShowSucceeded()
    {
        Debug("InterstitialAdShowSucceededEvent");
        Complete(InterstitialSucceededEvent, ref interstitialCallback);
        Analytics.Event(Analytics.EventType.interstitial_show, 0);
    }

    static void OnInterstitialShowFailed(AdError error)
    {
        Complete(InterstitialFailedEvent, ref interstitialCallback);
        Log.Error("InterstitialAdShowFailedEvent: " + error);
    }

    static void OnInterstitialClosed()
    {
        Complete(InterstitialClosedEvent, ref interstitialCallback);
        Debug("InterstitialAdClosedEvent");
        // Loads the next interstitial once this one is closed, so that a later request can find
        // one ready.
        HouseAds.LoadInterstitial();
    }

    static void OnInterstitialClicked()
    {
        Debug("InterstitialAdClickedEvent");
        Analytics.Event(Analytics.EventType.interstitial_tap, 0);
    }

    static void OnBannerLoaded()
    {
        // The handler is static and can run after NewRun has cleared inst, hence the null check.
        if (inst != null) inst.is_show_banner = true;
        Debug("BannerAdLoadedEvent");
        Analytics.Event(Analytics.EventType.banner_show, 0);
    }

    static void OnBannerLoadFailed(AdError error)
    {
        if (inst != null) inst.is_show_banner = false;
        Log.Error("BannerAdLoadFailedEvent: " + error);
    }

    static void OnBannerClicked()
    {
        Debug("BannerAdClickedEvent");
        Analytics.Event(Analytics.EventType.banner_tap, 0);
    }

    /// <summary>The facade's own log lines, written only when <see cref="isDebug"/> is set.</summary>
    static void Debug(string message)
    {
        if (inst != null && inst.isDebug) Log.Info(message);
    }

    /// <summary>
    /// Called from the reset that ServiceStatics registers. Pending and queued callbacks are
    /// dropped without being called, so none from the old run fires in the new one.
    /// </summary>
    internal static void NewRun()
    {
        inst = null;
        videoCallback = interstitialCallback = null;
        evenList.Clear();
        callbackList.Clear();
    }
}
