using System.Numerics;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Player;

public class MovementTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.3f, 0.4f)]
    [InlineData(0.001f, 0f)]      // a tiny deflection still moves at full speed
    [InlineData(0.7f, -0.7f)]
    public void Pushed_stick_moves_at_full_speed_and_faces_the_travel_direction(float h, float v)
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        var start = level.PigObject.Transform.Position;
        PlayerLevel.Push(level.MoveStick, h, v);

        level.Host.Steps(10);

        var dir = Vector3.Normalize(new Vector3(-v, 0, h));
        var moved = level.PigObject.Transform.Position - start;
        Assert.Equal(65 * Step * 10, moved.Length(), 3);
        Assert.True(Vector3.Distance(dir, Vector3.Normalize(moved)) < 1e-4f);
        Assert.True(Vector3.Distance(dir, level.PigObject.Transform.Forward) < 1e-4f);
        Assert.True(level.Anim.GetBool(AnimParams.CanRun));
        Assert.Equal(dir * 65, level.Pig.moveVelocity);
        Assert.True(level.Body.velocity.Length() < 1e-3f, $"velocity {level.Body.velocity}");
    }

    [Fact]
    public void Speed_follows_speed1_as_written_by_others()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Pig.speed1 = 10;
        var start = level.PigObject.Transform.Position;
        PlayerLevel.Push(level.MoveStick, 0, -1);
        level.Host.Steps(5);
        Assert.True(Vector3.Distance(start + new Vector3(10 * Step * 5, 0, 0), level.PigObject.Transform.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void Stick_at_rest_stops_the_run_animation_keeps_still_and_restarts_the_idle_sound_each_step(int mapLevel, bool second)
    {
        using var level = new PlayerLevel(mapLevel);
        level.Host.Steps(1);
        level.PigObject.Transform.Rotation = MathX.Euler(0, 30, 0);
        level.Anim.SetBool(AnimParams.CanRun, true);
        var pos = level.PigObject.Transform.Position;
        int idle = level.Plays(level.IdleSound), idle2 = level.Plays(level.IdleSound2);

        level.Host.Steps(4);

        Assert.False(level.Anim.GetBool(AnimParams.CanRun));
        Assert.Equal(pos, level.PigObject.Transform.Position);
        Assert.Equal(30, level.PigObject.Transform.EulerAngles.Y, 3);
        // The first step still saw "CanRun" set, so three restarts in four steps.
        Assert.Equal(second ? 0 : 3, level.Plays(level.IdleSound) - idle);
        Assert.Equal(second ? 3 : 0, level.Plays(level.IdleSound2) - idle2);
        Assert.Same(level.IdleSound, level.Pig.audioData);
        Assert.Same(level.IdleSound2, level.Pig.audioData2);
    }

    [Fact]
    public void Model_replaced_below_the_scale_holder_is_used_from_the_next_step()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        Assert.Same(level.Anim, level.Pig.anim);
        var newModel = level.Game.CreateObject("skin model", null);
        var newAnim = newModel.Add<Animator>(a => a.DefineBool(AnimParams.CanRun));
        newModel.Transform.SetParent(level.ScaleHelp.Transform);
        newModel.Transform.SetAsFirstSibling();
        PlayerLevel.Push(level.MoveStick, 1, 0);
        level.Host.Steps(1);
        Assert.Same(newAnim, level.Pig.anim);
        Assert.True(newAnim.GetBool(AnimParams.CanRun));
    }

    /// <summary>A push from outside (a crowd's contacts) does not keep the pig sliding once the stick rests.</summary>
    [Fact]
    public void Stick_at_rest_sheds_sideways_speed()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        level.Body.velocity = new Vector3(1, -2, 2);
        var pos = level.PigObject.Transform.Position;
        level.Host.Steps(10);
        var v = level.Body.velocity;
        Assert.True(MathF.Abs(v.X) < 1e-4f && MathF.Abs(v.Z) < 1e-4f, $"velocity {v}");
        var moved = level.PigObject.Transform.Position - pos;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"the pig slid {moved}");
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.6f, true)]     // ground under the + offset ray only
    [InlineData(-0.5f, 0f, 0.6f, true)]    // ground under the - offset ray only
    [InlineData(0f, 0f, 2f, true)]         // under both
    [InlineData(0f, 0f, 0.6f, false)]      // between the two rays, under neither
    [InlineData(5f, 0f, 0.6f, false)]      // far off
    [InlineData(0.5f, -0.35f, 0.6f, false)] // below the reach of the rays
    public void Ground_check_casts_two_rays_of_the_ground_length(float groundX, float groundTop, float width, bool expected)
    {
        using var level = new PlayerLevel();
        level.Ground.SetActive(false);
        var patch = level.Game.CreateObject("patch");
        patch.Layer = PlayerLevel.GroundLayer;
        patch.Transform.Position = new Vector3(groundX, groundTop - 0.5f, 0);
        patch.Add<BoxCollider>(b => b.size = new Vector3(width, 1, 0.6f));
        level.Host.Frames(2);
        Assert.Equal(expected, level.Pig.grounded);
    }

    [Fact]
    public void Ground_on_a_layer_outside_the_mask_does_not_count()
    {
        using var level = new PlayerLevel();
        level.Ground.Layer = PlayerLevel.GroundLayer + 1;
        level.Host.Frames(2);
        Assert.False(level.Pig.grounded);
        level.Pig.groundLayer |= 1 << (PlayerLevel.GroundLayer + 1);
        level.Host.Frames(1);
        Assert.True(level.Pig.grounded);
    }

    [Fact]
    public void Without_ground_each_step_pushes_down_by_gravity_and_a_pushed_stick_clears_the_velocity()
    {
        using var level = new PlayerLevel();
        level.Ground.SetActive(false);
        level.Body.constraints = Constraints.FreezeRotation;
        level.Pig.gravity = 3;
        level.Host.Steps(1);
        level.Body.velocity = Vector3.Zero;
        var top = level.PigObject.Transform.Position.Y;

        level.Host.Steps(5);
        Assert.False(level.Pig.grounded);
        Assert.InRange(level.Body.velocity.Y, -15.01f, -14.7f);     // five pushes of 3, less the physics' damping
        Assert.True(level.PigObject.Transform.Position.Y < top - 0.5f);

        // With the stick pushed the velocity is cleared before the step, so only this step's push acts.
        PlayerLevel.Push(level.MoveStick, 1, 0);
        level.Host.Steps(2);
        Assert.True(Vector3.Distance(new Vector3(0, -3, 0), level.Body.velocity) < 0.05f, $"velocity {level.Body.velocity}");
    }

    [Fact]
    public void Grounded_pig_gets_no_gravity_push_once_the_first_frame_has_checked()
    {
        using var level = new PlayerLevel();
        level.Body.constraints = Constraints.FreezeRotation;
        // The first step runs before the first frame's ground check, so it still falls.
        level.Host.Steps(1);
        Assert.Equal(-1, level.Body.velocity.Y, 2);
        level.Body.velocity = Vector3.Zero;
        level.Host.Steps(5);
        Assert.True(level.Pig.grounded);
        Assert.Equal(0, level.Body.velocity.Y, 4);
    }

    [Fact]
    public void Money_label_shows_the_saved_money_every_step()
    {
        using var level = new PlayerLevel();
        level.Host.Steps(1);
        Assert.Equal("0", level.MoneyText.text);
        level.Game.CheckedPrefs.SetInt("money", 1234);
        level.Host.Steps(1);
        Assert.Equal(1234, level.Pig.money);
        Assert.Equal("1234", level.MoneyText.text);
    }

    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(3, 4, false)]
    [InlineData(2, 5, false)]
    [InlineData(1, 0, false)]
    public void Joysticks_turn_grey_only_on_level_3_with_colour_level_5(int mapLevel, int colourLevel, bool grey)
    {
        using var level = new PlayerLevel(mapLevel, colourLevel);
        level.Host.Frames(1);
        foreach (var image in level.StickImages)
            Assert.Equal(grey ? Color.Grey : Color.White, image.color);
    }

    [Fact]
    public void Start_sets_the_time_scale_to_one_and_fills_health()
    {
        using var level = new PlayerLevel();
        level.Game.Time.Scale = 0.25f;
        level.Pig.maxHealth = 140;
        level.Host.Frames(1);
        Assert.Equal(1, level.Game.Time.Scale);
        Assert.Equal(140, level.Pig.currentHealth);
        Assert.Equal(140, level.HealthSlider.maxValue);
        Assert.Equal(140, level.HealthSlider.value);
    }
}
