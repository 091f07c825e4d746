using PigSiege.Engine;

namespace PigSiege.Enemies;

/// <summary>On each devil: its flag tells that the devil died and threw its box.</summary>
public class Money : Component
{
    public SceneObject? moneybox;
    public bool deadanddrop;

    protected override void OnStarted()
    {
        if (!deadanddrop) return;
        Game.Log.Info("moneybox!");
        deadanddrop = false;
    }
}
