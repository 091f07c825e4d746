using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>
/// The player's screen-shake setting, kept as a preference of its own: while it is off, the camera's
/// shake motions stay still whatever sets the "shake" trigger. The trigger is still consumed, so
/// turning shake back on does not replay a shot fired meanwhile.
/// </summary>
public class ScreenShake : Component
{
    public const string OffKey = Frame.PrefKeys.ScreenShakeOff;

    [NotCopied] private readonly List<ShakeOnTrigger> _motions = new();

    public static bool IsOff(Game game) => game.Prefs.GetInt(OffKey) == 1;

    public static void SetOff(Game game, bool off)
    {
        game.Prefs.SetInt(OffKey, off ? 1 : 0);
        game.Prefs.Save();
    }

    protected override void OnFrame()
    {
        bool off = IsOff(Game);
        _motions.Clear();
        Object.GetAll(_motions);
        foreach (var m in _motions)
        {
            if (off) Need<Animator>().ResetTrigger(m.parameter);
            m.Enabled = !off;
        }
    }
}
