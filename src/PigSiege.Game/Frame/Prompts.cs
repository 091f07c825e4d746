namespace PigSiege.Frame;

/// <summary>
/// The hints that name a key or button, in one place. Each takes the key names as arguments, so a
/// player's own bindings can be put in; the defaults are the keys the game ships with.
/// </summary>
public static class Prompts
{
    public const string PlaceKey = "B", CancelKey = "X";

    /// <summary>The line shown while a wall is being placed.</summary>
    public static string BuildHint(string placeKey = PlaceKey, string cancelKey = CancelKey) =>
        $"{placeKey} or click: place  {cancelKey} or right click: cancel  green: route the enemies will take";
}
