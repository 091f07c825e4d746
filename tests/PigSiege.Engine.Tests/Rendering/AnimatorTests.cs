/*
 * Checks the Animator's named parameters and the motion components that read them. A test sets a
 * bool or a trigger, runs frames on a HeadlessHost, and then reads the transform that the motion
 * has moved. The main rule is that a motion adds its offset to whatever pose the part has and
 * takes it away again, so it can share a part with other motions or with code that moves the
 * object. The clip player is covered too, though it is started by Play and not by a parameter.
 */
using System.Numerics;

namespace PigSiege.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Builds a model with one leg as its child. The SwingPart sits on the model beside the
    /// Animator and turns the leg while CanRun is true.
    /// </summary>
    private static (Animator anim, SceneObject leg) Pig(HeadlessHost host)
    {
        var g = host.Game;
        var model = g.CreateObject("model");
        var leg = g.CreateObject("leg", model);
        // An offset that is not zero shows whether the leg returns to its own place or is wrongly
        // reset to the origin.
        leg.Transform.LocalPosition = new Vector3(0.3f, -0.5f, 0);
        var anim = model.Add<Animator>(a => a.DefineBool("CanRun").DefineBool("Die").DefineTrigger("shake"));
        model.Add<SwingPart>(s => { s.part = leg; s.parameter = "CanRun"; s.amplitude = 30; });
        return (anim, leg);
    }

    [Fact]
    public void Bools_and_triggers_hold_their_values()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Pig(host);
        Assert.True(anim.HasParameter("CanRun"));
        Assert.False(anim.GetBool("CanRun"));
        anim.SetBool("CanRun", true);
        Assert.True(anim.GetBool("CanRun"));
        anim.SetTrigger("shake");
        Assert.True(anim.IsTriggerSet("shake"));
        anim.ResetTrigger("shake");
        Assert.False(anim.IsTriggerSet("shake"));
        anim.SetTrigger("shake");
        // Consuming reads and clears in one step, so one SetTrigger can start only one motion: the
        // first call gives true and the second false.
        Assert.True(anim.ConsumeTrigger("shake"));
        Assert.False(anim.ConsumeTrigger("shake"));
    }

    [Fact]
    public void An_unknown_parameter_is_logged_once_and_ignored()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Pig(host);
        anim.SetBool("Attack", true);
        anim.SetBool("Attack", true);
        Assert.False(anim.GetBool("Attack"));
        Assert.False(anim.HasParameter("Attack"));
        anim.SetTrigger("CanRun"); // a bool used as a trigger
        // The refused SetTrigger must not have switched the bool on.
        Assert.False(anim.GetBool("CanRun"));
        // Four calls name the missing parameter, two writes and two reads, yet one message is
        // allowed, so code that asks every frame does not flood the log.
        Assert.Equal(1, host.Game.Log.Entries.Count(e => e.Message == "Animator on \"model\": parameter \"Attack\" does not exist"));
        Assert.Equal(1, host.Game.Log.Entries.Count(e => e.Message.Contains("\"CanRun\" is a bool")));
    }

    [Fact]
    public void Legs_swing_while_running_and_come_back_to_rest()
    {
        using var host = new HeadlessHost();
        var (anim, leg) = Pig(host);
        anim.SetBool("CanRun", true);
        var angles = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            // For a turn about X the quaternion has X = sin(a/2) and W = cos(a/2), so 2XW =
            // sin(a). At 30 degrees that is 2 * 0.2588 * 0.9659 = 0.5, and Asin gives 30 back. The
            // clamp stops rounding from passing 1, where Asin returns NaN.
            angles.Add(MathF.Asin(Math.Clamp(2 * leg.Transform.LocalRotation.X * leg.Transform.LocalRotation.W, -1, 1)) * MathX.Rad2Deg);
        }
        // The amplitude is 30, but frames sample the swing at fixed moments and may miss the very
        // peak, so anything from 25 up counts. The 40 frames must cover both extremes.
        Assert.InRange(angles.Max(), 25f, 30.5f);
        Assert.InRange(angles.Min(), -30.5f, -25f);
        anim.SetBool("CanRun", false);
        host.Frames(20);
        // Compared exactly: 20 frames after the bool goes off the leg must be at rest, not merely
        // close to it.
        Assert.Equal(Quaternion.Identity, leg.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.3f, -0.5f, 0), leg.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_is_consumed_by_its_motion_and_the_shake_ends_where_other_code_put_the_part()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var cam = g.CreateObject("cam");
        var anim = cam.Add<Animator>(a => a.DefineTrigger("shake"));
        var shake = cam.Add<ShakeOnTrigger>(s => { s.parameter = "shake"; s.duration = 0.2f; });
        var follow = cam.Add<Follow>();
        anim.SetTrigger("shake");
        host.Frame();
        Assert.False(anim.IsTriggerSet("shake"));
        Assert.True(shake.IsShaking);
        // Follow writes the position every frame, so the difference from Spot is the shake's own
        // offset on top of it.
        Assert.NotEqual(follow.Spot, cam.Transform.LocalPosition);
        host.Seconds(0.3f);
        Assert.False(shake.IsShaking);
        // The camera has moved on during the shake. Putting back a position remembered from its
        // start would leave it behind Follow's current spot.
        Assert.Equal(follow.Spot, cam.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.Transform.LocalRotation);
    }

    private sealed class Follow : Component
    {
        /// <summary>
        /// Moves 0.1 along z per frame: -10 at frame 0, -9 at frame 10. It depends only on the
        /// frame count, so a test can read it after a frame and get the value that OnFrame wrote.
        /// </summary>
        public Vector3 Spot => new(0, 10, -10 + Time.FrameCount * 0.1f);
        protected internal override void OnFrame() => Transform.LocalPosition = Spot;
    }

    [Fact]
    public void Motions_on_one_part_add_up_and_undo_without_drift()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var zombie = g.CreateObject("zombie");
        var body = g.CreateObject("body", zombie);
        var anim = body.Add<Animator>(a => a.DefineBool("Attack").DefineBool("Die"));
        body.Add<LungePart>(l => l.parameter = "Attack");
        var topple = body.Add<ToppleOnBool>(t => { t.parameter = "Die"; t.duration = 0.3f; });
        anim.SetBool("Attack", true);
        // Leaves the lunge switched on when the topple starts, so both motions act on the same
        // body at once.
        host.Seconds(0.7f);
        anim.SetBool("Die", true);
        host.Seconds(0.5f);
        Assert.Equal(1f, topple.Progress);
        // A Y below 0.3 means the body's up axis has tipped by more than about 72 degrees.
        Assert.True(Vector3.Transform(MathX.Up, body.Transform.LocalRotation).Y < 0.3f);
        anim.SetBool("Attack", false);
        anim.SetBool("Die", false);
        host.Seconds(0.5f);
        // Adding and removing two motions in floating point leaves tiny rounding errors, so this
        // allows a small distance where the single swing is compared exactly.
        Assert.True(Vector3.Distance(Vector3.Zero, body.Transform.LocalPosition) < 1e-5f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void A_disabled_animator_holds_the_pose_and_instances_keep_their_own_values()
    {
        using var host = new HeadlessHost();
        var g = host.Game;
        var template = g.CreateTemplate("pig");
        var leg = g.CreateObject("leg", template);
        template.Add<Animator>(a => a.DefineBool("CanRun"));
        // The part named here is the template's own leg. Each instance must have it pointed at its
        // own copy, or the leg of the first instance would not move below.
        template.Add<SwingPart>(s => { s.part = leg; s.parameter = "CanRun"; });
        var a = g.Instantiate(template);
        var b = g.Instantiate(template);
        a.Get<Animator>()!.SetBool("CanRun", true);
        Assert.False(b.Get<Animator>()!.GetBool("CanRun"));
        host.Frames(5);
        Assert.NotEqual(Quaternion.Identity, a.Child(0).Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, b.Child(0).Transform.LocalRotation);
        a.Get<Animator>()!.Enabled = false;
        // Disabling freezes the leg in mid-swing and does not send it back to rest, unlike
        // switching CanRun off.
        var held = a.Child(0).Transform.LocalRotation;
        host.Frames(5);
        Assert.Equal(held, a.Child(0).Transform.LocalRotation);
    }

    [Fact]
    public void A_clip_player_spins_and_bobs_on_top_of_the_object_s_place()
    {
        using var host = new HeadlessHost();
        var box = host.Game.CreateObject("moneybox");
        box.Transform.Position = new Vector3(0, 1, 0);
        var clip = box.Add<ClipPlayer>(c => { c.spin = new Vector3(0, 90, 0); c.bobHeight = 0.5f; c.bobFrequency = 1; });
        // Without Play the clip must leave the box alone, even while frames go by.
        host.Frames(5);
        Assert.Equal(new Vector3(0, 1, 0), box.Transform.Position);
        clip.Play();
        host.Seconds(0.5f);
        // At one bob per second, half a second is the top of the bob: 1 + 0.5 = 1.5. The spin has
        // made 90 * 0.5 = 45 degrees by then. After a full second the bob is back at the starting
        // height of 1.
        Assert.Equal(1.5f, box.Transform.Position.Y, 2);
        Assert.Equal(45f, box.Transform.EulerAngles.Y, 0);
        host.Seconds(0.5f);
        Assert.Equal(1f, box.Transform.Position.Y, 2);
    }
}
