using PigSiege.Content.Level;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

public sealed class WaveTimingTests
{
    /// <summary>Game times of the spawn calls over <paramref name="seconds"/>, watched frame by frame.</summary>
    private static List<double> Calls(TestLevel w, float seconds, List<double> into)
    {
        int frames = (int)(seconds / w.Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            int before = w.Spawner.whatTospawn;
            w.Host.Frame();
            for (int k = before; k < w.Spawner.whatTospawn; k++) into.Add(w.Game.Time.Now);
        }
        return into;
    }

    /// <summary>
    /// The game's level with the score held still and a spawner that calls but brings no enemy, so that
    /// nothing but the halt under test (no crowd left standing) holds the countdown.
    /// </summary>
    private static TestLevel SpawnerOnly()
    {
        var w = TestLevel.OfGame();
        w.Scores.Enabled = false;
        w.Spawner.zombiespawn = false;
        w.Spawner.devil = null;
        w.Spawner.fatdevil = null;
        return w;
    }

    /// <summary>Whatever halts the spawner, its countdown waits too: the next calls still come a second apart.</summary>
    [Theory]
    [InlineData("cap")]
    [InlineData("wave pause")]
    [InlineData("death and revival")]
    public void A_halted_spawner_resumes_at_one_call_a_second(string halt)
    {
        using var w = SpawnerOnly();
        // A short first wave, so the wave pause comes within the test's seconds.
        w.Spawner.HowManyWillSpawn = 3;
        float firstCall = w.Spawner.timer; // the difficulty's first-wave delay, set as the level was built
        var calls = new List<double>();
        Calls(w, firstCall + 0.5f, calls);
        Assert.Single(calls);

        var crowd = new List<SceneObject>();
        switch (halt)
        {
            case "cap":
                for (int i = 0; i < SpawnEnemy.EnemyCap; i++)
                {
                    var o = w.Game.CreateObject("enemy");
                    o.Tag = Tags.Enemy;
                    crowd.Add(o);
                }
                break;
            case "death and revival":
                w.Spawner.max3 = true;
                break;
        }
        Calls(w, 8, calls);
        foreach (var o in crowd) w.Game.Destroy(o);
        if (halt == "death and revival") w.Spawner.max3 = false;
        Calls(w, 12, calls);

        Assert.True(calls.Count >= 4, $"calls went on: {calls.Count}");
        for (int i = 1; i < calls.Count; i++)
            Assert.True(calls[i] - calls[i - 1] > 0.95, $"calls {i - 1} and {i} came {calls[i] - calls[i - 1]:0.000} s apart");
    }

    [Theory]
    [InlineData("zombie", 2, "not found: zombie[")]
    [InlineData("zombie", 0, "not found: zombie[")]
    [InlineData("spawner", 0, "not found: spawner[")]
    public void Too_few_templates_or_spawn_points_end_the_call_with_the_named_content_error(string field, int kept, string message)
    {
        using var w = TestLevel.OfGame();
        w.Scores.Enabled = false;
        if (field == "zombie") w.Spawner.zombie = w.Spawner.zombie[..kept];
        else w.Spawner.spawner = w.Spawner.spawner[..kept];
        w.Host.Seconds(w.Spawner.timer + 8);
        Assert.Contains(w.Game.Log.Entries, e => e.Message.Contains(message, StringComparison.Ordinal)
            && e.Message.Contains($"(it holds {kept})", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Game.Log.Entries, e => e.Message.Contains("IndexOutOfRange", StringComparison.Ordinal)
            || e.Message.Contains("ArgumentOutOfRange", StringComparison.Ordinal));
    }
}
