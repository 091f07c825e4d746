/*
 * Creates the level's camera at the pig's start plus a fixed offset and gives RotationCamera that
 * same offset, so the starting place and the following agree.
 */
using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content.Level;

/// <summary>"Main Camera", following the pig from behind and above.</summary>
public static class CameraRig
{
    public static void Build(BuildContext ctx)
    {
        var cam = ctx.Game.CreateObject("Main Camera");
        // BuildMode finds the camera by this tag, so Build must run before it.
        cam.Tag = Tags.MainCamera;
        cam.Transform.Position = Pig.Start + CameraTuning.Offset;
        cam.Transform.EulerAngles = CameraTuning.Euler;
        cam.Add<Engine.Rendering.Camera>(c =>
        {
            c.fieldOfView = CameraTuning.FieldOfView;
            c.nearClip = 1f;
            c.farClip = 1500f;
            c.background = new Color(0.55f, 0.75f, 0.95f);
        });
        cam.Add<RotationCamera>(r => r.Alldist = CameraTuning.Offset);
    }
}
