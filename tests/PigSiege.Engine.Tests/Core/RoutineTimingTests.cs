/*
 * Fixes the exact frame and step in which a routine begins, resumes, stops or fails. RoutineHost
 * can start a routine from a chosen callback, and its marks end in the frame and step counts, as
 * in begin@f2s2. Host makes frames as long as a step, so both counts rise together and the
 * expected marks can be worked out by hand. Tests that call StartRoutine between frames run one
 * frame first, which puts the first mark at f1s1.
 */
using System.Collections;

namespace PigSiege.Engine.Tests.Core;

/// <summary>Starts a routine from the callback named in <see cref="startIn"/>, once; marks carry the frame and step.</summary>
internal sealed class RoutineHost : Component
{
    public string startIn = "";
    public Func<RoutineHost, IEnumerator>? body;
    public List<string> marks = new();
    public Routine? routine;

    public void Mark(string what) => marks.Add($"{what}@f{Time.FrameCount}s{Time.StepCount}");

    private void StartOnce(string callback)
    {
        if (callback != startIn || routine is not null) return;
        Mark("start");
        // The body runs up to its first yield inside this call, before the field is set, so its
        // first mark directly follows the start mark.
        routine = StartRoutine(body!(this));
    }

    protected internal override void OnFrame() => StartOnce("frame");
    protected internal override void OnStep() => StartOnce("step");
    protected internal override void OnAfterFrame() => StartOnce("after");
}

public class RoutineTimingTests
{
    /// <summary>Frames are one step long, so frame N runs step N.</summary>
    private static HeadlessHost Host() => new() { FrameDelta = 0.02f };

    private static IEnumerator Yielding(RoutineHost h, object? wait)
    {
        h.Mark("begin");
        yield return wait;
        h.Mark("resumed");
    }

    /// <summary>
    /// Each row starts in frame 2 and expects frame 3. The step rows are the sharp case: the rest
    /// of frame 2 still lies ahead when the routine yields, yet it must not resume there.
    /// </summary>
    [Theory]
    [InlineData("frame", "null", "begin@f2s2", "resumed@f3s3")]
    [InlineData("after", "null", "begin@f2s2", "resumed@f3s3")]
    [InlineData("step", "null", "begin@f2s2", "resumed@f3s3")]
    [InlineData("step", "next-step", "begin@f2s2", "resumed@f3s3")]
    [InlineData("frame", "next-step", "begin@f2s2", "resumed@f3s3")]
    [InlineData("frame", "until", "begin@f2s2", "resumed@f3s3")]   // its condition holds at once
    [InlineData("step", "until", "begin@f2s2", "resumed@f3s3")]
    public void A_wait_resumes_at_the_next_frame_or_step_never_the_one_it_was_yielded_in(
        string startIn, string wait, string begin, string resumed)
    {
        using var host = Host();
        var h = host.Game.CreateObject("h").Add<RoutineHost>();
        host.Frame();
        // Set after frame 1, so the start falls in frame 2.
        h.startIn = startIn;
        h.body = x => Yielding(x, wait switch { "null" => null, "until" => Wait.Until(() => true), _ => Wait.NextStep });
        host.Frames(3);
        // Index 0 holds the start mark made by StartOnce.
        Assert.Equal(begin, h.marks[1]);
        Assert.Equal(resumed, h.marks[2]);
        Assert.Equal(3, h.marks.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_routine_on_an_object_that_is_not_live_does_not_run(bool inactiveObject, bool disabledComponent)
    {
        using var host = Host();
        var o = host.Game.CreateObject("h");
        var h = o.Add<RoutineHost>();
        host.Frame();
        if (inactiveObject) o.SetActive(false);
        if (disabledComponent) h.Enabled = false;
        // The row with both flags false is the third case, a destroyed object.
        bool destroyed = !inactiveObject && !disabledComponent;
        if (destroyed)
        {
            host.Game.Destroy(o);
            host.Frame();
        }
        // Even when nothing is started, the call returns a Routine that reads as done, and leaves
        // a log line instead of throwing.
        var r = h.StartRoutine(Yielding(h, null));
        host.Frames(3);
        Assert.True(r.IsDone);
        if (disabledComponent) Assert.Equal(["begin@f1s1", "resumed@f2s2"], h.marks); // a disabled component's routines still run
        else
        {
            Assert.Empty(h.marks);
            Assert.True(host.Game.Log.Contains("routine not started"));
        }
    }

    [Fact]
    public void Wait_until_resumes_in_the_first_frame_its_condition_holds_and_not_in_the_frame_it_was_yielded()
    {
        using var host = Host();
        var h = host.Game.CreateObject("h").Add<RoutineHost>();
        host.Frame();
        bool open = true, asked = false;
        IEnumerator Body()
        {
            h.Mark("begin");
            yield return Wait.Until(() => { asked = true; return open; });
            h.Mark("resumed");
        }
        h.StartRoutine(Body());
        // The condition is already true here, yet it has not been asked: the first check waits for
        // a later frame.
        Assert.False(asked);
        open = false;
        host.Frames(3);
        Assert.True(asked);
        Assert.Single(h.marks);
        open = true;
        host.Frame();
        // Frames 2 to 4 ask and get false; open turns true before frame 5, which resumes the
        // routine.
        Assert.Equal(["begin@f1s1", "resumed@f5s5"], h.marks);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_its_parent_goes_on()
    {
        using var host = Host();
        var h = host.Game.CreateObject("h").Add<RoutineHost>();
        host.Frame();
        IEnumerator Child()
        {
            h.Mark("child-begin");
            yield return null;
            h.Mark("child-end");
        }
        IEnumerator Parent()
        {
            h.Mark("parent-begin");
            // The child starts at once, in frame 1, and ends in frame 2. The parent goes on in
            // frame 3, not in the frame where the child ended, so nesting costs one extra frame.
            yield return Child();
            h.Mark("parent-end");
            yield return null;
            h.Mark("parent-last");
        }
        var parent = h.StartRoutine(Parent());
        host.Frames(4);
        Assert.Equal(["parent-begin@f1s1", "child-begin@f1s1", "child-end@f2s2", "parent-end@f3s3", "parent-last@f4s4"], h.marks);
        Assert.True(parent.IsDone);
        Assert.Equal(0, host.Game.Routines.Count);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stop-all")]
    [InlineData("disable-object")]
    public void A_stopped_routine_never_resumes_and_others_run_on(string how)
    {
        using var host = Host();
        var o = host.Game.CreateObject("h");
        var h = o.Add<RoutineHost>();
        var other = host.Game.CreateObject("other").Add<RoutineHost>();
        host.Frame();
        IEnumerator Ticking(RoutineHost x)
        {
            while (true)
            {
                x.Mark("tick");
                yield return null;
            }
        }
        var r = h.StartRoutine(Ticking(h));
        other.StartRoutine(Ticking(other));
        host.Frames(2);
        switch (how)
        {
            case "stop": h.StopRoutine(r); break;
            case "stop-all": h.StopAllRoutines(); break;
            default: o.SetActive(false); break;
        }
        // Taken after the stop, so any later mark on h fails the test.
        int before = h.marks.Count;
        host.Frames(3);
        // Activating the object again does not revive the routine that its deactivation ended.
        if (how == "disable-object") o.SetActive(true);
        host.Frames(2);
        Assert.Equal(before, h.marks.Count);
        Assert.True(r.IsDone);
        // One tick at the start, then one in each of 2 + 3 + 2 frames, makes 8.
        Assert.Equal(8, other.marks.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_that_throws_ends_with_one_log_line_and_the_game_goes_on(bool inCondition)
    {
        using var host = Host();
        var h = host.Game.CreateObject("h").Add<RoutineHost>();
        var other = host.Game.CreateObject("other").Add<RoutineHost>();
        host.Frame();
        IEnumerator Failing()
        {
            h.Mark("begin");
            if (inCondition) yield return Wait.Until(() => throw new MissingContentException("not found: Spawners"));
            else yield return null;
            // With a plain wait the throw comes from the resumed body; in the other case the
            // condition throws while being checked, and the body does not get this far.
            if (!inCondition) throw new MissingContentException("not found: Spawners");
            h.Mark("never");
        }
        IEnumerator Steady()
        {
            for (int i = 0; i < 5; i++)
            {
                other.Mark("tick");
                yield return null;
            }
        }
        var failing = h.StartRoutine(Failing());
        other.StartRoutine(Steady());
        host.Frame();
        Assert.True(failing.IsDone);
        host.Frames(5);
        Assert.Equal(["begin@f1s1"], h.marks);
        Assert.Equal(5, other.marks.Count);
        Assert.Equal(1, host.Game.ExceptionCount);
        string callback = inCondition ? "routine condition" : "routine";
        // Including the word "on" after the callback name keeps the plain routine case from
        // matching a routine condition line.
        Assert.Single(host.Game.Log.Entries, e => e.Message.Contains($"RoutineHost.{callback} on", StringComparison.Ordinal)
            && e.Message.Contains("not found: Spawners", StringComparison.Ordinal));
    }
}
