/*
 * Presses the build and cancel buttons on a landed level and reads the outcome from the builder's
 * flags, the wall stock, the button's colour and the placed objects. One press opens a preview
 * carried by the pig, the next places a wall if nothing is in the way, and cancel drops the
 * preview. The flags and the stock change within the click, but the preview goes, and the stock
 * text is read, only after a frame, so the frames and steps run between presses matter. Each test
 * owns and disposes its level.
 */
using System.Numerics;
using PigSiege.Building;
using PigSiege.Content.Tuning;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;

namespace PigSiege.Tests.Building;

/// <summary>The build button's states on the game's level: preview, place, blocked, cancel, and the keys that press it.</summary>
public class BuildModeTests
{
    private static TestLevel Level(int stock) => BuildLevel.Landed(stock);

    /// <summary>
    /// Counts only live clones: the name must end in "(Clone)", which leaves out a bullet template
    /// that carries the same tag.
    /// </summary>
    private static int Bullets(TestLevel level) =>
        level.Game.AllObjects().Count(o => o.Tag == Tags.Bullet && o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && !o.IsDestroyed);

    [Fact]
    public void With_one_wall_a_press_previews_the_next_places_and_then_the_empty_stock_shows_and_stops_presses()
    {
        using var level = Level(stock: 1);
        var b = level.Builder;

        b.BuildButton.Click();
        var preview = Assert.IsType<SceneObject>(b.Preview);
        // The preview is a child of the pig and so moves and turns with it, which a placed wall
        // must not do.
        Assert.Equal(level.PigObject, preview.Parent);
        Assert.True(b.Building.buildmode && b.Building.build && b.Building.onebtnclicked);
        Assert.Equal(Color.Green, b.BuildImage.color);
        Assert.True(b.Cancel.ActiveSelf);
        Assert.False(level.Aiming.gunposition1);
        Assert.True(level.Aiming.gunposition2);
        Assert.Empty(BuildParts.Placed(level.Game));
        level.Host.Frames(1);

        b.BuildButton.Click();
        // No frame has run since the click, so the wall, the stock and the flags must all have
        // changed inside the press itself.
        var placed = Assert.Single(BuildParts.Placed(level.Game));
        Assert.Equal(0, b.Slot.wallscount);
        Assert.Equal(0, b.Building.wallscount);
        Assert.False(b.Building.buildmode || b.Building.build || b.Building.onebtnclicked);
        // Placing leaves this flag set while the old preview still waits for removal; a cancel
        // leaves it false.
        Assert.True(b.Building.deletefirstobj);
        Assert.False(b.Cancel.ActiveSelf);
        Assert.Equal(1, level.Plays(b.PlaceSound));
        // The placed wall must be solid; a trigger collider would let bodies pass through.
        Assert.False(placed.Need<BoxCollider>().isTrigger);

        level.Host.Frames(1);
        Assert.Null(b.Preview);
        Assert.Equal("0", b.SlotText.text);
        Assert.True(b.Cover.Enabled);
        Assert.Equal(Color.White, b.BuildImage.color);

        b.BuildButton.Click();
        level.Host.Frames(1);
        // With the stock at 0 the press is not even counted, so no preview can follow from it.
        Assert.Equal(0, b.Building.spawnedobj);
        Assert.Null(b.Preview);
        Assert.Single(BuildParts.Placed(level.Game));
    }

    [Fact]
    public void A_placed_wall_stands_at_the_pigs_height_minus_nine_faces_the_pigs_right_and_stays_when_the_pig_moves()
    {
        using var level = Level(stock: 3);
        var b = level.Builder;
        level.PigObject.Transform.Rotation = MathX.Euler(0, 90, 0); // facing +x, its right is -z
        level.Host.Frames(1);
        var pig = level.PigObject.Transform.Position;

        b.BuildButton.Click();
        // Both presses come without a frame between them, so the pig's position read above still
        // holds for the placement.
        b.BuildButton.Click();

        var placed = Assert.Single(BuildParts.Placed(level.Game));
        var at = placed.Transform.Position;
        Assert.Equal(pig.Y - building.PlacedDrop, at.Y, 4);
        Assert.Equal(pig.X + BuildParts.SpawnDistance, at.X, 3);
        Assert.Equal(pig.Z, at.Z, 3);
        // The pig faces +x, so its right is -z, which is the negated forward axis; the wall's own
        // forward must point there.
        Assert.True(Vector3.Distance(-MathX.Forward, placed.Transform.Forward) < 1e-3f, $"faces {placed.Transform.Forward}");

        TestLevel.Push(level.MoveStick, 1, 0);
        level.Host.Seconds(0.5f);
        Assert.True(Vector3.Distance(pig, level.PigObject.Transform.Position) > 5);
        // An exact comparison, since a wall that is no longer tied to the pig must not shift at
        // all.
        Assert.Equal(at, placed.Transform.Position);
    }

    [Fact]
    public void Presses_over_a_placed_wall_only_count_and_turn_the_button_red_then_one_press_clear_of_it_places()
    {
        using var level = Level(stock: 5);
        var b = level.Builder;
        b.BuildButton.Click();
        b.BuildButton.Click();
        // The overlap is found by physics, so steps must run before canplace can tell that
        // something is in the way.
        level.Host.Steps(3);
        Assert.Single(BuildParts.Placed(level.Game));

        // The pig has not moved, so this preview opens right on top of the wall just placed.
        b.BuildButton.Click();
        level.Host.Steps(3);
        Assert.False(b.Building.canplace);
        Assert.Equal(Color.Red, b.BuildImage.color);
        b.BuildButton.Click();
        b.BuildButton.Click();
        // One press opened the preview and two were blocked, which makes 3; the stock stays at 4,
        // 5 less the one wall placed.
        Assert.Equal(3, b.Building.spawnedobj);
        Assert.Single(BuildParts.Placed(level.Game));
        Assert.Equal(Color.Red, b.BuildImage.color);
        Assert.Equal(4, b.Slot.wallscount);

        // Moves the pig, and the preview with it, well clear of the wall; the steps that follow
        // let the overlap end.
        level.PigObject.Transform.Position += new Vector3(60, 0, 0);
        level.Host.Steps(3);
        Assert.True(b.Building.canplace);
        Assert.Equal(Color.Green, b.BuildImage.color);

        b.BuildButton.Click();
        Assert.Equal(2, BuildParts.Placed(level.Game).Count);
        Assert.Equal(3, b.Slot.wallscount);
        level.Host.Frames(1);
        Assert.Null(b.Preview);
    }

    [Fact]
    public void The_preview_over_the_wall_it_just_placed_still_goes_with_the_next_frame_however_many_steps_run()
    {
        using var level = Level(stock: 5);
        var b = level.Builder;
        b.BuildButton.Click();
        b.BuildButton.Click();
        // A slow frame: several physics steps before the clean-up, with the preview over the new wall.
        level.Host.FrameDelta = 0.07f;
        level.Host.Frames(1);
        Assert.Null(b.Preview);
        // Removing a preview that still overlaps the new wall must not leave placing blocked for
        // the next one.
        Assert.True(b.Building.canplace);
    }

    [Fact]
    public void A_cancel_removes_the_preview_on_the_next_frame_hides_itself_and_leaves_the_stock()
    {
        using var level = Level(stock: 2);
        var b = level.Builder;
        b.BuildButton.Click();
        Assert.NotNull(b.Preview);

        b.CancelButton.Click();
        Assert.False(b.Building.buildmode || b.Building.build || b.Building.onebtnclicked || b.Building.deletefirstobj);
        Assert.Equal(0, b.Building.spawnedobj);
        Assert.False(b.Cancel.ActiveSelf);
        // Cancel clears the flags at once, but the preview object itself is gone only after this
        // frame.
        level.Host.Frames(1);
        Assert.Null(b.Preview);
        Assert.Equal(2, b.Slot.wallscount);
        Assert.Empty(BuildParts.Placed(level.Game));
        Assert.Equal(Color.White, b.BuildImage.color);
    }

    [Fact]
    public void In_build_mode_the_aim_stick_turns_the_pig_and_fires_nothing()
    {
        using var level = Level(stock: 2);
        var pistol = level.Props(WeaponTuning.Pistol.Name);
        int rounds = pistol.ammo;
        level.Builder.BuildButton.Click();
        TestLevel.Push(level.AimStick, 1, 0);     // (-V, 0, H) = +z ... then turned on by build mode
        level.Host.Frames(10);
        // Both counts are needed: no bullet in flight could also mean that it has already gone,
        // while unchanged ammo shows that none was fired.
        Assert.Equal(0, Bullets(level));
        Assert.Equal(rounds, pistol.ammo);
        Assert.False(level.Aiming.gunposition1);

        TestLevel.Push(level.AimStick, 0, 0);
        level.Builder.CancelButton.Click();
        level.Host.Frames(1);
        // The same push of the stick now has to fire, which proves that build mode, and not a dead
        // stick or gun, held the shots back above.
        TestLevel.Push(level.AimStick, 1, 0);
        level.Host.Frames(2);
        Assert.True(pistol.ammo < rounds, "out of build mode the gun fires again");
    }

    [Fact]
    public void The_movement_stick_does_not_turn_the_pig_in_build_mode()
    {
        using var level = Level(stock: 2);
        var facing = level.PigObject.Transform.Rotation;
        float startX = level.PigObject.Transform.Position.X;
        level.Builder.BuildButton.Click();
        TestLevel.Push(level.MoveStick, 0, -1);   // along +x
        level.Host.Seconds(0.3f);
        Assert.True(level.PigObject.Transform.Position.X - startX > 5, "it still walks");
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.999 allows a turn of about 5 degrees.
        Assert.True(Quaternion.Dot(facing, level.PigObject.Transform.Rotation) > 0.999f, "but keeps its facing");
    }

    public enum Press { KeyB, KeyX, RightMouse, PadNorth, PadEast }

    [Theory]
    [InlineData(Press.KeyB, true)]
    [InlineData(Press.PadNorth, true)]
    [InlineData(Press.KeyX, false)]
    [InlineData(Press.RightMouse, false)]
    [InlineData(Press.PadEast, false)]
    public void Keys_and_face_buttons_press_build_or_cancel(Press press, bool builds)
    {
        using var level = Level(stock: 2);
        var input = Input.Of(level.Game);
        // Cancel keys need a preview to cancel, so each case starts in the state opposite to the
        // one it expects: builds true starts outside build mode and ends in it.
        if (!builds) level.Builder.BuildButton.Click();
        Assert.Equal(!builds, level.Builder.Building.buildmode);
        Do(input, press, true);
        level.Host.Frames(1);
        // Each input is held for one frame and released for another, so the game sees one complete
        // press.
        Do(input, press, false);
        level.Host.Frames(1);
        Assert.Equal(builds, level.Builder.Building.buildmode);
        Assert.Equal(builds, level.Builder.Preview is not null);
    }

    private static void Do(Input input, Press press, bool held)
    {
        // Connects the pad for keyboard and mouse cases too, so that one helper can serve them
        // all.
        input.SetGamepadConnected(true);
        switch (press)
        {
            case Press.KeyB: input.SetKey(Key.B, held); break;
            case Press.KeyX: input.SetKey(Key.X, held); break;
            case Press.RightMouse: input.SetPointerButton(PointerButton.Right, held); break;
            case Press.PadNorth: input.SetGamepadButton(GamepadButton.North, held); break;
            case Press.PadEast: input.SetGamepadButton(GamepadButton.East, held); break;
        }
    }
}
