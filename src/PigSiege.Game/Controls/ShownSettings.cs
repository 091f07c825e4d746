using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Controls;

/// <summary>The settings that change only what is shown and felt, applied at once: UI scale, colour filter, the panels' back key.</summary>
public static class ShownSettings
{
    /// <summary>Applies the stored settings; as a scene loads, all of them become the live ones (a run then takes its own copy).</summary>
    public static void Apply(Game game, bool sceneStart = false)
    {
        var s = ControlSettings.Load(game);
        if (sceneStart) game.AddService(s.Clone());
        var ui = UiSystem.Of(game);
        ui.UserScale = s.UiScale / 100f;
        Glyphs.ApplyBack(game, s.Bindings);
        // The live settings follow the stored ones for what does not change play.
        var live = ControlSettings.Of(game);
        live.UiScale = s.UiScale;
        live.Filter = s.Filter;
        live.SoundCues = s.SoundCues;
        live.Rumble = s.Rumble;
        Palettes.ApplyHud(game, s.Filter);
    }
}
