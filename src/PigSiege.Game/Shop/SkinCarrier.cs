using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Shop;

/// <summary>
/// On the object that holds the pig's skin (the menu's "maincharacter", the level's "PlayerScaleHelp"):
/// when the level is about to load, the skin the shop put there is taken out and kept across the load,
/// with its <see cref="RotateCharacter"/> on, so it hangs itself on the new level's pig. The scene's
/// own model (no "Clone" in its name) stays behind.
/// </summary>
public class SkinCarrier : Component
{
    [NotCopied] private Action<int>? _onLeaving;

    protected override void OnCreated()
    {
        _onLeaving = Leaving;
        Game.Scenes.Leaving += _onLeaving;
    }

    protected override void OnDestroyed()
    {
        if (_onLeaving is not null) Game.Scenes.Leaving -= _onLeaving;
    }

    private void Leaving(int nextIndex)
    {
        if (Object.IsDestroyed || !Object.ActiveInHierarchy) return;
        if (nextIndex != Game.Scenes.IndexOf(SceneNames.LevelPath) || Object.ChildCount == 0) return;
        var skin = Object.Child(0);
        if (!skin.ActiveSelf || !skin.Name.Contains(Names.Clone, StringComparison.Ordinal)) return;
        var turn = skin.Get<RotateCharacter>();
        if (turn is null) return;
        skin.Transform.SetParent(null);
        Game.Scenes.KeepAcrossLoads(skin);
        turn.Enabled = true;
        if (skin.Get<dontdestroyintestscene>() is { } park) park.Enabled = false;
        // The parked copy of the run being left is the same skin; the new run parks its own.
        ParkedCopies.RemoveAll(Game);
    }
}
