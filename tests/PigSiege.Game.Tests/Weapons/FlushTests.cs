/*
 * Checks that preference values have reached the disk at the point where the game promises it,
 * even though its store writes in the background. Both tests play on a game whose data folder is a
 * temporary directory, change a value through the game, and read it back with a second, read-only
 * store opened on that same directory. Asking the game's own store would prove nothing, as it
 * could answer from memory.
 */
using PigSiege.Content;
using PigSiege.Frame;
using PigSiege.Shop;
using PigSiege.Weapons;

namespace PigSiege.Tests.Weapons;

/// <summary>An explicit flush has the value on disk when it returns, with the game's background writer.</summary>
public sealed class FlushTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pigsiege-flush-").FullName;

    /// <summary>
    /// Opens a new store on every call, so the answer comes from the folder as it is now.
    /// </summary>
    private int OnDisk(string key) => new PreferenceStore(_dir, new DebugLog(), file: new PreferenceFileOptions { ReadOnly = true }).GetInt(key);

    [Fact]
    public void The_guns_rotation_toggle_is_on_disk_at_the_end_of_its_frame()
    {
        using var host = new HeadlessHost(HeadlessHost.CreateGame(new GameOptions { Seed = 4, DataFolder = _dir }));
        var g = host.Game;
        Assert.True(g.Prefs.WritesInBackground);
        GameContent.Start(g, 1);
        host.Frames(3);
        var gun = g.FindObjectOfType<Gun>()!;
        // Four toggles visit both modes twice, so a skipped write shows up as the previous mode.
        for (int i = 0; i < 4; i++)
        {
            gun.WeaponRotation();
            host.Frame();
            Assert.Equal(gun.number, OnDisk(PrefKeys.RotationMode));
        }
    }

    [Fact]
    public void A_purchase_is_on_disk_when_it_returns()
    {
        using var game = HeadlessHost.CreateGame(new GameOptions { DataFolder = _dir });
        using var host = new HeadlessHost(game);
        var inv = game.CreateObject("inventory").Add<InventoryItems>();
        // Writes out what start-up left pending, so the coins read below can only have come from
        // the purchase.
        game.Prefs.Flush();
        inv.BuyItem(2);
        Assert.Equal(InventoryItems.DefaultCoins - 159, OnDisk(PrefKeys.Coins));
        var stored = new PreferenceStore(_dir, new DebugLog(), file: new PreferenceFileOptions { ReadOnly = true }).GetString(PrefKeys.Items);
        Assert.Contains("\"name\":\"Third Pig\",\"bought\":true,\"selected\":true", stored, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
