using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Weapons;

namespace PigSiege.Tests.Fixtures;

/// <summary>
/// For a level built in code (the game's level makes its own): the weapon slots and the drop table a
/// level needs once kills drop things and the ladder unlocks slots: the four named slots, locked, each
/// with its button image, lock image, points label and selection sound, and an empty drop table on "DropRate".
/// </summary>
internal static class ArsenalKit
{
    public static readonly (string Slot, string Gun)[] NamedSlots =
    [
        (Names.SlotShotgun, "doublebarrel"), (Names.SlotUzi, "uzigun"), (Names.SlotSmg, "smg"), (Names.SlotAssaultRifle, "assaultrifle"),
    ];

    /// <summary>
    /// Adds the named slots for the guns found in <paramref name="guns"/> (by gun name), locked, and the
    /// gun mount "PlayerLoc" below <paramref name="mountParent"/>, set off and turned so a move to it shows.
    /// </summary>
    public static Dictionary<string, Uzi> AddSlots(PigSiege.Engine.Core.Game game, IReadOnlyDictionary<string, SceneObject> guns, SceneObject? mountParent)
    {
        var mount = game.CreateObject("PlayerLoc", mountParent);
        mount.Tag = Tags.PlayerLoc;
        mount.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        mount.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 30, 0);
        var slots = new Dictionary<string, Uzi>();
        var row = game.CreateObject("slot row");
        var images = new List<Image?>();
        foreach (var (slot, gun) in NamedSlots)
        {
            var o = game.CreateObject(slot, row);
            images.Add(o.Add<Image>());
            var lockImage = game.CreateObject("lock", o);
            lockImage.Add<Image>();
            var label = game.CreateObject("pts", o).Add<Label>(l => l.text = "25 pts");
            var sound = o.Add<SoundSource>(s => s.clip = TestLevel.Clip(slot + " select"));
            guns.TryGetValue(gun, out var gunObject);
            slots[slot] = o.Add<Uzi>(u =>
            {
                u.GunImage = lockImage;
                u.Gun = gunObject;
                u.ptsneededtxt = label;
                u.audiosource = sound;
            });
        }
        foreach (var s in slots.Values) s.Buttons = [.. images];
        return slots;
    }

    /// <summary>An empty drop table on <paramref name="dropRate"/>: kills draw, nothing drops.</summary>
    public static DropRate AddDropTable(SceneObject dropRate) => dropRate.Add<DropRate>();
}

/// <summary>
/// The game's level for the gun and pickup tests, with the spawner off: nothing but the test's shots,
/// touches and switches changes ammunition, slots or guns.
/// </summary>
internal static class ArsenalLevel
{
    public static TestLevel Quiet(int seed = 1)
    {
        var level = TestLevel.OfGame(seed);
        level.Spawner.Enabled = false;
        return level;
    }
}
