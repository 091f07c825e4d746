using PigSiege.Engine.Core;
using PigSiege.Engine.UI;

namespace PigSiege.Engine.Services;

/// <summary>An ad request; the game sends empty ones.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty() => new();
}

/// <summary>What a watched rewarded video grants, as the service reports it.</summary>
public readonly record struct AdReward(double Amount, string Type);

public enum AdSize { Banner }
public enum AdPosition { Bottom, Top }

/// <summary>The service's one shared rewarded-video object.</summary>
public interface IRewardedVideo
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    event Action<AdReward>? Rewarded;
    event Action? Closed;
    event Action? LeftApplication;

    void LoadAd(AdRequest request, string unitId);
    bool IsLoaded();
    void Show();
}

public interface IBannerAd
{
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    bool IsShown { get; }
}

public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The advertising service: rewarded video, banners and interstitials.</summary>
public interface IAdService
{
    IRewardedVideo RewardedVideo { get; }
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    /// <summary>True while a full-screen ad covers the game.</summary>
    bool IsShowing { get; }
}

/// <summary>
/// What a local full-screen ad shows and gives: a title, a few lines, the reward for watching to the
/// end, and what is drawn on its round badge (<see cref="DrawBadge"/> gets the badge's image; null leaves it plain).
/// </summary>
public sealed record AdCopy(string Title, IReadOnlyList<string> Lines)
{
    public static readonly AdCopy Default = new("A WORD FROM THE SPONSOR", ["Thanks for watching."]);

    public AdReward Reward { get; init; } = new(1, "reward");

    public Action<Game, Image>? DrawBadge { get; init; }
}

/// <summary>
/// The local stand-in for an advertising service: no network and no third-party code. A load finishes
/// after <see cref="BuildSettings.AdLoadDelaySeconds"/> of real time (or fails with
/// <see cref="BuildSettings.AdFailMessage"/>); showing covers the screen with a short animated panel
/// with a countdown and a close button, kept across scene loads, and raises opening, started, rewarded
/// (when watched to the end) and closed, in that order. Every event is raised on the main thread at the
/// end of a frame, never inside the call that caused it. The game's time scale is left alone.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private readonly Game _game;
    private readonly BuildSettings _settings;
    private readonly LocalRewardedVideo _rewarded;
    private readonly List<Action> _pending = new();
    private readonly List<(double At, Action Run)> _timers = new();

    public LocalAdService(Game game, BuildSettings settings)
    {
        _game = game;
        _settings = settings;
        _rewarded = new LocalRewardedVideo(this);
        game.FrameEnded += OnFrameEnded;
    }

    public AdCopy Copy { get; set; } = AdCopy.Default;
    public IRewardedVideo RewardedVideo => _rewarded;
    public bool IsShowing => Overlay is { IsDestroyed: false };

    /// <summary>The overlay on screen, or null.</summary>
    public SceneObject? Overlay { get; private set; }

    /// <summary>Loads started, for tests and the log.</summary>
    public int LoadRequests { get; private set; }

    internal double ShowSeconds => _settings.ShowSeconds;
    internal Game Game => _game;

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new LocalBanner(this, position);
    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitial(this);

    /// <summary>Runs <paramref name="action"/> at the end of this frame, or later after <paramref name="delay"/> real seconds.</summary>
    internal void Later(Action action, double delay = 0)
    {
        if (delay <= 0) _pending.Add(action);
        else _timers.Add((_game.Time.RealTime + delay, action));
    }

    /// <summary>Starts a load; <paramref name="done"/> gets null on success or the failure message.</summary>
    internal void Load(Action<string?> done)
    {
        LoadRequests++;
        string fail = _settings.AdFailMessage;
        Later(() => done(string.IsNullOrEmpty(fail) ? null : fail), _settings.LoadDelay);
    }

    private void OnFrameEnded()
    {
        double now = _game.Time.RealTime;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].At > now) continue;
            _pending.Add(_timers[i].Run);
            _timers.RemoveAt(i--);
        }
        if (_pending.Count == 0) return;
        var run = _pending.ToArray();
        _pending.Clear();
        foreach (var a in run)
        {
            try { a(); }
            catch (Exception ex) { _game.Log.Error($"ad service event handler failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    /// <summary>Puts the full-screen panel up; <paramref name="finished"/> is told whether it was watched to the end.</summary>
    internal void ShowOverlay(bool rewarded, Action<bool> finished)
    {
        if (IsShowing) { Later(() => finished(false)); return; }
        Overlay = AdOverlay.Build(_game, Copy, ShowSeconds, rewarded, watched =>
        {
            Overlay = null;
            Later(() => finished(watched));
        });
    }
}

internal sealed class LocalRewardedVideo(LocalAdService service) : IRewardedVideo
{
    private enum State { Empty, Loading, Loaded, Showing }
    private State _state;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action<AdReward>? Rewarded;
    public event Action? Closed;
    // The stand-in is drawn inside the game, so a tap on it never leaves the application.
    public event Action? LeftApplication { add { } remove { } }

    private bool _loadAfterShow;

    public void LoadAd(AdRequest request, string unitId)
    {
        if (_state == State.Loading) return;
        // A request made while a video is on screen (a scene that starts behind it) loads once it closes.
        if (_state == State.Showing) { _loadAfterShow = true; return; }
        StartLoad();
    }

    private void StartLoad()
    {
        _state = State.Loading;
        service.Load(error =>
        {
            if (error is null) { _state = State.Loaded; Loaded?.Invoke(); }
            else { _state = State.Empty; FailedToLoad?.Invoke(error); }
        });
    }

    public bool IsLoaded() => _state == State.Loaded;

    public void Show()
    {
        if (_state != State.Loaded) return;
        _state = State.Showing;
        service.ShowOverlay(rewarded: true, watched =>
        {
            if (watched) Rewarded?.Invoke(service.Copy.Reward);
            _state = State.Empty;
            Closed?.Invoke();
            if (_loadAfterShow) { _loadAfterShow = false; StartLoad(); }
        });
        service.Later(() => { Opening?.Invoke(); Started?.Invoke(); });
    }

    // Nothing local leaves the application; the event exists for services that open a browser.
}

internal sealed class LocalInterstitial(LocalAdService service) : IInterstitialAd
{
    private bool _loading, _loaded;

    public void LoadAd(AdRequest request)
    {
        if (_loading || _loaded) return;
        _loading = true;
        service.Load(error => { _loading = false; _loaded = error is null; });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        service.ShowOverlay(rewarded: false, _ => { });
    }
}

internal sealed class LocalBanner(LocalAdService service, AdPosition position) : IBannerAd
{
    private bool _loaded;
    private SceneObject? _strip;

    public bool IsShown => _strip is { IsDestroyed: false, ActiveSelf: true };

    public void LoadAd(AdRequest request) => service.Load(error => { _loaded = error is null; if (_loaded && _wantShown) Show(); });

    private bool _wantShown;

    public void Show()
    {
        _wantShown = true;
        if (!_loaded) return;
        if (_strip is null || _strip.IsDestroyed) _strip = AdOverlay.Banner(service.Game, service.Copy, position);
        _strip.SetActive(true);
    }

    public void Hide()
    {
        _wantShown = false;
        _strip?.SetActive(false);
    }
}
