using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Controls;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Tests.Controls;

/// <summary>SOUND CUES: the edge marks' direction table and, on the real level, the marks and captions a run shows.</summary>
public class SoundCueTests
{
    private static readonly Vector2 Size = new(1280, 720);

    [Theory]
    [InlineData(1.5f, 0.5f, 1f, ">", 1, 0)]
    [InlineData(-0.5f, 0.5f, 1f, "<", -1, 0)]
    [InlineData(0.5f, 1.6f, 1f, "^", 0, 1)]
    [InlineData(0.5f, -0.4f, 1f, "v", 0, -1)]
    [InlineData(2f, 2.5f, 1f, "^>", 1, 1)]
    [InlineData(-1f, -1.5f, 1f, "<v", -1, -1)]
    [InlineData(-1f, 2.5f, 1f, "<^", -1, 1)]
    [InlineData(2f, -1.5f, 1f, "v>", 1, -1)]
    // Behind the camera the direction turns round: a point low in the view is above, behind.
    [InlineData(0.5f, 0.1f, -1f, "^", 0, 1)]
    public void Arrow_direction_table(float x, float y, float z, string arrow, int sideX, int sideY)
    {
        const float margin = 44;
        var at = NextWavePreview.EdgePoint(new Vector3(x, y, z), Size, margin);
        Assert.False(SoundCues.InView(new Vector3(x, y, z)));
        Assert.Equal(arrow, SoundCues.Arrow(at - Size / 2));
        // On the border of the point's side (one of its two sides, off a corner), inside the screen.
        bool onX = sideX != 0 && MathF.Abs(at.X - (sideX > 0 ? Size.X - margin : margin)) < 0.1f;
        bool onY = sideY != 0 && MathF.Abs(at.Y - (sideY > 0 ? Size.Y - margin : margin)) < 0.1f;
        Assert.True(onX || onY, $"{at} is on no border towards ({sideX}, {sideY})");
        Assert.InRange(at.X, margin - 0.01f, Size.X - margin + 0.01f);
        Assert.InRange(at.Y, margin - 0.01f, Size.Y - margin + 0.01f);
    }

    [Fact]
    public void A_run_with_sound_cues_marks_a_loaded_devil_out_of_view_and_captions_the_wave_and_low_health()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        var s = ControlSettings.Load(g);
        s.SoundCues = true;
        s.Store(g);
        GameContent.Start(g, 1);
        host.Frames(3);
        var caption = g.Need(PlayControls.CuesName).FindChild("CueCaption")!.Need<Label>();
        Assert.Equal("[WAVE 1 STARTS]", caption.text);
        g.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        foreach (var tag in new[] { Tags.Enemy, Tags.Devil })
            foreach (var e in g.FindAllWithTag(tag).ToList()) g.Destroy(e);
        host.Seconds(1);

        // A devil well to the right of the view, within its range of the pig.
        var pig = g.NeedWithTag(Tags.Character);
        var cam = Camera.NeedMain(g);
        var at = pig.Transform.Position;
        Vector3 spot = at;
        for (float d = 20; d < 400; d += 10)
        {
            spot = at + Vector3.UnitX * d;
            if (!SoundCues.InView(cam.WorldToViewportPoint(spot))) break;
        }
        var devil = g.Instantiate(Templates.Of(g).Devils.Devil, spot, Quaternion.Identity);
        devil.Need<EnemyAI>().RayLenght = 1000;
        host.Frames(3);
        var marks = g.Need(PlayControls.CuesName).Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith("Cue ", StringComparison.Ordinal) && o.ActiveSelf).ToList();
        var mark = Assert.Single(marks);
        var viewport = cam.WorldToViewportPoint(devil.Transform.Position);
        string text = mark.FindChild("Arrow")!.Need<Label>().text;
        Assert.EndsWith("D", text);
        // The arrow leans the way the devil lies off the view.
        if (viewport.X > 1) Assert.Contains(">", text);
        if (viewport.X < 0) Assert.Contains("<", text);
        if (viewport.Y > 1) Assert.Contains("^", text);
        if (viewport.Y < 0) Assert.Contains("v", text);

        var health = pig.Need<JoystickPlayerExample>();
        health.TakeDamage(health.maxHealth - 10);
        host.Frames(2);
        Assert.Equal("[HEARTBEAT] LOW HEALTH", caption.text);
    }

    [Fact]
    public void A_run_without_sound_cues_makes_none_of_their_objects()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        host.Frame();
        Assert.Null(host.Game.Find(PlayControls.CuesName));
    }
}
