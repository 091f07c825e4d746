using System.Globalization;
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// How the pig fell. Every physics step it keeps, in fixed rings, where the pig and the enemies around
/// it stood and each hit it took, for the last <see cref="Seconds"/> s (about 0.4 MB, never more). Once
/// the end panel is up, DEATH RECAP (or R, or the gamepad's north button) opens the recap: the field
/// around the pig replayed at half speed from those rings, each hit marked where it came from, and
/// beside it what took the health ("fat zombie bite x3: -45") and the scenery that pinned the pig.
/// Esc, the east button or R close it.
/// </summary>
public sealed class DeathRecap : Component, IInterfaceListener
{
    public const float Seconds = 10f;
    public const float PlaySpeed = 0.5f;
    /// <summary>Enemies kept per step: the nearest ones within <see cref="Radius"/>.</summary>
    public const int EnemiesPerStep = 48;
    public const float Radius = 70f;
    private const int Steps = 560, MaxHits = 256;

    public enum Kind : byte { Zombie, FatZombie, Devil, FatDevil }

    /// <summary>What the rings take, whatever happens in the run.</summary>
    public static long RingBytes => (long)Steps * (32 + EnemiesPerStep * (8 + 1)) + MaxHits * 64;

    private struct Snapshot
    {
        public double At;
        public Vector2 Pig;
        public int Health;
        public int Enemies;
    }

    public readonly record struct Hit(double At, HitSource Source, int Damage, Vector2 From, string? Pinned);

    private readonly Snapshot[] _steps = new Snapshot[Steps];
    private readonly Vector2[] _enemyAt = new Vector2[Steps * EnemiesPerStep];
    private readonly Kind[] _enemyKind = new Kind[Steps * EnemiesPerStep];
    private readonly Hit[] _hits = new Hit[MaxHits];
    private int _stepHead, _stepCount, _hitHead, _hitCount;
    private readonly List<SceneObject> _found = new();
    private JoystickPlayerExample? _pig;
    private Action<PigHit>? _onHurt;

    /// <summary>Set by the content: the end panel, whose showing makes the recap available.</summary>
    public SceneObject? endPanel;

    public bool IsOpen { get; private set; }
    /// <summary>Seconds of the recap played so far.</summary>
    public double Played { get; private set; }
    /// <summary>The tally beside the field, made when the recap opens.</summary>
    public IReadOnlyList<string> Lines => _lines;
    private readonly List<string> _lines = new();
    private double _end;
    private double _pinnedCheck;

    protected override void OnStep()
    {
        if (_pig is null || !_pig.Object.IsLive)
        {
            if (_pig is not null && _onHurt is not null) _pig.Hurt -= _onHurt;
            _pig = Game.FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>();
            if (_pig is null) return;
            _onHurt ??= OnHurt;
            _pig.Hurt += _onHurt;
        }
        if (_pig.currentHealth <= 0 && _stepCount > 0 && Time.Now - _steps[(_stepHead + Steps - 1) % Steps].At > 2.5) return;
        Keep();
    }

    private void Keep()
    {
        var at = _pig!.Transform.Position;
        ref var s = ref _steps[_stepHead];
        s.At = Time.Now;
        s.Pig = new Vector2(at.X, at.Z);
        s.Health = _pig.currentHealth;
        _found.Clear();
        Game.FindAllWithTag(Tags.Enemy, _found);
        Game.FindAllWithTag(Tags.Devil, _found);
        int n = 0, baseIndex = _stepHead * EnemiesPerStep;
        foreach (var e in _found)
        {
            if (n >= EnemiesPerStep) break;
            var p = e.Transform.Position;
            var flat = new Vector2(p.X, p.Z);
            if (Vector2.DistanceSquared(flat, s.Pig) > Radius * Radius) continue;
            _enemyAt[baseIndex + n] = flat;
            _enemyKind[baseIndex + n] = KindOf(e);
            n++;
        }
        s.Enemies = n;
        _stepHead = (_stepHead + 1) % Steps;
        _stepCount = Math.Min(_stepCount + 1, Steps);
    }

    private static Kind KindOf(SceneObject e)
    {
        if (e.Get<EnemyAI>() is { } devil) return devil.fatdevil ? Kind.FatDevil : Kind.Devil;
        return e.Name.Contains(Names.FatZombie, StringComparison.Ordinal) ? Kind.FatZombie : Kind.Zombie;
    }

    private void OnHurt(PigHit hit)
    {
        _hits[_hitHead] = new Hit(hit.At, hit.Source, hit.Damage, new Vector2(hit.From.X, hit.From.Z), PinnedBy());
        _hitHead = (_hitHead + 1) % MaxHits;
        _hitCount = Math.Min(_hitCount + 1, MaxHits);
    }

    /// <summary>The scenery the pig is pushed against while it is hit: its stick pushes, it barely moves, and something solid is right there.</summary>
    private string? PinnedBy()
    {
        if (_pig is null || Time.Now - _pinnedCheck < 0.05) return null;
        _pinnedCheck = Time.Now;
        if (_pig.joystick is not { } stick || _pig.Object.Get<RigidBody>() is not { } body) return null;
        var push = new Vector3(-stick.Vertical, 0, stick.Horizontal);
        if (push.LengthSquared() < 0.04f) return null;
        var v = body.velocity;
        if (new Vector2(v.X, v.Z).Length() > 0.3f * MathF.Max(_pig.speed1, 1f)) return null;
        var from = _pig.Transform.Position + new Vector3(0, 1, 0);
        if (!Physics.Raycast(Game, from, Vector3.Normalize(push), 6f, Physics.DefaultMask, out var hit, hitTriggers: false)) return null;
        var o = hit.Object;
        if (o.Root == _pig.Object.Root || o.CompareTag(Tags.Enemy) || o.CompareTag(Tags.Devil) || hit.Body is not null) return null;
        return o.Name;
    }

    // ---- the recap ----

    protected override void OnFrame()
    {
        if (endPanel is not { ActiveInHierarchy: true })
        {
            IsOpen = false;
            return;
        }
        var input = Input.Of(Game);
        bool toggle = input.GetKeyDown(Key.R) || input.GetGamepadButtonDown(GamepadButton.North);
        if (IsOpen && (toggle || input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East))) Close();
        else if (!IsOpen && toggle) Open();
        if (IsOpen)
        {
            // Time stands still behind the end panel: the recap runs on the frame's real length.
            Played += Time.UnscaledDelta * PlaySpeed;
            if (Played > Seconds + 1.5) Played = 0;
        }
    }

    /// <summary>Opens the recap on the last <see cref="Seconds"/> s before the death.</summary>
    public void Open()
    {
        IsOpen = true;
        Played = 0;
        double fell = DeathTime() ?? (_stepCount > 0 ? _steps[(_stepHead + Steps - 1) % Steps].At : Time.Now);
        // The ten seconds end with the blow that felled the pig.
        _end = fell;
        for (int i = 0; i < _hitCount; i++)
        {
            double at = _hits[(_hitHead + MaxHits - _hitCount + i) % MaxHits].At;
            if (at <= fell + 1e-6) _end = at;
        }
        Tally();
    }

    public void Close() => IsOpen = false;

    /// <summary>When the health first reached 0, in the kept steps.</summary>
    private double? DeathTime()
    {
        double? death = null;
        for (int i = 0; i < _stepCount; i++)
        {
            ref var s = ref _steps[(_stepHead + Steps - _stepCount + i) % Steps];
            if (s.Health <= 0) { death ??= s.At; }
            else death = null;
        }
        return death;
    }

    public static string Describe(HitSource source) => source switch
    {
        HitSource.Bite => "zombie bite",
        HitSource.FatBite => "fat zombie bite",
        HitSource.FatTouch => "fat zombie shove",
        HitSource.DevilBullet => "devil fireball",
        _ => "other hit",
    };

    private void Tally()
    {
        _lines.Clear();
        var bySource = new Dictionary<HitSource, (int Count, int Damage)>();
        var pinned = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var h in HitsInWindow())
        {
            bySource.TryGetValue(h.Source, out var t);
            bySource[h.Source] = (t.Count + 1, t.Damage + h.Damage);
            if (h.Pinned is { } p) pinned[p] = pinned.GetValueOrDefault(p) + 1;
        }
        foreach (var (source, (count, damage)) in bySource.OrderByDescending(kv => kv.Value.Damage))
            _lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Describe(source)} x{count}: -{damage}"));
        foreach (var (name, count) in pinned.OrderByDescending(kv => kv.Value))
            _lines.Add($"pinned against {name} for {count} hit{(count == 1 ? "" : "s")}");
        if (_lines.Count == 0) _lines.Add("no hits in the last 10 s");
    }

    private IEnumerable<Hit> HitsInWindow()
    {
        for (int i = 0; i < _hitCount; i++)
        {
            var h = _hits[(_hitHead + MaxHits - _hitCount + i) % MaxHits];
            if (h.At >= _end - Seconds - 1e-6 && h.At <= _end + 1e-6) yield return h;
        }
    }

    /// <summary>The kept step nearest to <paramref name="at"/> (game time), as an index into the rings; -1 when none is kept.</summary>
    private int StepAt(double at)
    {
        int best = -1;
        double bestGap = double.MaxValue;
        for (int i = 0; i < _stepCount; i++)
        {
            int k = (_stepHead + Steps - _stepCount + i) % Steps;
            double gap = Math.Abs(_steps[k].At - at);
            if (gap < bestGap) { bestGap = gap; best = k; }
        }
        return best;
    }

    public void OnInterface(ImmediateGui gui)
    {
        if (!IsOpen) return;
        var screen = Screen.Of(Game);
        float w = screen.Width, h = screen.Height;
        gui.color = new Color(0.03f, 0.02f, 0.03f, 0.92f);
        gui.Fill(new Rect(0, 0, w, h));
        gui.color = new Color(1f, 0.45f, 0.45f, 1f);
        gui.Title(new Rect(40, 20, w - 80, 40), "DEATH RECAP");
        gui.color = Color.White;
        double at = _end - Seconds + Math.Min(Played, Seconds);
        gui.Label(new Rect(40, 62, w - 80, 28), string.Create(CultureInfo.InvariantCulture, $"the last 10 s at half speed: {at - _end:0.0} s"));

        // The field: a square left of centre, the pig in its middle, north up.
        float size = MathF.Min(h - 160, w * 0.55f), left = 40, top = 100, scale = size / (2 * Radius);
        gui.color = new Color(0.25f, 0.45f, 0.2f, 1f);
        gui.Fill(new Rect(left, top, size, size));
        int k = StepAt(at);
        if (k >= 0)
        {
            var centre = _steps[k].Pig;
            Vector2 ToScreen(Vector2 world) => new(left + size / 2 + (world.X - centre.X) * scale, top + size / 2 - (world.Y - centre.Y) * scale);
            for (int i = 0; i < _steps[k].Enemies; i++)
            {
                var p = ToScreen(_enemyAt[k * EnemiesPerStep + i]);
                if (p.X < left || p.Y < top || p.X > left + size || p.Y > top + size) continue;
                var kind = _enemyKind[k * EnemiesPerStep + i];
                float r = kind is Kind.FatZombie or Kind.FatDevil ? 9 : 6;
                gui.color = kind switch
                {
                    Kind.Zombie => new Color(0.55f, 0.85f, 0.4f, 1f),
                    Kind.FatZombie => new Color(0.2f, 0.55f, 0.15f, 1f),
                    Kind.Devil => new Color(0.9f, 0.15f, 0.1f, 1f),
                    _ => new Color(0.55f, 0.05f, 0.05f, 1f),
                };
                gui.Fill(new Rect(p.X - r, p.Y - r, 2 * r, 2 * r));
            }
            var pig = ToScreen(centre);
            gui.color = new Color(1f, 0.6f, 0.7f, 1f);
            gui.Fill(new Rect(pig.X - 8, pig.Y - 8, 16, 16));
            // Each hit shows for a second of the recap, from where it came to the pig.
            foreach (var hit in HitsInWindow())
            {
                double age = at - hit.At;
                if (age < 0 || age > 1.0) continue;
                var from = ToScreen(hit.From);
                gui.color = new Color(1f, 0.92f, 0.1f, (float)(1 - age));
                for (int d = 0; d <= 8; d++)
                {
                    var dot = Vector2.Lerp(from, pig, d / 8f);
                    gui.Fill(new Rect(dot.X - 2, dot.Y - 2, 4, 4));
                }
                gui.Box(new Rect(from.X - 11, from.Y - 11, 22, 22));
                gui.Label(new Rect(from.X + 12, from.Y - 12, 220, 24), string.Create(CultureInfo.InvariantCulture, $"{Describe(hit.Source)} -{hit.Damage}"));
            }
            gui.color = Color.White;
            gui.Label(new Rect(left, top + size + 6, size, 24), string.Create(CultureInfo.InvariantCulture, $"health {Math.Max(0, _steps[k].Health)}"));
        }

        // The tally beside it.
        float listLeft = left + size + 40;
        gui.color = new Color(1f, 0.92f, 0.1f, 1f);
        gui.Title(new Rect(listLeft, top, w - listLeft - 40, 40), "WHAT TOOK THE HEALTH");
        gui.color = Color.White;
        for (int i = 0; i < _lines.Count && i < 12; i++) gui.Title(new Rect(listLeft, top + 56 + i * 40, w - listLeft - 40, 36), _lines[i]);
        gui.Label(new Rect(listLeft, top + size - 90, w - listLeft - 40, 24), "R, Esc or the pad's east button close it");
        if (gui.Button(new Rect(listLeft, top + size - 56, 240, 56), "BACK")) Close();
    }
}
