using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cupfall.Bench.Goals;
using Cupfall.ContentServer;
using Cupfall.Game.Tests.Support;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Cupfall.Bench.Loop;

/// <summary>
/// The soak: the app itself, headless and in this process, plays MATCHES matches in a row from one fixed seed,
/// each one the app tests' loop script (lobby → table → matchmaking → three courses → result → lobby),
/// against the real content server so every course can come up. Passes when the script holds, the log has
/// no error, the process's memory (working set and managed heap) after the last match is within 10 % of that
/// after the baseline match, and the managed heap does not climb over the run's last half (its fitted rise a
/// match stays under <see cref="MaxManagedKbPerMatch"/>): a slow leak would take hundreds of matches to pass 10 %. The baseline is not the first match: the first twenty or so bring one-off costs
/// (each of the twelve courses downloaded and loaded for the first time, code compiled at its optimised tier),
/// which lifted the working set some 20 % by match 20 and then not 1 % more by match 100; a leak keeps growing.
/// </summary>
internal static class SoakRun
{
    public const int DefaultMatches = 100;
    public const int DefaultSeed = 89;
    public const int BaselineMatch = 20;
    public const double MemoryTolerance = 0.10;

    /// <summary>The managed heap's fitted rise a match allowed over the run's last half. A match leaving a few
    /// objects behind adds several kilobytes; a heap back where it was varies by a fraction of one.</summary>
    public const double MaxManagedKbPerMatch = 1.0;

    /// <summary>The app's log history, bounded but tens of messages a match: at the usual 10,000 it would still
    /// be filling at match 400 and climb like a leak; this many are full within the first matches.</summary>
    public const int LogHistoryKept = 200;

    /// <summary>The loop script prints this last in each match, once it is back in the lobby.</summary>
    private const string MatchEndMarker = "HomeUI.Inst.userCoins.Text=";
    private const string PrizeLine = "ResultUI.Inst.PlayerPrize=";

    public static int Run(int matches, int seed)
    {
        if (matches <= BaselineMatch)
        {
            Console.WriteLine($"FAIL soak: needs more than {BaselineMatch} matches, so there is a baseline to compare with.");
            return 2;
        }

        var content = Path.Combine(MatchRun.RepositoryRoot(), "tools", "ContentServer", "content");
        var server = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = content });
        server.StartAsync().GetAwaiter().GetResult();
        var data = Path.Combine(Path.GetTempPath(), "cupfall-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var countUrl = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/courses";
            return Soak(matches, seed, countUrl, data);
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)server).Dispose();
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static int Soak(int matches, int seed, string contentUrl, string data)
    {
        Directory.CreateDirectory(data);
        var script = Path.Combine(data, "..", Path.GetFileName(data) + ".script");
        File.WriteAllText(script, Script(matches));
        var stdout = new MatchMeter(MatchEndMarker, PrizeLine);
        var log = new ProblemLog();
        var wall = Stopwatch.StartNew();
        int code;
        try
        {
            code = AppRunner.Run(new AppOptions { Headless = true, DataDir = data, Seed = seed, ScriptFile = script, ContentUrl = contentUrl, LogHistoryCapacity = LogHistoryKept }, stdout, log);
        }
        finally
        {
            File.Delete(script);
        }

        wall.Stop();
        var samples = stdout.Samples;
        Console.WriteLine($"Soak: {samples.Count} of {matches} matches played headless from seed {seed} in {wall.Elapsed.TotalSeconds:F0} s ({wall.Elapsed.TotalSeconds / Math.Max(1, samples.Count):F2} s a match); app exit code {code}.");
        Console.WriteLine($"Paid places: {stdout.PaidMatches} of {samples.Count}; coins at the end {stdout.LastCoins}.");
        Console.WriteLine("after match   working set MB   managed heap MB");
        foreach (var s in samples.Where(s => s.Match == 1 || s.Match == BaselineMatch || s.Match % 10 == 0 || s.Match == samples.Count))
        {
            Console.WriteLine($"{s.Match,11}   {s.WorkingSet / 1048576.0,14:F1}   {s.Managed / 1048576.0,15:F1}");
        }

        Console.WriteLine($"Log: {log.Errors} errors, {log.Warnings} warnings.");
        foreach (var line in log.FirstProblems)
        {
            Console.WriteLine("  " + line);
        }

        var verdict = new Verdict("soak");
        verdict.Holds("app", code == AppRunner.ExitOk, $"exit code {code} (goal {AppRunner.ExitOk})");
        verdict.Holds("log", log.Errors == 0, $"{log.Errors} errors = 0");
        verdict.Holds("matches", samples.Count == matches, $"{samples.Count} of {matches} played");
        if (samples.Count > BaselineMatch)
        {
            var baseline = samples[BaselineMatch - 1];
            var last = samples[^1];
            var growth = (last.WorkingSet - baseline.WorkingSet) / (double)baseline.WorkingSet;
            var managedGrowth = (last.Managed - baseline.Managed) / (double)baseline.Managed;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Memory after match {last.Match} against match {BaselineMatch}: working set {growth:+0.0%;-0.0%}, managed heap {managedGrowth:+0.0%;-0.0%} (goal: working set within ±{MemoryTolerance:0%})."));
            verdict.AtMost($"working set after match {last.Match} against match {BaselineMatch}", Math.Abs(growth) * 100, MemoryTolerance * 100, "% change", "0.0");
            verdict.AtMost($"managed heap after match {last.Match} against match {BaselineMatch}", Math.Abs(managedGrowth) * 100, MemoryTolerance * 100, "% change", "0.0");

            // A leak of a few kilobytes a match hides within 10 % of a heap for hundreds of matches; a straight
            // line through the last half of the run shows it, one-off costs being over by then.
            var lastHalf = samples.Skip(samples.Count / 2).ToList();
            var slope = ManagedSlope(lastHalf);
            var rise = slope * (lastHalf.Count - 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Managed heap over the last half (matches {lastHalf[0].Match}-{last.Match}): {slope / 1024:+0.00;-0.00} KB a match fitted, {rise / 1048576:+0.000;-0.000} MB over it ({rise / baseline.Managed:+0.0%;-0.0%} of match {BaselineMatch}'s heap)."));
            verdict.AtMost($"managed heap's rise a match over matches {lastHalf[0].Match}-{last.Match}", slope / 1024, MaxManagedKbPerMatch, "KB", "0.00");
        }

        return verdict.Finish();
    }

    /// <summary>The least-squares slope of the managed heap against the match number, in bytes a match.</summary>
    internal static double ManagedSlope(IReadOnlyList<Sample> samples)
    {
        if (samples.Count < 2)
        {
            return 0;
        }

        var meanX = samples.Average(s => (double)s.Match);
        var meanY = samples.Average(s => (double)s.Managed);
        var covariance = samples.Sum(s => (s.Match - meanX) * (s.Managed - meanY));
        var variance = samples.Sum(s => (s.Match - meanX) * (s.Match - meanX));
        return covariance / variance;
    }

    /// <summary>Waits for every served course, then the loop script once per match.</summary>
    private static string Script(int matches)
    {
        var loop = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "match-loop.script"));
        var text = new StringBuilder();
        text.AppendLine("wait-scene 1 10");
        text.AppendLine("wait-value GS.Inst.IhaveBundleNum 12 600");
        for (var i = 0; i < matches; i++)
        {
            text.AppendLine(loop);
        }

        text.AppendLine("quit");
        return text.ToString();
    }

    internal readonly record struct Sample(int Match, long WorkingSet, long Managed);

    /// <summary>The app's standard output: at each match's end marker (printed on the game's thread, between
    /// frames) it collects the garbage and reads the process's memory.</summary>
    private sealed class MatchMeter(string marker, string prizeLine) : TextWriter
    {
        private readonly StringBuilder _line = new();
        private readonly Process _self = Process.GetCurrentProcess();

        public List<Sample> Samples { get; } = [];
        public int PaidMatches { get; private set; }
        public string LastCoins { get; private set; } = "";

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value != '\n')
            {
                _line.Append(value);
                return;
            }

            var line = _line.ToString().TrimEnd('\r');
            _line.Clear();
            if (line.StartsWith(prizeLine, StringComparison.Ordinal) && line[prizeLine.Length..] != "0")
            {
                PaidMatches++;
            }

            if (line.StartsWith(marker, StringComparison.Ordinal))
            {
                LastCoins = line[marker.Length..];
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                _self.Refresh();
                Samples.Add(new Sample(Samples.Count + 1, _self.WorkingSet64, GC.GetTotalMemory(false)));
            }
        }
    }

    /// <summary>The app's log: counts errors and warnings and keeps the first few; information lines are dropped
    /// so the log itself does not grow the memory it is measuring.</summary>
    private sealed class ProblemLog : TextWriter
    {
        private readonly StringBuilder _line = new();

        public int Errors { get; private set; }
        public int Warnings { get; private set; }
        public List<string> FirstProblems { get; } = [];

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value != '\n')
            {
                _line.Append(value);
                return;
            }

            var line = _line.ToString();
            _line.Clear();
            var error = line.Contains("[ERROR]", StringComparison.Ordinal);
            var warning = line.Contains("[WARN]", StringComparison.Ordinal);
            Errors += error ? 1 : 0;
            Warnings += warning ? 1 : 0;
            if ((error || warning) && FirstProblems.Count < 20)
            {
                FirstProblems.Add(line);
            }
        }
    }
}
