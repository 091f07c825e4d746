using System.Numerics;
using PigSiege.Content;
using PigSiege.Desktop.Backends;

namespace PigSiege.Tests.Desktop;

/// <summary>Presses and releases that arrive between two polls of the window, as the desktop backend hands them on.</summary>
public class ClickLatchTests
{
    /// <summary>
    /// Each poll is "CHANGES|HELD": the changes recorded since the previous poll (D down, U up) and the
    /// level polled now (1 held, 0 not); <paramref name="seen"/> is what the game is given at each poll.
    /// </summary>
    [Theory]
    [InlineData("DU|0 |0 |0", "100")]                       // a tap inside one gap
    [InlineData("DUDU|0 |0 |0 |0 |0", "10100")]             // two taps inside one gap count twice
    [InlineData("D|1 |1 U|0 |0", "1100")]                   // a slow click, as its levels show
    [InlineData("|1 |1 |0", "110")]                         // nothing recorded: the polled level
    [InlineData("D|1 UD|1 |1 U|0", "1010")]                 // let go and pressed again within one gap
    [InlineData("DD|1 U|0 UU|0", "100")]                    // repeats of a state are no changes
    [InlineData("DUDUDUDUDUDU|0 |0 |0 |0 |0 |0 |0 |0 |0 |0", "1010101000")] // a flood keeps the newest whole clicks
    public void Every_change_reaches_the_game_once_one_per_poll(string polls, string seen)
    {
        var latch = new ButtonLatch();
        var got = new System.Text.StringBuilder();
        foreach (var poll in polls.Split(' '))
        {
            var (changes, held) = (poll.Split('|')[0], poll.Split('|')[1] == "1");
            foreach (char c in changes) latch.Record(c == 'D', Vector2.Zero);
            got.Append(latch.Next(held, out _) ? '1' : '0');
        }
        Assert.Equal(seen, got.ToString());
        Assert.Equal(0, latch.Waiting);
    }

    [Fact]
    public void A_change_comes_with_where_the_pointer_was()
    {
        var latch = new ButtonLatch();
        latch.Record(true, new Vector2(10, 20));
        latch.Record(false, new Vector2(30, 40));
        Assert.True(latch.Next(false, out var down));
        Assert.Equal(new Vector2(10, 20), down);
        Assert.False(latch.Next(false, out var up));
        Assert.Equal(new Vector2(30, 40), up);
        Assert.False(latch.Next(false, out var none));
        Assert.Null(none);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Quick_clicks_between_two_polls_each_press_a_button_of_the_level_once(int clicks)
    {
        using var host = new HeadlessHost(new GameOptions { Seed = 2 });
        GameContent.Start(host.Game, 1);
        host.Seconds(1);
        var button = host.Game.Need("GunRotationButton").Need<Button>();
        int pressed = 0;
        button.onClick.AddListener(() => pressed++);
        var centre = button.Object.Need<UiRect>().ScreenRect.Center;
        var input = Input.Of(host.Game);
        var latches = new[] { new ButtonLatch(), new ButtonLatch(), new ButtonLatch() };
        var away = new Vector2(640, 360);

        // Every click goes down and up before the next poll: the polled levels never show it.
        for (int i = 0; i < clicks; i++)
        {
            latches[0].Record(true, centre);
            latches[0].Record(false, centre);
        }
        for (int frame = 0; frame < 2 * clicks + 3; frame++)
        {
            RaylibInput.FeedButtons(input, latches, [false, false, false], away);
            host.Frame();
        }
        Assert.Equal(clicks, pressed);
    }

    // The first words of a GLFW window record as raylib left it on Linux, read from a live window.
    private static readonly (int Word, long Value)[] LiveWindow =
    [
        (1, 0x100000000), (3, 1), (6, 0x19000000001), (7, 0x80000012c), (8, 0x800000008), (9, 0xffffffff),
        (12, 0x564d41dc9540), (13, -1), (14, -1), (15, -1), (17, 0x3400100000001), (66, 0x3600100030001),
        (67, 0x500000004), (70, 0x3100100032001), (71, 0x35001), (72, 0x7f30c011d6e0), (73, 0x7f30c011bce0),
        (74, 0x7f30c011d6c0),
        // the GL context's functions, also in raylib's code, but not the callback row
        (75, 0x7f30b83af930), (76, 0x7f30b83af360), (77, 0x7f30b83af890), (78, 0x7f30b83af3e0), (79, 0x7f30b83af850), (80, 0x7f30b83af380),
        (88, 0x564d41e76c70), (89, 0x200008),
        // the callback row
        (90, 0x7f30b82b84b0), (91, 0x7f30b82d2e00), (94, 0x7f30b82b87e0), (95, 0x7f30b82b87a0), (96, 0x7f30b82b87c0),
        (99, 0x7f30b82da420), (100, 0x7f30b82d3b20), (101, 0x7f30b82b8520), (102, 0x7f30b82b8500), (103, 0x7f30b82b8990),
        (104, 0x7f30b82b84d0), (106, 0x7f30b82b88a0),
        // the X11 window's own record follows
        (107, 0x200006), (108, 0x200007), (109, 0x50d), (110, 0x564d41e76050), (113, 0x12c00000190),
    ];

    private static bool IsRaylibCode(nint w) => Math.Abs((long)w - 0x7f30b82db4b0) < 32L << 20;

    private static nint[] Record(Action<nint[]>? change = null)
    {
        var words = new nint[GlfwButtonHook.SearchWords];
        foreach (var (i, v) in LiveWindow) words[i] = (nint)v;
        change?.Invoke(words);
        return words;
    }

    [Fact]
    public void The_callback_row_is_found_in_a_live_window_record()
    {
        Assert.Equal(90, GlfwButtonHook.FindCallbackRow(Record(), IsRaylibCode));
        Assert.Equal(99, 90 + GlfwButtonHook.MouseButtonSlot);
    }

    public static TheoryData<string, Action<nint[]>> Unlike => new()
    {
        { "an empty slot is filled", w => w[92] = w[90] },
        { "a filled slot is empty", w => w[99] = 0 },
        { "a slot points outside raylib", w => w[100] = w[88] },
        { "the row is there twice", w => Array.Copy(w, 90, w, 130, GlfwButtonHook.RaylibCallbacks.Length) },
    };

    [Theory]
    [MemberData(nameof(Unlike))]
    public void A_record_laid_out_otherwise_is_left_alone(string what, Action<nint[]> change)
    {
        Assert.True(GlfwButtonHook.FindCallbackRow(Record(change), IsRaylibCode) < 0, what);
    }
}
