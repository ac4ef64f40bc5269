using Digtown.Engine.Core;

namespace Digtown.Engine.Platform;

public enum AdKind { Rewarded, Interstitial, BannerLanding }
public enum BannerSize { Standard, Large }
public enum BannerPosition { Bottom, Top }

/// <summary>An error the network reports, with its code and description.</summary>
public sealed record AdError(int Code, string Description)
{
    public const int NotInitialised = 508, NoFill = 509, ShowFailed = 520, AlreadyShowing = 521, Capped = 524;
    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>A placement as the network reports it with rewarded events.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>The full-screen advert on screen: what the overlay draws and where its countdown is.</summary>
public sealed class AdShowing
{
    internal AdShowing(AdKind kind, string placement, HouseAdFeature feature, float duration)
    {
        Kind = kind;
        Placement = placement;
        Feature = feature;
        Duration = duration;
    }

    public AdKind Kind { get; }
    public string Placement { get; }
    public HouseAdFeature Feature { get; }
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    /// <summary>Seconds spent on the end card after the countdown.</summary>
    public float EndCardElapsed { get; internal set; }
    public bool Finished => Elapsed >= Duration;
    public float Progress => Duration <= 0 ? 1 : Math.Clamp(Elapsed / Duration, 0, 1);
    public int SecondsLeft => (int)MathF.Ceiling(Math.Max(0, Duration - Elapsed));
    /// <summary>A rewarded video watched to its end: closing it now keeps the reward.</summary>
    public bool RewardEarned { get; internal set; }
}

/// <summary>
/// The house ad network: the desktop stand-in for the ad-mediation SDK. Its adverts promote
/// Digtown's own features.
///
/// Loading: after <see cref="Init"/> with a valid application key, a rewarded video loads in
/// the background and becomes available after <see cref="HouseAdSettings.LoadSeconds"/>;
/// interstitials load on <see cref="LoadInterstitial"/>; the banner on <see cref="LoadBanner"/>.
/// A shown advert is used up: the rewarded video reloads when it closes, the next interstitial
/// loads when the caller asks. Caps limit shows per placement within a time window.
///
/// Showing: a show call never raises an event inside the call. At the next frame the advert
/// opens over the game: the game gets the pause notification and game time stops (the time
/// scale is 0) until it closes. A rewarded video counts down; watched to the end it pays out
/// (the rewarded event, unless client-side callbacks are off), then its end card closes by
/// itself after a few seconds; the close control (<see cref="Close"/>) used before the end
/// forfeits the reward. Every event is raised on the main thread from the frame hook.
///
/// Modes: house (as above), none (nothing ever loads: no fill), fail (adverts load, but every
/// show fails and the banner does not load).
/// </summary>
public static class HouseAds
{
    enum Load { Empty, Loading, Ready }

    static HouseAdSettings? _settings;
    static bool _initialized, _clientSideCallbacks = true, _broadcastingPause, _appPaused;
    static Load _rewarded, _interstitial, _banner;
    static AdShowing? _opening;
    static bool _closeRequested, _clickRequested, _bannerWanted, _bannerLoading;
    static float _savedTimeScale = 1;
    static int _featureTurn;
    static readonly Dictionary<string, List<DateTime>> Shows = new(StringComparer.Ordinal);

    // rewarded video events
    public static event Action<AdPlacement>? RewardedVideoRewarded;
    public static event Action? RewardedVideoClosed;
    public static event Action<AdError>? RewardedVideoShowFailed;
    public static event Action? RewardedVideoOpened;
    public static event Action<AdPlacement>? RewardedVideoClicked;
    public static event Action? RewardedVideoStarted;
    public static event Action? RewardedVideoEnded;
    public static event Action<bool>? RewardedVideoAvailabilityChanged;
    // interstitial events
    public static event Action? InterstitialReady;
    public static event Action<AdError>? InterstitialLoadFailed;
    public static event Action? InterstitialOpened;
    public static event Action? InterstitialClosed;
    public static event Action? InterstitialShowSucceeded;
    public static event Action<AdError>? InterstitialShowFailed;
    public static event Action? InterstitialClicked;
    // banner events
    public static event Action? BannerLoaded;
    public static event Action<AdError>? BannerLoadFailed;
    public static event Action? BannerClicked;
    public static event Action? BannerScreenPresented;
    public static event Action? BannerScreenDismissed;

    /// <summary>The settings in use; loaded from the shipped file on first use.</summary>
    public static HouseAdSettings Settings => _settings ??= HouseAdSettings.Load();
    public static bool IsInitialized => _initialized;
    public static string UserId { get; private set; } = "";
    /// <summary>The full-screen advert on screen, if any.</summary>
    public static AdShowing? Showing { get; private set; }

    /// <summary>The cards the adverts promote, in turn; the game gives them. Cards whose feature is not in the build are passed over.</summary>
    public static readonly List<HouseAdFeature> Features = new();

    /// <summary>The game's text for a language key, or null to keep the English one (the game installs it).</summary>
    public static Func<string, string?>? Localise { get; set; }

    /// <summary>A text of the adverts in the game's language: the translation of <paramref name="key"/>, else the English text.</summary>
    public static string Text(string? key, string english) =>
        key != null && Localise?.Invoke(key) is { Length: > 0 } text ? text : english;

    /// <summary>The <paramref name="turn"/>-th available card, counting round; the fallback card when none is available. Allocates nothing.</summary>
    public static HouseAdFeature FeatureAt(int turn)
    {
        int available = 0;
        foreach (var f in Features) if (f.IsAvailable) available++;
        if (available == 0) return HouseAdFeature.Fallback;
        int pick = (int)((uint)turn % (uint)available);
        foreach (var f in Features)
        {
            if (!f.IsAvailable) continue;
            if (pick-- == 0) return f;
        }
        return HouseAdFeature.Fallback;
    }
    /// <summary>The banner is loaded and displayed.</summary>
    public static bool BannerVisible => _banner == Load.Ready && _bannerWanted;

    public static void SetClientSideCallbacks(bool enabled) => _clientSideCallbacks = enabled;

    /// <summary>This device's advertising id (derived from the device id; stable per data folder).</summary>
    public static string GetAdvertiserId() =>
        Guid.TryParseExact(Host.AppInfo.DeviceId, "N", out var g) ? g.ToString("D") : Host.AppInfo.DeviceId;

    public static void SetUserId(string id) => UserId = id;

    /// <summary>Starts the network with the build's application key (8 lower-case hexadecimal characters).</summary>
    public static void Init(string appKey, params string[] adUnits)
    {
        PlatformServices.Ensure();
        if (_initialized)
        {
            EngineLog.Warning("house ads: Init called again; ignored");
            return;
        }
        if (!IsValidAppKey(appKey))
        {
            EngineLog.Error($"house ads: application key '{appKey}' is not 8 lower-case hexadecimal characters; no adverts will load");
            return;
        }
        _initialized = true;
        EngineLog.Info($"house ads: started with key {appKey}, mode {Settings.Mode.ToString().ToLowerInvariant()}, units {string.Join(", ", adUnits)}");
        if (adUnits.Contains("rewardedvideo")) LoadRewarded();
    }

    public static bool IsValidAppKey(string? key) =>
        key is { Length: 8 } && key.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    // ---- rewarded video ----

    public static bool IsRewardedVideoAvailable() => _rewarded == Load.Ready;

    public static bool IsRewardedVideoPlacementCapped(string placement) => IsCapped(placement);

    public static void ShowRewardedVideo(string placement)
    {
        var error = RefuseShow(placement, _rewarded == Load.Ready, "no rewarded video is available");
        if (error != null)
        {
            Raise(() => RewardedVideoShowFailed?.Invoke(error));
            return;
        }
        _rewarded = Load.Empty;
        Raise(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        StartShow(AdKind.Rewarded, placement, Settings.RewardedSeconds);
    }

    static void LoadRewarded()
    {
        if (Settings.Mode == AdMode.None || _rewarded != Load.Empty) return;
        _rewarded = Load.Loading;
        PlatformServices.After(Settings.LoadSeconds, () =>
        {
            _rewarded = Load.Ready;
            RewardedVideoAvailabilityChanged?.Invoke(true);
        });
    }

    // ---- interstitial ----

    public static void LoadInterstitial()
    {
        PlatformServices.Ensure();
        if (!_initialized)
        {
            Raise(() => InterstitialLoadFailed?.Invoke(new AdError(AdError.NotInitialised, "the network is not initialised")));
            return;
        }
        if (_interstitial != Load.Empty) return;
        _interstitial = Load.Loading;
        PlatformServices.After(Settings.LoadSeconds, () =>
        {
            if (Settings.Mode == AdMode.None)
            {
                _interstitial = Load.Empty;
                InterstitialLoadFailed?.Invoke(new AdError(AdError.NoFill, "no fill"));
                return;
            }
            _interstitial = Load.Ready;
            InterstitialReady?.Invoke();
        });
    }

    public static bool IsInterstitialReady() => _interstitial == Load.Ready;

    public static bool IsInterstitialPlacementCapped(string placement) => IsCapped(placement);

    public static void ShowInterstitial(string placement)
    {
        var error = RefuseShow(placement, _interstitial == Load.Ready, "no interstitial is ready");
        if (error != null)
        {
            Raise(() => InterstitialShowFailed?.Invoke(error));
            return;
        }
        _interstitial = Load.Empty;
        StartShow(AdKind.Interstitial, placement, Settings.InterstitialSeconds);
    }

    // ---- banner ----

    public static void LoadBanner(BannerSize size, BannerPosition position, string placement)
    {
        PlatformServices.Ensure();
        if (!_initialized)
        {
            Raise(() => BannerLoadFailed?.Invoke(new AdError(AdError.NotInitialised, "the network is not initialised")));
            return;
        }
        if (_bannerLoading) return;
        _bannerLoading = true;
        // A banner on screen stays there while the next one loads; the new one takes its place.
        if (_banner != Load.Ready) _banner = Load.Loading;
        EngineLog.Info($"house ads: loading a {size.ToString().ToLowerInvariant()} banner at the {position.ToString().ToLowerInvariant()} for {placement}");
        PlatformServices.After(Settings.BannerLoadSeconds, () =>
        {
            _bannerLoading = false;
            if (Settings.Mode != AdMode.House)
            {
                _banner = Load.Empty;
                BannerLoadFailed?.Invoke(new AdError(Settings.Mode == AdMode.None ? AdError.NoFill : AdError.ShowFailed,
                    Settings.Mode == AdMode.None ? "no fill" : "the banner could not be rendered"));
                return;
            }
            _banner = Load.Ready;
            BannerLoaded?.Invoke();
        });
    }

    /// <summary>Shows the banner once it is loaded; it stays until a later load fails.</summary>
    public static void DisplayBanner() => _bannerWanted = true;

    /// <summary>The player tapped the banner: its landing card opens over the game.</summary>
    public static void ClickBanner()
    {
        if (!BannerVisible || Showing != null || _opening != null) return;
        Raise(() => BannerClicked?.Invoke());
        StartShow(AdKind.BannerLanding, "gi_game_ban", 0);
    }

    // ---- the player's controls on the full-screen advert ----

    /// <summary>The close control; takes effect at the next frame.</summary>
    public static void Close()
    {
        if (Showing != null) _closeRequested = true;
    }

    /// <summary>A tap on the advert's card; takes effect at the next frame.</summary>
    public static void Click()
    {
        if (Showing != null) _clickRequested = true;
    }

    /// <summary>Forwarded by the game from the engine's pause notification.</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (_broadcastingPause) return; // our own notification coming back
        _appPaused = paused;
    }

    // ---- inside ----

    static AdError? RefuseShow(string placement, bool loaded, string notLoaded)
    {
        PlatformServices.Ensure();
        if (!_initialized) return new AdError(AdError.NotInitialised, "the network is not initialised");
        if (Showing != null || _opening != null) return new AdError(AdError.AlreadyShowing, "an advert is already showing");
        if (!loaded) return new AdError(AdError.NoFill, notLoaded);
        if (IsCapped(placement)) return new AdError(AdError.Capped, $"placement {placement} is capped");
        if (Settings.Mode == AdMode.Fail) return new AdError(AdError.ShowFailed, "the advert could not be rendered");
        return null;
    }

    static void StartShow(AdKind kind, string placement, float seconds)
    {
        if (kind != AdKind.BannerLanding) CountShow(placement);
        _opening = new AdShowing(kind, placement, FeatureAt(_featureTurn++), seconds);
    }

    static bool IsCapped(string placement)
    {
        if (!Settings.Caps.TryGetValue(placement, out var cap)) return false;
        if (!Shows.TryGetValue(placement, out var times)) return cap.Shows == 0;
        var since = Clock.Now.AddMinutes(-cap.Minutes);
        times.RemoveAll(t => t <= since);
        return times.Count >= cap.Shows;
    }

    static void CountShow(string placement)
    {
        if (!Shows.TryGetValue(placement, out var times)) Shows[placement] = times = new List<DateTime>();
        times.Add(Clock.Now);
    }

    /// <summary>Raises an event at the next frame, never inside the caller's request.</summary>
    static void Raise(Action raise) => PlatformServices.Post(raise);

    internal static void Tick(float realDelta)
    {
        if (_opening != null)
        {
            Showing = _opening;
            _opening = null;
            Pause(true);
            Open(Showing);
            return;
        }
        var s = Showing;
        if (s == null) return;
        if (_clickRequested)
        {
            _clickRequested = false;
            Clicked(s);
        }
        if (_closeRequested)
        {
            _closeRequested = false;
            Finish(s);
            return;
        }
        if (_appPaused) return;
        if (!s.Finished)
        {
            s.Elapsed += realDelta;
            if (s.Finished) CountdownEnded(s);
            return;
        }
        s.EndCardElapsed += realDelta;
        if (s.EndCardElapsed >= Settings.EndCardSeconds) Finish(s);
    }

    static void Open(AdShowing s)
    {
        EngineLog.Info($"house ads: {s.Placement}: showing the {s.Kind} advert \"{s.Feature.Title}\" ({s.Feature.Panel ?? "the game"})");
        switch (s.Kind)
        {
            case AdKind.Rewarded:
                PlatformServices.Run(() => RewardedVideoOpened?.Invoke());
                PlatformServices.Run(() => RewardedVideoStarted?.Invoke());
                break;
            case AdKind.Interstitial:
                PlatformServices.Run(() => InterstitialOpened?.Invoke());
                PlatformServices.Run(() => InterstitialShowSucceeded?.Invoke());
                break;
            case AdKind.BannerLanding:
                PlatformServices.Run(() => BannerScreenPresented?.Invoke());
                break;
        }
    }

    static void Clicked(AdShowing s)
    {
        EngineLog.Info($"house ads: {s.Placement} clicked: {s.Feature.Title}");
        if (s.Kind == AdKind.Rewarded) PlatformServices.Run(() => RewardedVideoClicked?.Invoke(PlacementOf(s)));
        else if (s.Kind == AdKind.Interstitial) PlatformServices.Run(() => InterstitialClicked?.Invoke());
    }

    static void CountdownEnded(AdShowing s)
    {
        if (s.Kind != AdKind.Rewarded) return;
        s.RewardEarned = true;
        PlatformServices.Run(() => RewardedVideoEnded?.Invoke());
        if (!Settings.ClosedBeforeReward) PayOut(s);
    }

    static void PayOut(AdShowing s)
    {
        if (_clientSideCallbacks) PlatformServices.Run(() => RewardedVideoRewarded?.Invoke(PlacementOf(s)));
    }

    static void Finish(AdShowing s)
    {
        Showing = null;
        Pause(false);
        switch (s.Kind)
        {
            case AdKind.Rewarded:
                PlatformServices.Run(() => RewardedVideoClosed?.Invoke());
                if (Settings.ClosedBeforeReward && s.RewardEarned) PayOut(s);
                LoadRewarded();
                break;
            case AdKind.Interstitial:
                PlatformServices.Run(() => InterstitialClosed?.Invoke());
                break;
            case AdKind.BannerLanding:
                PlatformServices.Run(() => BannerScreenDismissed?.Invoke());
                break;
        }
    }

    static AdPlacement PlacementOf(AdShowing s) => new(s.Placement, Settings.RewardName, Settings.RewardAmount);

    /// <summary>Stops game time and tells the game it is paused, as a phone does when an advert covers it.</summary>
    static void Pause(bool paused)
    {
        if (paused)
        {
            _savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0;
            HouseAdOverlay.Cover();
        }
        else
        {
            Time.TimeScale = _savedTimeScale;
            HouseAdOverlay.Uncover();
        }
        _broadcastingPause = true;
        try { Runtime.Broadcast(c => c.OnApplicationPause(paused)); }
        finally { _broadcastingPause = false; }
    }

    internal static void Reset()
    {
        _settings = null;
        _initialized = _broadcastingPause = _appPaused = _closeRequested = _clickRequested = _bannerWanted = _bannerLoading = false;
        _clientSideCallbacks = true;
        _rewarded = _interstitial = _banner = Load.Empty;
        _opening = null;
        Showing = null;
        _bannerWanted = false;
        UserId = "";
        _savedTimeScale = 1;
        _featureTurn = 0;
        Shows.Clear();
        Features.Clear();
        Localise = null;
        RewardedVideoRewarded = null; RewardedVideoClosed = null; RewardedVideoShowFailed = null;
        RewardedVideoOpened = null; RewardedVideoClicked = null; RewardedVideoStarted = null;
        RewardedVideoEnded = null; RewardedVideoAvailabilityChanged = null;
        InterstitialReady = null; InterstitialLoadFailed = null; InterstitialOpened = null; InterstitialClosed = null;
        InterstitialShowSucceeded = null; InterstitialShowFailed = null; InterstitialClicked = null;
        BannerLoaded = null; BannerLoadFailed = null; BannerClicked = null;
        BannerScreenPresented = null; BannerScreenDismissed = null;
    }
}
