using PigSiege.Content.Level;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Progression;

public class AnnouncementTests
{
    /// <summary>
    /// The game's level with a run score that holds still unless the test moves it and no enemies coming;
    /// a map level other than the two maps' is written over map 1's.
    /// </summary>
    private static TestLevel Still(int mapLevel, int score, int texttoshow = 1, float frame = 1f / 60f)
    {
        var level = Quiet(mapLevel == 2 ? 2 : 1);
        level.Difficulty.level = mapLevel;
        level.Scores.Enabled = false;
        level.Host.FrameDelta = frame;
        level.Scores.score = score;
        level.Announcements.texttoshow = texttoshow;
        return level;
    }

    /// <summary>
    /// The game's level on <paramref name="map"/>, its spawner switched off, without the features that neither
    /// read nor write the run score or the announcements (they only make the long runs here slower).
    /// </summary>
    private static TestLevel Quiet(int map)
    {
        var level = TestLevel.OfGame(map: map, leaveOut:
        [
            LevelFeature.Lights, LevelFeature.HudReadability, LevelFeature.PausePanel, LevelFeature.PigReadability,
            LevelFeature.WeaponSlots, LevelFeature.Devils, LevelFeature.Drops, LevelFeature.Camera, LevelFeature.BuildMode, LevelFeature.Feedback, LevelFeature.Flow,
        ]);
        level.Spawner.Enabled = false;
        return level;
    }

    /// <summary>Runs the level for <paramref name="seconds"/> and returns each text the label took, with when it took it.</summary>
    private static List<(double At, string Text)> Watch(TestLevel level, float seconds)
    {
        var seen = new List<(double, string)>();
        string last = level.AnnouncementText.text;
        int frames = (int)MathF.Ceiling(seconds / level.Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            level.Host.Frame();
            var text = level.AnnouncementText.text;
            if (text != last) seen.Add((level.Game.Time.Now, text));
            last = text;
        }
        return seen;
    }

    /// <summary>
    /// Entry 1 lies at index 0, hence the minus one.
    /// </summary>
    private static string Text(int entry) => texts.Entries[entry - 1].Text!;

    [Fact]
    public void A_jump_to_500_announces_entries_1_to_17_back_to_back_then_keeps_the_label_empty_through_the_silent_entry()
    {
        using var level = Still(mapLevel: 1, score: 500);
        // Sixteen entries of 7 s and entry 11 with 9 s make 121 s, so 122 s just reaches the empty
        // label after entry 17.
        var seen = Watch(level, 122);
        var expected = Enumerable.Range(1, 17).Select(Text).Append("").ToArray();
        Assert.Equal(expected, seen.Select(s => s.Text).ToArray());
        // The first shows in the first step; each stays its seconds (a frame of slack for the wake-up).
        Assert.InRange(seen[0].At, 0, 0.04);
        for (int k = 1; k <= 17; k++)
        {
            // The gap between change k-1 and change k is how long entry k stayed, as the list
            // starts at 0 and the entries at 1.
            double shown = seen[k].At - seen[k - 1].At;
            float wanted = k == 11 ? 9 : 7;
            Assert.InRange(shown, wanted, wanted + 0.04);
        }
        double emptyFrom = seen[17].At;
        // Runs to 8.9 s after the label went empty, counting the part already watched. The silent
        // entry 18 lasts 9 s, so it is still due here and over 0.2 s later.
        level.Host.Seconds((float)(emptyFrom + 8.9 - level.Game.Time.Now));
        Assert.Equal(18, level.Announcements.texttoshow);
        Assert.Equal("", level.AnnouncementText.text);
        level.Host.Seconds(0.2f);
        Assert.Equal(texts.Done, level.Announcements.texttoshow);
        Assert.Equal("", level.AnnouncementText.text);
    }

    [Fact]
    public void A_score_that_decayed_below_the_next_threshold_leaves_the_label_empty_until_it_is_reached_again()
    {
        using var level = Quiet(map: 1);
        level.Scores.score = 52;
        // Entries 1 to 3 take 21 s, in which the score loses 8 points: 44 is short of entry 4's 50.
        var seen = Watch(level, 21.2f);
        Assert.Equal([Text(1), Text(2), Text(3), ""], seen.Select(s => s.Text).ToArray());
        Assert.InRange(level.Scores.score, 43, 45);
        Assert.Equal(4, level.Announcements.texttoshow);
        level.Host.Seconds(10);
        Assert.Equal("", level.AnnouncementText.text);
        level.Scores.score = 50;
        level.Host.Steps(2);
        Assert.Equal(Text(4), level.AnnouncementText.text);
    }

    [Fact]
    public void The_mission_map_shows_the_targets_from_the_first_step_for_ten_seconds_and_then_never_again()
    {
        using var level = Still(mapLevel: 2, score: 0);
        level.Host.Frames(2);
        Assert.Equal(texts.MissionText, level.AnnouncementText.text);
        // With the two frames before it this makes about 9.93 s, just short of the ten; the next
        // 0.2 s goes past them.
        level.Host.Seconds(9.9f);
        Assert.Equal(texts.MissionText, level.AnnouncementText.text);
        level.Host.Seconds(0.2f);
        Assert.Equal("", level.AnnouncementText.text);
        Assert.Equal(2, level.Announcements.texttoshow);
        // A run score that would announce everything on map 1 announces nothing here.
        level.Scores.score = 500;
        var seen = Watch(level, 30);
        Assert.Empty(seen);
        // The announcer's own score stays 0 although the run score is 500, so on this map it
        // doesn't take the score over.
        Assert.Equal(0, level.Announcements.score);
    }

    /// <summary>
    /// Starting at n leaves entries n to 17 to announce: 17 gives just [17], and 18, the silent
    /// one, gives none. 0 and 19 lie outside the table on either side.
    /// </summary>
    public static TheoryData<int, int[]> Starts()
    {
        var data = new TheoryData<int, int[]>();
        for (int n = 2; n <= 18; n++) data.Add(n, Enumerable.Range(n, Math.Max(0, 18 - n)).ToArray());
        data.Add(0, []);
        data.Add(19, []);
        return data;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Starting_at_an_entry_announces_only_the_entries_from_there_on(int texttoshow, int[] announced)
    {
        using var level = Still(mapLevel: 1, score: 500, texttoshow, frame: 0.1f);
        // 17 entries of 7 s, 2 s more for entry 11, 9 s for the silent entry and 2 s to spare: 132
        // s, enough for a start at any entry.
        var seen = Watch(level, 7 * 17 + 2 + 9 + 2);
        var expected = announced.Select(Text).ToList();
        // The label turns empty only if something was on it. A start at 18 shows no text, so no
        // change is noted.
        if (expected.Count > 0) expected.Add("");
        Assert.Equal(expected, seen.Select(s => s.Text).ToList());
        // A start inside the table runs through to Done, while 0 and 19 are left as they were.
        Assert.Equal(texttoshow is >= 1 and <= 18 ? texts.Done : texttoshow, level.Announcements.texttoshow);
    }

    /// <summary>
    /// The entry number must stay at 1 as well, so nothing is used up unseen, even with a score of
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 500)]
    [InlineData(0, 500)]
    public void Maps_other_than_the_first_two_show_nothing(int mapLevel, int score)
    {
        using var level = Still(mapLevel, score);
        Assert.Empty(Watch(level, 12));
        Assert.Equal(1, level.Announcements.texttoshow);
    }
}
