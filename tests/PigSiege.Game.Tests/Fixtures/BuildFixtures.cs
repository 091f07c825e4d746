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
/// wall template, and the pig's <see cref="building"/>, as the game's level made them (<see cref="Of"/>).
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
