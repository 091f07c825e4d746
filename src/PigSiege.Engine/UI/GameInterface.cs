using PigSiege.Engine.Core;

namespace PigSiege.Engine.UI;

/// <summary>The immediate-interface pass, reached as members of the game.</summary>
public static class GameInterface
{
    extension(Game game)
    {
        /// <summary>The immediate-interface pass handed to every <see cref="IInterfaceListener"/>.</summary>
        public ImmediateGui Gui => game.Part(static g => new ImmediateGui(g));

        /// <summary>The immediate-interface pass, once per drawn frame, after the frame's work.</summary>
        public void RunInterface() =>
            game.CallEach<IInterfaceListener, ImmediateGui>(static (listener, gui) => listener.OnInterface(gui), game.Gui, "interface");
    }
}
