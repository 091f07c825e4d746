/*
 * Builds the whole sandbox in one call to Build, which creates the objects and wires them
 * together, then leaves the running to their components. The order follows the references: the
 * canvas comes first because the side pig needs the stick and the jump button, the post needs the
 * pig and the stick, and the view switcher needs the finished cameras. The public names label the
 * objects Build makes.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content.Sandbox;

/// <summary>
/// "Scenes/sandbox", for trying the test controllers by hand: a side-view pig on <see cref="PlayerController2"/>
/// (the on-screen stick, the arrow keys or the left stick walk it; JUMP, or Space, jumps), a pig on
/// <see cref="characterwasd"/> and a crate on <see cref="PlayerController"/> (both on W, A, S and D), a post
/// with <see cref="RotateAround"/>, and <see cref="SwitchView"/>'s three buttons over three cameras. Esc or the
/// gamepad's east button go back to the menu.
/// </summary>
public static class SandboxScene
{
    public const string SidePigName = "Side pig";
    public const string WasdPigName = "Wasd pig";
    public const string CrateName = "Crate";
    public const string JumpName = "JumpButton";
    public const string StickName = "SandboxStick";
    public const string ViewsName = "Views";
    /// <summary>
    /// Names the help label and, with " strip" added, the panel behind it.
    /// </summary>
    public const string HelpName = "Help";
    public const string HelpText = "stick, arrows or A D walk, JUMP or Space jumps\nW A S D also move the far pig and the crate; Esc leaves";
    /// <summary>
    /// Same order as the views array in Build, with one name for each of its three cameras; index 0
    /// is the one that starts enabled.
    /// </summary>
    public static readonly string[] CameraNames = ["Side Camera", "Top Camera", "Front Camera"];
    /// <summary>
    /// The capsule's bottom is at the pig's origin, so the pig starts 6 units above the ground,
    /// whose top is at 0.
    /// </summary>
    public static readonly Vector3 SidePigStart = new(0, 6, 0);

    public static void Build(Game game)
    {
        // Scale and gravity are set outright, so the scene does not depend on what an earlier one
        // left in them.
        game.Time.Scale = 1;
        Physics.Of(game).Gravity = new Vector3(0, -30, 0);
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.Add<Light>(l => l.kind = LightKind.Directional);

        var ground = game.CreateObject("Ground");
        ground.Layer = ContentLayers.Ground;
        // A box 2 high centred at -1 has its top at exactly 0, the height the other objects are
        // placed against. Collider and mesh share one size, so the pig stands on what is seen.
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.Add<BoxCollider>(c => c.size = new Vector3(120, 2, 40));
        ground.Add<MeshRenderer>(r => { r.shape = Shape.Box; r.albedo = new Color(0.45f, 0.7f, 0.35f); r.scale = new Vector3(120, 2, 40); });
        var step = game.CreateObject("Step");
        step.Layer = ContentLayers.Ground;
        // Spans x 13 to 23 and y 0 to 3, resting on the ground to the right of the pig's start. It
        // shares the ground's layer, so the pig's ground mask treats both alike.
        step.Transform.Position = new Vector3(18, 1.5f, 0);
        step.Add<BoxCollider>(c => c.size = new Vector3(10, 3, 10));
        step.Add<MeshRenderer>(r => { r.shape = Shape.Box; r.albedo = new Color(0.6f, 0.45f, 0.3f); r.scale = new Vector3(10, 3, 10); });

        var canvas = UiKit.Canvas(game, "SandboxCanvas");
        var stick = UiKit.Joystick(game, canvas, StickName, "Background", "Handle", new(0, 0), new(170, 170), JoystickRole.Move, Color.White);
        var jump = UiKit.Button(game, canvas, JumpName, new(1, 0), new(-130, 110), new(200, 110), "JUMP", new Color(0.2f, 0.5f, 0.25f), 36);
        // On a solid strip of its own: white words straight on the pale sky could not be read.
        var strip = UiKit.Image(game, canvas, HelpName + " strip", new(0.5f, 1), new(0, -62), new(900, 70), new Color(0.05f, 0.06f, 0.1f, 0.9f), "panel");
        // Keeps the strip from taking pointer input, as it is only a backdrop.
        strip.raycastTarget = false;
        var help = UiKit.Label(game, strip.Object, HelpName, new(0.5f, 0.5f), Vector2.Zero, new(880, 60), HelpText, 22, Color.White);
        help.lineSpacing = 1.25f;
        // HelpStripReflow narrows the strip once the canvas is less than 916 wide, the strip's 900
        // plus 16. On a canvas 800 wide the strip becomes 784 by 120 and the text wraps within
        // 764.
        canvas.Add<HelpStripReflow>(r => { r.strip = strip.Object.Need<UiRect>(); r.help = help; });
        // JumpKey gets the same button that the pig's controller uses, so key and on-screen press
        // share one control.
        canvas.Add<JumpKey>(k => k.button = jump);
        canvas.Add<MenuKey>();

        var side = game.CreateObject(SidePigName);
        side.Tag = Tags.Character;
        side.Layer = ContentLayers.Player;
        side.Transform.Position = SidePigStart;
        side.Transform.EulerAngles = PlayerController2.FacingRight;
        Models.Pig(game, side, "pig", Models.PigPink);
        // Frozen rotation keeps the capsule from tipping over when it hits an edge such as the
        // step's.
        side.Add<RigidBody>(r => { r.mass = 1; r.constraints = Constraints.FreezeRotation; });
        // Centred at half its height, 3.75 of 7.5, so the capsule runs from the pig's origin up
        // and the feet meet the ground.
        side.Add<CapsuleCollider>(c => { c.radius = 2.8f; c.height = 7.5f; c.center = new Vector3(0, 3.75f, 0); });
        side.Add<PlayerController2>(p =>
        {
            p.joystick = stick;
            p.yourButton = jump;
            p.speed = 14;
            // This takes the layer mask, while the ground objects above take the layer itself. New
            // ground must be on a layer in this mask to count as ground for the pig.
            p.groundLayer = ContentLayers.GroundMask;
            p.colliderOffset = new Vector3(1.2f, 0.3f, 0);
        });

        var wasd = game.CreateObject(WasdPigName);
        wasd.Transform.Position = new Vector3(-20, 0, 12);
        Models.Pig(game, wasd, "pig", new Color(0.85f, 0.75f, 0.95f));
        wasd.Add<characterwasd>();
        var crate = game.CreateObject(CrateName);
        // Half the crate's height of 3, so its underside sits at 0.
        crate.Transform.Position = new Vector3(-30, 1.5f, 14);
        crate.Add<MeshRenderer>(r => { r.shape = Shape.Box; r.albedo = new Color(0.75f, 0.55f, 0.3f); r.scale = new Vector3(3, 3, 3); });
        crate.Add<PlayerController>();
        var post = game.CreateObject("Post");
        post.Transform.Position = new Vector3(30, 0, 10);
        post.Add<MeshRenderer>(r => { r.shape = Shape.Cylinder; r.albedo = new Color(0.5f, 0.35f, 0.2f); r.scale = new Vector3(1, 10, 1); r.offset = new Vector3(0, 5, 0); });
        // Shares the pig's stick, so one drag reaches both the pig and the post.
        post.Add<RotateAround>(r => { r.player = side; r.joystick = stick; });

        var cams = new Camera[3];
        (Vector3 At, Vector3 Euler)[] views = [(new(0, 8, -60), new(5, 0, 0)), (new(0, 80, 0), new(90, 0, 0)), (new(-70, 10, 0), new(5, 90, 0))];
        for (int i = 0; i < cams.Length; i++)
        {
            var o = game.CreateObject(CameraNames[i]);
            if (i == 0) o.Tag = Tags.MainCamera;
            o.Transform.Position = views[i].At;
            o.Transform.EulerAngles = views[i].Euler;
            // Only camera 0 starts enabled, and it alone carries the MainCamera tag; SwitchView
            // receives all three below.
            cams[i] = o.Add<Camera>(c => { c.background = new Color(0.6f, 0.78f, 0.95f); c.Enabled = i == 0; });
        }
        game.CreateObject(ViewsName).Add<SwitchView>(v =>
        {
            v.mainCam = cams[0];
            v.subCam01 = cams[1];
            v.subCam02 = cams[2];
            v.pos = new Vector2(0.02f, 0.02f);
            v.size = new Vector2(0.14f, 0.06f);
        });
    }
}
