#pragma warning disable CS8981 // the game's content names these components in lower case
using System.Globalization;
using PigSiege.Engine;

namespace PigSiege.Services;

/// <summary>Holds a set of menu buttons for the first 6 s of the scene, the time the first ad has to load.</summary>
public class buttonmanager : Component
{
    public const float Hold = 6f;

    public Button?[] btns = [];

    [NotCopied] private double _until = double.NaN;

    /// <summary>Game seconds until the buttons answer; 0 once they do.</summary>
    public float Remaining => double.IsNaN(_until) ? Hold : (float)Math.Max(0, _until - Time.Now);

    protected override void OnStarted()
    {
        foreach (var b in btns) if (b is not null) b.interactable = false;
        _until = Time.Now + Hold;
        StartRoutine(waitforadload());
    }

    public System.Collections.IEnumerator waitforadload()
    {
        yield return Wait.Seconds(Hold);
        foreach (var b in btns) if (b is not null) b.interactable = true;
    }
}
