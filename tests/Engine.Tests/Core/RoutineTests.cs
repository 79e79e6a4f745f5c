/*
 * Checks when a routine started on a component advances, waits, nests and stops. A host object is
 * made in a freshly reset world, and Steps writes the frame number into the log on both sides of
 * its wait. The tests then compare that log with the frames they ran through Step. Starting a
 * routine runs it up to its first yield at once, so the numbers logged depend on how many frames
 * came before the start.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

[Collection("World")]
public sealed class RoutineTests : WorldTest
{
    private sealed class Host : Component { }

    /// <summary>
    /// Has no field initializer because C# runs those before the base constructor, whose reset
    /// would then come after the host was made.
    /// </summary>
    private readonly Host host;
    private readonly List<string> log = new();

    // Made after the base constructor has reset the world.
    public RoutineTests() => host = new GameObject("host").AddComponent<Host>();

    private IEnumerator Steps(object? wait, string name)
    {
        log.Add($"{name}:start@{Time.FrameCount}");
        yield return wait;
        log.Add($"{name}:end@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_wait_resumes_next_frame()
    {
        Step();
        host.StartRoutine(Steps(null, "r"));
        Assert.Equal(new[] { "r:start@1" }, log);
        Step();
        Assert.Equal(new[] { "r:start@1", "r:end@2" }, log);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_and_real_time_waits_do_not()
    {
        // Both waits last half a second, which is 30 frames of 1/60 s. The 40 frames at scale zero
        // are enough for the real-time wait only. The checks at 29 and 31 scaled frames leave one
        // frame of room for rounding on either side of 30.
        host.StartRoutine(Steps(new WaitForSeconds(0.5f), "game"));
        host.StartRoutine(Steps(new WaitForSecondsRealtime(0.5f), "real"));
        Time.TimeScale = 0;
        Step(40);
        Assert.Contains(log, l => l.StartsWith("real:end"));
        Assert.DoesNotContain(log, l => l.StartsWith("game:end"));
        Time.TimeScale = 1;
        Step(29);
        Assert.DoesNotContain(log, l => l.StartsWith("game:end"));
        Step(2);
        Assert.Contains(log, l => l.StartsWith("game:end"));
    }

    [Fact]
    public void Condition_waits_and_nested_routines_resume_their_parent_when_done()
    {
        bool flag = false;
        IEnumerator Parent()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
            // The parent goes on in the frame its child ends: the child ends in frame 5, and
            // "after child" and the start of the inline routine follow in that same frame.
            yield return host.StartRoutine(Steps(null, "child"));
            log.Add("after child");
            yield return Steps(null, "inline");
            log.Add("done");
        }
        host.StartRoutine(Parent());
        Step(3);
        Assert.Empty(log);
        flag = true;
        Step();
        Step();
        Step();
        Assert.Equal(new[] { "until", "child:start@4", "child:end@5", "after child", "inline:start@5", "inline:end@6", "done" }, log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frame_updates()
    {
        // The recorder writes into the test's own list, so its notices and the routine's line
        // share one order.
        host.GameObject.AddComponent<Recorder>().Log = log;
        IEnumerator R()
        {
            yield return new WaitForEndOfFrame();
            log.Add("end of frame");
        }
        host.StartRoutine(R());
        Step();
        Assert.Equal(new[] { "late", "end of frame" }, log.Where(l => l != "update"));
    }

    private sealed class Recorder : Component
    {
        public List<string> Log = new();
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late");
    }

    public static TheoryData<string> Stoppers => new() { "disable", "deactivate", "destroy", "handle", "all" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_with_its_host(string how)
    {
        // The first step has already run at frame 0 when the host is stopped, so that line alone
        // may stand in the log after three more frames.
        var r = host.StartRoutine(Steps(null, "r"));
        switch (how)
        {
            case "disable": host.Enabled = false; break;
            case "deactivate": host.GameObject.SetActive(false); break;
            case "destroy": GameObject.DestroyImmediate(host.GameObject); break;
            case "handle": host.StopRoutine(r); break;
            case "all": host.StopAllRoutines(); break;
        }
        Step(3);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "r:start@0" }, log);
    }
}
