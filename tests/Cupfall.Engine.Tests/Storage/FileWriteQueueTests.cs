/*
 * Runs FileWriteQueue with write callbacks that log their steps, so the order of the work can be
 * compared with a list. Held signals _started and then blocks on _release, which keeps the queue
 * in a known state while a test adds more; Written writes without waiting. The tests wait for the
 * queue to go idle before they read the log, the files or the results.
 */
using System.Collections.Concurrent;
using System.Text;
using Cupfall.Engine.Storage;

namespace Cupfall.Engine.Tests.Storage;

/// <summary>The writer off the frame's thread: order, one write for a file handed over again while it waits,
/// failures and hook faults handed back to the owner.</summary>
public sealed class FileWriteQueueTests : IDisposable
{
    /// <summary>
    /// An upper bound for a stuck queue: the test then fails instead of hanging. Waits that succeed
    /// return as soon as they are signalled.
    /// </summary>
    private static readonly TimeSpan HangStop = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();
    private readonly ManualResetEventSlim _started = new();
    private readonly ManualResetEventSlim _release = new();
    private readonly ConcurrentQueue<string> _seen = new();

    public void Dispose()
    {
        // Comes first, so a write still parked in Held after a failed assertion is let go before
        // the events and the folder are disposed.
        _release.Set();
        _started.Dispose();
        _release.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Files_are_replaced_in_order_and_a_file_handed_over_again_while_it_waits_is_written_once_with_the_newest()
    {
        var queue = new FileWriteQueue { Replaced = w => _seen.Enqueue("replaced " + Name(w)) };
        queue.Enqueue(Held("a", "1"));
        // Makes sure "a" is already being written. If it were still waiting, the later a=5 would
        // replace a=1 instead of queueing behind the others.
        Assert.True(_started.Wait(HangStop));

        queue.Enqueue(Written("b", "2"));
        queue.Enqueue(Written("c", "3"));
        // Takes over the waiting place of b=2, so b=4 is still written before c=3.
        queue.Enqueue(Written("b", "4"));
        // "a" is being written: its next version waits behind the others.
        queue.Enqueue(Written("a", "5"));
        Assert.True(queue.IsBusy);
        _release.Set();

        Assert.True(queue.WaitUntilIdle(HangStop));
        Assert.False(queue.IsBusy);
        Assert.Equal(
            ["write a=1", "replaced a=1", "write b=4", "replaced b=4", "write c=3", "replaced c=3", "write a=5", "replaced a=5"],
            _seen);
        // Five files were handed over but four results come back: the replaced b=2 leaves none of
        // its own.
        Assert.Equal(["a=1", "b=4", "c=3", "a=5"], queue.TakeResults().Select(r => Name(r.Write) + (r.Error ?? "")));
        Assert.Equal("5", File.ReadAllText(_folder.File("a")));
        Assert.Equal("4", File.ReadAllText(_folder.File("b")));
        Assert.Empty(queue.TakeResults());
    }

    [Fact]
    public void A_failed_write_is_handed_back_with_its_reason_and_the_files_after_it_are_still_written()
    {
        var queue = new FileWriteQueue { Replaced = w => _seen.Enqueue("replaced " + Name(w)) };
        // A folder where the file belongs: no write can replace it.
        Directory.CreateDirectory(_folder.File("blocked"));

        queue.Enqueue(Written("blocked", "1"));
        queue.Enqueue(Written("fine", "2"));
        // Throws before it logs or writes anything, so _seen has no entry for it and its error
        // carries the exception's type name.
        queue.Enqueue(new FileWrite(_folder.File("broken"), [], _ => throw new InvalidOperationException("a fault in the writer")));

        Assert.True(queue.WaitUntilIdle(HangStop));
        var results = queue.TakeResults();
        Assert.Equal(3, results.Length);
        Assert.StartsWith($"could not write {_folder.File("blocked")}: ", results[0].Error, StringComparison.Ordinal);
        Assert.Null(results[1].Error);
        Assert.Equal("InvalidOperationException: a fault in the writer", results[2].Error);
        // The hook runs after a successful replacement, so "blocked" shows a write but no
        // "replaced".
        Assert.Equal(["write blocked=1", "write fine=2", "replaced fine=2"], _seen);
        Assert.Equal("2", File.ReadAllText(_folder.File("fine")));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_fault_of_the_hook_is_thrown_on_the_owners_thread()
    {
        var queue = new FileWriteQueue { Replaced = _ => throw new InvalidOperationException("the hook broke") };
        queue.Enqueue(Written("a", "1"));

        Assert.True(queue.WaitUntilIdle(HangStop));
        // The first call throws the hook's fault but does not lose the result. The second call
        // returns it, without an error because the file itself was written.
        Assert.Equal("the hook broke", Assert.Throws<InvalidOperationException>(() => queue.TakeResults()).Message);
        Assert.Null(Assert.Single(queue.TakeResults()).Error);
    }

    [Fact]
    public void A_wait_that_runs_out_says_so_while_the_write_goes_on()
    {
        var queue = new FileWriteQueue();
        queue.Enqueue(Held("a", "1"));

        // The write cannot finish before _release is set below, so this short wait runs out
        // however fast the machine is.
        Assert.False(queue.WaitUntilIdle(TimeSpan.FromMilliseconds(20)));
        _release.Set();
        Assert.True(queue.WaitUntilIdle(HangStop));
        Assert.Equal("1", File.ReadAllText(_folder.File("a")));
    }

    private FileWrite Written(string name, string text) =>
        new(_folder.File(name), Encoding.UTF8.GetBytes(text), w =>
        {
            _seen.Enqueue("write " + Name(w));
            AtomicFile.Write(w.Path, w.Contents);
        });

    /// <summary>A write that starts, then waits until the test lets it go on.</summary>
    private FileWrite Held(string name, string text) =>
        new(_folder.File(name), Encoding.UTF8.GetBytes(text), w =>
        {
            _seen.Enqueue("write " + Name(w));
            _started.Set();
            Assert.True(_release.Wait(HangStop));
            AtomicFile.Write(w.Path, w.Contents);
        });

    /// <summary>
    /// Gives "a=1" for file "a" with text "1", so two versions of one file can be told apart in the
    /// log.
    /// </summary>
    private static string Name(FileWrite w) => System.IO.Path.GetFileName(w.Path) + "=" + Encoding.UTF8.GetString(w.Contents);
}
