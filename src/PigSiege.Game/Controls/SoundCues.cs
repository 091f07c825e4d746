using System.Globalization;
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Controls;

/// <summary>
/// SOUND CUES: what is heard, shown. A mark at the screen's edge points at each devil out of view that
/// is loaded to fire and each fat zombie out of view closing in; a caption names the sounds that matter
/// (a wave starting, an unlock, low health) for a few seconds.
/// </summary>
public class SoundCues : Component
{
    /// <summary>The marks, each with a label that shows its arrow and the kind ("D" a devil, "F" a fat zombie).</summary>
    public UiRect?[] marks = [];
    public Label? caption;
    public float margin = 44;
    /// <summary>Fat zombies nearer than this and coming closer get a mark.</summary>
    public float FatRange = 180f;
    public const float CaptionSeconds = 2.5f;
    public const float LowHealth = 0.25f;

    [NotCopied] private readonly List<SceneObject> _found = new();
    [NotCopied] private readonly Dictionary<long, float> _lastDistance = new();
    [NotCopied] private float _lastWave = -1;
    [NotCopied] private int _wave;
    [NotCopied] private string _lastAnnouncement = "";
    [NotCopied] private bool _low;
    [NotCopied] private float _captionLeft;

    protected override void OnFrame()
    {
        Captions();
        Marks();
        if (caption is null) return;
        _captionLeft -= Time.UnscaledDelta;
        if (_captionLeft <= 0 && caption.text.Length > 0) caption.text = "";
    }

    private void Say(string text)
    {
        if (caption is null) return;
        caption.text = text;
        _captionLeft = CaptionSeconds;
    }

    private void Captions()
    {
        if (Find(Names.Spawners)?.Get<SpawnEnemy>() is { } spawner && spawner.HowManyWillSpawn > _lastWave)
        {
            _lastWave = spawner.HowManyWillSpawn;
            _wave++;
            Say($"[WAVE {_wave.ToString(CultureInfo.InvariantCulture)} STARTS]");
        }
        if (Find(Content.Level.Mission.AnnouncementName)?.Get<Label>() is { } ann)
        {
            if (ann.text.Length > 0 && !string.Equals(ann.text, _lastAnnouncement, StringComparison.Ordinal)) Say("[UNLOCK FANFARE]");
            _lastAnnouncement = ann.text;
        }
        if (FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>() is { maxHealth: > 0 } pig)
        {
            bool low = pig.currentHealth > 0 && pig.currentHealth <= pig.maxHealth * LowHealth;
            if (low && !_low) Say("[HEARTBEAT] LOW HEALTH");
            _low = low;
        }
    }

    private void Marks()
    {
        var cam = Camera.Main(Game);
        var pig = FindWithTag(Tags.Character);
        int used = 0;
        if (cam is not null && pig is not null)
        {
            _found.Clear();
            Game.FindAllWithTag(Tags.Devil, _found);
            Game.FindAllWithTag(Tags.Enemy, _found);
            foreach (var e in _found)
            {
                if (used >= marks.Length || marks[used] is not { } mark || mark.Canvas is not { } canvas) break;
                float dist = Vector3.Distance(e.Transform.Position, pig.Transform.Position);
                bool closing = _lastDistance.TryGetValue(e.Id, out var before) && dist < before;
                _lastDistance[e.Id] = dist;
                string? kind = e.Get<EnemyAI>() is { alive: true, canShoot: true } devil && dist <= devil.RayLenght ? "D"
                    : e.Name.Contains(Names.FatZombie, StringComparison.Ordinal) && dist < FatRange && closing ? "F" : null;
                if (kind is null) continue;
                var viewport = cam.WorldToViewportPoint(e.Transform.Position);
                if (InView(viewport)) continue;
                var at = NextWavePreview.EdgePoint(viewport, canvas.Size, margin);
                mark.anchoredPosition = at;
                if (mark.Object.FindChild("Arrow")?.Get<Label>() is { } arrow) arrow.text = Arrow(at - canvas.Size / 2) + kind;
                mark.Object.SetActive(true);
                used++;
            }
        }
        for (int i = used; i < marks.Length; i++) marks[i]?.Object.SetActive(false);
        if (_lastDistance.Count > 256) _lastDistance.Clear();
    }

    public static bool InView(Vector3 viewport) => viewport.Z > 0 && viewport.X is >= 0 and <= 1 && viewport.Y is >= 0 and <= 1;

    /// <summary>The arrow for a direction from the screen's centre (canvas units, y up), in eight steps.</summary>
    public static string Arrow(Vector2 d)
    {
        if (d.LengthSquared() < 1e-6f) return "v";
        float angle = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
        int sector = (int)MathF.Round(angle / 45f);
        return (((sector % 8) + 8) % 8) switch
        {
            0 => ">",
            1 => "^>",
            2 => "^",
            3 => "<^",
            4 => "<",
            5 => "<v",
            6 => "v",
            _ => "v>",
        };
    }
}
