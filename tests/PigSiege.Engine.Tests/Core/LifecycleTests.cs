/*
 * Checks when the engine calls a component's lifecycle callbacks, by driving a headless game frame
 * by frame and comparing what was recorded. Components write labelled entries such as "a:created"
 * into a list handed to them by the test, or count their calls; the test then runs frames and
 * inspects the order or the totals. The setup delegate given to Add is what connects a component
 * to that list, so it has to take effect before the creation callback. Later tests turn to failing
 * callbacks and to how many physics steps a frame may run.
 */
namespace PigSiege.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class SelfRemover : Component
    {
        public List<string> journal = new();
        protected internal override void OnCreated()
        {
            journal.Add("created");
            // Asks for removal from inside the creation callback, so the engine has to cope with a
            // component that goes away before its start is due.
            Game.Destroy(this);
        }
        protected internal override void OnStarted() => journal.Add("started");
        protected internal override void OnDestroyed() => journal.Add("destroyed");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_that_removes_itself_as_it_is_made_never_starts(bool inSceneBuild)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // The setup replaces the component's own list with the shared one. Were it to run after
        // OnCreated, "created" would land in the discarded list and the assertion would fail.
        void Make() => host.Game.CreateObject("o").Add<SelfRemover>(r => r.journal = journal);
        // Both routes must give the same journal: creation inside a scene build, where starting
        // waits for the whole scene, and creation directly on the running game.
        if (inSceneBuild) host.Game.Build(Make); else Make();
        host.Frames(3);
        Assert.Equal(["created", "destroyed"], journal);
    }

    [Fact]
    public void Scene_components_are_all_created_before_any_starts_and_started_before_the_first_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Game.Build(() =>
        {
            host.Game.CreateObject("a").Add<Recorder>(r => { r.journal = journal; r.label = "a"; });
            host.Game.CreateObject("b").Add<Recorder>(r => { r.journal = journal; r.label = "b"; });
        });
        host.Frame();
        // Enabling follows creation component by component; it does not wait until the whole scene
        // has been created.
        Assert.Equal(["a:created", "a:enabled", "b:created", "b:enabled"], journal.Take(4));
        int lastCreated = journal.FindLastIndex(e => e.EndsWith(":created"));
        int firstStarted = journal.FindIndex(e => e.EndsWith(":started"));
        int firstFrame = journal.FindIndex(e => e.EndsWith(":frame"));
        // A missing entry fails here too: FindIndex gives -1, which cannot be greater than the
        // index before it.
        Assert.True(lastCreated < firstStarted && firstStarted < firstFrame);
    }

    [Fact]
    public void After_frame_callbacks_run_after_every_frame_callback()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Game.Build(() =>
        {
            for (int i = 0; i < 3; i++)
                host.Game.CreateObject("o" + i).Add<Recorder>(r => { r.journal = journal; r.label = "o" + i; });
        });
        host.Frame();
        // Drops the first frame, so the count below covers exactly one: three frame entries and
        // three after entries.
        journal.Clear();
        host.Frame();
        var frames = journal.Where(e => e.EndsWith(":frame") || e.EndsWith(":after")).ToList();
        Assert.Equal(6, frames.Count);
        Assert.All(frames.Take(3), e => Assert.EndsWith(":frame", e));
        Assert.All(frames.Skip(3), e => Assert.EndsWith(":after", e));
    }

    [Fact]
    public void Disabled_component_gets_no_calls_and_starts_when_first_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Disabled during setup, so the component is created but its enabled callback is held back
        // until line-up with the first real enabling.
        var r = host.Game.CreateObject("a").Add<Recorder>(x => { x.journal = journal; x.label = "a"; x.Enabled = false; });
        host.Frames(3);
        Assert.Equal(["a:created"], journal);
        r.Enabled = true;
        host.Frame();
        // Step entries are left out because a frame of 1/60 s is shorter than a step of 0.02 s, so
        // whether a step falls in this frame depends on the time built up before it.
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:frame", "a:after"], journal.Where(e => !e.EndsWith(":step")));
    }

    [Fact]
    public void Inactive_objects_get_no_calls_and_are_created_when_first_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Game.CreateObject("parent");
        // The parent is switched off before the child exists, so the child is never active in the
        // hierarchy and even its creation callback has to wait.
        parent.SetActive(false);
        var child = host.Game.CreateObject("child", parent);
        child.Add<Recorder>(x => { x.journal = journal; x.label = "c"; });
        host.Frames(2);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        host.Frame();
        Assert.Contains("c:created", journal);
        Assert.Contains("c:frame", journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_once_and_the_next_callback_and_frame_still_run()
    {
        using var host = new HeadlessHost();
        var thrower = host.Game.CreateObject("bad").Add<Thrower>();
        var counter = host.Game.CreateObject("good").Add<Counter>();
        host.Frames(5);
        Assert.Equal(5, thrower.frames);
        Assert.Equal(5, counter.frames);
        var errors = host.Game.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Five failures give one log line, while ExceptionCount below still counts all five. The
        // line names component and callback, then the object in quotes.
        var line = Assert.Single(errors);
        Assert.Contains("Thrower.frame", line.Message);
        Assert.Contains("\"bad\"", line.Message);
        Assert.Contains("not found: DropRate/Scores", line.Message);
        Assert.Equal(5, host.Game.ExceptionCount);
    }

    [Fact]
    public void Physics_steps_run_at_the_step_length_and_the_time_scale_freezes_them()
    {
        using var host = new HeadlessHost();
        var counter = host.Game.CreateObject("c").Add<Counter>();
        host.Seconds(1f);
        // One second at 0.02 s a step is 50 steps; one either way allows for rounding in the
        // accumulated time.
        Assert.InRange(counter.steps, 49, 51);
        host.Game.Time.Scale = 0;
        int before = counter.steps;
        host.Seconds(1f);
        Assert.Equal(before, counter.steps);
        // Frames go on at scale zero: two seconds at 60 a second make about 120, so only the steps
        // are frozen.
        Assert.True(counter.frames > 100);
    }

    [Fact]
    public void A_slow_frame_runs_a_bounded_number_of_steps()
    {
        using var host = new HeadlessHost { FrameDelta = 5f };
        var counter = host.Game.CreateObject("c").Add<Counter>();
        host.Frame();
        host.Frame();
        // Unbounded, two frames of 5 s would need 500 steps of 0.02 s. The limit holds per frame,
        // hence twice the maximum, and the lower bound shows that steps do run.
        Assert.InRange(counter.steps, 1, 2 * host.Game.MaxStepsPerFrame);
    }
}
