#pragma warning disable IDE1006 // the game's content names this private field
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Progression;

/// <summary>Reads the saved run score when it starts; nothing uses it yet.</summary>
public class UnlockMap : Component
{
    private int myscore;
    public Label? text;

    internal int MyScore => myscore;

    protected override void OnStarted() => myscore = Game.Prefs.GetInt(PrefKeys.Score);
}
