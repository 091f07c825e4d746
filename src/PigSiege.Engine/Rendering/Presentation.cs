namespace PigSiege.Engine;

/// <summary>Short ways to the presentation services of a game; each is created on first use.</summary>
public static class Presentation
{
    public static Input Input(this Game game) => PigSiege.Engine.Input.Of(game);
    public static Screen Screen(this Game game) => PigSiege.Engine.Screen.Of(game);
    public static UiSystem Ui(this Game game) => UiSystem.Of(game);
    public static AudioSystem Audio(this Game game) => AudioSystem.Of(game);
    public static RenderWorld Rendering(this Game game) => RenderWorld.Of(game);
    public static AnimationSystem Animation(this Game game) => AnimationSystem.Of(game);
}
