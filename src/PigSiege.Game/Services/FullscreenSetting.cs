using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Services;

/// <summary>
/// Full screen as a preference ("Fullscreen", 1 = on): applied when the scene is made, switched by its
/// toggle, by F11 and by Alt+Enter. The window backend does the switching.
/// </summary>
public class FullscreenSetting : Component
{
    public const string FullscreenPref = PrefKeys.Fullscreen;

    public Toggle? toggle;

    protected override void OnCreated() => Screen.Of(Game).Fullscreen = Game.Prefs.GetInt(FullscreenPref) == 1;

    protected override void OnStarted() => toggle?.SetIsOnWithoutNotify(Screen.Of(Game).Fullscreen);

    protected override void OnFrame()
    {
        var input = Input.Of(Game);
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) Set(!Screen.Of(Game).Fullscreen);
    }

    public void Set(bool on)
    {
        Screen.Of(Game).Fullscreen = on;
        Game.Prefs.SetInt(FullscreenPref, on ? 1 : 0);
        toggle?.SetIsOnWithoutNotify(on);
    }
}
