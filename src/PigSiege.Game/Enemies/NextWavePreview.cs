using System.Globalization;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;

namespace PigSiege.Enemies;

/// <summary>
/// During the pause between waves: what the next wave holds (from the spawner's own counts, at the
/// run score as it stands) and a mark at the screen's edge towards each spawn point it draws from, so
/// the player can turn and build before it comes. It only reads the spawner.
/// </summary>
public class NextWavePreview : Component
{
    public Label? text;
    /// <summary>One mark per spawn point, children of a full-screen rectangle of the HUD; extra ones stay hidden.</summary>
    public UiRect?[] marks = [];
    /// <summary>Canvas units between a mark and the screen's edge.</summary>
    public float margin = 40;

    public WaveForecast? Shown { get; private set; }

    protected override void OnAfterFrame()
    {
        var spawner = Find(Names.Spawners)?.Get<SpawnEnemy>();
        var pig = FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>();
        bool pause = spawner is { max3: true } && pig is { currentHealth: > 0 }
            && Game.CountWithTag(Tags.Enemy) == 0 && Game.CountWithTag(Tags.Devil) == 0;
        var label = this.Required(text, nameof(text));
        if (!pause)
        {
            if (Shown is not null) Hide(label);
            return;
        }
        int score = Find(Names.DropRateScores)?.Get<Scores>()?.score ?? 0;
        var next = WaveForecast.Next(spawner!, score);
        if (Shown != next)
        {
            Shown = next;
            label.text = Describe(next);
        }
        Mark(spawner!);
    }

    public static string Describe(WaveForecast w) => string.Create(CultureInfo.InvariantCulture,
        $"NEXT WAVE:  {w.Zombies} {Plural(w.Zombies, "zombie")}   {w.FatZombies} fat {Plural(w.FatZombies, "zombie")}   " +
        $"{w.Devils} {Plural(w.Devils, "devil")}   {w.FatDevils} fat {Plural(w.FatDevils, "devil")}");

    private static string Plural(int n, string word) => n == 1 ? word : word + "s";

    private void Hide(Label label)
    {
        Shown = null;
        label.text = "";
        foreach (var m in marks) m?.Object.SetActive(false);
    }

    private void Mark(SpawnEnemy spawner)
    {
        var cam = Camera.Main(Game);
        int used = 0;
        foreach (var point in spawner.spawner)
        {
            if (point is not { IsDestroyed: false } || used >= marks.Length || marks[used] is not { } mark) continue;
            var canvas = mark.Canvas;
            if (cam is null || canvas is null) break;
            mark.anchoredPosition = EdgePoint(cam.WorldToViewportPoint(point.Transform.Position), canvas.Size, margin);
            mark.Object.SetActive(true);
            used++;
        }
        for (int i = used; i < marks.Length; i++) marks[i]?.Object.SetActive(false);
    }

    /// <summary>
    /// Where a mark goes, in canvas units from the lower left: on a point in view, there; otherwise on
    /// the border <paramref name="margin"/> inside the screen, in the point's direction from the centre
    /// (a point behind the camera turns round, as its direction does).
    /// </summary>
    public static Vector2 EdgePoint(Vector3 viewport, Vector2 size, float margin)
    {
        var half = size / 2;
        var inner = Vector2.Max(half - new Vector2(margin), Vector2.One);
        var d = new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f) * size;
        if (viewport.Z < 0) d = -d;
        bool inView = viewport.Z > 0 && MathF.Abs(d.X) <= inner.X && MathF.Abs(d.Y) <= inner.Y;
        if (inView) return half + d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, -1);
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? inner.X / MathF.Abs(d.X) : float.MaxValue,
                            MathF.Abs(d.Y) > 1e-6f ? inner.Y / MathF.Abs(d.Y) : float.MaxValue);
        return half + d * t;
    }
}
