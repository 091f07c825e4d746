using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Engine.Paths;
using PigSiege.Frame;

namespace PigSiege.Building;

/// <summary>
/// While build mode shows a preview, draws on the ground the way the horde would come from the nearest
/// spawn point to the pig if the wall stood where a press would place it, and the way it comes now,
/// faintly, beside it. Both are asked of the live path graph, the first with the wall's cells counted
/// as blocked; the graph itself is not touched. A wall that would shut the pig in turns the present
/// way red and says so. Routes are only asked again when the pig's or the spawn's cell, the wall's
/// cells or the graph change.
/// </summary>
public class RoutePreview : Component
{
    public building? builder;
    /// <summary>Shown while the wall would leave the pig no way out, and hidden otherwise.</summary>
    public Label? notice;
    public Color routeColour = new(0.25f, 1f, 0.35f, 0.95f);
    public Color currentColour = new(1f, 1f, 1f, 0.35f);
    public Color sealedColour = new(1f, 0.2f, 0.15f, 0.9f);
    public Color padColour = new(0.25f, 1f, 0.35f, 0.45f);
    public Color blockedPadColour = new(1f, 0.2f, 0.15f, 0.5f);
    public float width = 2.2f;
    public float lift = 0.35f;
    public int maxSegments = 48;

    public const string SealedText = "THIS WALL SHUTS YOU IN";

    [NotCopied] private readonly List<Vector3> _withWall = new();
    [NotCopied] private readonly List<Vector3> _now = new();
    [NotCopied] private readonly List<MeshRenderer> _pool = new();
    [NotCopied] private MeshRenderer? _pad;
    [NotCopied] private CellSet? _cells, _lastCells;
    [NotCopied] private int _lastVersion = -1, _lastStart = -1, _lastGoal = -1;
    [NotCopied] private bool _found, _foundNow;
    [NotCopied] private int _used;

    /// <summary>The way with the wall as it was last drawn: empty when hidden or when there is none.</summary>
    public IReadOnlyList<Vector3> RouteWithWall => _withWall;
    /// <summary>The way as the graph stands, from the same spawn point.</summary>
    public IReadOnlyList<Vector3> RouteNow => _now;
    public Vector3 From { get; private set; }
    public bool Showing { get; private set; }
    /// <summary>With the wall there, no way leads from the spawn point to the pig.</summary>
    public bool Sealed => Showing && _foundNow && !_found;
    /// <summary>Times the routes were asked for again.</summary>
    public int Queries { get; private set; }
    /// <summary>The cells the wall would block, as last computed.</summary>
    public CellSet? WallCells => _lastCells;

    // Made up front, so showing the preview the first time costs no more than any other frame.
    protected override void OnStarted()
    {
        for (int i = 0; i < maxSegments; i++) Segment(i).Enabled = false;
        Pad().Enabled = false;
    }

    protected override void OnAfterFrame() => Refresh();

    /// <summary>Recomputes what is needed and redraws; the whole per-frame cost of the preview.</summary>
    public void Refresh()
    {
        builder ??= FindWithTag(Tags.Character)?.Get<building>();
        var paths = Navigation.Of(Game).Paths;
        var pig = FindWithTag(Tags.Character);
        if (builder is not { buildmode: true } || paths is null || pig is null || builder.Preview is null
            || builder.wallobj?.Get<BoxCollider>() is not { } box)
        {
            Hide();
            return;
        }
        var graph = paths.Graph;
        if (_cells is null || _cells.Graph != graph)
        {
            _cells = new CellSet(graph);
            _lastCells = new CellSet(graph);
            _lastVersion = -1;
        }

        var goal = pig.Transform.Position;
        if (!NearestSpawn(goal, out var from))
        {
            Hide();
            return;
        }
        From = from;
        var (pose, rotation) = builder.PlacementPose();
        var scale = builder.wallobj.Transform.LocalScale;
        var center = pose + Vector3.Transform(box.center * scale, rotation);
        var half = box.size * scale * 0.5f;
        _cells.Clear();
        paths.AddCellsUnderBox(center, half, rotation, _cells);

        int start = graph.IndexAt(from), end = graph.IndexAt(goal);
        bool ends = graph.Version != _lastVersion || start != _lastStart || end != _lastGoal;
        if (ends || !_cells.SetEquals(_lastCells!))
        {
            (_cells, _lastCells) = (_lastCells!, _cells);
            _lastVersion = graph.Version;
            _lastStart = start;
            _lastGoal = end;
            _found = paths.FindPath(from, goal, _withWall, true, _lastCells);
            // The way as it is does not depend on the wall: only a new end or graph asks for it again.
            if (ends) _foundNow = paths.FindPath(from, goal, _now, true);
            Queries++;
        }
        Showing = true;
        Draw(graph.Origin.Y + lift, center, half, rotation);
        if (notice is not null) notice.text = Sealed ? SealedText : "";
    }

    private bool NearestSpawn(Vector3 pig, out Vector3 from)
    {
        from = default;
        var points = Find(Names.Spawners)?.Get<SpawnEnemy>()?.spawner;
        if (points is null) return false;
        float best = float.PositiveInfinity;
        foreach (var p in points)
        {
            if (p is null || p.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, pig);
            if (d < best) { best = d; from = p.Transform.Position; }
        }
        return best < float.PositiveInfinity;
    }

    private void Draw(float y, Vector3 wallCenter, Vector3 half, Quaternion rotation)
    {
        _used = 0;
        // The way now runs beside the way with the wall, so both show where they share the ground.
        if (_foundNow) Line(_now, y, Sealed ? sealedColour : currentColour, width * 0.7f, width * 1.1f);
        if (_found) Line(_withWall, y + 0.05f, routeColour, width, 0);
        for (int i = _used; i < _pool.Count; i++) _pool[i].Enabled = false;

        var pad = Pad();
        pad.Enabled = true;
        pad.color = builder!.canplace ? padColour : blockedPadColour;
        pad.Transform.SetPositionAndRotation(new Vector3(wallCenter.X, y, wallCenter.Z), rotation);
        pad.scale = new Vector3(half.X * 2, 0.15f, half.Z * 2);
    }

    private void Line(List<Vector3> points, float y, Color colour, float w, float shift)
    {
        var a = From;
        foreach (var b in points)
        {
            if (_used >= maxSegments) return;
            var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
            float len = d.Length();
            if (len > 1e-3f)
            {
                var r = Segment(_used++);
                r.Enabled = true;
                r.color = colour;
                var along = d / len;
                var side = new Vector3(along.Z, 0, -along.X) * shift;
                r.Transform.SetPositionAndRotation(new Vector3((a.X + b.X) * 0.5f, y, (a.Z + b.Z) * 0.5f) + side, MathX.LookRotation(along));
                r.scale = new Vector3(w, 0.12f, len + w * 0.5f);
            }
            a = b;
        }
    }

    private MeshRenderer Segment(int i)
    {
        while (_pool.Count <= i)
        {
            var o = Game.CreateObject("route " + _pool.Count, Object);
            _pool.Add(o.Add<MeshRenderer>(m => { m.shape = Shape.Box; m.unlit = true; }));
        }
        return _pool[i];
    }

    private MeshRenderer Pad() =>
        _pad ??= Game.CreateObject("wall footprint", Object).Add<MeshRenderer>(m => { m.shape = Shape.Box; m.unlit = true; });

    private void Hide()
    {
        if (!Showing && _used == 0) return;
        Showing = false;
        _withWall.Clear();
        _now.Clear();
        _found = _foundNow = false;
        foreach (var r in _pool) r.Enabled = false;
        if (_pad is not null) _pad.Enabled = false;
        _used = 0;
        _lastVersion = -1;
        if (notice is not null) notice.text = "";
    }
}
