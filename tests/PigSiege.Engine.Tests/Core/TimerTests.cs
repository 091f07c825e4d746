using System.Collections;

namespace PigSiege.Engine.Tests.Core;

/// <summary>Starts, from the callback in <see cref="startIn"/>, a routine waiting <see cref="seconds"/> and a kept timer of the same length, side by side.</summary>
internal sealed class TwoDelays : Component
{
    public string startIn = "frame";
    public float seconds;
    public int startAtFrame = 2;
    public List<string> marks = new();
    [NotCopied] private Action? _timerDone;
    [NotCopied] private Action<int>? _timerWith;

    private void Start(string callback)
    {
        if (callback != startIn || Time.FrameCount != startAtFrame) return;
        StartRoutine(Waiting());
        After(seconds, _timerDone ??= () => marks.Add($"timer@f{Time.FrameCount}"));
        After(seconds, _timerWith ??= v => marks.Add($"timer {v}@f{Time.FrameCount}"), 7);
    }

    private IEnumerator Waiting()
    {
        yield return Wait.Seconds(seconds);
        marks.Add($"routine@f{Time.FrameCount}");
    }

    protected internal override void OnFrame() => Start("frame");
    protected internal override void OnStep() => Start("step");
}

public class TimerTests
{
    [Theory]
    [InlineData("frame", 0f)]
    [InlineData("frame", 0.05f)]
    [InlineData("frame", 0.1f)]
    [InlineData("step", 0.1f)]
    [InlineData("step", 0.37f)]
    public void A_timer_ends_in_the_frame_a_routine_waiting_as_long_resumes_and_after_it(string startIn, float seconds)
    {
        using var host = new HeadlessHost { FrameDelta = 1f / 60f };
        var d = host.Game.CreateObject("d").Add<TwoDelays>(x => { x.startIn = startIn; x.seconds = seconds; });
        host.Frames(40);
        Assert.Equal(3, d.marks.Count);
        string frame = d.marks[0][d.marks[0].IndexOf('@')..];
        Assert.Equal([$"routine{frame}", $"timer{frame}", $"timer 7{frame}"], d.marks);
        // A wait of no length ends in the routines of the frame it started in; any longer one later.
        if (seconds > 0) Assert.NotEqual("@f2", frame);
        else if (startIn == "frame") Assert.Equal("@f2", frame);
    }

    [Fact]
    public void A_timer_of_an_object_switched_off_or_destroyed_never_ends_and_its_kept_self_serves_the_next()
    {
        using var host = new HeadlessHost { FrameDelta = 1f / 60f };
        var game = host.Game;
        var off = game.CreateObject("off").Add<TwoDelays>(x => x.seconds = 0.1f);
        var gone = game.CreateObject("gone").Add<TwoDelays>(x => x.seconds = 0.1f);
        host.Frames(3);
        off.Object.SetActive(false);
        game.Destroy(gone.Object);
        host.Frames(20);
        off.Object.SetActive(true);
        host.Frames(20);
        Assert.Empty(off.marks);
        Assert.Empty(gone.marks);
        // Timers kept from those lives start again for a new component and end on time.
        var next = game.CreateObject("next").Add<TwoDelays>(x => { x.seconds = 0.1f; x.startAtFrame = (int)game.Time.FrameCount + 1; });
        host.Frames(20);
        Assert.Equal(3, next.marks.Count);
        Assert.Equal(0, game.Routines.Count);
    }
}
