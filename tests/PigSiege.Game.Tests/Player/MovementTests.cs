using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// Seconds per fixed step. Expected distances are speed * Step * number of steps.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// The pig placed by the level and held at that height above the ground: moves are exact, with no
    /// ground friction taking its share of each step (a few thousandths of a unit).
    /// </summary>
    private static TestLevel HeldOffTheGround()
    {
        var level = PigLevel.Of();
        level.Body.constraints = Constraints.FreezePositionY | Constraints.FreezeRotation;
        level.Host.Seconds(0.2f);
        return level;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.3f, 0.4f)]
    [InlineData(0.001f, 0f)]      // a tiny deflection still moves at full speed
    [InlineData(0.7f, -0.7f)]
    public void Pushed_stick_moves_at_full_speed_and_faces_the_travel_direction(float h, float v)
    {
        using var level = HeldOffTheGround();
        // Read without the gamepad's dead zone and the player's stick shaping, so that the tiny deflection reaches the pig.
        level.MoveStick.gamepadDeadZone = 0;
        level.MoveStick.GamepadFilter = null;
        var start = level.PigObject.Transform.Position;
        TestLevel.Push(level.MoveStick, h, v);

        level.Host.Steps(10);

        var dir = Vector3.Normalize(new Vector3(-v, 0, h));
        var moved = level.PigObject.Transform.Position - start;
        Assert.Equal(65 * Step * 10, moved.Length(), 3);
        Assert.True(Vector3.Distance(dir, Vector3.Normalize(moved)) < 1e-4f);
        Assert.True(Vector3.Distance(dir, level.PigObject.Transform.Forward) < 1e-4f);
        Assert.True(level.Anim.GetBool(AnimParams.CanRun));
        Assert.Equal(dir * 65, level.Controller.moveVelocity);
        Assert.True(level.Body.velocity.Length() < 1e-3f, $"velocity {level.Body.velocity}");
    }

    [Fact]
    public void Speed_follows_speed1_as_written_by_others()
    {
        using var level = HeldOffTheGround();
        level.Controller.speed1 = 10;
        var start = level.PigObject.Transform.Position;
        TestLevel.Push(level.MoveStick, 0, -1);
        level.Host.Steps(5);
        Assert.True(Vector3.Distance(start + new Vector3(10 * Step * 5, 0, 0), level.PigObject.Transform.Position) < 1e-3f,
            $"{start} -> {level.PigObject.Transform.Position}");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void Stick_at_rest_stops_the_run_animation_keeps_still_and_restarts_the_idle_sound_each_step(int mapLevel, bool second)
    {
        using var level = PigLevel.Of(mapLevel);
        // The pig's two idle sources share the level's one oink; the second gets a clip of its own so their plays count apart.
        level.IdleSound2.clip = TestLevel.Clip("second oink");
        level.Host.Seconds(1);
        level.PigObject.Transform.Rotation = MathX.Euler(0, 30, 0);
        level.Anim.SetBool(AnimParams.CanRun, true);
        var pos = level.PigObject.Transform.Position;
        int idle = level.PlaysOf(level.IdleSound), idle2 = level.PlaysOf(level.IdleSound2);

        level.Host.Steps(4);

        Assert.False(level.Anim.GetBool(AnimParams.CanRun));
        Assert.Equal(pos, level.PigObject.Transform.Position);
        Assert.Equal(30, level.PigObject.Transform.EulerAngles.Y, 3);
        // The first step still saw "CanRun" set, so three restarts in four steps.
        Assert.Equal(second ? 0 : 3, level.PlaysOf(level.IdleSound) - idle);
        Assert.Equal(second ? 3 : 0, level.PlaysOf(level.IdleSound2) - idle2);
        Assert.Same(level.IdleSound, level.Controller.audioData);
        Assert.Same(level.IdleSound2, level.Controller.audioData2);
    }

    [Fact]
    public void Model_replaced_below_the_scale_holder_is_used_from_the_next_step()
    {
        using var level = PigLevel.Landed();
        Assert.Same(level.Anim, level.Controller.anim);
        var newModel = level.Game.CreateObject("skin model", null);
        var newAnim = newModel.Add<Animator>(a => a.DefineBool(AnimParams.CanRun));
        newModel.Transform.SetParent(level.ScaleHelp.Transform);
        newModel.Transform.SetAsFirstSibling();
        TestLevel.Push(level.MoveStick, 1, 0);
        level.Host.Steps(1);
        Assert.Same(newAnim, level.Controller.anim);
        Assert.True(newAnim.GetBool(AnimParams.CanRun));
    }

    /// <summary>A push from outside (a crowd's contacts) does not keep the pig sliding once the stick rests.</summary>
    [Fact]
    public void Stick_at_rest_sheds_sideways_speed()
    {
        using var level = PigLevel.Landed();
        level.Body.velocity = new Vector3(1, -2, 2);
        var pos = level.PigObject.Transform.Position;
        level.Host.Steps(10);
        var v = level.Body.velocity;
        Assert.True(MathF.Abs(v.X) < 1e-4f && MathF.Abs(v.Z) < 1e-4f, $"velocity {v}");
        var moved = level.PigObject.Transform.Position - pos;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"the pig slid {moved}");
    }

    [Theory]
    // x and width in ray offsets; the top relative to the middle of the reach of the ray on that side
    // (the level's rays start one offset either side of the pig's feet, the offset rising on the + side)
    [InlineData(1f, 0f, 0.4f, false, true)]      // ground under the + offset ray only
    [InlineData(-1f, 0f, 0.4f, false, true)]     // ground under the - offset ray only
    [InlineData(1f, 0f, 0.4f, true, true)]       // under both (each ray at its own height)
    [InlineData(0f, 0f, 0.4f, false, false)]     // between the two rays, under neither
    [InlineData(3f, 0f, 0.4f, false, false)]     // far off
    [InlineData(1f, -0.35f, 0.4f, false, false)] // below the reach of the ray
    [InlineData(-1f, -0.35f, 0.4f, false, false)]
    public void Ground_check_casts_two_rays_of_the_ground_length(float groundX, float groundTop, float width, bool mirrored, bool expected)
    {
        using var level = PigLevel.Of();
        // Held where it starts, above the level's ground, which is taken away: the patches are the only ground.
        level.Body.constraints = Constraints.FreezePositionY | Constraints.FreezeRotation;
        level.Ground.SetActive(false);
        var offset = level.Controller.colliderOffset;
        float reach = level.Controller.groundLenght;
        Assert.Equal(PigTuning.GroundRayLength, reach);
        var feet = level.PigObject.Transform.Position;
        void Patch(float x)
        {
            var start = feet + (x < 0 ? -offset : offset);
            var patch = level.Game.CreateObject("patch");
            patch.Layer = ContentLayers.Ground;
            patch.Transform.Position = new Vector3(feet.X + x * offset.X, start.Y - reach / 2 + groundTop - 0.05f, feet.Z);
            patch.Add<BoxCollider>(b => b.size = new Vector3(width * offset.X, 0.1f, 0.6f));
        }
        Patch(groundX);
        if (mirrored) Patch(-groundX);
        level.Host.Frames(2);
        Assert.Equal(expected, level.Controller.grounded);
    }

    [Fact]
    public void Ground_on_a_layer_outside_the_mask_does_not_count()
    {
        using var level = PigLevel.Landed();
        Assert.True(level.Controller.grounded);
        const int outside = 0;
        Assert.Equal(0, level.Controller.groundLayer & (1 << outside));
        level.Ground.Layer = outside;
        level.Host.Frames(2);
        Assert.False(level.Controller.grounded);
        level.Controller.groundLayer |= 1 << outside;
        level.Host.Frames(1);
        Assert.True(level.Controller.grounded);
    }

    [Fact]
    public void Without_ground_each_step_pushes_down_by_gravity_and_a_pushed_stick_clears_the_velocity()
    {
        using var level = PigLevel.Landed();
        level.Ground.SetActive(false);
        level.Controller.gravity = 3 * level.Body.mass; // a push of 3 units a second each step on the pig's mass
        // What the level's own gravity adds in a step.
        float fall = -Physics.Of(level.Game).Gravity.Y * 0.02f;
        level.Host.Steps(1);
        level.Body.velocity = Vector3.Zero;
        var top = level.PigObject.Transform.Position.Y;

        level.Host.Steps(5);
        Assert.False(level.Controller.grounded);
        // five pushes of 3 and five steps of gravity, less the physics' damping
        Assert.InRange(level.Body.velocity.Y, -5 * (3 + fall) - 0.01f, -5 * (3 + fall) * 0.98f);
        Assert.True(level.PigObject.Transform.Position.Y < top - 0.5f);

        // With the stick pushed the velocity is cleared before the step, so only this step's push acts.
        TestLevel.Push(level.MoveStick, 1, 0);
        level.Host.Steps(2);
        Assert.True(Vector3.Distance(new Vector3(0, -3 - fall, 0), level.Body.velocity) < 0.05f, $"velocity {level.Body.velocity}");
    }

    [Fact]
    public void Grounded_pig_gets_no_gravity_push_once_the_first_frame_has_checked()
    {
        using var level = PigLevel.Of(mapLevel: 0); // no start place of the map's: the pig stays where it is put
        // Just above the level's ground from the start, within the rays' reach.
        level.PigObject.Transform.Position = Pig.Start with { Y = 0.2f };
        level.Controller.gravity = level.Body.mass; // a push of 1 unit a second on the pig's mass
        // The first step runs before the first frame's ground check, so it still falls.
        level.Host.Steps(1);
        Assert.Equal(-1, level.Body.velocity.Y, 2);
        level.Body.velocity = Vector3.Zero;
        level.Host.Steps(5);
        Assert.True(level.Controller.grounded);
        Assert.Equal(0, level.Body.velocity.Y, 4);
    }

    [Fact]
    public void Money_label_shows_the_saved_money_every_step()
    {
        using var level = PigLevel.Of();
        level.Host.Steps(1);
        Assert.Equal("0", level.MoneyText.text);
        level.Game.CheckedPrefs.SetInt("money", 1234);
        level.Host.Steps(1);
        Assert.Equal(1234, level.Controller.money);
        Assert.Equal("1234", level.MoneyText.text);
    }

    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(3, 4, false)]
    [InlineData(2, 5, false)]
    [InlineData(1, 0, false)]
    public void Joysticks_turn_grey_only_on_level_3_with_colour_level_5(int mapLevel, int colourLevel, bool grey)
    {
        using var level = PigLevel.Of(mapLevel, colourLevel);
        var built = level.StickImages.Select(i => i.color).ToArray();
        Assert.All(built, c => Assert.NotEqual(Color.Grey, c));
        level.Host.Frames(1);
        for (int i = 0; i < built.Length; i++)
            Assert.Equal(grey ? Color.Grey : built[i], level.StickImages[i].color);
    }

    [Fact]
    public void Start_sets_the_time_scale_to_one_and_fills_health()
    {
        using var level = PigLevel.Of();
        level.Game.Time.Scale = 0.25f;
        level.Controller.maxHealth = 140;
        level.Host.Frames(1);
        Assert.Equal(1, level.Game.Time.Scale);
        Assert.Equal(140, level.Controller.currentHealth);
        Assert.Equal(140, level.HealthSlider.maxValue);
        Assert.Equal(140, level.HealthSlider.value);
    }
}
