using System.Numerics;
using PigSiege.Building;
using PigSiege.Frame;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// Build mode's parts for a test level: the walls slot "slot1 (5walls)" with its label, the "ImageWall"
/// cover, the "placewall" sound, the BUILD button, the cancel control, the turret slot and a wall
/// template named "Wall" (a trigger box standing 9 above its origin, 24 tall and 20 long), and the pig's
/// <see cref="building"/>. Made inside the level's build, before the pig's other components start.
/// </summary>
public sealed class BuildParts
{
    public const int WallLayer = 16;
    public const float WallHeight = 24f;
    public const float WallLength = 20f;
    public const int SpawnDistance = 12;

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
        p.PlaceSound = g.CreateObject(Names.PlaceWall).Add<SoundSource>(s => s.clip = PlayerLevel.Clip("placewall"));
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
            b.wallSpawnDistance = SpawnDistance;
            b.yourButton = p.BuildButton;
            b.button = p.Cancel;
            b.canplace = true;
        });
        p.RouteNotice = g.CreateObject("route notice", ui).Add<Label>();
        p.Route = g.CreateObject("route preview").Add<RoutePreview>(r => { r.builder = p.Building; r.notice = p.RouteNotice; });
        return p;
    }

    public static SceneObject MakeWallTemplate(Engine.Core.Game g, float scaleX)
    {
        var t = g.CreateTemplate("Wall");
        t.Tag = Tags.Wall;
        t.Layer = WallLayer;
        t.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        t.Add<BoxCollider>(c => { c.size = new Vector3(1, WallHeight, WallLength); c.center = new Vector3(0, building.PlacedDrop + WallHeight / 2, 0); c.isTrigger = true; });
        t.Add<MeshRenderer>(r => { r.scale = new Vector3(1, WallHeight, WallLength); r.offset = new Vector3(0, building.PlacedDrop + WallHeight / 2, 0); });
        t.Add<wall>();
        return t;
    }

    /// <summary>Walls standing free in the world (the placed ones), not the preview on the pig.</summary>
    public static List<SceneObject> Placed(Engine.Core.Game g) =>
        g.AllObjects().Where(o => o.Name == Names.WallClone && !o.IsDestroyed && o.Parent is null).ToList();

    public SceneObject? Preview => Building.Preview;
}
