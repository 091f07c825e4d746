#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Collections;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Building;

/// <summary>
/// Build mode on the pig: the build button shows a preview wall in front of the pig, the next press
/// places a real wall there from the walls slot's stock, and the path graph is rescanned in the
/// background so the horde routes round it. Idle: <see cref="spawnedobj"/> 0; preview: 1; a press
/// while the preview overlaps a wall only counts up (2 or more), and the first press clear of it places.
/// </summary>
public class building : Component, ITriggerListener
{
    public SceneObject? wallobj;
    public SceneObject? charPos;
    public int wallSpawnDistance;
    public bool build;
    public bool deletefirstobj;
    public bool canplace = true;
    public bool onebtnclicked;
    public bool buildmode;
    public Button? yourButton;
    public Button? buildedButton;
    public int spawnedobj;
    public int wallscount;
    public bool graphscan;
    public SceneObject? button;

    /// <summary>Height of the preview above the pig, and the drop below the pig of a placed wall.</summary>
    public const float PreviewLift = 10f;
    public const float PlacedDrop = 9f;

    /// <summary>The wall the current preview just placed. The preview stands on its footprint until the clean-up, which must not count as an overlap.</summary>
    [NotCopied] private SceneObject? _justPlaced;
    [NotCopied] private readonly List<SceneObject> _stale = new();
    /// <summary>Broken walls the pending rescan waits for: they stay in the physics world until the end of the frame they broke in.</summary>
    [NotCopied] private readonly List<SceneObject> _leaving = new();

    protected override void OnStarted() => this.Required(yourButton, nameof(yourButton)).onClick.AddListener(TaskOnClick);

    protected override void OnFrame()
    {
        var slot = WallsSlot();
        wallscount = slot.wallscount;

        if (spawnedobj <= 0 && canplace) RemovePreview();

        var cover = Need(Names.ImageWall).Need<Image>();
        if (wallscount >= 1) cover.Enabled = false;
        else
        {
            cover.Enabled = true;
            this.Required(slot.text, "wall.text").text = "0";
        }

        if (spawnedobj == 0) Paint(Color.White);
    }

    protected override void OnStep()
    {
        if (!graphscan) return;
        // A later step of the frame a wall broke in would scan its first slice with the wall still standing,
        // and those cells would stay shut until another scan.
        foreach (var gone in _leaving)
            if (!gone.IsDestroyed) return;
        _leaving.Clear();
        StartRoutine(ScanGraphs());
        graphscan = false;
    }

    /// <summary>Asks for the background rescan a break needs; it starts at the first step after the wall has gone.</summary>
    public void RescanOnceGone(SceneObject broken)
    {
        _leaving.Add(broken);
        graphscan = true;
    }

    /// <summary>The build button: first press shows the preview, a later one places the wall when it is clear.</summary>
    public void TaskOnClick()
    {
        var slot = WallsSlot();
        wallscount = slot.wallscount;
        if (wallscount < 1) return;
        spawnedobj++;

        if (spawnedobj == 1)
        {
            var gun = Need<Gun>();
            gun.gunposition1 = false;
            gun.gunposition2 = true;
            var preview = Instantiate(this.Required(wallobj, nameof(wallobj)), SpawnPoint(), FacingRight());
            preview.Transform.SetParent(Transform, keepWorldPosition: true);
            build = onebtnclicked = buildmode = canplace = true;
            Paint(Color.Green);
            this.Required(button, nameof(button)).SetActive(true);
        }

        if (spawnedobj >= 2 && canplace && buildmode) Place(slot);
    }

    private void Place(wall slot)
    {
        charPos = NeedWithTag(Tags.Character);
        var pig = charPos.Transform;
        var copy = Instantiate(this.Required(wallobj, nameof(wallobj)), SpawnPoint(), Quaternion.Identity);
        Need(Names.PlaceWall).Need<SoundSource>().Play();
        var at = copy.Transform.Position;
        copy.Transform.Position = new Vector3(at.X, pig.Position.Y - PlacedDrop, at.Z);
        // Solid and turned before the rescan starts: its first slice runs at once and must see the wall.
        copy.Need<Collider>().isTrigger = false;
        copy.Transform.Rotation = FacingRight();
        StartRoutine(ScanGraphs());
        _justPlaced = copy;
        BuildStats.Of(Game).WallsPlaced++;

        spawnedobj = 0;
        build = false;
        deletefirstobj = true;
        onebtnclicked = false;
        buildmode = false;
        slot.wallscount--;
        wallscount = slot.wallscount;
        this.Required(button, nameof(button)).SetActive(false);
    }

    /// <summary>
    /// The clean-up: every preview on the pig is logged by name and removed. A cancel runs it at once, as a
    /// preview that overlaps a wall would otherwise keep itself (its overlap holds <see cref="canplace"/>
    /// false), and the wall under it red, until the pig walked away.
    /// </summary>
    public void RemovePreview()
    {
        _stale.Clear();
        for (int i = 0; i < Object.ChildCount; i++)
            if (Object.Child(i) is { Name: Names.WallClone, IsDestroyed: false } child) _stale.Add(child);
        foreach (var preview in _stale)
        {
            Game.Log.Info(preview.Name);
            Destroy(preview);
        }
        spawnedobj = 0;
        _justPlaced = null;
    }

    /// <summary>Where a wall goes: ahead of the pig by the spawn distance and lifted by <see cref="PreviewLift"/>.</summary>
    public Vector3 SpawnPoint()
    {
        var pig = NeedWithTag(Tags.Character).Transform;
        return pig.Position + pig.Forward * wallSpawnDistance + pig.Up * PreviewLift;
    }

    /// <summary>A wall's turn: its forward along the pig's right, upright.</summary>
    public Quaternion FacingRight()
    {
        var right = NeedWithTag(Tags.Character).Transform.Right;
        var flat = new Vector3(right.X, 0, right.Z);
        return MathX.LookRotation(MathX.IsZero(flat) ? MathX.Right : flat, MathX.Up);
    }

    /// <summary>The spot and turn a press would place a wall at now.</summary>
    public (Vector3 Position, Quaternion Rotation) PlacementPose()
    {
        var at = SpawnPoint();
        var pigY = NeedWithTag(Tags.Character).Transform.Position.Y;
        return (new Vector3(at.X, pigY - PlacedDrop, at.Z), FacingRight());
    }

    /// <summary>The preview attached to the pig, if one is shown.</summary>
    public SceneObject? Preview
    {
        get
        {
            for (int i = Object.ChildCount - 1; i >= 0; i--)
                if (Object.Child(i) is { Name: Names.WallClone, IsDestroyed: false } child) return child;
            return null;
        }
    }

    /// <summary>The background rescan: one slice of the graph per frame until the scan is done.</summary>
    public IEnumerator ScanGraphs()
    {
        var scan = Navigation.Of(Game).BeginScan();
        while (!scan.Advance()) yield return null;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Wall) || other.Object == _justPlaced) return;
        canplace = false;
        Paint(Color.Red);
    }

    public void OnTriggerEnd(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Wall)) return;
        canplace = true;
        Paint(Color.Green);
    }

    private void Paint(Color colour)
    {
        var image = this.Required(yourButton, nameof(yourButton)).Graphic
            ?? throw new MissingContentException($"not found: Image on {yourButton!.Object}");
        image.color = colour;
    }

    private wall WallsSlot() => Need(Names.SlotWalls).Need<wall>();
}
