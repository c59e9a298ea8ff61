/*
 * Checks when routines resume, what they can wait for and what ends them. Make supplies an engine
 * with a started host, and Script builds a routine that notes each wait it gets past. StartRoutine
 * runs a routine up to its first wait, and Tick carries it on from there. The host can journal its
 * own updates in the same list, which shows where in the frame a routine resumed. The last test
 * covers the queue that brings work from other threads to the thread that ticks.
 */
using System.Collections;
using Skarnvale.Runtime.Frame;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Routines;

namespace Skarnvale.Runtime.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = new();
        protected internal override void OnUpdate() => Journal.Add("update");
    }

    /// <summary>
    /// Spends the first frame on the start hook and clears the update it logged, so journals begin
    /// empty.
    /// </summary>
    private static (Engine engine, Host host) Make()
    {
        var engine = new Engine();
        var host = SceneObject.Create(engine, "host").AddComponent<Host>();
        engine.Tick(0f);
        host.Journal.Clear();
        return (engine, host);
    }

    /// <summary>
    /// An iterator body does not run when called, so "begin" marks the first step taken by the
    /// engine, and after0 means that the first wait is over.
    /// </summary>
    private static IEnumerator Script(List<string> journal, params object?[] waits)
    {
        journal.Add("begin");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            journal.Add($"after{i}");
        }
    }

    [Fact]
    public void FirstStepRunsInsideStartAndOneFrameWaitResumesNextFrameAfterUpdates()
    {
        var (engine, host) = Make();
        host.StartRoutine(Script(host.Journal, Wait.Frame));
        Assert.Equal(new[] { "begin" }, host.Journal);
        engine.Tick(0.016f);
        // The entry after "update" shows that routines waiting a frame resume once the update
        // hooks are done.
        Assert.Equal(new[] { "begin", "update", "after0" }, host.Journal);
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterDrawingAndTwiceTakesTwoFrames()
    {
        var (engine, host) = Make();
        // The second wait is asked for at the end of a frame, and must last until the end of the
        // next one instead of being met in the same pass.
        host.StartRoutine(Script(host.Journal, Wait.EndOfFrame, Wait.EndOfFrame));
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin", "update", "after0" }, host.Journal);
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin", "update", "after0", "update", "after1" }, host.Journal);
    }

    [Fact]
    public void ScaledSecondsWaitForGameTimeWhileRealSecondsIgnoreTheTimeScale()
    {
        var (engine, host) = Make();
        var scaled = new List<string>();
        var real = new List<string>();
        host.StartRoutine(Script(scaled, Wait.Seconds(0.5f)));
        host.StartRoutine(Script(real, Wait.RealSeconds(0.5f)));
        engine.Clock.TimeScale = 0f;
        // 40 frames are 0.67 s of real time, enough for the real wait, while the scaled one has
        // not moved.
        for (int i = 0; i < 40; i++) engine.Tick(1f / 60f);
        Assert.Equal(new[] { "begin" }, scaled);
        Assert.Equal(new[] { "begin", "after0" }, real);
        engine.Clock.TimeScale = 1f;
        for (int i = 0; i < 29; i++) engine.Tick(1f / 60f);
        Assert.Equal(new[] { "begin" }, scaled);
        // 29 frames gave 0.483 s. The thirtieth reaches 0.5 s only up to rounding, so one more is
        // allowed before the check.
        engine.Tick(1f / 60f);
        engine.Tick(1f / 60f);
        Assert.Equal(new[] { "begin", "after0" }, scaled);
    }

    /// <summary>
    /// Lets the test choose the moment at which the operation completes.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void OperationRoutineAndConditionWaits()
    {
        var (engine, host) = Make();
        var op = new ManualOperation();
        var journal = new List<string>();
        bool flag = false;
        // The inner routine finishes four frames from now.
        var inner = host.StartRoutine(Script(new List<string>(), Wait.Frame, Wait.Frame, Wait.Frame, Wait.Frame));
        // The waits are met one after another: the operation in the second tick, the inner routine
        // in the fourth, the flag in the fifth.
        host.StartRoutine(Script(journal, op, inner, Wait.Until(() => flag)));
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin" }, journal);
        op.Finish();
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin", "after0" }, journal);
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin", "after0" }, journal);
        // The inner routine's fourth wait ends here, and the routine waiting for it resumes in the
        // same frame.
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin", "after0", "after1" }, journal);
        flag = true;
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin", "after0", "after1", "after2" }, journal);
    }

    [Fact]
    public void NestedEnumeratorRunsInline()
    {
        var (engine, host) = Make();
        var journal = new List<string>();
        IEnumerator Outer()
        {
            journal.Add("outer");
            yield return Script(journal, Wait.Frame);
            journal.Add("outer-done");
        }
        host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer", "begin" }, journal);
        engine.Tick(0.016f);
        // The nested script and its caller both finish in one tick, so returning from a nested
        // enumerator costs no extra frame.
        Assert.Equal(new[] { "outer", "begin", "after0", "outer-done" }, journal);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void RoutineEndsWithItsOwner(string how)
    {
        var (engine, host) = Make();
        var journal = new List<string>();
        var r = host.StartRoutine(Script(journal, Wait.Frame, Wait.Frame));
        switch (how)
        {
            case "destroy": host.SceneObject.Destroy(); break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "stop": host.StopRoutine(r); break;
        }
        engine.Tick(0.016f);
        // Switching the owner back on must not revive the routine, which ended when the owner was
        // switched off.
        if (how == "deactivate") host.SceneObject.SetActive(true);
        engine.Tick(0.016f);
        Assert.Equal(new[] { "begin" }, journal);
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutineAndIsLoggedWithTheOwner()
    {
        var (engine, host) = Make();
        IEnumerator Faulty()
        {
            // Waiting a frame first makes the exception come out of Tick and not out of
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var journal = new List<string>();
        using var errors = new LoggedLines();
        // Started before the healthy routine, so the failure comes ahead of the steps that must
        // still run.
        host.StartRoutine(Faulty());
        host.StartRoutine(Script(journal, Wait.Frame, Wait.Frame));
        engine.Tick(0.016f);
        engine.Tick(0.016f);
        Assert.Contains(errors.Lines(), e => e.Contains("'host'") && e.Contains("bad step"));
        Assert.Equal(new[] { "begin", "after0", "after1" }, journal);
    }

    [Fact]
    public async Task MainThreadQueueRunsPostsFromWorkerThreadsOnTheMainThreadInOrder()
    {
        var engine = new Engine();
        var seen = new List<int>();
        var threads = new List<int>();
        var worker = Task.Run(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A for loop has one variable shared by its closures; without this copy the posts
                // would record whatever i held when they ran.
                int n = i;
                engine.MainThread.Post(() => { seen.Add(n); threads.Add(Environment.CurrentManagedThreadId); });
            }
        });
        // Every post is queued before the tick, and the lists are written only while Tick runs
        // them, so they need no lock.
        await worker;
        engine.Tick(0.016f);
        Assert.Equal(Enumerable.Range(0, 100), seen);
        // The test may resume on a different thread after the await, but nothing is awaited
        // between Tick and this line, so both run on the same one.
        Assert.All(threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }
}
