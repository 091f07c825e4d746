namespace PigSiege.Content;

/// <summary>Physics layers of the level's content and the masks built from them.</summary>
public static class ContentLayers
{
    public const int Ground = 8;
    public const int Obstacle = 9;
    public const int Player = 10;
    public const int Enemy = 11;
    /// <summary>The kill plane below the level (the pig is put back on the map when it touches it).</summary>
    public const int Respawn = Frame.Layers.Respawn;
    public const int Bullet = 13;
    public const int Effect = 14;
    public const int Pickup = 15;
    /// <summary>Placed walls and the preview; devils' bullets must meet it (16 is the devils' own, in <c>Level/Devils.cs</c>).</summary>
    public const int Wall = 17;

    public const int GroundMask = (1 << Ground) | (1 << Obstacle);
    /// <summary>What blocks the enemies' paths.</summary>
    public const int PathObstacleMask = (1 << Obstacle) | (1 << Wall);
}
