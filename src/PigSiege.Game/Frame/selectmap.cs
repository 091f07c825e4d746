#pragma warning disable CS8981 // the game's content names these components in lower case
using System.Collections;
using PigSiege.Engine;
using PigSiege.Services;

namespace PigSiege.Frame;

/// <summary>
/// A map-selection button. Without an ad it loads the level at once; with one it first checks the
/// network, then shows the rewarded ad and loads the level, or says there is no connection for 2 s.
/// Either way the chosen map is carried into the level as a persistent copy of <see cref="buttonmap"/>.
/// It also keeps the menu at normal speed, whatever state the level left the time scale in.
/// </summary>
public class selectmap : Component
{
    public const string NoConnection = "NO INTERNET CONNECTION";
    public const string Checking = "CHECKING CONNECTION...";

    public SceneObject? buttonmap;
    public admanager? adglue;
    public Label? text;
    public float timenumber = 2;
    public bool startimer;

    [NotCopied] private Routine? _probe;

    /// <summary>A connectivity probe is running for this button.</summary>
    public bool IsChecking => _probe is { IsDone: false };

    public void noad()
    {
        Game.Scenes.Load(SceneNames.LevelPath);
        Game.Prefs.SetInt(PrefKeys.DestroyMap, 0);
        Carry();
    }

    public void withad()
    {
        // One attempt at a time: a second press while the first runs would only queue another.
        if (IsChecking) return;
        _probe = StartRoutine(CheckInternetConnection(connected =>
        {
            if (connected)
            {
                this.Required(adglue, nameof(adglue)).ShowRewardedAd();
                Game.Scenes.Load(SceneNames.LevelPath);
                Game.Prefs.SetInt(PrefKeys.DestroyMap, 0);
                Carry();
            }
            else
            {
                this.Required(text, nameof(text)).text = NoConnection;
                timenumber = 2;
                startimer = true;
            }
        }));
    }

    /// <summary>One GET of the probe address off the main thread; the handler runs back on it.</summary>
    public IEnumerator CheckInternetConnection(Action<bool> handler)
    {
        var request = Game.NeedService<IConnectivityProbe>().Start();
        if (text is not null && !startimer) text.text = Checking;
        yield return Wait.Until(() => request.IsDone);
        if (text is not null && text.text == Checking) text.text = " ";
        if (!request.Connected) Game.Log.Info($"connectivity probe failed: {request.Error}");
        handler(request.Connected);
    }

    protected override void OnFrame()
    {
        Time.Scale = 1;
        if (!startimer) return;
        timenumber -= Time.Delta;
        if (timenumber <= 0)
        {
            this.Required(text, nameof(text)).text = " ";
            startimer = false;
            timenumber = 2;
        }
    }

    private void Carry()
    {
        var map = this.Required(buttonmap, nameof(buttonmap));
        var copy = Instantiate(map);
        // It waits, inactive, for the level to take it over: nothing of the map runs in the menu.
        copy.SetActive(false);
        Game.Scenes.KeepAcrossLoads(copy);
        MapChoice.Of(Game).Last = map;
    }
}

/// <summary>The map template last chosen in this run of the game, for the level to fall back on.</summary>
public sealed class MapChoice
{
    public SceneObject? Last { get; set; }

    public static MapChoice Of(Game game)
    {
        var c = game.Service<MapChoice>();
        if (c is null) game.AddService(c = new MapChoice());
        return c;
    }
}
