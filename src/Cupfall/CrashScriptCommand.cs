using Cupfall.Engine.Scripting;

namespace Cupfall;

/// <summary>
/// <c>crash main|worker</c>: a testing aid that ends the game with an exception nothing catches, on the main
/// thread or on a worker thread, so that crash reporting can be tried out as a real crash would use it.
/// </summary>
public static class CrashScriptCommand
{
    public const string WorkerThreadName = "script crash";

    public static void AddTo(ScriptCommandRegistry registry) =>
        registry.Register(ScriptVerb.Create("crash", "crash main|worker",
            "end the game with an uncaught exception on that thread (tests crash reports)",
            a => a.Count == 1 && a.Words[0] is "main" or "worker"
                ? a.Words[0]
                : throw a.Fail("crash needs 'main' or 'worker'"),
            Crash));

    private static IScriptWait? Crash(ScriptContext context, string where)
    {
        if (where == "main")
        {
            // Everything the loop calls is guarded, so the crash is handed to the loop, which throws it out of the
            // frame where no one catches it.
            context.Loop.EndWithFault(new InvalidOperationException("Crash provoked by a script on the main thread."));
            return context.WaitFrames(2);
        }

        var worker = new Thread(() => throw new InvalidOperationException("Crash provoked by a script on a worker thread."))
        {
            Name = WorkerThreadName,
            IsBackground = true,
        };
        worker.Start();

        // The process ends while the worker's exception is being reported; coming back means it did not.
        worker.Join(TimeSpan.FromSeconds(30));
        throw ScriptContext.Fail("the game went on after the crash on a worker thread");
    }
}
