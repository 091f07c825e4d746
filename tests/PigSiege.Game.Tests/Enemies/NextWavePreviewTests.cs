using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Enemies;

public class NextWavePreviewTests
{
    /// <summary>
    /// A record compares by value, so the four counts can be asserted in one go.
    /// </summary>
    private sealed record Spawned(int Zombies, int FatZombies, int Devils, int FatDevils);

    /// <summary>Adds every enemy standing in the level now, and not in <paramref name="before"/>, to <paramref name="seen"/>, by object id, with its kind.</summary>
    private static void Note(Engine.Core.Game game, Dictionary<long, string> seen, Dictionary<long, string>? before = null)
    {
        foreach (var o in game.AllObjects())
        {
            if (!o.IsLive || o.Parent is not null || before?.ContainsKey(o.Id) == true) continue;
            // Zombies are "zombie(Clone)" and "zombie N(Clone)"; "zombiedeath(Clone)" is a dead one's effect.
            bool zombie = o.Name == "zombie(Clone)" || (o.Name.StartsWith("zombie ", StringComparison.Ordinal) && o.Name.EndsWith("(Clone)", StringComparison.Ordinal));
            if (zombie || o.Name is "fatzombie(Clone)" or "fatdevil(Clone)" or "devil(Clone)") seen.TryAdd(o.Id, zombie ? "zombie" : o.Name);
        }
    }

    private static Spawned Count(Dictionary<long, string> seen) => new(
        seen.Values.Count(k => k == "zombie"), seen.Values.Count(k => k == "fatzombie(Clone)"),
        seen.Values.Count(k => k == "devil(Clone)"), seen.Values.Count(k => k == "fatdevil(Clone)"));

    private static void ClearField(Engine.Core.Game game)
    {
        foreach (var tag in new[] { Tags.Enemy, Tags.Devil })
            foreach (var o in game.FindAllWithTag(tag)) game.Destroy(o);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    private static void Until(TestLevel level, Func<bool> done, float seconds = 120, Action? everyFrame = null)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++)
        {
            level.Host.Frame();
            everyFrame?.Invoke();
        }
        var s = level.Spawner;
        Assert.True(done(), $"timed out: max3={s.max3} next={s.nextWave} spawned={s.spawned} size={s.HowManyWillSpawn} wave timer={s.WaveTimer} enemies={level.Game.CountWithTag(Tags.Enemy)} devils={level.Game.CountWithTag(Tags.Devil)} {string.Join(",", level.Game.Log.Entries.Select(e => e.Message).Where(m => m.Contains("Preview")).Take(3))}");
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(30, 10f)]
    [InlineData(100, 10f)]
    [InlineData(260, 10f)]
    [InlineData(45, 37f)]
    public void The_preview_between_waves_counts_what_the_next_wave_then_spawns(int score, float firstWave)
    {
        using var level = TestLevel.OfGame(seed: 4);
        level.Scores.Enabled = false;
        level.Spawner.HowManyWillSpawn = firstWave;
        var text = level.Game.CreateObject("preview").Add<Label>();
        var preview = text.Object.Add<NextWavePreview>(p => p.text = text);
        level.Scores.score = score;
        var spawner = level.Spawner;
        // The still pig takes the bites of the crowd it draws; it must live for there to be a pause.
        level.Host.BeforeFrame = _ => level.Controller.currentHealth = 100;

        Until(level, () => spawner.nextWave);
        ClearField(level.Game);
        Until(level, () => preview.Shown is not null);
        var forecast = preview.Shown!.Value;
        Assert.Equal(NextWavePreview.Describe(forecast), text.text);
        Assert.Equal(ShapeOf(firstWave * SpawnEnemy.WaveGrowth), forecast.Calls);

        // Everything the wave spawns counts, also what the pig's defences kill before the wave is complete;
        // bodies of the last wave still dying in the pause do not.
        var before = new Dictionary<long, string>();
        Note(level.Game, before);
        var seen = new Dictionary<long, string>();
        Until(level, () => !spawner.max3, everyFrame: () => Note(level.Game, seen, before));
        Assert.Null(preview.Shown);
        Assert.Equal("", text.text);
        Until(level, () => spawner.nextWave, everyFrame: () => Note(level.Game, seen, before));
        Assert.Equal(new Spawned(forecast.Zombies, forecast.FatZombies, forecast.Devils, forecast.FatDevils), Count(seen));
        Assert.Equal(0, level.Game.ExceptionCount);
    }

    /// <summary>
    /// Calls are numbered from 0 and go on while the number is below the size, so a fractional size
    /// rounds up: 48.1 gives calls 0 to 48, which is 49.
    /// </summary>
    private static int ShapeOf(float size) => (int)MathF.Ceiling(size);

    [Fact]
    public void The_preview_reads_the_spawner_and_changes_nothing_in_it()
    {
        using var level = TestLevel.OfGame();
        level.Scores.Enabled = false;
        level.Spawner.Enabled = false;
        var text = level.Game.CreateObject("preview").Add<Label>();
        var preview = text.Object.Add<NextWavePreview>(p => p.text = text);
        var s = level.Spawner;
        s.max3 = true;
        s.nextWave = true;
        s.fatzombiespawn = true;
        s.spawned = 3;
        s.HowManyWillSpawn = 20;
        level.Scores.score = 30;
        string Snapshot() => $"{s.spawned} {s.max3} {s.nextWave} {s.HowManyWillSpawn} {s.timer} {s.WaveTimer} {s.devilspawn} {s.fatzombiespawn} {s.fatdevilspawn} {s.whatTospawn}";
        var before = Snapshot();
        level.Host.Frames(30);
        Assert.NotNull(preview.Shown);
        Assert.Equal(before, Snapshot());
        // Calls 3 to 25: a pending fat zombie comes at once, and one more at call 15.
        Assert.Equal(new WaveForecast(23, 23, 2, 2, 0), preview.Shown);
    }

    /// <summary>
    /// Input is a view position from 0 to 1 with y growing upwards, plus depth. For the last row
    /// the offset from the centre is (3200, 1800) and the room inside the margin is (600, 320). The
    /// tighter ratio, 320 / 1800, scales both axes, giving x = 640 + 568.9 and y = 680.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 640f, 360f)]      // ahead: where it is
    [InlineData(0.75f, 0.25f, 10f, 960f, 180f)]
    [InlineData(2.0f, 0.5f, 10f, 1240f, 360f)]     // off to the right: on the right edge
    [InlineData(0.5f, -3f, 10f, 640f, 40f)]        // below: on the bottom edge
    [InlineData(0.5f, 0.9f, -5f, 640f, 40f)]       // behind and above the view's centre: turned round, below
    [InlineData(3.0f, 3.0f, 10f, 1208.9f, 680f)]    // far up and right: the top edge, along the line from the centre
    public void Marks_sit_on_the_point_in_view_or_on_the_edge_towards_it(float x, float y, float depth, float wantX, float wantY)
    {
        var at = NextWavePreview.EdgePoint(new Vector3(x, y, depth), new Vector2(1280, 720), margin: 40);
        Assert.Equal(wantX, at.X, 0.5f);
        Assert.Equal(wantY, at.Y, 0.5f);
    }
}
