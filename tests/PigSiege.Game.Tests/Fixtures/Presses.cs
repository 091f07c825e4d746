namespace PigSiege.Tests.Fixtures;

/// <summary>A scripted press: down for one frame, up for the next, as a quick tap of a player's.</summary>
public static class Presses
{
    /// <summary>All of <paramref name="keys"/> down together for a frame, then up for a frame.</summary>
    public static void Tap(HeadlessHost host, params Key[] keys)
    {
        var input = Input.Of(host.Game);
        foreach (var k in keys) input.SetKey(k, true);
        host.Frame();
        foreach (var k in keys) input.SetKey(k, false);
        host.Frame();
    }

    /// <summary>A connected gamepad's <paramref name="button"/> down for a frame, then up for a frame.</summary>
    public static void Tap(HeadlessHost host, GamepadButton button)
    {
        var input = Input.Of(host.Game);
        input.SetGamepadConnected(true);
        input.SetGamepadButton(button, true);
        host.Frame();
        input.SetGamepadButton(button, false);
        host.Frame();
    }
}
