using System.Numerics;
using PigSiege.Building;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Frame;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// Build mode's parts: the walls slot "slot1 (5walls)" with its label, the "ImageWall" cover, the
/// "placewall" sound, the BUILD button, the cancel control, the turret slot, the route preview and the
/// wall template, and the pig's <see cref="building"/>. <see cref="Of"/> finds those the game's level
/// made; <see cref="AddTo"/> makes small stand-ins for a level built in code.
/// </summary>
public sealed class BuildParts
{
    /// <summary>The layer walls are on, which the path graph sees.</summary>
    public const int WallLayer = ContentLayers.Wall;
    public const float WallLength = BuildTuning.WallLength;
    public const int SpawnDistance = BuildTuning.WallSpawnDistance;

    public building Building = null!;
    public wall Slot = null!;
    public Label SlotText = null!;
    public Image Cover = null!;
    public SoundSource PlaceSound = null!;
    public Button BuildButton = null!;
    public Image BuildImage = null!;
    public SceneObject Cancel = null!;
    public Button CancelButton = null!;
    public turret TurretSlot = null!;
    public RoutePreview Route = null!;
    public Label RouteNotice = null!;
    public SceneObject WallTemplate = null!;

    /// <summary>Build mode's parts as the game's level made them.</summary>
    public static BuildParts Of(Engine.Core.Game g)
    {
        var building = g.NeedWithTag(Tags.Character).Need<building>();
        var slot = g.Need(Names.SlotWalls).Need<wall>();
        var route = g.FindAll<RoutePreview>().Single();
        var button = building.yourButton!;
        var cancel = building.button!;
        return new BuildParts
        {
            Building = building,
            Slot = slot,
            SlotText = slot.text!,
            Cover = g.Need(Names.ImageWall).Need<Image>(),
            PlaceSound = g.Need(Names.PlaceWall).Need<SoundSource>(),
            BuildButton = button,
            BuildImage = button.Graphic!,
            Cancel = cancel,
            CancelButton = cancel.Need<Button>(),
            TurretSlot = g.Need(BuildMode.TurretSlotName).Need<turret>(),
            Route = route,
            RouteNotice = route.notice!,
            WallTemplate = building.wallobj!,
        };
    }

    // The stand-in wall: a trigger box 24 tall and 20 long on layer 16, placed 12 ahead of the pig.
    private const int StandInLayer = 16;
    private const float StandInHeight = 24f, StandInLength = 20f;
    private const int StandInDistance = 12;

    public static BuildParts AddTo(Engine.Core.Game g, SceneObject pig, int stock = 5, float wallScaleX = 5.1f)
    {
        var p = new BuildParts();
        p.WallTemplate = MakeWallTemplate(g, wallScaleX);
        var ui = g.CreateObject("build ui");
        ui.Add<Canvas>();
        var slot = g.CreateObject(Names.SlotWalls, ui);
        p.SlotText = g.CreateObject("walls text", slot).Add<Label>();
        p.Slot = slot.Add<wall>(w => { w.wallscount = stock; w.text = p.SlotText; });
        p.Cover = g.CreateObject(Names.ImageWall, ui).Add<Image>();
        p.PlaceSound = g.CreateObject(Names.PlaceWall).Add<SoundSource>(s => s.clip = TestLevel.Clip("placewall"));
        var buildObj = g.CreateObject("BUILD", ui);
        p.BuildImage = buildObj.Add<Image>();
        p.BuildButton = buildObj.Add<Button>(b => b.targetGraphic = p.BuildImage);
        p.Cancel = g.CreateObject("cancel", ui);
        p.Cancel.Add<Image>();
        p.CancelButton = p.Cancel.Add<Button>();
        p.Cancel.SetActive(false);
        var turretSlot = g.CreateObject("turret slot", ui);
        var turretText = g.CreateObject("turret text", turretSlot).Add<Label>();
        p.TurretSlot = turretSlot.Add<turret>(t => { t.wallscount = 1; t.text = turretText; t.button = p.Cancel; });
        p.CancelButton.onClick.AddListener(p.TurretSlot.Onclick);
        ui.Add<BuildKeys>(k => { k.build = p.BuildButton; k.cancel = p.CancelButton; });
        p.Building = pig.Add<building>(b =>
        {
            b.wallobj = p.WallTemplate;
            b.wallSpawnDistance = StandInDistance;
            b.yourButton = p.BuildButton;
            b.button = p.Cancel;
            b.canplace = true;
        });
        p.RouteNotice = g.CreateObject("route notice", ui).Add<Label>();
        p.Route = g.CreateObject("route preview").Add<RoutePreview>(r => { r.builder = p.Building; r.notice = p.RouteNotice; });
        return p;
    }

    private static SceneObject MakeWallTemplate(Engine.Core.Game g, float scaleX)
    {
        var t = g.CreateTemplate("Wall");
        t.Tag = Tags.Wall;
        t.Layer = StandInLayer;
        t.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        t.Add<BoxCollider>(c => { c.size = new Vector3(1, StandInHeight, StandInLength); c.center = new Vector3(0, building.PlacedDrop + StandInHeight / 2, 0); c.isTrigger = true; });
        t.Add<MeshRenderer>(r => { r.scale = new Vector3(1, StandInHeight, StandInLength); r.offset = new Vector3(0, building.PlacedDrop + StandInHeight / 2, 0); });
        t.Add<wall>();
        return t;
    }

    /// <summary>Walls standing free in the world (the placed ones), not the preview on the pig.</summary>
    public static List<SceneObject> Placed(Engine.Core.Game g) =>
        g.AllObjects().Where(o => o.Name == Names.WallClone && !o.IsDestroyed && o.Parent is null).ToList();

    public SceneObject? Preview => Building.Preview;
}

/// <summary>
/// The game's level for the build tests, spawner off, started and left until the pig has landed on the
/// yard (a wall goes at the pig's height, so a pig still falling would place it lower).
/// </summary>
internal static class BuildLevel
{
    public static TestLevel Landed(int? stock = null, Action<TestLevel>? before = null)
    {
        var level = TestLevel.OfGame();
        level.Spawner.Enabled = false;
        if (stock is { } walls) level.Builder.Slot.wallscount = walls;
        before?.Invoke(level);
        level.Host.Seconds(1);
        Assert.True(level.Body.velocity.Length() < 1e-3f, $"the pig still moves at {level.Body.velocity}");
        return level;
    }
}
