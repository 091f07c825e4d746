using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>
/// Stylised low-poly figures built from primitives, so the game needs no model files. Every model's
/// origin is at its feet, facing +z.
/// </summary>
public static class Models
{
    public static readonly Color PigPink = new(0.98f, 0.64f, 0.70f);
    public static readonly Color PigDark = new(0.86f, 0.45f, 0.52f);
    /// <summary>
    /// Doubles as the darkening target: trims and trousers are blended towards it.
    /// </summary>
    public static readonly Color Ink = new(0.08f, 0.08f, 0.1f);
    public static readonly Color GunMetal = new(0.22f, 0.23f, 0.26f);
    public static readonly Color ZombieSkin = new(0.45f, 0.68f, 0.36f);
    public static readonly Color FatZombieSkin = new(0.35f, 0.55f, 0.25f);

    /// <summary>A primitive part below <paramref name="parent"/>.</summary>
    public static SceneObject Part(Game game, SceneObject parent, string name, Shape shape, Color color,
        Vector3 position, Vector3 scale, Vector3? euler = null, Vector3? offset = null)
    {
        var o = game.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        // Size and offset go on the renderer and not on the transform, so objects parented to a
        // part do not inherit its stretch.
        o.Add<MeshRenderer>(r =>
        {
            r.shape = shape;
            r.albedo = color;
            r.scale = scale;
            // Without an offset the mesh is centred on the object's origin.
            r.offset = offset ?? Vector3.Zero;
        });
        return o;
    }

    /// <summary>
    /// One more primitive drawn with an existing part, in that part's space. Shapes that only change how a
    /// figure looks go here rather than on objects of their own: a run's state is its objects, so the figure's
    /// outline can change without changing the run.
    /// </summary>
    public static MeshRenderer Extra(SceneObject part, Shape shape, Color color, Vector3 offset, Vector3 scale, Vector3? euler = null) =>
        part.Add<MeshRenderer>(r =>
        {
            r.shape = shape;
            r.albedo = color;
            r.scale = scale;
            r.offset = offset;
            r.rotation = euler ?? Vector3.Zero;
        });

    /// <summary>An empty joint, for parts that swing about it.</summary>
    public static SceneObject Joint(Game game, SceneObject parent, string name, Vector3 position)
    {
        var o = game.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>The pig: its animator's "CanRun" swings the legs.</summary>
    public static SceneObject Pig(Game game, SceneObject parent, string name, Color skin)
    {
        var model = game.CreateObject(name, parent);
        // Passing one object as both model and body keeps animator and parts together; a caller
        // that turns or scales the figure separately calls PigInto with two.
        PigInto(game, model, model, skin);
        return model;
    }

    /// <summary>
    /// The pig's parts below <paramref name="body"/>, with the animator and the leg swings on
    /// <paramref name="model"/> (the same object, or one above a turned body).
    /// </summary>
    public static void PigInto(Game game, SceneObject model, SceneObject body, Color skin)
    {
        // A quarter of the way to Ink: for PigPink, red goes from 0.98 to 0.98 * 0.75 + 0.08 *
        // 0.25 = 0.755. The trim therefore follows any skin colour.
        var dark = Color.Lerp(skin, Ink, 0.25f);
        Part(game, body, "body", Shape.Sphere, skin, new(0, 3.7f, -0.3f), new(5.6f, 5f, 8.4f));
        Part(game, body, "head", Shape.Sphere, skin, new(0, 4.9f, 3.9f), new(4.4f, 4.2f, 4.2f));
        Part(game, body, "snout", Shape.Cylinder, dark, new(0, 4.4f, 6.1f), new(1.9f, 0.35f, 1.5f), new(90, 0, 0));
        Part(game, body, "nostril L", Shape.Sphere, Ink, new(-0.4f, 4.5f, 6.85f), new(0.35f));
        Part(game, body, "nostril R", Shape.Sphere, Ink, new(0.4f, 4.5f, 6.85f), new(0.35f));
        Part(game, body, "eye L", Shape.Sphere, Ink, new(-0.95f, 5.7f, 5.6f), new(0.6f));
        Part(game, body, "eye R", Shape.Sphere, Ink, new(0.95f, 5.7f, 5.6f), new(0.6f));
        Part(game, body, "ear L", Shape.Box, dark, new(-1.4f, 6.8f, 3.3f), new(1.3f, 1.6f, 0.4f), new(-15, 0, 25));
        Part(game, body, "ear R", Shape.Box, dark, new(1.4f, 6.8f, 3.3f), new(1.3f, 1.6f, 0.4f), new(-15, 0, -25));
        Part(game, body, "tail", Shape.Sphere, dark, new(0, 4.6f, -4.4f), new(0.8f));
        model.Add<Animator>(a => a.DefineBool(Frame.AnimParams.CanRun));
        int i = 0;
        // Order matters, as the phase below is picked by index: 0 and 1 are the front legs, 2 and
        // 3 the back ones, with negative x first in each pair.
        foreach (var (x, z) in new[] { (-1.5f, 2.2f), (1.5f, 2.2f), (-1.5f, -2.4f), (1.5f, -2.4f) })
        {
            var hip = Joint(game, body, "leg " + i, new(x, 2.2f, z));
            // Hung 1.1 below a hip at height 2.2, so the leg's middle sits at 1.1 and the leg
            // turns about its top.
            Part(game, hip, "hoof", Shape.Cylinder, dark, Vector3.Zero, new(1f, 1.1f, 1f), offset: new(0, -1.1f, 0));
            // Diagonal legs move together, as in a trot: 0 and 3 start at 0 degrees, 1 and 2 half
            // a cycle later.
            float phase = (i == 0 || i == 3) ? 0f : 180f;
            model.Add<SwingPart>(s => { s.part = hip; s.parameter = Frame.AnimParams.CanRun; s.amplitude = 40; s.frequency = 4f; s.phase = phase; });
            i++;
        }
    }

    /// <summary>
    /// A zombie: "Walk" swings the legs, "Attack" lunges the arms, "Die" topples it. The outline tells the two
    /// kinds apart without their colours: an ordinary zombie is thin, its head thrust forward and its long arms
    /// reaching out ahead; a fat one is a round belly under a hunched back, its head sunk between its shoulders
    /// and its short arms hanging.
    /// </summary>
    public static SceneObject Zombie(Game game, SceneObject parent, Color skin, Color shirt, float girth = 1f)
    {
        var model = game.CreateObject("model", parent);
        var trousers = Color.Lerp(shirt, Ink, 0.5f);
        model.Add<Animator>(a =>
        {
            a.DefineBool(Frame.AnimParams.Attack);
            a.DefineBool(Frame.AnimParams.Die);
            a.DefineBool(WalkParam, true);
        });
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.95f * girth : 0.95f * girth;
            var hip = Joint(game, model, "leg " + i, new(x, 4.2f, 0));
            Part(game, hip, "shin", Shape.Box, trousers, Vector3.Zero, new(1.3f * girth, 4.2f, 1.3f * girth), offset: new(0, -2.1f, 0));
            model.Add<SwingPart>(s => { s.part = hip; s.parameter = WalkParam; s.amplitude = 28; s.frequency = 2.2f; s.phase = i * 180f; });
        }
        bool fat = girth > 1.2f;
        var torso = Part(game, model, "torso", Shape.Box, shirt, new(0, 6.1f, 0), new(3.4f * girth, 3.8f, 2f * girth));
        if (fat)
        {
            var belly = Part(game, model, "belly", Shape.Sphere, skin, new(0, 5.6f, 0.9f * girth), new(3.6f * girth, 3.4f, 2.4f * girth));
            // The belly bulges out front and down, and a hump rises over the shoulders behind.
            belly.Need<MeshRenderer>().scale = new Vector3(4.4f * girth, 4.6f, 3.6f * girth);
            belly.Need<MeshRenderer>().offset = new Vector3(0, -0.3f, 0.5f);
            Extra(torso, Shape.Sphere, shirt, new(0, 1.6f, -0.9f * girth), new(3.2f * girth, 2.6f, 2.6f * girth));
        }
        var head = Part(game, model, "head", Shape.Box, skin, new(0, 9.1f, 0.2f), new(2.4f, 2.4f, 2.4f));
        // Thrust forward on a thin one, sunk into the hump on a fat one; the face's parts move with it.
        var headShift = fat ? new Vector3(0, -1.1f, 0.3f) : new Vector3(0, -0.5f, 1.1f);
        head.Need<MeshRenderer>().offset = headShift;
        Part(game, model, "eye L", Shape.Box, new Color(0.95f, 0.2f, 0.1f), new(-0.55f, 9.4f, 1.42f), new(0.5f, 0.35f, 0.1f)).Need<MeshRenderer>().offset = headShift;
        Part(game, model, "eye R", Shape.Box, new Color(0.95f, 0.2f, 0.1f), new(0.55f, 9.4f, 1.42f), new(0.5f, 0.35f, 0.1f)).Need<MeshRenderer>().offset = headShift;
        Part(game, model, "mouth", Shape.Box, Ink, new(0, 8.4f, 1.42f), new(1.2f, 0.3f, 0.1f)).Need<MeshRenderer>().offset = headShift;
        for (int i = 0; i < 2; i++)
        {
            float x = (i == 0 ? -2.15f : 2.15f) * girth;
            var shoulder = Joint(game, model, "arm " + i, new(x, 7.4f, 0));
            var arm = Part(game, shoulder, "arm", Shape.Box, skin, Vector3.Zero, new(0.95f, 0.95f, 3.8f), offset: new(0, 0, 1.7f));
            var r = arm.Need<MeshRenderer>();
            if (fat)
            {
                // Short arms hanging down and a little forward.
                r.scale = new Vector3(1.1f, 1.1f, 3f);
                r.rotation = new Vector3(70, 0, 0);
                r.offset = new Vector3(0, -1.3f, 0.6f);
            }
            else
            {
                // Long arms reaching out, hands wide open.
                r.scale = new Vector3(0.85f, 0.85f, 5.2f);
                r.offset = new Vector3(0, 0, 2.5f);
                Extra(arm, Shape.Box, skin, new(0, 0, 5.3f), new(1.5f, 0.5f, 1.1f));
            }
            model.Add<LungePart>(l => { l.part = shoulder; l.parameter = Frame.AnimParams.Attack; l.reach = new(0, 0, 0.8f); l.tilt = 20; });
        }
        model.Add<ToppleOnBool>(t => { t.parameter = Frame.AnimParams.Die; t.axis = MathX.Right; t.angle = -85; t.sink = 1.5f; t.duration = 0.6f; });
        return model;
    }

    /// <summary>
    /// The animator's definition and both leg swings share this name; code that starts or stops the
    /// walk must use it too.
    /// </summary>
    public const string WalkParam = "Walk";
}
