/*
 * Tests the row of weapon slots from two sides. The first half uses TestLevel, which gives direct
 * access to slots, guns, scores and sound counts, and calls Equip or sets the unlock flag itself.
 * The second half starts the real content in a HeadlessHost and works through keys, gamepad
 * shoulders and button clicks. In both, the score opens slots, an open slot's equip action swaps
 * the active gun, and the tests recognise the held gun by its tag.
 */
using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Level;
using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Progression;
using PigSiege.Tests.Fixtures;
using PigSiege.Weapons;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Weapons;

public class WeaponSlotTests
{
    /// <summary>
    /// Looks the gun up by tag rather than asking the slots, so the tests see which object the
    /// level itself treats as the gun.
    /// </summary>
    private static SceneObject Current(TestLevel level) => level.Game.NeedWithTag(Tags.Gun);

    /// <summary>The game's level with the spawner and the score's decay off: only the test changes slots and score.</summary>
    private static TestLevel GameLevel(int map = 1)
    {
        var level = TestLevel.OfGame(map: map);
        level.Spawner.Enabled = false;
        return level;
    }

    /// <summary>The slot that holds the pistol, open from the start.</summary>
    private static bool IsPistolSlot(Uzi slot) => slot.Gun?.Name == WeaponTuning.Pistol.Name;

    [Fact]
    public void A_locked_slot_does_nothing_and_keeps_its_lock_until_unlocked_then_loses_it_within_one_step()
    {
        using var level = GameLevel();
        // The level gets through its start, with the pistol's sound, before anything is read or
        // counted.
        level.Host.Frames(2);
        var slot = level.Slots[Names.SlotShotgun];
        // Lock image and label are fetched while the slot is still locked, because the checks
        // after unlocking need the very objects that were removed.
        var lockImage = slot.GunImage!;
        var label = slot.ptsneededtxt!;
        // The slots share their clip, and the pistol's plays as the level starts: count from here.
        int played = level.Plays(slot.audiosource!);

        slot.Equip();
        // Three steps give a delayed switch time to show; the gun, the sound count and the lock
        // must all be as before.
        level.Host.Steps(3);
        Assert.Same(level.Guns[WeaponTuning.Pistol.Name], Current(level));
        Assert.False(level.Guns[WeaponTuning.Shotgun.Name].ActiveSelf);
        Assert.Equal(played, level.Plays(slot.audiosource!));
        Assert.False(lockImage.IsDestroyed);
        Assert.Contains(label, label.Object.Components);

        // Sets the unlock flag directly, where the ladder would do it by score. One step is the
        // whole time allowed for image and label to go.
        slot.can = true;
        level.Host.Steps(1);
        Assert.True(lockImage.IsDestroyed);
        Assert.DoesNotContain(label, label.Object.Components);
        // Unlocking alone does not switch guns: only the equip action does.
        Assert.Same(level.Guns[WeaponTuning.Pistol.Name], Current(level));
    }

    /// <summary>
    /// The pistol has no row here: the test demands that the pistol is inactive after the swap,
    /// which its own slot could not satisfy.
    /// </summary>
    public static TheoryData<string, string> SlotGuns => new()
    {
        { Names.SlotShotgun, WeaponTuning.Shotgun.Name }, { Names.SlotUzi, WeaponTuning.Uzi.Name }, { Names.SlotSmg, WeaponTuning.Smg.Name }, { Names.SlotAssaultRifle, WeaponTuning.AssaultRifle.Name },
    };

    [Theory]
    [MemberData(nameof(SlotGuns))]
    public void Equipping_an_unlocked_slot_swaps_the_gun_onto_the_mount_plays_its_sound_and_turns_only_its_button_green(string slotName, string gun)
    {
        using var level = GameLevel();
        level.Host.Frames(2);
        var slot = level.Slots[slotName];
        // Red is neither of the expected colours, so a button passes only if Equip really painted
        // it, white ones included.
        foreach (var s in level.Slots.Values) s.Need<Image>().color = Color.Red;
        slot.can = true;
        int played = level.Plays(slot.audiosource!);

        slot.Equip();

        var g = level.Guns[gun];
        Assert.False(level.Guns[WeaponTuning.Pistol.Name].ActiveSelf);
        Assert.True(g.ActiveSelf);
        Assert.Same(g, Current(level));
        var mount = level.Game.NeedWithTag(Tags.PlayerLoc).Transform;
        Assert.Same(mount, g.Transform.Parent);
        Assert.Equal(new Vector3(Uzi.MountScale), g.Transform.LocalScale);
        // Position and rotation are compared with a tolerance because they are computed in floats;
        // the dot product of two equal unit quaternions is 1.
        Assert.True(Vector3.Distance(mount.Position, g.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(mount.Rotation, g.Transform.Rotation) > 0.9999f);
        Assert.Equal(played + 1, level.Plays(slot.audiosource!));
        foreach (var s in level.Slots.Values)
            Assert.Equal(s == slot ? new Color(0, 1, 0, 1) : Color.White, s.Need<Image>().color);
    }

    [Fact]
    public void Equipping_the_held_gun_again_keeps_it_and_with_no_gun_active_nothing_changes()
    {
        using var level = GameLevel();
        level.Host.Frames(2);
        var slot = level.Slots[Names.SlotUzi];
        slot.can = true;
        int played = level.Plays(slot.audiosource!);
        slot.Equip();
        slot.Equip();
        Assert.Same(level.Guns[WeaponTuning.Uzi.Name], Current(level));
        // Both calls count from before the first one: the sound plays again even though the gun
        // was already in hand.
        Assert.Equal(played + 2, level.Plays(slot.audiosource!));

        // With the held gun inactive, Equip has nothing to swap out and throws. The checks after
        // it pin the order inside Equip: the failure comes before the new gun is activated and
        // before the sound plays.
        level.Guns[WeaponTuning.Uzi.Name].SetActive(false);
        var other = level.Slots[Names.SlotSmg];
        other.can = true;
        int otherPlayed = level.Plays(other.audiosource!);
        Assert.Throws<MissingContentException>(other.Equip);
        Assert.False(level.Guns[WeaponTuning.Smg.Name].ActiveSelf);
        Assert.Equal(otherPlayed, level.Plays(other.audiosource!));
    }

    /// <summary>
    /// The pairs 24/25 and 59/60 pin the exact scores that open the shotgun and the smg. 40 shows
    /// the uzi open and 90 shows everything open, together with the flag for the drops.
    /// </summary>
    [Theory]
    [InlineData(24, new string[0], false)]
    [InlineData(25, new[] { Names.SlotShotgun }, false)]
    [InlineData(40, new[] { Names.SlotShotgun, Names.SlotUzi }, false)]
    [InlineData(59, new[] { Names.SlotShotgun, Names.SlotUzi }, false)]
    [InlineData(60, new[] { Names.SlotShotgun, Names.SlotUzi, Names.SlotSmg }, false)]
    [InlineData(90, new[] { Names.SlotShotgun, Names.SlotUzi, Names.SlotSmg, Names.SlotAssaultRifle }, true)]
    public void The_ladder_unlocks_the_slots_and_every_gun_for_the_drops_by_score(int score, string[] unlocked, bool allGuns)
    {
        using var level = GameLevel();
        level.Host.Frames(2);
        level.Scores.score = score;
        level.Host.Steps(1);
        Assert.Equal(5, level.Slots.Count);
        // Checks locked slots as well as open ones: at 40 the smg and assault rifle slots must
        // still be false. The pistol's slot is open at any of these scores, so the rows leave it
        // out.
        foreach (var (name, slot) in level.Slots) Assert.Equal(unlocked.Contains(name) || IsPistolSlot(slot), slot.can);
        Assert.Equal(allGuns, level.Drops.canspawnallguns);
    }

    [Fact]
    public void On_the_second_map_the_waiting_shotgun_slot_is_switched_on_and_equips_when_it_starts()
    {
        using var level = GameLevel();
        var slot = level.Slots[Names.SlotShotgun];
        // The slot is switched off before this test runs any frame, so its start is still to come
        // when the level switches it on.
        slot.Enabled = false;
        slot.can = true;
        level.Controller.level = 2;
        // Two looks bracket the switch: at 0.05 s the pistol is still held, and by 0.05 + 0.2 =
        // 0.25 s the shotgun has replaced it.
        level.Host.Seconds(0.05f);
        Assert.Same(level.Guns[WeaponTuning.Pistol.Name], Current(level));
        level.Host.Seconds(0.2f);
        Assert.True(slot.Enabled);
        Assert.Same(level.Guns[WeaponTuning.Shotgun.Name], Current(level));
    }

    // ---- the real level: the row, its keys and the gamepad's shoulders ----

    private static HeadlessHost Level()
    {
        // A fixed seed keeps the run repeatable, and the spawner goes off once the content has
        // started and can be found by name.
        var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game, 1);
        host.Frames(3);
        host.Game.Need(Names.Spawners).Need<SpawnEnemy>().Enabled = false;
        return host;
    }

    private static string Held(HeadlessHost host) => host.Game.NeedWithTag(Tags.Gun).Name;

    [Fact]
    public void Keys_press_the_slots_in_row_order_and_a_locked_one_does_nothing()
    {
        using var host = Level();
        Assert.Equal("pistol", Held(host));
        var row = host.Game.Need(WeaponSlots.RowName);
        Assert.Equal(5, row.ChildCount);
        Assert.Equal(Color.Green, row.Child(0).Need<Image>().color);

        // No score has been set yet, so the second slot is locked and the key must leave the
        // pistol in hand.
        Tap(host, Key.Digit2);
        Assert.Equal("pistol", Held(host));

        // 60 opens the slots up to the smg but not the assault rifle. Digit n presses child n - 1
        // of the row, so Digit4 takes the smg and Digit5 meets a lock.
        host.Game.Need(Names.DropRateScores).Need<Scores>().score = 60;
        host.Frames(3);
        Tap(host, Key.Digit2);
        Assert.Equal("shotgun", Held(host));
        Assert.Equal(Color.Green, row.Child(1).Need<Image>().color);
        Assert.Equal(Color.White, row.Child(0).Need<Image>().color);
        Tap(host, Key.Digit4);
        Assert.Equal("smg", Held(host));
        Tap(host, Key.Digit5);
        Assert.Equal("smg", Held(host));
        Tap(host, Key.Digit1);
        Assert.Equal("pistol", Held(host));
    }

    [Fact]
    public void Shoulders_step_through_the_unlocked_slots_both_ways_and_wrap_round()
    {
        using var host = Level();
        // At 40 the open slots are pistol, shotgun and uzi, a ring of three. Four steps right from
        // the pistol end on the shotgun, having passed over the two locked slots; two steps left
        // then give the pistol and, round the end, the uzi.
        host.Game.Need(Names.DropRateScores).Need<Scores>().score = 40;
        host.Frames(3);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++) { Tap(host, GamepadButton.RightShoulder); seen.Add(Held(host)); }
        Assert.Equal(["shotgun", "uzi", "pistol", "shotgun"], seen);
        Tap(host, GamepadButton.LeftShoulder);
        Assert.Equal("pistol", Held(host));
        Tap(host, GamepadButton.LeftShoulder);
        Assert.Equal("uzi", Held(host));
    }

    [Fact]
    public void Clicking_a_slot_button_equips_through_the_same_action()
    {
        using var host = Level();
        host.Game.Need(Names.DropRateScores).Need<Scores>().score = 90;
        host.Frames(3);
        var button = host.Game.Need(Names.SlotAssaultRifle).Need<Button>();
        // The click must be accepted and leave the same traces as a key press: the gun in hand and
        // a green button.
        Assert.True(button.Click());
        Assert.Equal("assault rifle", Held(host));
        Assert.Equal(Color.Green, host.Game.Need(Names.SlotAssaultRifle).Need<Image>().color);
    }
}
