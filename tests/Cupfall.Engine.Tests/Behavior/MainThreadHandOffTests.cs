/*
 * Checks the border between the loop's thread and other threads, using a TestWorld whose frames
 * advance only when the test calls Step, so the test's thread plays the loop's part. Actions cross
 * the border through Loop.Post, and task results through TaskOperation, which a Waiter routine
 * waits on. Posted work runs inside a later Step, so assertions about it must follow one. Scene
 * changes tried directly from another thread are refused with an exception and leave the scene as
 * it was.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

/// <summary>Work finished on other threads comes back to the loop's thread through Post and task operations.</summary>
public sealed class MainThreadHandOffTests
{
    [Fact]
    public void Posts_from_eight_threads_each_run_once_on_the_loop_thread_in_order_per_thread()
    {
        const int threads = 8;
        const int perThread = 10_000;
        using var world = new TestWorld();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<int>[threads];
        for (var t = 0; t < threads; t++)
        {
            seen[t] = [];
        }

        // A plain counter and plain lists are enough here because they are touched only inside
        // posted actions, which are expected to run on the one stepping thread.
        var offThread = 0;
        using var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Holds the workers until start is set, so that they post at the same time as each
            // other.
            start.Wait();
            for (var i = 0; i < perThread; i++)
            {
                // A for variable is shared by the closures made in its loop. Without this copy an
                // action that runs later would record whatever value i had reached by then.
                var n = i;
                world.Loop.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                    {
                        offThread++;
                    }

                    seen[t].Add(n);
                });
            }
        })).ToArray();

        foreach (var w in workers)
        {
            w.Start();
        }

        // Frames run while the workers post, so draining and posting overlap.
        start.Set();
        while (workers.Any(w => w.IsAlive))
        {
            world.Step();
        }

        // A worker can post its last actions after the final drain in the loop above and then
        // exit, so one more frame is needed to run what is left.
        world.Step();

        Assert.Equal(0, offThread);
        for (var t = 0; t < threads; t++)
        {
            // Comparing with the full run 0 to 9999 catches a lost, doubled or reordered action in
            // one check.
            Assert.Equal(Enumerable.Range(0, perThread), seen[t]);
        }
    }

    [Fact]
    public void Posted_work_runs_at_the_start_of_the_frame_and_work_it_posts_waits_a_frame()
    {
        using var world = new TestWorld(recordPhases: true);
        var r = world.Record("r");
        world.Step();
        // Drops the first frame's events, so the slices below start exactly at the next frame's
        // first event.
        world.Events.Clear();
        world.Loop.Post(() =>
        {
            r.Note("posted");
            world.Loop.Post(() => r.Note("posted again"));
        });

        world.Step();
        // The note comes before input polling. Take also empties the log, so the second slice
        // starts with the second frame, where the nested post has its turn.
        Assert.Equal(["r.posted", "input.Poll"], world.Events.Take()[..2]);
        world.Step();
        Assert.Equal(["r.posted again", "input.Poll"], world.Events.Take()[..2]);
    }

    [Fact]
    public void A_throwing_posted_action_is_logged_and_the_rest_run()
    {
        using var world = new TestWorld();
        var ran = 0;
        world.Loop.Post(() => throw new InvalidOperationException("posted failure"));
        world.Loop.Post(() => ran++);

        world.Step();

        Assert.Equal(1, ran);
        Assert.Contains(world.Errors, e => e.Contains("posted work") && e.Contains("posted failure"));
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Notes = [];

        public IEnumerator<Wait?> WaitFor(TaskOperation<int> op)
        {
            yield return Wait.For(op);
            Notes.Add($"resumed on {(Loop.IsOwnerThread ? "loop" : "worker")} thread");
            // Result is read only after success; a failed task reports through Error instead.
            Notes.Add(op.Succeeded ? $"result {op.Result}" : $"error {op.Error}");
        }
    }

    [Theory]
    [InlineData(false, "result 42")]
    [InlineData(true, "error download failed")]
    public void A_routine_waiting_on_a_task_resumes_on_the_loop_thread(bool fail, string expected)
    {
        using var world = new TestWorld();
        var waiter = world.Spawn("w").AddComponent<Waiter>();
        // Keeps the task unfinished until the test releases it, so the three frames below are sure
        // to see an operation that is still waiting.
        var release = new TaskCompletionSource();
        var task = Task.Run(async () =>
        {
            await release.Task;
            return fail ? throw new HttpRequestException("download failed") : 42;
        });
        var op = new TaskOperation<int>(task, world.Loop);
        waiter.StartRoutine(waiter.WaitFor(op));

        world.Step(3);
        Assert.Empty(waiter.Notes);
        Assert.False(op.IsDone);

        // The task's continuation posts from the worker a moment after the task counts as completed.
        release.SetResult();
        // The condition itself steps the world, so frames go on while the worker finishes. The
        // time limit turns a lost continuation into a failure instead of a hang.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            world.Step();
            return waiter.Notes.Count > 0;
        }, TimeSpan.FromSeconds(10)));

        Assert.Equal(["resumed on loop thread", expected], waiter.Notes);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Scene_work_off_the_loop_thread_throws_a_clear_error()
    {
        using var world = new TestWorld();
        var obj = world.Spawn("here");

        // Runs the action on a fresh thread and hands its exception back, or null if nothing was
        // thrown. Join makes sure caught is written before it is read.
        Exception? Off(Action action)
        {
            Exception? caught = null;
            var worker = new Thread(() => caught = Record.Exception(action));
            worker.Start();
            worker.Join();
            return caught;
        }

        var create = Off(() => _ = new GameObject(world.Loop, "there"));
        var add = Off(() => obj.AddComponent<Recorder>());
        var destroy = Off(() => GameObject.Destroy(obj));

        foreach (var e in new[] { create, add, destroy })
        {
            // IsType also fails on null, so a call that was wrongly let through is caught here.
            var error = Assert.IsType<InvalidOperationException>(e);
            Assert.Contains("game loop's thread", error.Message);
        }

        Assert.Empty(obj.Components);
        // Destruction takes effect at the end of a frame, so a frame must pass before IsAlive can
        // show that the refused Destroy left nothing behind. The single root shows the same for
        // "there".
        world.Step();
        Assert.True(obj.IsAlive);
        Assert.Single(world.Loop.Scenes.ActiveScene.RootObjects);
    }
}
