using System.Globalization;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Progression;

/// <summary>On the end panel: the wave reached and the time survived, written when the panel appears.</summary>
public class RunProgressText : Component
{
    public Label? text;
    public RunProgress? progress;

    protected override void OnEnabled()
    {
        var p = this.Required(progress, nameof(progress));
        this.Required(text, nameof(text)).text = string.Create(CultureInfo.InvariantCulture,
            $"WAVE {p.Wave}   SURVIVED {RunProgress.Clock(p.SurvivedSeconds)}");
    }
}
