namespace Skarnvale.Game.Platform.Ads.Desktop;

/// <summary>
/// The desktop banner view. It is on screen while it is loaded, shown and not destroyed; becoming so
/// raises its opening event and leaving that state its closed event, on a worker thread.
/// A new view is shown, as the SDK's are, until it is hidden.
/// </summary>
public sealed class DesktopBannerView : IBannerView
{
    private readonly object gate = new();
    private readonly DesktopAdNetwork network;
    private bool loaded;
    private bool shown = true;
    private bool destroyed;
    private bool onScreen;

    internal DesktopBannerView(DesktopAdNetwork network, string adUnitId, AdSize size, AdPosition? anchor, int x, int y)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Anchor = anchor;
        X = x;
        Y = y;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }

    /// <summary>The anchor, or null when placed at <see cref="X"/>, <see cref="Y"/> (dp from the top-left).</summary>
    public AdPosition? Anchor { get; private set; }
    public int X { get; private set; }
    public int Y { get; private set; }
    public HouseAdvert Advert { get; private set; } = new();

    public bool IsDestroyed
    {
        get { lock (gate) return destroyed; }
    }

    public bool IsOnScreen
    {
        get { lock (gate) return onScreen; }
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        network.Count();
        network.LoadAdvert("banner", AdUnitId, request, () => IsDestroyed,
            error => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)),
            advert =>
            {
                Advert = advert;
                lock (gate) loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
                Update();
            });
    }

    public void Show() => Change(() => shown = true);

    public void Hide() => Change(() => shown = false);

    public void Destroy() => Change(() => destroyed = true);

    public void SetPosition(AdPosition position) => Change(() => Anchor = position);

    public void SetPosition(int x, int y) => Change(() => { Anchor = null; X = x; Y = y; });

    public float GetWidthInPixels() => network.Screen.Resolve(Size).Width * network.Screen.PxPerDp;

    public float GetHeightInPixels() => network.Screen.Resolve(Size).Height * network.Screen.PxPerDp;

    private void Change(Action change)
    {
        network.Count();
        lock (gate) change();
        Update();
    }

    /// <summary>
    /// Raises opening or closed when the view came onto or left the screen. The event is queued under the
    /// view's lock, so changes made at once on two threads (a fill on a worker, a hide on the main thread)
    /// raise their events in the order they happened.
    /// </summary>
    private void Update()
    {
        bool now, was;
        lock (gate)
        {
            was = onScreen;
            now = onScreen = loaded && shown && !destroyed;
            if (now != was) network.ScheduleAdvertCallback(0, () => (now ? OnAdOpening : OnAdClosed)?.Invoke(this, EventArgs.Empty));
        }
        if (now != was) network.Note($"{(now ? "banner on screen" : "banner off screen")} {AdUnitId}");
    }
}
