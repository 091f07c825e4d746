using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Enemies;
using PigSiege.Frame;

namespace PigSiege.Tests.Enemies;

/// <summary>On the real level: CALL NEXT WAVE shows, and starts the next wave at once, only once a wave's spawn calls are all made and a few stragglers are left.</summary>
public class CallNextWaveTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_a_wave_is_all_out_the_button_or_the_key_starts_the_next_at_once(bool byKey)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 9 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Frames(2);
        var spawner = g.Need(Names.Spawners).Need<SpawnEnemy>();
        var call = g.FindAll<CallNextWave>().Single();
        var button = call.button!.Object;
        Assert.Equal(Hud.CallNextWaveButton, button.Name);
        float first = spawner.HowManyWillSpawn;
        host.Seconds(3);
        // Spawning: no call to make, and pressing does nothing.
        Assert.False(spawner.nextWave);
        Assert.False(button.ActiveSelf);
        call.Call();
        Assert.Equal(first, spawner.HowManyWillSpawn);

        for (int i = 0; i < 60 * 60 && !spawner.nextWave; i++) host.Frame();
        Assert.True(spawner.nextWave);
        host.Frame();
        int Left() => g.CountWithTag(Tags.Enemy) + g.CountWithTag(Tags.Devil);
        // The whole wave is still about: no call yet.
        Assert.True(Left() > CallNextWave.MaxLeft);
        Assert.False(button.ActiveSelf);
        call.Call();
        Assert.True(spawner.nextWave);

        // Down to a few stragglers: all zombies but one struck down where they stand, the devil left.
        foreach (var z in g.FindAll<Zombie>().Where(z => z.alive).Skip(1)) z.TakeDamage(100_000);
        for (int i = 0; i < 60 * 3 && Left() > CallNextWave.MaxLeft; i++) host.Frame();
        Assert.InRange(Left(), 1, CallNextWave.MaxLeft);
        host.Frame();
        Assert.True(spawner.nextWave, "the wave was over before the call");
        Assert.True(button.ActiveSelf);
        if (byKey)
        {
            Input.Of(g).SetKey(CallNextWave.CallKey, true);
            host.Frame();
            Input.Of(g).SetKey(CallNextWave.CallKey, false);
        }
        else button.Need<Button>().onClick.Invoke();
        host.Frame();
        Assert.False(spawner.nextWave);
        Assert.Equal(first * SpawnEnemy.WaveGrowth, spawner.HowManyWillSpawn, 3);
        host.Frame();
        Assert.False(button.ActiveSelf);
    }
}
