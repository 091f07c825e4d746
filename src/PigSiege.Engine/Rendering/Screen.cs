using PigSiege.Engine.Core;

namespace PigSiege.Engine.Rendering;

/// <summary>The size of the window (or the imagined one in headless runs) in pixels; the backend keeps it current.</summary>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static Screen Of(Game game) => game.NeedSystem<Screen>();

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>Whether the game wants the whole screen; the window backend follows it.</summary>
    public bool Fullscreen { get; set; }

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Changes the size; sizes below one pixel are taken as one.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
