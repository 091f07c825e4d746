using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Progression;

namespace PigSiege.Content.Level;

/// <summary>
/// The HUD's run-progress parts: the unlock announcements (`texts`), "CanvasMission" with the two kill
/// counters and the "MISSION COMPLETE" panel (wired to the map's <see cref="MansionLevel"/> when the map
/// has one), the next wave's preview with its edge marks, and the run's tally for the end panel.
/// All of it sits under the rest of the HUD and takes no clicks.
/// </summary>
public static class Mission
{
    public const string GroupName = "MissionHud";
    public const string OverlayName = "MissionOverlay";
    private const string PausePanelName = "PausePanel";
    public const string AnnouncementName = "MissionText";
    public const string ZombieCounter = "FatZombieCount";
    public const string DevilCounter = "FatDevilCount";
    public const string CompleteName = "MissionCompletePanel";
    public const string PreviewName = "NextWavePreview";
    public const string MarkName = "SpawnMark";
    /// <summary>Marks ready for the spawn points a map has; no map here has more.</summary>
    public const int Marks = 8;

    private static readonly Color Purple = new(0.75f, 0.45f, 1f);
    /// <summary>Opaque and near black: a counter at its target turns pure red, which reads only on this.</summary>
    public static readonly Color CounterPanel = new(0.02f, 0.02f, 0.04f, 1f);
    public static readonly Color AnnouncementInk = new(0.1f, 0.08f, 0.12f), AnnouncementCard = new(1f, 1f, 1f, 0.98f);

    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var group = UiKit.Stretched(game, ctx.Hud.Canvas, GroupName);
        group.Transform.SetAsFirstSibling();

        // Low on the screen, above the gun slots: the column under the score is the wave message's and the preview's.
        // Dark words on a light card: the announcements' own colours (green, purple) read on it, and its
        // third line stays clear of the slot row.
        var announcement = UiKit.Label(game, group, AnnouncementName, UiKit.Bottom, new(0, 170), new(900, 96), "", 28, AnnouncementInk);
        UiKit.Backdrop(game, announcement, AnnouncementCard);
        game.CreateObject("Announcements").Add<texts>(t => { t.missionTxt = announcement; t.texttoshow = 1; });

        // The marks and the completion panel go over the rest of the HUD, and still under its panels.
        var overlay = UiKit.Stretched(game, ctx.Hud.Canvas, OverlayName);
        ctx.Hud.EndPanel.Transform.SetAsLastSibling();
        ctx.Hud.Canvas.FindChild(PausePanelName)?.Transform.SetAsLastSibling();

        var (canvas, zombies, devils) = Counters(game, group);
        var complete = CompletePanel(game, overlay);
        foreach (var mission in game.FindAll<MansionLevel>())
        {
            mission.fatzombietxt = zombies;
            mission.fatdeviltxt = devils;
            mission.missionCanvas = canvas;
            mission.completePanel = complete;
        }

        // The pig's own map index: on the mission map its start position is map 2's, which also readies the shotgun slot.
        if (game.Find(Names.Spawners)?.Get<Player.Difficulty>() is { level: Maps.Map2.Level })
            ctx.Pig.Object.Need<Player.JoystickPlayerExample>().level = Maps.Map2.Level;

        Preview(game, group, overlay);
        game.CreateObject(RunTally.ObjectName).Add<RunTally>();
        RunSummaryPanel.PlaceProgress(ctx.Hud.EndPanel);
    }

    /// <summary>"CanvasMission" in the score's place: fat zombies and fat devils killed, each against its target.</summary>
    private static (SceneObject Canvas, Label Zombies, Label Devils) Counters(Game game, SceneObject group)
    {
        var canvas = Quiet(UiKit.Image(game, group, Names.CanvasMission, UiKit.Top, new(0, -12), new(460, 78), CounterPanel)).Object;
        Label Counter(string name, string caption, int target, float x)
        {
            UiKit.Label(game, canvas, name + "Caption", UiKit.Top, new(x, -2), new(220, 22), caption, 18, Purple);
            var count = UiKit.Label(game, canvas, name, UiKit.Top, new(x - 45, -22), new(110, 52), "0", 42, Color.White, TextAlign.MiddleRight);
            UiKit.Label(game, canvas, name + "Target", UiKit.Top, new(x + 70, -22), new(100, 52), "/ " + target, 28, new Color(1, 1, 1, 0.7f), TextAlign.MiddleLeft);
            return count;
        }
        var zombies = Counter(ZombieCounter, "FAT ZOMBIES", MansionLevel.FatZombieTarget, -112);
        var devils = Counter(DevilCounter, "FAT DEVILS", MansionLevel.FatDevilTarget, 112);
        canvas.SetActive(false);
        return (canvas, zombies, devils);
    }

    private static SceneObject CompletePanel(Game game, SceneObject group)
    {
        var panel = Quiet(UiKit.Image(game, group, CompleteName, UiKit.Centre, new(0, 120), new(720, 170), new Color(0.08f, 0.2f, 0.1f, 0.85f))).Object;
        UiKit.Label(game, panel, "Title", UiKit.Top, new(0, -10), new(700, 70), MissionCompletePanel.Title, 60, new Color(0.45f, 1f, 0.45f));
        var figures = UiKit.Label(game, panel, "Figures", UiKit.Bottom, new(0, 14), new(700, 76), "", 24, Color.White);
        panel.Add<MissionCompletePanel>(p => p.figures = figures);
        panel.SetActive(false);
        return panel;
    }

    private static void Preview(Game game, SceneObject group, SceneObject overlay)
    {
        var label = UiKit.Label(game, group, PreviewName, UiKit.Centre, new(0, 80), new(1100, 44), "", 26, Color.White);
        UiKit.Backdrop(game, label, Hud.FieldCard);
        var marks = new UiRect?[Marks];
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = Quiet(UiKit.Image(game, overlay, MarkName + " " + i, Vector2.Zero, Vector2.Zero, new(40, 40), new Color(0.9f, 0.15f, 0.1f, 0.9f), "circle"));
            mark.Object.Get<UiRect>()!.pivot = new Vector2(0.5f, 0.5f);
            var inner = Quiet(UiKit.Image(game, mark.Object, "ring", UiKit.Centre, Vector2.Zero, new(24, 24), new Color(1, 0.85f, 0.3f), "circle"));
            UiKit.Label(game, inner.Object, "sign", UiKit.Centre, Vector2.Zero, new(24, 24), "!", 20, new Color(0.4f, 0.05f, 0.05f));
            marks[i] = mark.Object.Get<UiRect>();
            mark.Object.SetActive(false);
        }
        group.Add<NextWavePreview>(p => { p.text = label; p.marks = marks; });
    }

    private static Image Quiet(Image image)
    {
        image.raycastTarget = false;
        return image;
    }
}
