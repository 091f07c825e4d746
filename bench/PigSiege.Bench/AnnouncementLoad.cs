using PigSiege.Content;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Bench;

/// <summary>
/// What the unlock announcements cost through a whole climb: the real level with its spawner off and
/// the pig kept alive, the run score driven from 0 to 500 while every entry is announced, run with the
/// announcements on and again with them off (same seed), three times each. The cost is the difference
/// in the time and bytes of step callbacks and routines, per game second and per frame; a third run times
/// the component's own callbacks one by one.
/// </summary>
internal static class AnnouncementLoad
{
    private const float Frame = 1f / 60f;
    /// <summary>The list's 17 shown entries and the silent one take 130 s; the score reaches 500 at 60 s.</summary>
    private const float Seconds = 150;

    /// <param name="Gen2">Gen-2 collections during the climbs with the announcements on (set-up excluded).</param>
    /// <param name="StepMsPerGameSecond">The component's own step callbacks, timed one by one (the per-component profile).</param>
    public sealed record Result(double MsPerGameSecond, double BytesPerFrame, int PeakRoutines, int Gen2, int Announced, double StepMsPerGameSecond, double StepBytesPerFrame);

    public static Result Measure()
    {
        var on = new List<(double Ms, double Bytes)>();
        var off = new List<(double Ms, double Bytes)>();
        int peak = 0, announced = 0;
        var direct = new List<(double Ms, double Bytes)>();
        int gen2 = 0;
        for (int i = 0; i < 3; i++)
        {
            var a = Climb(announce: true, timeEach: false);
            on.Add((a.Ms, a.Bytes));
            gen2 += a.Gen2;
            peak = Math.Max(peak, a.Peak);
            announced = a.Announced;
            var b = Climb(announce: false, timeEach: false);
            var d = Climb(announce: true, timeEach: true);
            direct.Add((d.TextsMs, d.TextsBytes));
            off.Add((b.Ms, b.Bytes));
        }
        double ms = Median(on.Select(x => x.Ms)) - Median(off.Select(x => x.Ms));
        double bytes = Median(on.Select(x => x.Bytes)) - Median(off.Select(x => x.Bytes));
        return new Result(Math.Max(0, ms) / Seconds, Math.Max(0, bytes) / (Seconds / Frame), peak, gen2, announced,
            Median(direct.Select(x => x.Ms)) / Seconds, Median(direct.Select(x => x.Bytes)) / (Seconds / Frame));
    }

    private static double Median(IEnumerable<double> xs)
    {
        var l = xs.OrderBy(x => x).ToList();
        return l[l.Count / 2];
    }

    private static (double Ms, double Bytes, int Peak, int Announced, int Gen2, double TextsMs, double TextsBytes) Climb(bool announce, bool timeEach)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 21 }) { FrameDelta = Frame };
        var game = host.Game;
        GameContent.Start(game, 1);
        host.Frames(3);
        game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        var texts = game.FindAll<texts>().Single();
        texts.Enabled = announce;
        var scores = game.Need(Names.DropRateScores).Need<Scores>();
        var pig = game.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>();
        var label = texts.missionTxt!;
        double start = game.Time.Now;
        int peak = 0, shown = 0;
        string last = label.text;
        host.BeforeFrame = _ =>
        {
            pig.currentHealth = pig.maxHealth;
            scores.score = (int)Math.Min(500, (game.Time.Now - start) * 500 / 60);
        };
        GC.Collect();
        int gen2 = GC.CollectionCount(2);
        // Timing each callback slows every one of them, so the totals compared on against off come from runs without it.
        var profile = new LoopProfile { PerComponent = timeEach };
        game.Profile = profile;
        int frames = (int)(Seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            peak = Math.Max(peak, game.Routines.Count);
            if (label.text != last && label.text.Length > 0) shown++;
            last = label.text;
        }
        game.Profile = null;
        gen2 = GC.CollectionCount(2) - gen2;
        double ms = LoopProfile.Milliseconds(profile.StepComponentTicks + profile.RoutineTicks);
        double bytes = profile.AllocatedBytes.GetValueOrDefault("step") + profile.AllocatedBytes.GetValueOrDefault("routines");
        double textsMs = 0, textsBytes = 0;
        foreach (var (name, b, ticks) in profile.ComponentCosts)
            if (name.StartsWith(nameof(texts) + ".", StringComparison.Ordinal)) { textsMs += LoopProfile.Milliseconds(ticks); textsBytes += b; }
        return (ms, bytes, peak, shown, gen2, textsMs, textsBytes);
    }
}

/// <summary>The announcements' cost alone (the `sim` benchmark reports it too, beside the rest).</summary>
public sealed class AnnouncementsBench : IBench
{
    public string Name => "announcements";

    public int Run(string[] args)
    {
        var r = AnnouncementLoad.Measure();
        Console.WriteLine($"peak_routines={r.PeakRoutines} entries_shown={r.Announced}");
        Console.WriteLine(Program.Line(Name, ("ms_per_game_second", Math.Round(r.MsPerGameSecond, 4)), ("bytes_per_frame", Math.Round(r.BytesPerFrame)), ("gen2", r.Gen2),
            ("step_ms_per_game_second", Math.Round(r.StepMsPerGameSecond, 4)), ("step_bytes_per_frame", Math.Round(r.StepBytesPerFrame, 1))));
        return 0;
    }
}
