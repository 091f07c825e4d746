/*
 * Makes the templates for walls, turret rounds and wall pickups, and puts build mode into the
 * level. MakeTemplates comes first, since Build and Turret take their templates from its result.
 * Build creates the HUD controls and adds the building component to the pig; the controller, the
 * pointer and the route preview all refer to that one builder. It ends with CameraShake, which
 * needs the main camera to exist and looks for the pause panel on the canvas. Turret stands apart
 * and makes the map's turret, using only the round.
 */
using System.Numerics;
using PigSiege.Building;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Content.Level;

/// <summary>The wall, the turret's round and the wall pickup.</summary>
public sealed class BuildingTemplates
{
    /// <summary>
    /// All three are required, so a set cannot be created with one left out. Build gives Wall to
    /// the pig's builder, and Turret gives TurretBullet to the gun.
    /// </summary>
    public required SceneObject Wall { get; init; }
    public required SceneObject TurretBullet { get; init; }
    public required SceneObject WallPickup { get; init; }
}

/// <summary>
/// Building in the level: the pig's build mode with the BUILD button, the cancel control, the walls
/// slot and the turret slot, the route preview, the keys, and the camera's shake with its setting in
/// the pause panel. Map 1's turret is made with the map (<see cref="Turret"/>).
/// </summary>
public static class BuildMode
{
    public const string BuildButtonName = "BuildButton";
    public const string CancelName = "CancelBuild";
    public const string BuildHintName = "BuildHint";
    private static readonly Color HintPanel = new(0.05f, 0.06f, 0.1f, 0.92f);
    public const string TurretSlotName = "slot1 (6turret)";
    public const string ShakeToggleName = "ShakeToggle";

    /// <summary>
    /// Changes the zombie templates in place, so zombies instanced from them afterwards carry the
    /// marker. The check keeps a template that already has it from getting a second one.
    /// </summary>
    internal static BuildingTemplates MakeTemplates(Game game, ZombieTemplates zombies)
    {
        // The turret aims at whatever carries the marker: every zombie does.
        foreach (var z in zombies.Ordinary.Append(zombies.Fat))
            if (z.Get<enemydetector>() is null) z.Add<enemydetector>();
        return new BuildingTemplates
        {
            Wall = WallTemplate(game),
            TurretBullet = TurretBulletTemplate(game),
            WallPickup = WallPickupTemplate(game),
        };
    }

    /// <summary>
    /// "Wall": a trigger box standing <see cref="building.PlacedDrop"/> above its origin, so a wall put
    /// at the pig's height minus that stands on the ground; its thickness is its x scale.
    /// </summary>
    private static SceneObject WallTemplate(Game game)
    {
        var w = game.CreateTemplate("Wall");
        w.Tag = Tags.Wall;
        w.Layer = ContentLayers.Wall;
        // The box's own x size is the thickness per unit of scale, so the thickness in the level
        // is WallThicknessPerScale times this scale. The planks are children and shrink with it.
        w.Transform.LocalScale = new Vector3(BuildTuning.WallScaleX, 1, 1);
        var size = new Vector3(BuildTuning.WallThicknessPerScale, BuildTuning.WallHeight, BuildTuning.WallLength);
        // A box is placed by its middle, so half the height is added to bring its lower edge to
        // PlacedDrop. Collider and mesh share this centre and size, which keeps what is seen and
        // what is touched together.
        var center = new Vector3(0, building.PlacedDrop + BuildTuning.WallHeight / 2, 0);
        w.Add<BoxCollider>(c => { c.size = size; c.center = center; c.isTrigger = true; });
        w.Add<MeshRenderer>(r => { r.shape = Shape.Box; r.scale = size; r.offset = center; r.albedo = BuildTuning.WallAlbedo; });
        w.Add<wall>();
        // Planks across the face, for looks; they follow the wall's thinning.
        for (int i = 0; i < 3; i++)
            Models.Part(game, w, "plank " + i, Shape.Box, BuildTuning.WallTrim,
                center + new Vector3(0, (i - 1) * BuildTuning.WallHeight * 0.32f, 0), new Vector3(size.X * 1.08f, 1.6f, size.Z * 0.98f));
        return w;
    }

    /// <summary>"bullet 1": the turret's round. It hurts through the enemies' rule for bullets and wears a wall it strikes.</summary>
    private static SceneObject TurretBulletTemplate(Game game)
    {
        var b = game.CreateTemplate("bullet 1");
        b.Tag = Tags.Bullet;
        b.Layer = ContentLayers.Bullet;
        b.Add<MeshRenderer>(r => { r.shape = Shape.Sphere; r.color = new Color(0.55f, 0.9f, 1f); r.scale = new Vector3(WeaponTuning.BulletRadius * 3.6f); r.unlit = true; });
        // Continuous collision checks the path between physics steps, so a fast round does not
        // skip through a thin body; without gravity its flight stays straight.
        b.Add<RigidBody>(r => { r.mass = WeaponTuning.BulletMass; r.useGravity = false; r.continuousCollision = true; r.constraints = Constraints.FreezeRotation; });
        b.Add<SphereCollider>(c => c.radius = WeaponTuning.BulletRadius);
        b.Add<Bullet>(x => x.delayInSeconds = WeaponTuning.BulletLingerAfterContact);
        b.Add<TurretRound>();
        return b;
    }

    private static SceneObject WallPickupTemplate(Game game)
    {
        var p = game.CreateTemplate("wallpickup");
        p.Layer = ContentLayers.Pickup;
        p.Add<BoxCollider>(c => { c.size = new Vector3(7, 6, 7); c.center = new Vector3(0, 3, 0); c.isTrigger = true; });
        p.Add<wallobj>();
        // Stacks a small pile: the outer bricks sit at x -1.6 and 1.6 and height 1, the middle one
        // at x 0 and height 1 + 1.8 = 2.8, in the trim colour.
        for (int i = 0; i < 3; i++)
            Models.Part(game, p, "brick " + i, Shape.Box, i == 1 ? BuildTuning.WallTrim : BuildTuning.WallAlbedo,
                new Vector3((i - 1) * 1.6f, 1 + i % 2 * 1.8f, 0), new Vector3(2.8f, 1.6f, 4.5f));
        return p;
    }

    /// <summary>Build mode and everything around it; the pig, its controller, the HUD and the camera already exist.</summary>
    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var pig = ctx.Pig.Object;
        var canvas = ctx.Hud.Canvas;
        var t = ctx.Templates.Building;

        // The walls slot closes the slot row on its right, clear of the aim stick.
        const float slotSize = 84f;
        // Half the weapon row's width: five buttons and four gaps. The slot's middle lies this far
        // out plus a gap of 10 and half its own width, 42. Its y centres it against buttons that
        // stand 18 above the screen's edge.
        float rowHalf = (5 * WeaponSlots.ButtonSize + 4 * WeaponSlots.Gap) / 2;
        var slotObj = UiKit.Rect(game, canvas, Names.SlotWalls, new(0.5f, 0), new(rowHalf + 10 + slotSize / 2, 18 + (WeaponSlots.ButtonSize - slotSize) / 2), new(slotSize, slotSize));
        slotObj.Transform.SetAsFirstSibling();
        slotObj.Add<Image>(i => i.color = new Color(0.08f, 0.09f, 0.13f, 0.92f));
        UiKit.Label(game, slotObj, "WallsCaption", new(0.5f, 1), new(0, -4), new(slotSize, 22), "WALLS", 16, new Color(1, 1, 1, 0.75f));
        var stock = UiKit.Label(game, slotObj, "WallsCount", new(0.5f, 0), new(0, 8), new(slotSize, 42), "0", 36, UiKit.Accent);
        // The component that placed walls carry serves here as the stock: wallscount holds the
        // starting number and text points at the label above.
        var slot = slotObj.Add<wall>(w => { w.wallscount = BuildTuning.Map1Walls; w.text = stock; });
        var cover = UiKit.Image(game, slotObj, Names.ImageWall, new(0.5f, 0.5f), Vector2.Zero, new(slotSize, slotSize), new Color(0.35f, 0.05f, 0.05f, 0.6f));
        // The cover lies over the whole slot, so it must let clicks through; it starts switched
        // off.
        cover.raycastTarget = false;
        cover.Enabled = false;

        var buildButton = UiKit.Button(game, canvas, BuildButtonName, UiKit.TopRight, new(-16, -112), new(130, 48), "BUILD", Color.White, 24);
        buildButton.Object.FindChild("Text")!.Need<Label>().color = new Color(0.1f, 0.1f, 0.12f);
        var cancel = UiKit.Button(game, canvas, CancelName, UiKit.TopRight, new(-16, -166), new(130, 40), "CANCEL", new Color(0.55f, 0.25f, 0.25f), 20);
        // Hidden at the start. The turret slot and the builder both get this same object as their
        // button field.
        cancel.Object.SetActive(false);

        // Sits left of BUILD with a gap of 6: BUILD covers 16 to 146 from the right edge, and this
        // slot begins at 152.
        var turretObj = UiKit.Rect(game, canvas, TurretSlotName, UiKit.TopRight, new(-152, -112), new(120, 48));
        turretObj.Add<Image>(i => i.color = UiKit.Panel);
        UiKit.Label(game, turretObj, "TurretCaption", new(0, 0.5f), new(8, 0), new(70, 20), "TURRET", 14, new Color(1, 1, 1, 0.8f), TextAlign.MiddleLeft);
        var turretCount = UiKit.Label(game, turretObj, "TurretCount", new(1, 0.5f), new(-8, 0), new(36, 40), "1", 28, UiKit.Accent, TextAlign.MiddleRight);
        // The count and the label's first text are set separately, so a change to one needs the
        // same change to the other.
        var turretSlot = turretObj.Add<turret>(x => { x.wallscount = 1; x.text = turretCount; x.button = cancel.Object; });
        // One button serves both slots, so a click has to reach the walls slot and the turret slot
        // alike, whichever is in use.
        cancel.onClick.AddListener(slot.Onclick);
        cancel.onClick.AddListener(turretSlot.Onclick);
        cancel.onClick.AddListener(slot.Colorfix);

        // Made after the button and template it points to, and kept in a variable because the
        // controller, the pointer and the preview below must share this instance.
        var builder = pig.Add<building>(b =>
        {
            b.wallobj = t.Wall;
            b.wallSpawnDistance = BuildTuning.WallSpawnDistance;
            b.yourButton = buildButton;
            b.button = cancel.Object;
            b.canplace = true;
        });
        pig.Need<JoystickPlayerExample>().building = builder;
        canvas.Add<BuildKeys>(k => { k.build = buildButton; k.cancel = cancel; });

        var hint = UiKit.Image(game, canvas, BuildHintName, new(0.5f, 0), new(0, 118), new(820, 34), HintPanel).Object;
        hint.Need<Image>().raycastTarget = false;
        var hintText = UiKit.Label(game, hint, "Text", new(0.5f, 0.5f), Vector2.Zero, new(810, 30), Prompts.BuildHint(), 16, Color.White);
        hint.SetActive(false);
        pig.Add<BuildPointer>(p => { p.builder = builder; p.build = buildButton; p.hint = hint; p.hintText = hintText; });

        var notice = UiKit.Label(game, canvas, "RouteNotice", new(0.5f, 0.5f), new(0, 200), new(900, 50), "", 34, new Color(1f, 0.45f, 0.4f));
        // The order of the array below matters: each part is moved to the very back in turn, so a
        // later one ends up behind an earlier one. The card comes after the notice and therefore
        // lies behind its text; the hint, last, lies behind them all.
        var noticeCard = UiKit.Backdrop(game, notice, Hud.FieldCard).Object;
        // Under the pause and end panels, as the rest of the HUD is.
        foreach (var part in new[] { buildButton.Object, cancel.Object, turretObj, notice.Object, noticeCard, hint }) part.Transform.SetAsFirstSibling();
        var preview = game.CreateObject("RoutePreview");
        preview.Add<RoutePreview>(r => { r.builder = builder; r.notice = notice; });

        CameraShake(game, canvas);
    }

    private static void CameraShake(Game game, SceneObject canvas)
    {
        var cam = game.NeedWithTag(Tags.MainCamera);
        // The animator declares the trigger under the name ShakeOnTrigger watches; the two must
        // stay the same or the camera would not move.
        cam.Add<Animator>(a => a.DefineTrigger(AnimParams.Shake));
        cam.Add<ShakeOnTrigger>(s => { s.parameter = AnimParams.Shake; s.magnitude = BuildTuning.ShakeMagnitude; s.duration = 0.25f; s.roll = 1.2f; });
        cam.Add<ScreenShake>();

        // The setting sits in the pause panel, beside resume and quit.
        var panel = canvas.FindChild("PausePanel");
        // Without a pause panel the shake is already in place, and only its switch is left out.
        if (panel is null) return;
        var row = UiKit.Rect(game, panel, ShakeToggleName, new(0.5f, 0.5f), new(0, -190), new(320, 48));
        row.Add<Image>(i => i.color = UiKit.Panel);
        var box = UiKit.Image(game, row, "Box", new(0, 0.5f), new(14, 0), new(28, 28), new Color(1, 1, 1, 0.9f));
        // Box and mark let clicks fall through to the row, which carries the Toggle.
        box.raycastTarget = false;
        var mark = UiKit.Image(game, box.Object, "Mark", new(0.5f, 0.5f), Vector2.Zero, new(18, 18), new Color(0.2f, 0.7f, 0.25f));
        mark.raycastTarget = false;
        UiKit.Label(game, row, "Text", new(0.5f, 0.5f), new(20, 0), new(260, 40), "SCREEN SHAKE", 22, Color.White);
        var toggle = row.Add<Toggle>(x => x.graphic = mark);
        // The stored setting says off while the toggle says on, so both directions invert: IsOff
        // true shows no tick, and ticking it calls SetOff with false. The first state is set
        // without notice and before the listener is added, so building the panel does not write
        // the setting.
        toggle.SetIsOnWithoutNotify(!ScreenShake.IsOff(game));
        toggle.onValueChanged.AddListener(on => ScreenShake.SetOff(game, !on));
        row.Add<ShakeToggle>(x => x.toggle = toggle);
    }

    /// <summary>Map 1's turret, west of the farmyard's middle: it covers the way in from the west spawn.</summary>
    public static SceneObject Turret(Game game, SceneObject map, Vector3 at, BuildingTemplates t)
    {
        var baseObj = game.CreateObject("turret", map);
        baseObj.Tag = Tags.Obstacles;
        // This layer is part of ContentLayers.PathObstacleMask, so the base blocks the enemies'
        // paths.
        baseObj.Layer = ContentLayers.Obstacle;
        baseObj.Transform.Position = at;
        baseObj.Add<turretbuilding>();
        baseObj.Add<BoxCollider>(c => { c.size = new Vector3(8, 4.5f, 8); c.center = new Vector3(0, 2.25f, 0); });
        Models.Part(game, baseObj, "plinth", Shape.Box, new Color(0.45f, 0.45f, 0.5f), new(0, 1.5f, 0), new(9, 3, 9));
        Models.Part(game, baseObj, "post", Shape.Cylinder, Models.GunMetal, new(0, 4.5f, 0), new(3, 1.5f, 3));

        // The head is an object of its own so that it can turn on a fixed base; housing, barrel
        // and muzzle are its children and turn with it.
        var head = game.CreateObject(Names.TurretGun, baseObj);
        head.Transform.LocalPosition = new Vector3(0, BuildTuning.TurretHeadHeight, 0);
        Models.Part(game, head, "housing", Shape.Box, new Color(0.3f, 0.5f, 0.32f), Vector3.Zero, new(5, 3.4f, 6));
        Models.Part(game, head, "barrel", Shape.Cylinder, Models.GunMetal, new(0, 0.3f, 5), new(1.1f, 2.4f, 1.1f), new(90, 0, 0));
        var muzzle = game.CreateObject("muzzle", head);
        // At the barrel's height of 0.3 and 3.2 ahead of its middle. The turretgun and shoot
        // components below are both given this object, so aim and shot share one point.
        muzzle.Transform.LocalPosition = new Vector3(0, 0.3f, 8.2f);
        head.Add<SoundSource>(s => { s.clip = Sounds.Shotgun; s.volume = 0.45f; s.pitch = 1.3f; });
        // A trigger only, reaching TurretZone around the head; the solid part of the turret is the
        // base's box.
        head.Add<SphereCollider>(c => { c.radius = BuildTuning.TurretZone; c.isTrigger = true; });
        head.Add<turretgun>(g => g.shootpoint = muzzle);
        head.Add<shoot>(s =>
        {
            s.canshoot = true;
            s.BulletForce = BuildTuning.TurretBulletForce;
            s.Bullet = t.TurretBullet;
            s.shootpoint = muzzle;
        });
        return baseObj;
    }
}
