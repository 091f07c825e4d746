using PigSiege.Engine.Core;

namespace PigSiege.Engine.Services;

/// <summary>The build's settings, registered by the host, reached as a property of the game.</summary>
public static class GameSettings
{
    extension(Game game)
    {
        /// <summary>Settings of the build: the probe's address and time-out, the advertising identifiers.</summary>
        public BuildSettings Settings => game.NeedHostService<BuildSettings>();
    }
}
