using System.Collections;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>The current map's level number, on "Spawners"; it also places the pig for that map.</summary>
public class Difficulty : Component
{
    public int level;
    public int joystickcolorlevel;

    protected override void OnStarted() => StartRoutine(PlacePig());

    private IEnumerator PlacePig()
    {
        yield return Wait.Seconds(StartPositions.Delay);
        if (StartPositions.ByDifficultyLevel(level) is { } at)
            NeedWithTag(Tags.Character).Transform.LocalPosition = at;
    }
}
