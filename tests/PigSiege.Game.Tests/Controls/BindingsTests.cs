/*
 * Checks the key and gamepad bindings at three depths: the Bindings table alone, the CONTROLS page
 * that rebinds it by capturing a press, and runs played with changed bindings. BindingsTests needs
 * a game only for the damaged-entry test; the rest works on the table and its serialized text.
 * ControlsPageTests drives a headless game frame by frame and compares label text with the saved
 * bindings. ControlSettings.Load gives what is saved and ControlSettings.Of what the run plays
 * with, so a test that plays with other bindings must call Store before GameContent.Start.
 */
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Controls;
using PigSiege.Frame;
using PigSiege.Tests.Fixtures;
using static PigSiege.Tests.Fixtures.Presses;

namespace PigSiege.Tests.Controls;

/// <summary>The binding table: bind, swap on a conflict, refuse Esc, reset, and a damaged saved entry.</summary>
public class BindingsTests
{
    public enum Step { BindFree, BindTaken, BindEsc, PadTaken, PadAcrossContexts, Reset }

    /// <summary>
    /// Each step starts from a fresh default table, and the round trip at the end runs after all of
    /// them, so a case checks only its own change.
    /// </summary>
    [Theory]
    [InlineData(Step.BindFree)]
    [InlineData(Step.BindTaken)]
    [InlineData(Step.BindEsc)]
    [InlineData(Step.PadTaken)]
    [InlineData(Step.PadAcrossContexts)]
    [InlineData(Step.Reset)]
    public void Binding_table(Step step)
    {
        var b = new Bindings();
        switch (step)
        {
            case Step.BindFree:
                Assert.True(b.BindKey(PlayAction.Fire, Key.F));
                Assert.Equal(Key.F, b.KeyOf(PlayAction.Fire));
                break;
            case Step.BindTaken:
                // B builds; bound to fire, building takes fire's old key (none) rather than both holding B.
                Assert.True(b.BindKey(PlayAction.MoveUp, Key.B));
                // The two actions change keys: MoveUp held W and Build held B, so Build is left
                // with W and neither ends up without a key.
                Assert.Equal(Key.B, b.KeyOf(PlayAction.MoveUp));
                Assert.Equal(Key.W, b.KeyOf(PlayAction.Build));
                break;
            case Step.BindEsc:
                // Esc is refused with false instead of being swapped in, and Fire keeps its
                // default of no key.
                Assert.False(b.BindKey(PlayAction.Fire, Key.Escape));
                Assert.Equal(Key.None, b.KeyOf(PlayAction.Fire));
                break;
            case Step.PadTaken:
                // Fire holds the right trigger by default and Build holds North, so the swap hands
                // North to Fire.
                b.BindPad(PlayAction.Build, GamepadButton.RightTriggerButton);
                Assert.Equal(GamepadButton.RightTriggerButton, b.PadOf(PlayAction.Build));
                Assert.Equal(GamepadButton.North, b.PadOf(PlayAction.Fire));
                break;
            case Step.PadAcrossContexts:
                // The menus' back and building's cancel share the east button: they never listen at once.
                Assert.Equal(b.PadOf(PlayAction.Cancel), b.PadOf(PlayAction.MenuBack));
                b.BindPad(PlayAction.MenuBack, GamepadButton.West);
                Assert.Equal(GamepadButton.East, b.PadOf(PlayAction.Cancel));
                break;
            case Step.Reset:
                // One key and one button are changed, so Reset has to restore both halves of the
                // table.
                b.BindKey(PlayAction.Gun1, Key.Z);
                b.BindPad(PlayAction.Pause, GamepadButton.Select);
                b.Reset();
                Assert.True(b.IsDefault());
                break;
        }
        // Whatever happened, no two actions of one context share a key or a button.
        var again = Bindings.Parse(b.Serialize(), out var problem);
        // Parse returns null when a key is held twice, so a successful round trip also shows that
        // the step left no such duplicate. The problem text becomes the failure message.
        Assert.True(again is not null, problem);
        // Actions are reached by number, which relies on PlayAction running from 0 to Count - 1
        // without gaps.
        for (int i = 0; i < Bindings.Count; i++)
        {
            Assert.Equal(b.KeyOf((PlayAction)i), again!.KeyOf((PlayAction)i));
            Assert.Equal(b.PadOf((PlayAction)i), again.PadOf((PlayAction)i));
        }
    }

    /// <summary>
    /// The entries are broken in different ways: cut-off JSON, an array in place of an object,
    /// version 2, a table that names a single action, null tables, and text that is no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"v\":2,\"keys\":{},\"pad\":{}}")]
    [InlineData("{\"v\":1,\"keys\":{\"MoveUp\":\"W\"},\"pad\":{}}")]
    [InlineData("{\"v\":1,\"keys\":null,\"pad\":null}")]
    [InlineData("DAMAGED-ENTRY")]
    public void A_damaged_saved_entry_gives_the_defaults_and_one_log_line(string saved)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 1 });
        var g = host.Game;
        g.Prefs.SetString(ControlSettings.BindingsKey, saved);
        var s = ControlSettings.Load(g);
        // The second load meets the same damaged text, so Assert.Single below also proves that the
        // message is not repeated.
        ControlSettings.Load(g);
        Assert.True(s.Bindings.IsDefault());
        Assert.Single(g.Log.Entries, e => e.Message.Contains("saved bindings are damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// With "W" the text is unchanged and must parse. "1" is worth a case because .NET enum parsing
    /// accepts a numeric string, and Escape because BindKey refuses it too. A refused entry comes
    /// back as null, so the last check falls back to a new table, where MoveUp is W.
    /// </summary>
    [Theory]
    [InlineData("W", "W")]
    [InlineData("1", "W")]
    [InlineData("Escape", "W")]
    public void A_saved_key_that_is_a_number_or_esc_counts_as_damage(string upKey, string expected)
    {
        var good = new Bindings().Serialize();
        // Replace changes nothing if the serialized names or spacing ever differ from this
        // pattern; the two damaged cases would then parse and fail the test.
        var text = good.Replace("\"MoveUp\":\"W\"", $"\"MoveUp\":\"{upKey}\"", StringComparison.Ordinal);
        var parsed = Bindings.Parse(text, out _);
        Assert.Equal(upKey == "W", parsed is not null);
        Assert.Equal(expected, (parsed ?? new Bindings()).KeyOf(PlayAction.MoveUp).ToString());
    }

    [Fact]
    public void A_duplicated_key_in_the_saved_entry_counts_as_damage()
    {
        // MoveUp already holds W, so giving it to MoveDown as well makes the duplicate. Parsing
        // does not swap as BindKey does; it rejects the whole entry.
        var text = new Bindings().Serialize().Replace("\"MoveDown\":\"S\"", "\"MoveDown\":\"W\"", StringComparison.Ordinal);
        Assert.Null(Bindings.Parse(text, out var problem));
        Assert.Contains("twice", problem);
    }
}

/// <summary>The CONTROLS page in the real menu: capture, swap, Esc cancelling, reset, and a run playing with the new key.</summary>
public class ControlsPageTests
{
    /// <summary>
    /// Goes from the menu through the settings to the page as a player would, with a frame after
    /// each click so that it takes effect before the next lookup.
    /// </summary>
    private static SceneObject OpenPage(MenuRun run)
    {
        run.PastTheHold();
        run.Button(MenuButtons.SettingsName).Click();
        run.Host.Frame();
        run.Button(ControlsPage.ButtonName).Click();
        run.Host.Frame();
        var page = run.Game.Need(ControlsPage.ObjectName);
        Assert.True(page.ActiveSelf);
        return page;
    }

    /// <summary>
    /// Cells are found under "Card" by "Key" or "Pad" followed by the action's name, such as
    /// KeyFire or PadBuild.
    /// </summary>
    private static Button Cell(SceneObject page, string name) => page.FindChild("Card")!.FindChild(name)!.Need<Button>();
    private static string CellText(SceneObject page, string name) => page.FindChild("Card")!.FindChild(name)!.FindChild("Text")!.Need<Label>().text;

    [Fact]
    public void A_pressed_cell_binds_the_next_key_swaps_a_taken_one_and_esc_cancels()
    {
        using var run = new MenuRun();
        var page = OpenPage(run);
        Assert.Equal("- (MOUSE)", CellText(page, "KeyFire"));

        Cell(page, "KeyFire").Click();
        run.Host.Frame();
        Assert.Equal("PRESS A KEY", CellText(page, "KeyFire"));
        // Menu navigation is suspended while a cell waits, so the captured press does not also act
        // on the menu. It has to come back once the capture ends, which is checked after the tap.
        Assert.True(UiNavigation.Of(run.Game).Suspended);
        // B is building's: fire takes it and building takes fire's old key, none.
        Tap(run.Host, Key.B);
        Assert.Equal("B", CellText(page, "KeyFire"));
        Assert.Equal("-", CellText(page, "KeyBuild"));
        Assert.False(UiNavigation.Of(run.Game).Suspended);
        // Load reads the saved entry, so this proves that the capture stored the swap and did not
        // just redraw the cells.
        var stored = ControlSettings.Load(run.Game).Bindings;
        Assert.Equal(Key.B, stored.KeyOf(PlayAction.Fire));
        Assert.Equal(Key.None, stored.KeyOf(PlayAction.Build));

        // Esc cancels a capture and changes nothing; the page stays open.
        Cell(page, "KeyMoveUp").Click();
        run.Host.Frame();
        Tap(run.Host, Key.Escape);
        Assert.Equal("W", CellText(page, "KeyMoveUp"));
        Assert.True(page.ActiveSelf);
        Assert.Equal(Key.W, ControlSettings.Load(run.Game).Bindings.KeyOf(PlayAction.MoveUp));

        // A gamepad cell takes the next button.
        Cell(page, "PadBuild").Click();
        run.Host.Frame();
        Tap(run.Host, GamepadButton.West);
        Assert.Equal("WEST", CellText(page, "PadBuild"));

        run.Button(ControlsPage.ResetName).Click();
        run.Host.Frame();
        Assert.True(ControlSettings.Load(run.Game).Bindings.IsDefault());
        Assert.Equal("B", CellText(page, "KeyBuild"));
        Assert.Equal("- (MOUSE)", CellText(page, "KeyFire"));
    }

    [Fact]
    public void In_the_pause_panel_a_capture_binds_and_its_esc_neither_resumes_nor_closes_the_page()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        GameContent.Start(g, 1);
        host.Seconds(1);
        Tap(host, Key.Escape);
        var keys = g.Need("Pause").Need<PauseKeys>();
        Assert.True(keys.IsPaused);
        g.Need("PauseSettings").Need<Button>().Click();
        host.Frame();
        g.Need(ControlsPage.ButtonName).Need<Button>().Click();
        host.Frame();
        var page = g.Need(ControlsPage.ObjectName);
        // P pauses: bound to building it only binds, the game stays paused.
        Cell(page, "KeyBuild").Click();
        host.Frame();
        // Build takes P and Pause gets Build's old B. Were the press also handled as the pause
        // key, IsPaused would turn false.
        Tap(host, Key.P);
        Assert.True(keys.IsPaused);
        Assert.Equal("P", CellText(page, "KeyBuild"));
        Assert.Equal("B", CellText(page, "KeyPause"));
        Cell(page, "KeyFire").Click();
        host.Frame();
        // Outside a capture this Esc would go on with the game; here it may only end the waiting
        // cell.
        Tap(host, Key.Escape);
        Assert.True(keys.IsPaused);
        Assert.True(page.ActiveSelf);
        Assert.Contains("NEXT RUN", page.FindChild("Card")!.FindChild(ControlsPage.StatusName)!.Need<Label>().text);
        // The run keeps the bindings it started with.
        Assert.Equal(Key.B, ControlSettings.Of(g).Bindings.KeyOf(PlayAction.Build));
        Assert.Equal(Key.P, ControlSettings.Load(g).Bindings.KeyOf(PlayAction.Build));
    }

    [Fact]
    public void Fire_bound_to_a_key_fires_in_the_next_run_while_the_key_is_held()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        var s = ControlSettings.Load(g);
        s.Bindings.BindKey(PlayAction.Fire, Key.F);
        s.Store(g);
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<global::PigSiege.Enemies.SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        var pistol = g.NeedWithTag(Tags.Gun).Need<global::PigSiege.Weapons.GunProperties>();
        int before = pistol.ammo;
        host.Seconds(1);
        // A second without input must cost no ammo, or the shots counted below might not come from
        // F.
        Assert.Equal(before, pistol.ammo);
        Input.Of(g).SetPointerPosition(new System.Numerics.Vector2(900, 200));
        Input.Of(g).SetKey(Key.F, true);
        host.Seconds(1.5f);
        Input.Of(g).SetKey(Key.F, false);
        // Two shots prove repeated fire while the key is held; a single one could come from the
        // press alone.
        Assert.True(before - pistol.ammo >= 2, $"{before - pistol.ammo} shots");
        int after = pistol.ammo;
        host.Seconds(1);
        Assert.Equal(after, pistol.ammo);
    }

    [Fact]
    public void The_build_hint_names_the_bound_keys_and_the_pads_buttons_after_gamepad_use()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        var s = ControlSettings.Load(g);
        s.Bindings.BindKey(PlayAction.Build, Key.N);
        s.Bindings.BindKey(PlayAction.Cancel, Key.C);
        s.Store(g);
        GameContent.Start(g, 1);
        host.Frame();
        g.Need(Names.Spawners).Need<global::PigSiege.Enemies.SpawnEnemy>().Enabled = false;
        host.Seconds(1);
        var pointer = g.NeedWithTag(Tags.Character).Need<global::PigSiege.Building.BuildPointer>();
        // B is Build's default key, so after the rebind to N it must no longer bring up the hint.
        Tap(host, Key.B);
        Assert.False(pointer.hint!.ActiveSelf);
        Tap(host, Key.N);
        host.Frame();
        Assert.True(pointer.hint.ActiveSelf);
        var hint = pointer.hintText!;
        Assert.Equal(Prompts.BuildHint("N", "C"), hint.text);
        // Any gamepad use switches the prompts, and D-pad down is the press used here. Only the
        // keys were rebound, so the pad names are the defaults, North and East.
        Tap(host, GamepadButton.DpadDown);
        host.Frame();
        Assert.Equal(Prompts.BuildHint("NORTH", "EAST"), hint.text);
    }

    [Fact]
    public void The_pause_prompt_names_the_bound_key_or_the_pads_button_after_gamepad_use()
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 3 });
        var g = host.Game;
        var s = ControlSettings.Load(g);
        s.Bindings.BindKey(PlayAction.Pause, Key.O);
        s.Bindings.BindPad(PlayAction.Pause, GamepadButton.Select);
        s.Store(g);
        GameContent.Start(g, 1);
        host.Seconds(1);
        Tap(host, Key.O);
        host.Frame();
        var keys = g.Need("PausePanel").FindChild("Keys")!.Need<Label>();
        Assert.True(g.Need("Pause").Need<PauseKeys>().IsPaused);
        // Esc is named beside the bound key because it goes on with the game whichever key Pause
        // holds.
        Assert.Equal("Esc or O to go on", keys.text);
        Tap(host, GamepadButton.DpadDown);
        host.Frame();
        Assert.Equal("SELECT to go on", keys.text);
    }
}
