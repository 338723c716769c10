using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Cupfall.Bench.Goals;

namespace Cupfall.Bench;

/// <summary>
/// Real kills during payments (`-- --kill [TRIALS] [--seed S]`): each trial starts the game headless as its own
/// process on a fresh data folder with a script that makes every payment in a row (free coins, two video rewards,
/// a gift, a chest skipped with diamonds, a match's entry fee, its prize and chest, the doubled prize), sends it
/// SIGKILL at a random moment, starts it again on the same folder and reads back what it loaded. The killed run's
/// log (each line reaches the file before the next) lists every payment with the balances after it; what the
/// second run loads must be the state after one of them, balances and marks together (free-coin rewards taken,
/// items owned, leaderboard winnings, matches counted). Marks ahead of the balance are a payment lost; a balance
/// ahead of its marks is one that would be paid twice. Half the kills fall anywhere from just before the first
/// payment to the run's end, half within the second after a payment, when its write is due.
/// </summary>
internal static partial class KillSweep
{
    public const int DefaultTrials = 300;

    /// <summary>A seed whose match pays the player a prize, so the reference run holds every kind of payment.</summary>
    public const int DefaultSeed = 2;
    private const int Workers = 4;

    private const string PayScript = """
        # Every payment in a row; the kill sweep ends it at a random moment.
        wait-scene 1 10
        wait 1
        click freecoin
        wait 0.8
        click free
        wait 0.3
        click Ok
        wait 0.3
        wait-value AdsManager.Inst.isRewardAdAvailable true 20
        click ad1
        wait 0.5
        close-ad 30
        wait 0.5
        click Ok
        wait 0.3
        wait-value AdsManager.Inst.isRewardAdAvailable true 20
        click ad2
        wait 0.5
        close-ad 30
        wait 0.5
        click Ok
        wait 0.3
        click close
        wait 0.8
        click gift
        wait 0.8
        wait-value AdsManager.Inst.isRewardAdAvailable true 20
        click watchad
        wait 0.5
        close-ad 30
        wait 0.5
        click Ok
        wait 0.8
        click ChestSlots
        wait 0.3
        click ChestSlots
        wait 0.8
        click opendirect
        wait 0.5
        click Ok
        wait 1.5
        click play
        wait 0.7
        click table-0
        wait-stage 1 30
        play-stage
        wait-stage 2 200
        play-stage
        wait-stage 3 200
        play-stage
        wait-stage result 200
        wait-value ResultUI.Inst.VideoAsked true 20
        wait 1.5
        close-ad 40
        wait 0.6
        click lobby
        wait-scene 1 10
        wait 1
        quit
        """;

    private static readonly string[] s_audited =
    [
        "GS.Inst._Playerinfo.Coins", "GS.Inst._Playerinfo.Diamonds",
        "FreeCoinsManager.Inst._data.isFreeCoinsCollected", "FreeCoinsManager.Inst._data.isFirstCoinCollected",
        "FreeCoinsManager.Inst._data.isSecondCoinCollected", "FreeCoinsManager.Inst._data.isFirstDiamondCollected",
        "FreeCoinsManager.Inst._data.isSecondDiamondCollected",
        "ChestManager.Inst._data.myBalls.Count", "ChestManager.Inst._data.myClubs.Count",
        "LeaderboardManager.Inst.TotalWinnings",
    ];

    private sealed record Payment(string Reason, double Coins, double Diamonds, double CoinsAfter, double DiamondsAfter, double At);

    /// <summary>What a session loaded: the balances and the marks of what was paid. <see cref="Granted"/> counts
    /// chests ever granted (the two counters), which the lobby also grants on each visit.</summary>
    private sealed record Loaded(double Coins, double Diamonds, int FreeTaken, int Owned, long Winnings, int Played, int Granted);

    private sealed record Trial(int Index, double KillAt, bool Killed, string Verdict, string Detail);

    public static int Run(int trials, int seed)
    {
        var root = Path.Combine(Path.GetTempPath(), "cupfall-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var script = Path.Combine(root, "pay.script");
        var audit = Path.Combine(root, "audit.script");
        File.WriteAllText(script, PayScript);
        File.WriteAllText(audit, "wait-scene 1 10\n" + string.Join("\n", s_audited.Select(e => "print-value " + e)) + "\nprint-pref GamesPlayed\nprint-pref ball\nprint-pref clubs\nquit\n");
        var verdict = new Verdict("kill");
        try
        {
            // A whole run first: when the payments fall, and what a new guest starts with.
            var reference = Path.Combine(root, "reference");
            var startedAt = DateTime.UtcNow.TimeOfDay;
            var whole = Stopwatch.StartNew();
            var exit = Game(reference, script, seed, out _);
            var runSeconds = whole.Elapsed.TotalSeconds;
            var payments = Payments(reference, startedAt);
            var fresh = Audit(Path.Combine(root, "fresh"), audit);
            if (!verdict.Holds("the payment script runs whole", exit == 0 && payments.Count >= 7 && fresh is not null,
                    $"exit {exit}, {payments.Count} payments in {runSeconds:F1} s"))
            {
                return verdict.Finish();
            }

            Console.WriteLine($"reference run: {payments.Count} payments in {runSeconds:F2} s ({string.Join(", ", payments.Select(p => $"{p.Reason} at {p.At:F2} s"))})");
            var outcomes = new ConcurrentBag<Trial>();
            Parallel.For(0, trials, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i =>
            {
                var random = new Random(unchecked((seed * 7919) + i));
                var from = Math.Max(0, payments[0].At - 0.3);
                var killAt = i % 2 == 0
                    ? from + random.NextDouble() * (runSeconds - from)
                    : payments[random.Next(payments.Count)].At + random.NextDouble() * 1.1;
                outcomes.Add(RunTrial(i, Path.Combine(root, "t" + i.ToString(CultureInfo.InvariantCulture)), script, audit, seed + i, killAt, fresh!));
            });

            var all = outcomes.OrderBy(t => t.Index).ToList();
            foreach (var group in all.GroupBy(t => t.Verdict).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                Console.WriteLine($"{group.Key,-12} {group.Count(),4}");
            }

            foreach (var bad in all.Where(t => t.Verdict is not ("whole" or "none yet")).Take(10))
            {
                Console.WriteLine($"  trial {bad.Index} killed at {bad.KillAt:F2} s: {bad.Verdict}: {bad.Detail}");
            }

            var killed = all.Count(t => t.Killed);
            var midPayments = all.Count(t => t.Killed && t.Verdict == "whole");
            Console.WriteLine($"{trials} trials, {killed} killed by SIGKILL before the script's end ({midPayments} after at least one payment)");
            // A kill drawn after the run's end on a slower run lets the script finish; most must still be real kills.
            verdict.Holds("trials killed mid-run", killed >= trials * 3 / 4, $"{killed} of {trials}");
            verdict.Holds("payments lost", all.Count(t => t.Verdict == "lost") == 0, $"{all.Count(t => t.Verdict == "lost")} lost");
            verdict.Holds("payments made twice", all.Count(t => t.Verdict == "paid twice") == 0, $"{all.Count(t => t.Verdict == "paid twice")} paid twice");
            verdict.Holds("restarts that read back", all.Count(t => t.Verdict == "no restart") == 0,
                $"{all.Count(t => t.Verdict == "no restart")} restarts failed; {all.Count(t => t.Verdict == "unexplained")} states match no payment");
            verdict.Holds("states explained", all.Count(t => t.Verdict == "unexplained") == 0, $"{all.Count(t => t.Verdict == "unexplained")} unexplained");
            return verdict.Finish();
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Trial RunTrial(int index, string data, string script, string audit, int seed, double killAt, Loaded fresh)
    {
        Directory.CreateDirectory(data);
        var start = Start(data, script, seed);
        start.OutputDataReceived += (_, _) => { };
        start.ErrorDataReceived += (_, _) => { };
        start.BeginOutputReadLine();
        start.BeginErrorReadLine();
        var killed = !start.WaitForExit(TimeSpan.FromSeconds(killAt));
        if (killed)
        {
            // Process.Kill sends SIGKILL: nothing of the game runs after it.
            start.Kill();
            start.WaitForExit();
        }

        start.Dispose();
        var payments = Payments(data, TimeSpan.Zero);
        var loaded = Audit(data, audit);
        if (loaded is null)
        {
            return new Trial(index, killAt, killed, "no restart", "the second run did not read back");
        }

        var (verdict, detail) = Judge(payments, loaded, fresh);
        return new Trial(index, killAt, killed, verdict, detail);
    }

    /// <summary>Which payment the loaded state is the state after, if any.</summary>
    private static (string Verdict, string Detail) Judge(List<Payment> payments, Loaded loaded, Loaded fresh)
    {
        var marksMatch = -1;
        for (var i = 0; i <= payments.Count; i++)
        {
            var prefix = payments.Take(i).ToList();
            var coins = i == 0 ? fresh.Coins : prefix[^1].CoinsAfter;
            var diamonds = i == 0 ? fresh.Diamonds : prefix[^1].DiamondsAfter;
            var marks = loaded.FreeTaken == fresh.FreeTaken + prefix.Count(p => p.Reason == "FreeCoins")
                && loaded.Owned == fresh.Owned + prefix.Count(p => p.Reason == "ChestOpened")
                && loaded.Winnings == fresh.Winnings + (long)prefix.Where(p => p.Reason == "MatchPrize").Sum(p => p.Coins)
                && loaded.Played == fresh.Played + prefix.Count(p => p.Reason == "MatchPrize")
                && GrantedFits(loaded.Granted - fresh.Granted, prefix, i == payments.Count);
            if (!marks)
            {
                continue;
            }

            if (loaded.Coins == coins && loaded.Diamonds == diamonds)
            {
                return (i == 0 ? "none yet" : "whole", $"after {i} payments");
            }

            marksMatch = i;
        }

        if (marksMatch < 0)
        {
            return ("unexplained", $"{loaded} after {payments.Count} payments");
        }

        var due = marksMatch == 0 ? (fresh.Coins, fresh.Diamonds) : (payments[marksMatch - 1].CoinsAfter, payments[marksMatch - 1].DiamondsAfter);
        return loaded.Coins + loaded.Diamonds < due.Item1 + due.Item2
            ? ("lost", $"{loaded} with the marks of {marksMatch} payments, which leave {due}")
            : ("paid twice", $"{loaded} with the marks of {marksMatch} payments, which leave {due}");
    }

    /// <summary>Chests granted beyond a new guest's: the first lobby's (stored with the first write, so perhaps
    /// not yet before any payment), one with each prize, and the lobby's again once the match is over.</summary>
    private static bool GrantedFits(int extra, List<Payment> prefix, bool all)
    {
        if (prefix.Count == 0)
        {
            return extra is 0 or 1;
        }

        var due = 1 + prefix.Count(p => p.Reason == "MatchPrize" && p.Coins > 0);
        return extra == due || (all && extra == due + 1);
    }

    /// <summary>The payments in the log of the run in <paramref name="data"/>, each with its seconds since
    /// <paramref name="startedAt"/> (the log's clock is the time of day in UTC).</summary>
    private static List<Payment> Payments(string data, TimeSpan startedAt)
    {
        var log = Path.Combine(data, "logs", "cupfall.log");
        if (!File.Exists(log))
        {
            return [];
        }

        var lines = File.ReadAllLines(log);
        var found = new List<Payment>();
        foreach (var line in lines)
        {
            if (line.Length < 12 || !TimeSpan.TryParse(line[..12], CultureInfo.InvariantCulture, out var at))
            {
                continue;
            }

            var m = WalletLine().Match(line);
            if (m.Success)
            {
                double N(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                found.Add(new Payment(m.Groups[1].Value, N(2), N(3), N(4), N(5), (at - startedAt).TotalSeconds));
            }
        }

        return found;
    }

    private static Loaded? Audit(string data, string audit)
    {
        Directory.CreateDirectory(data);
        // The second run logs elsewhere, so the killed run's log stays as it was left.
        if (Game(data, audit, 1, out var output, Path.Combine(data, "audit.log")) != 0)
        {
            return null;
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n'))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                values[line[..eq].Trim()] = line[(eq + 1)..].Trim();
            }
        }

        double D(string key) => double.Parse(values[key], CultureInfo.InvariantCulture);
        int Flag(string key) => values[key] == "true" ? 1 : 0;
        try
        {
            return new Loaded(
                D(s_audited[0]), D(s_audited[1]),
                s_audited.Skip(2).Take(5).Sum(Flag),
                (int)(D(s_audited[7]) + D(s_audited[8])),
                (long)D(s_audited[9]),
                Pref(values, "GamesPlayed"),
                Pref(values, "ball", Cupfall.Game.Economy.ChestManager.FirstBallCounter) + Pref(values, "clubs", Cupfall.Game.Economy.ChestManager.FirstClubCounter));
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    private static int Pref(Dictionary<string, string> values, string key, int absent = 0) =>
        values.TryGetValue(key, out var text) && text.Length > 0 ? int.Parse(text, CultureInfo.InvariantCulture) : absent;

    private static int Game(string data, string script, int seed, out string output, string? logFile = null)
    {
        using var process = Start(data, script, seed, logFile);
        var stdout = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill();
            process.WaitForExit();
        }

        output = stdout.Result;
        return process.ExitCode;
    }

    private static Process Start(string data, string script, int seed, string? logFile = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Cupfall.dll"), "--headless", "--data-dir", data, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--script", script })
        {
            start.ArgumentList.Add(arg);
        }

        if (logFile is not null)
        {
            start.ArgumentList.Add("--log-file");
            start.ArgumentList.Add(logFile);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    [GeneratedRegex(@"Wallet: (\w+) ([+-][\d.E+-]+) coins, ([+-][\d.E+-]+) diamonds; now ([\d.E+-]+) and ([\d.E+-]+)\.")]
    private static partial Regex WalletLine();
}
