using PigSiege.Engine.Core;

namespace PigSiege.Engine.Preferences;

/// <summary>The preference services a host registers, reached as properties of the game.</summary>
public static class GamePreferences
{
    extension(Game game)
    {
        /// <summary>The plain preference store; it reaches disk on Save, on autosave and when the game is disposed.</summary>
        public PreferenceStore Prefs => game.NeedHostService<PreferenceStore>();

        /// <summary>The tamper-evident layer on <c>Prefs</c>: integer writes also store a keyed digest.</summary>
        public CheckedPreferences CheckedPrefs => game.NeedHostService<CheckedPreferences>();

        /// <summary>The data folder, locked for this game's life; null for a game without one. <see cref="SaveFolder.Problem"/> says why a run does not save.</summary>
        public SaveFolder? SaveFolder => game.Service<SaveFolder>();
    }
}
