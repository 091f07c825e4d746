using PigSiege.Engine.Audio;
using PigSiege.Engine.Core;
using PigSiege.Engine.Input;
using PigSiege.Engine.Rendering;
using PigSiege.Engine.UI;

namespace PigSiege.Engine.Hosting;

using Input = PigSiege.Engine.Input.Input;

/// <summary>Short ways to the presentation services of a game; each is created on first use.</summary>
public static class Presentation
{
    public static Input Input(this Game game) => PigSiege.Engine.Input.Input.Of(game);
    public static Screen Screen(this Game game) => PigSiege.Engine.Rendering.Screen.Of(game);
    public static UiSystem Ui(this Game game) => UiSystem.Of(game);
    public static AudioSystem Audio(this Game game) => AudioSystem.Of(game);
    public static RenderWorld Rendering(this Game game) => RenderWorld.Of(game);
}
