/*
 * Checks who supplies a game's services: a bare Game has none, and the host wrapped around it
 * registers them. The tests look services up by type, compare them with the local or offline kinds
 * expected, and confirm that the test and verification hosts write no preferences to disk. The
 * last one follows disposal, which runs from the newest service back to the oldest.
 */
namespace PigSiege.Engine.Tests.Hosting;

public class CompositionTests
{
    [Fact]
    public void A_game_makes_no_service_itself_and_says_who_should()
    {
        using var game = new Game();
        Assert.Null(game.Service<PreferenceStore>());
        Assert.Null(game.Service<IConnectivityProbe>());
        Assert.Null(game.Service<ILeaderboard>());
        // The plain lookups above give null for a missing service, but this property throws, with
        // a message that points to the host.
        var ex = Assert.Throws<InvalidOperationException>(() => game.Prefs);
        Assert.Contains("the host registers the game's services", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_test_host_composes_local_services_with_a_probe_that_touches_no_network()
    {
        using var host = new HeadlessHost();
        var probe = host.Game.NeedService<IConnectivityProbe>();
        Assert.IsType<OfflineConnectivityProbe>(probe);
        var request = probe.Start();
        // The answer is there as soon as Start returns, so no frame or wait is needed before
        // reading it.
        Assert.True(request.IsDone);
        Assert.False(request.Connected);
        Assert.IsType<LocalLeaderboard>(host.Game.NeedService<ILeaderboard>());
        Assert.IsType<LocalAdService>(host.Game.NeedService<IAdService>());
        Assert.Null(host.Game.SaveFolder);
    }

    [Fact]
    public void A_bare_game_handed_to_the_test_host_is_composed_there_once()
    {
        var game = new Game(new GameOptions { Seed = 3 });
        using var host = new HeadlessHost(game);
        var prefs = game.Prefs;
        // Wraps a game that already has its services. Composing it afresh would replace or clash
        // with the store fetched above.
        using var again = new HeadlessHost(game);
        Assert.Same(prefs, game.Prefs);
    }

    [Fact]
    public void The_verification_host_keeps_everything_in_memory()
    {
        using var verify = new VerificationHost(seed: 5);
        var game = verify.Game;
        Assert.Null(game.SaveFolder);
        Assert.Null(game.Prefs.FilePath);
        Assert.IsType<OfflineConnectivityProbe>(game.NeedService<IConnectivityProbe>());
        Assert.NotNull(game.Audio().Recorder);
        game.Prefs.SetInt("score", 4);
        game.Prefs.Save();
        // Even an explicit Save writes nothing, because the store has no file path.
        Assert.Equal(0, game.Prefs.DiskWrites);
        verify.Host.Frames(3);
        Assert.Equal(3, game.Time.FrameCount);
    }

    [Fact]
    public void Services_are_disposed_with_the_game_the_last_registered_first()
    {
        var order = new List<string>();
        var game = new Game();
        game.AddService(new Disposal("first", order));
        // Both are the same class, filed under different service types: Disposal, as inferred
        // above, and IDisposable here.
        game.AddService<IDisposable>(new Disposal("second", order));
        game.Dispose();
        Assert.Equal(["second", "first"], order);
    }

    private sealed class Disposal(string name, List<string> order) : IDisposable
    {
        public void Dispose() => order.Add(name);
    }
}
