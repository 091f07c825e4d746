using System.Globalization;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Progression;

/// <summary>On the end panel: shows the run's score when the panel appears.</summary>
public class FinalScore : Component
{
    public Label? text;
    public string prefix = "SCORE ";

    protected override void OnEnabled()
    {
        var score = Need(Names.DropRateScores).Need<Scores>().score;
        this.Required(text, nameof(text)).text = prefix + score.ToString(CultureInfo.InvariantCulture);
    }
}
