using Haulway.Engine;

namespace Haulway.Packages.Ads;

/// <summary>One load request the network received, in the order received.</summary>
public readonly record struct NetworkRequest(long Sequence, AdFormat Format, string AdUnitId);

/// <summary>
/// The ad network behind the SDK. Every answer and event it sends arrives on its own thread, never on
/// the engine's main thread. It runs in one of two modes:
/// <list type="bullet">
/// <item>by rules (<see cref="SimulatedAdNetwork(AdNetworkConfig, DeviceFacts)"/>): each ad unit's fill
/// rule, latency and show failures come from the config, drawn from a seeded random source in the order
/// requests arrive; network time passes only through <see cref="AdvanceTime"/> (the
/// <see cref="AdNetworkDriver"/> advances it by each frame's real time), so a run repeats exactly;</item>
/// <item>scripted (<see cref="Scripted"/>): nothing is answered until a test answers it
/// (<see cref="Fill"/>, <see cref="Fail"/>, <see cref="Present"/> and the rest), and the answer is
/// delivered on the network's thread before the call returns.</item>
/// </list>
/// Reachability and device memory are read from the engine's <see cref="DeviceFacts"/>: offline, every
/// load fails with a network error; an adapter that needs more memory than the device has reports
/// itself not ready.
/// </summary>
public sealed partial class SimulatedAdNetwork : IDisposable
{
    static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(5);

    readonly object gate = new();
    readonly NetworkThread thread;
    readonly DeviceFacts device;
    readonly AdNetworkConfig config;
    readonly Random random;
    readonly List<NetworkRequest> requests = new();
    readonly List<NetworkRequest> shows = new();
    readonly List<BannerView> banners = new();
    readonly IReadOnlyList<AdapterConfig> adapters;
    FullScreenAd? onScreen;
    long showToken;
    long sequence;
    int initializeCalls;

    /// <summary>A network that answers by the rules of <paramref name="config"/>.</summary>
    public SimulatedAdNetwork(AdNetworkConfig config, DeviceFacts device)
        : this(config, device, config.Adapters, scripted: false)
    {
    }

    SimulatedAdNetwork(AdNetworkConfig config, DeviceFacts device, IReadOnlyList<AdapterConfig> adapters, bool scripted)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(device);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in adapters)
        {
            if (!names.Add(a.ClassName))
            {
                throw new ArgumentException($"the adapter map lists '{a.ClassName}' twice; class names are its keys", nameof(adapters));
            }
        }

        this.config = config;
        this.device = device;
        this.adapters = adapters;
        IsScripted = scripted;
        random = new Random(config.Seed);
        thread = new NetworkThread("ad network");
    }

    /// <summary>A scripted network: nothing is answered until the test answers it. Adapters default to the standard two.</summary>
    public static SimulatedAdNetwork Scripted(DeviceFacts device, IReadOnlyList<AdapterConfig>? adapters = null) =>
        new(new AdNetworkConfig { Source = "(scripted)" }, device, adapters ?? AdNetworkConfig.StandardAdapters, scripted: true);

    public bool IsScripted { get; }

    public AdNetworkConfig Config => config;

    /// <summary>The managed id of the network's thread.</summary>
    public int ThreadId => thread.ManagedThreadId;

    /// <summary>Network time in seconds.</summary>
    public double Now => thread.Now;

    /// <summary>How many times start-up was asked for.</summary>
    public int InitializeCalls
    {
        get
        {
            lock (gate)
            {
                return initializeCalls;
            }
        }
    }

    /// <summary>Every load request received so far, in order.</summary>
    public IReadOnlyList<NetworkRequest> Requests
    {
        get
        {
            lock (gate)
            {
                return requests.ToArray();
            }
        }
    }

    /// <summary>Every show call received so far, in order.</summary>
    public IReadOnlyList<NetworkRequest> Shows
    {
        get
        {
            lock (gate)
            {
                return shows.ToArray();
            }
        }
    }

    /// <summary>The full-screen ad on screen, or null (the desktop host draws it).</summary>
    public FullScreenAd? OnScreen
    {
        get
        {
            lock (gate)
            {
                return onScreen;
            }
        }
    }

    /// <summary>The banner views not destroyed, in creation order (the desktop host draws the visible, loaded ones).</summary>
    public IReadOnlyList<BannerView> BannerViews
    {
        get
        {
            lock (gate)
            {
                return banners.ToArray();
            }
        }
    }

    /// <summary>Fills <paramref name="into"/> with the banner views not destroyed, in creation order, reusing its storage (no allocation once it is large enough).</summary>
    public void CopyBannerViews(List<BannerView> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (gate)
        {
            into.Clear();
            into.AddRange(banners);
        }
    }

    bool IsOnline => device.Reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Moves network time on by <paramref name="seconds"/> and returns once every answer and event due by
    /// then has been delivered on the network's thread.
    /// </summary>
    public void AdvanceTime(double seconds)
    {
        if (!thread.Advance(seconds, WaitLimit))
        {
            Debug.LogWarning($"ad network: its handlers were still running after {WaitLimit.TotalSeconds:0} s; the frame goes on");
        }
    }

    /// <summary>The player closes the full-screen ad on screen (nothing happens when none is).</summary>
    public void CloseFullScreen() => Deliver(() =>
    {
        FullScreenAd? ad;
        lock (gate)
        {
            ad = onScreen;
        }

        if (ad != null)
        {
            CloseIfShowing(ad, null);
        }
    });

    /// <summary>The player taps a banner: it opens its overlay and earns its click revenue.</summary>
    public void TapBanner(BannerView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var value = new AdValue("USD", config.RuleFor(view.AdUnitId).ValueMicros);
        Deliver(() =>
        {
            if (!view.IsLoaded || view.IsOverlayOpen)
            {
                return;
            }

            view.Raise(AdEventKind.Opened);
            view.Raise(AdEventKind.Paid, value: value);
        });
    }

    /// <summary>The player closes a banner's overlay.</summary>
    public void CloseBannerOverlay(BannerView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        Deliver(() =>
        {
            if (view.IsOverlayOpen)
            {
                view.Raise(AdEventKind.Closed);
            }
        });
    }

    internal void Initialize(Action<InitializationStatus> onComplete)
    {
        double delay;
        lock (gate)
        {
            initializeCalls++;
            if (IsScripted)
            {
                pendingInits.Add(onComplete);
                return;
            }

            delay = DrawLocked(config.InitLatency);
        }

        thread.Post(delay, () => onComplete(BuildStatus()));
    }

    InitializationStatus BuildStatus()
    {
        var memory = device.TotalMemoryMb;
        var map = new List<KeyValuePair<string, AdapterStatus>>(adapters.Count);
        foreach (var a in adapters)
        {
            var status = a.MinMemoryMb > memory
                ? new AdapterStatus(AdapterState.NotReady, $"needs {a.MinMemoryMb} MB of memory, the device has {memory} MB")
                : new AdapterStatus(a.State, a.Description);
            map.Add(KeyValuePair.Create(a.ClassName, status));
        }

        return new InitializationStatus(map);
    }

    internal void Register(BannerView view)
    {
        lock (gate)
        {
            banners.Add(view);
        }
    }

    internal void Forget(AdObject ad)
    {
        lock (gate)
        {
            if (ad is BannerView view)
            {
                banners.Remove(view);
            }

            if (ReferenceEquals(onScreen, ad))
            {
                onScreen = null;
            }
        }
    }

    internal void RequestLoad(AdObject target) =>
        Load(target.Format, target.AdUnitId, target, error =>
        {
            if (error == null)
            {
                target.Raise(AdEventKind.Loaded);
            }
            else
            {
                target.Raise(AdEventKind.FailedToLoad, error);
            }
        });

    internal void RequestOneShotLoad(AdFormat format, string adUnitId, AdOrientation orientation, Action<FullScreenAd?, AdError?> onLoaded) =>
        Load(format, adUnitId, null, error =>
        {
            if (error != null)
            {
                onLoaded(null, error);
                return;
            }

            FullScreenAd ad = format == AdFormat.AppOpen
                ? new AppOpenAd(this, adUnitId, orientation)
                : new RewardedInterstitialAd(this, adUnitId);
            onLoaded(ad, null);
        });

    void Load(AdFormat format, string adUnitId, AdObject? target, Action<AdError?> answer)
    {
        double delay;
        AdError? error = null;
        lock (gate)
        {
            var request = new NetworkRequest(++sequence, format, adUnitId);
            requests.Add(request);
            if (IsScripted)
            {
                calls.Add(new ScriptedCall(request, ScriptedCallKind.Load, target, answer));
                return;
            }

            var rule = config.RuleFor(adUnitId);
            delay = DrawLocked(rule.Latency);
            if (string.IsNullOrWhiteSpace(adUnitId))
            {
                error = new AdError(AdErrorCode.InvalidRequest, "the ad unit id is empty");
                delay = 0;
            }
            else if (!IsOnline)
            {
                error = AdError.Offline();
            }
            else if (!HappensLocked(rule.Fill))
            {
                error = AdError.NoFill();
            }
        }

        thread.Post(delay, () => answer(error));
    }

    internal void RequestShow(FullScreenAd ad)
    {
        bool fails;
        lock (gate)
        {
            var show = new NetworkRequest(++sequence, ad.Format, ad.AdUnitId);
            shows.Add(show);
            if (IsScripted)
            {
                calls.Add(new ScriptedCall(show, ScriptedCallKind.Show, ad, null));
                return;
            }

            fails = HappensLocked(config.RuleFor(ad.AdUnitId).ShowFailure);
        }

        thread.Post(0, () => PutOnScreen(ad, fails));
    }

    // Network thread: put an ad on screen by the config's rules.
    void PutOnScreen(FullScreenAd ad, bool fails)
    {
        if (ad.IsDestroyed)
        {
            return;
        }

        AdError? error = null;
        long token = 0;
        lock (gate)
        {
            if (!ad.Holds)
            {
                error = new AdError(AdErrorCode.NotReady, "the ad is not loaded");
            }
            else if (onScreen != null)
            {
                error = new AdError(AdErrorCode.AlreadyShowing, "another ad is on screen");
            }
            else if (fails)
            {
                error = new AdError(AdErrorCode.InternalError, "the ad could not be shown");
            }
            else
            {
                onScreen = ad;
                token = ++showToken;
            }
        }

        if (error != null)
        {
            ad.Raise(AdEventKind.FailedToShow, error);
            return;
        }

        ad.Raise(AdEventKind.Opened);
        if (ad.Format == AdFormat.AppOpen)
        {
            ad.Raise(AdEventKind.Impression);
        }

        ad.Raise(AdEventKind.Paid, value: new AdValue("USD", config.RuleFor(ad.AdUnitId).ValueMicros));
        if (ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial)
        {
            thread.Post(config.RewardAfterSeconds, () =>
            {
                if (IsShowing(ad, token))
                {
                    ad.Raise(AdEventKind.Rewarded, reward: StandardReward);
                }
            });
        }

        if (config.AutoCloseSeconds > 0)
        {
            thread.Post(config.AutoCloseSeconds, () => CloseIfShowing(ad, token));
        }
    }

    /// <summary>The reward the rewarded formats grant.</summary>
    public static readonly Reward StandardReward = new("reward", 1);

    bool IsShowing(FullScreenAd ad, long token)
    {
        lock (gate)
        {
            return ReferenceEquals(onScreen, ad) && showToken == token;
        }
    }

    // Network thread: take an ad off the screen; a token ties an automatic close to the showing it was set for.
    void CloseIfShowing(FullScreenAd ad, long? token)
    {
        lock (gate)
        {
            if (!ReferenceEquals(onScreen, ad) || (token is { } t && showToken != t))
            {
                return;
            }

            onScreen = null;
        }

        ad.Raise(AdEventKind.Closed);
    }

    // Host actions go to the network's thread: at once when scripted, at the next clock step otherwise.
    void Deliver(Action work)
    {
        if (IsScripted)
        {
            thread.RunNow(work, WaitLimit);
        }
        else
        {
            thread.Post(0, work);
        }
    }

    double DrawLocked(LatencyRange range) =>
        range.MaxSeconds <= range.MinSeconds ? range.MinSeconds : range.MinSeconds + random.NextDouble() * (range.MaxSeconds - range.MinSeconds);

    bool HappensLocked(Chance chance) =>
        chance.Probability >= 1 || (chance.Probability > 0 && random.NextDouble() < chance.Probability);

    public void Dispose()
    {
        thread.Dispose();
        AdsSdk.ForgetNetwork(this);
    }
}
