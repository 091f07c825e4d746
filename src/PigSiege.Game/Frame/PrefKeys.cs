namespace PigSiege.Frame;

/// <summary>
/// Every key the game reads or writes in the preference stores. Components name their entries through
/// these, so two components that share an entry cannot drift apart.
/// </summary>
public static class PrefKeys
{
    /// <summary>Integer: the coin balance, read by the pig's controller when it starts.</summary>
    public const string Money = "money";
    /// <summary>Integer: the gun-rotation option (1 turns the whole pig, 0 only the gun).</summary>
    public const string RotationMode = "number";
    /// <summary>Integer, written through the checked store every physics step: the run score.</summary>
    public const string Score = "score";
    /// <summary>Integer: 1 once the player went back to the menu, so a map carried from an earlier run removes itself.</summary>
    public const string DestroyMap = "Destroymap";
    /// <summary>Text, a graphics setting of the desktop window: "auto" (multisample on a GPU only), "on" or "off".</summary>
    public const string Antialiasing = "Antialiasing";
    /// <summary>Text: the GL renderer the desktop window saw at its last start.</summary>
    public const string GlRenderer = "GlRenderer";
    /// <summary>Integer: 1 when the player turned screen shake off; absent or 0 shakes.</summary>
    public const string ScreenShakeOff = "screenshakeoff";
    /// <summary>Integer: 0 until the menu's music slider first starts, -1 after.</summary>
    public const string FirstPlay = "FirstPlay";
    /// <summary>Float 0..1: the music volume (absent reads 0).</summary>
    public const string BackgroundPref = "BackgroundPref";
    /// <summary>Float 0..1: the volume of every sound that is not music; absent plays at 1.</summary>
    public const string EffectsPref = "EffectsPref";
    /// <summary>Integer: 1 when the window fills the screen.</summary>
    public const string Fullscreen = "Fullscreen";
    /// <summary>Integer: 1 shows the on-screen sticks always; absent or 0 shows them once the screen is touched.</summary>
    public const string TouchSticks = "TouchSticks";
    /// <summary>Integer: 1 once the mission map's targets were both met in some run; the menu's map 2 button shows a star.</summary>
    public const string MissionComplete = "MissionComplete";
    /// <summary>Text: "easy", "normal" or "hard", chosen in the menu; absent or unknown plays "normal". Read once as a level run starts.</summary>
    public const string Difficulty = "difficulty";

    /// <summary>Integers through the checked store: each skin's price, written by the shop whenever an entry starts.</summary>
    public const string SkaterPigPrice = "skaterpigprice", FireFighterPigPrice = "firefighterpigprice", MilkyPigPrice = "milkypigprice",
        WaterPigPrice = "waterpigprice", FlashPigPrice = "flashpigprice";
    /// <summary>Integers through the checked store: 1 once the skin is owned, absent otherwise.</summary>
    public const string SkaterPig = "skaterpig", FireFighterPig = "firefighterpig", MilkyPig = "milkypig", WaterPig = "waterpig", FlashPig = "flashpig";
    /// <summary>Integer, plain store: a shop tester button's flag, the button's number followed by this.</summary>
    public const string TesterBoughtSuffix = "bought";
    /// <summary>Text: the item inventory's JSON document.</summary>
    public const string Items = "Items";
    /// <summary>Integer: the item inventory's own coin balance.</summary>
    public const string Coins = "Coins";
}
