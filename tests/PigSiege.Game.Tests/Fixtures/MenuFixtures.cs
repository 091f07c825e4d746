using System.Net;
using System.Net.Sockets;
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Services;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// The real game from its menu, headless, with the probe pointed at a loopback address: a server that
/// answers 200 when the constructor is told <c>online</c>, a closed port otherwise. Ads load after 1 s and run 2 s.
/// </summary>
public sealed class MenuRun : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly HttpListener? _server;

    public MenuRun(bool online = false, string adFail = "", int seed = 4, Action<Engine.Core.Game>? before = null)
    {
        int port = FreePort();
        if (online)
        {
            _server = new HttpListener();
            _server.Prefixes.Add($"http://127.0.0.1:{port}/");
            _server.Start();
            _ = Serve(_server);
        }
        var settings = new BuildSettings
        {
            ProbeAddress = $"http://127.0.0.1:{port}/",
            ProbeTimeoutSeconds = 2,
            AdLoadDelaySeconds = 1,
            AdShowSeconds = 2,
            AdFailMessage = adFail,
        };
        Host = new HeadlessHost(new GameOptions { Seed = seed },
            new HostServices { Settings = settings, Probe = static s => new HttpConnectivityProbe(s) });
        before?.Invoke(Game);
        GameContent.Start(Game);
        Host.Frames(2);
    }

    public Engine.Core.Game Game => Host.Game;
    public string Scene => Game.Scenes.Active.Name;
    public int Destroymap => Game.Prefs.GetInt(global::PigSiege.Frame.PrefKeys.DestroyMap);
    public LocalAdService Ads => (LocalAdService)Game.NeedService<IAdService>();

    public Button Button(string name) => Game.Need(name).Need<Button>();
    public selectmap Map(string name) => Game.Need(name).Need<selectmap>();
    public Label MapMessage(string name) => Map(name).text!;
    public JoystickPlayerExample Pig => Game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();

    /// <summary>Runs the menu past the 6 s hold on the map buttons.</summary>
    public void PastTheHold() => Host.Seconds(buttonmanager.Hold + 0.5f);

    /// <summary>
    /// Runs frames, with a little real time between them, until the condition holds (the probe answers off the
    /// main thread), or false after <paramref name="seconds"/> of wall time. The bound only stops a hung wait; it
    /// is wide because on a machine shared by many test runs a closed port's probe once took over 5 s to end.
    /// </summary>
    public bool Until(Func<bool> condition, double seconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Frame();
            Thread.Sleep(2);
        }
        return true;
    }

    private static async Task Serve(HttpListener server)
    {
        while (server.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await server.GetContextAsync(); }
            catch (Exception) { return; }
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentLength64 = 2;
            ctx.Response.OutputStream.Write("ok"u8);
            ctx.Response.Close();
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_server is not null) { try { _server.Stop(); _server.Close(); } catch (Exception) { } }
    }
}
