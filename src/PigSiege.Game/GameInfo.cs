namespace PigSiege;

/// <summary>Identity of the game build.</summary>
public static class GameInfo
{
    public const string Title = "PigSiege";
}
