using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Weapons;

/// <summary>
/// Keyboard and gamepad for the slot row: keys 1 to 5 press the slots in row order, the shoulder
/// buttons step to the previous or next unlocked slot. Each goes through the slot's own equip action,
/// so a locked slot does nothing whichever way it is pressed. Like the slot buttons, which the pause
/// and end panels cover, nothing reacts while time stands still.
/// </summary>
public class SlotKeys : Component
{
    public Uzi?[] slots = [];

    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    protected override void OnFrame()
    {
        if (Time.Scale <= 0) return;
        var input = Input.Of(Game);
        var bindings = Controls.ControlSettings.Of(Game).Bindings;
        for (int i = 0; i < slots.Length && i < Digits.Length; i++)
            if (SlotDown(input, bindings, i)) slots[i]?.Equip();
        if (bindings.Down(input, Controls.PlayAction.NextGun)) Step(+1);
        if (bindings.Down(input, Controls.PlayAction.PreviousGun)) Step(-1);
    }

    /// <summary>The five bound slots by their bindings, any further ones by their number keys.</summary>
    private static bool SlotDown(Input input, Controls.Bindings bindings, int i) =>
        i < 5 ? bindings.Down(input, Controls.PlayAction.Gun1 + i) : input.GetKeyDown(Digits[i]);

    /// <summary>The key that presses slot <paramref name="i"/>.</summary>
    public static Key SlotKey(Game game, int i) =>
        i < 5 ? Controls.ControlSettings.Of(game).Bindings.KeyOf(Controls.PlayAction.Gun1 + i) : i < Digits.Length ? Digits[i] : Key.None;

    /// <summary>Equips the next unlocked slot after (or before) the current gun's, wrapping round the row.</summary>
    public void Step(int direction)
    {
        int n = slots.Length;
        direction = Math.Sign(direction);
        if (n == 0 || direction == 0) return;
        var current = FindWithTag(Tags.Gun);
        int at = -1;
        for (int i = 0; i < n; i++)
            if (slots[i] is { } s && s.Gun == current) at = i;
        // Holding no slot's gun, the search starts just outside the row on the side it moves from.
        int start = at >= 0 ? at : direction > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            int i = ((start + direction * k) % n + n) % n;
            if (slots[i] is { can: true } s) { s.Equip(); return; }
        }
    }
}
