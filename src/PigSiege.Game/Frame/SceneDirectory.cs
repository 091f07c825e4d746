/*
 * Supplies the fixed strings and layer numbers with which components find objects, test contact
 * tags and load scenes. Nothing here runs: the values are compile-time constants, copied into the
 * code that uses them, so an assembly built against them must be rebuilt when one changes. A
 * spelling that differs from the content still compiles and shows only when a lookup or comparison
 * misses. Case and spaces count, because C# compares strings exactly: "gun" and "Gun" are two
 * tags.
 */
namespace PigSiege.Frame;

/// <summary>
/// Every tag, object name, path, scene name, layer and animation parameter that the game's code looks
/// up. It is the contract between the code and the scene content: content builds objects with these
/// names, code finds them by these names, and the scene check test holds the two together.
/// </summary>
public static class Tags
{
    /// <summary>
    /// RunReport and the enemy code take the object found by this tag and ask it for
    /// JoystickPlayerExample, so the tag belongs on the object that holds that component.
    /// </summary>
    public const string Character = "Character";
    public const string Enemy = "Enemy";
    /// <summary>
    /// Kept apart from Enemy because devilbullet is destroyed on touching Enemy but flies on
    /// through Devil; RunReport adds the counts of both tags for its peak.
    /// </summary>
    public const string Devil = "Devil";
    public const string Enemy2 = "Enemy2";
    public const string DevilAttack = "DevilAttack";
    public const string Bullet = "bullet";
    public const string Gun = "gun";
    public const string ShootPos = "ShootPos";
    public const string ShootPos2 = "ShootPos2";
    public const string PlayerLoc = "PlayerLoc";
    public const string Playerskin = "Playerskin";
    public const string Blood = "blood";
    public const string Potion = "potion";
    public const string Spike = "spike";
    public const string MainMenu = "MainMenu";
    public const string Slots = "slots";
    public const string Wall = "Wall";
    public const string Ground = "Ground";
    public const string Obstacles = "Obstacles";
    /// <summary>
    /// A real value to compare with, not an absence: devilbullet is destroyed on contact with an
    /// object tagged this way.
    /// </summary>
    public const string Untagged = "Untagged";
    public const string Particle = "Particle";
    public const string Coin = "coin";
    public const string Item = "Item";
    public const string MainCamera = "MainCamera";
}

public static class Names
{
    public const string DropRate = "DropRate";
    /// <summary>
    /// A path rather than a bare name, with the slash between parent and child, so renaming either
    /// object breaks it.
    /// </summary>
    public const string DropRateScores = "DropRate/Scores";
    public const string Scores = "Scores";
    /// <summary>
    /// RunReport tolerates a miss here: without this object it counts no waves and reports no
    /// error.
    /// </summary>
    public const string Spawners = "Spawners";
    public const string NextWaveTxt = "NextWaveTxt";
    public const string HealthBarChar = "HealthBarChar";
    public const string PlayerScaleHelp = "PlayerScaleHelp";
    public const string CharacterVariant = "Character Variant";
    public const string Pig = "Pig";
    public const string Pickup = "Pickup";
    public const string Moneybox = "moneybox";
    public const string PotionClone = "potion(Clone)";
    public const string SlotShotgun = "slot1 (2Shotgun)";
    public const string SlotUzi = "slot1 (1uzi)";
    public const string SlotSmg = "slot1 (3smg)";
    public const string SlotAssaultRifle = "slot1 (4assault rifle)";
    public const string SlotWalls = "slot1 (5walls)";
    public const string Background1 = "Background1";
    public const string Background2 = "Background2";
    public const string Handle1 = "Handle1";
    public const string Handle2 = "Handle2";
    public const string ImageWall = "ImageWall";
    public const string PlaceWall = "placewall";
    public const string Light = "light";
    public const string NoAmmo = "noammo";
    public const string TurretGun = "SA_Wep_StrikerShotgun";
    public const string ZombieGrowl = "zombiegrowl";
    public const string DevilDeath = "devildeath";
    public const string PlayerDummy = "Player dummy";
    public const string CanvasMission = "CanvasMission";
    public const string ScoreImage = "ScoreImage";
    public const string Background = "Background";
    public const string MainCharacter = "maincharacter";
    public const string Location = "location";
    public const string CharacterLoc = "CharacterLoc";
    public const string GunLoc = "GunLoc";

    // Template names; their instances carry "(Clone)".
    public const string FatZombie = "fatzombie";
    /// <summary>
    /// Contains FatZombie as a substring, which is how RunReport's Contains test counts a spawned
    /// copy as a fat zombie.
    /// </summary>
    public const string FatZombieClone = "fatzombie(Clone)";
    public const string MoneyboxClone = "moneybox(Clone)";
    public const string Bullet1Clone = "bullet 1(Clone)";
    public const string WallClone = "Wall(Clone)";
    public const string Clone = "Clone";
    public const string Image = "Image";
}

/// <summary>
/// Path constants go to Scenes.Load, while dontdestroyonload compares the active scene's name with
/// the short Level, so "Scenes/test" and "test" must change together.
/// </summary>
public static class SceneNames
{
    public const string MenuPath = "Scenes/Game Menu";
    public const string LevelPath = "Scenes/test";
    public const string Menu = "Game Menu";
    public const string Level = "test";
    public const string Play = "Play";
    /// <summary>A scene of the test controllers, opened only from the command line.</summary>
    public const string SandboxPath = "Scenes/sandbox";
}

/// <summary>
/// Layers are matched by number, so the content must use the same indices.
/// </summary>
public static class Layers
{
    /// <summary>Touching an object on this layer puts the pig back at its fallback position.</summary>
    public const int Respawn = 12;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
}

public static class AnimParams
{
    public const string CanRun = "CanRun";
    public const string Attack = "Attack";
    public const string Die = "Die";
    public const string Shake = "shake";
}
