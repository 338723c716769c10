/*
 * Checks the local messaging service, which takes its input from files dropped in an inbox folder.
 * A test creates the folder, writes a .token or .json file and lets simulated time pass, in which
 * the service picks the file up, raises TokenReceived or MessageReceived and removes it. Files
 * that cannot be read lead to a warning, and messages among them move to a subfolder for rejected
 * ones. The tests also hold the log to its rules: no token values, no control characters and no
 * texts of unlimited length.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Services;

public sealed class MessagingTests
{
    [Fact]
    public void Tokens_are_received_and_logged_without_their_value()
    {
        using var world = AnalyticsRun.Boot(waitForCheck: false);
        var messaging = AnalyticsRun.Service(world).Messaging;
        var tokens = new List<string>();
        // Subscribes before the check has ended, since the first token arrives once it has.
        // Waiting inside Boot could miss that token.
        messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
        AnalyticsRun.WaitForCheck(world);
        world.RunFrames(2);
        Assert.Single(tokens);

        Directory.CreateDirectory(messaging.InboxPath);
        var dropped = Path.Combine(messaging.InboxPath, "refresh.token");
        // The line break at the end is not part of the token, and the value compared below comes
        // without it.
        File.WriteAllText(dropped, "dropped-token-Zq81x\n");
        world.RunSeconds(1);

        Assert.Equal(2, tokens.Count);
        Assert.Equal("dropped-token-Zq81x", tokens[1]);
        Assert.False(File.Exists(dropped));
        Assert.Equal(2, world.Log.Entries.Count(e => e.Message == "Received a registration token."));
        // Covers both the token made at the start and the dropped one, in the log as well as in
        // the event file.
        foreach (var token in tokens)
        {
            Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
            Assert.DoesNotContain(token, File.ReadAllText(AnalyticsRun.EventFile(world)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_dropped_message_is_logged_with_its_sender_and_removed()
    {
        using var world = AnalyticsRun.Boot();
        var messaging = AnalyticsRun.Service(world).Messaging;
        FirebaseMessage? received = null;
        messaging.MessageReceived += (_, e) => received = e.Message;
        Directory.CreateDirectory(messaging.InboxPath);
        var file = Path.Combine(messaging.InboxPath, "001.json");
        File.WriteAllText(file, """{"from":"/topics/news","messageId":"m1","data":{"offer":"coins","amount":500},"notification":{"title":"Hi","body":"Play"}}""");

        world.RunSeconds(1);

        Assert.True(world.Log.Contains("Received a new message from: /topics/news"));
        Assert.NotNull(received);
        Assert.Equal("m1", received.MessageId);
        Assert.Equal("coins", received.Data["offer"]);
        // The file holds the number 500, but data values are handed on as text, so a receiver gets
        // "500".
        Assert.Equal("500", received.Data["amount"]);
        Assert.Equal(("Hi", "Play"), (received.NotificationTitle, received.NotificationBody));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_sender_or_file_name_with_control_characters_cannot_forge_log_lines_or_flood_the_log()
    {
        using var world = AnalyticsRun.Boot();
        var messaging = AnalyticsRun.Service(world).Messaging;
        // Keeps only the latest message. 002.json is delivered after 001.json, so the check below
        // sees the long sender.
        FirebaseMessage? received = null;
        messaging.MessageReceived += (_, e) => received = e.Message;
        Directory.CreateDirectory(messaging.InboxPath);
        const string forged = "\u001b[31mred\n[ERROR] fake";
        // The control characters go in as JSON escapes, which keeps the file valid; parsing turns
        // them back into a real escape character and line break in the sender.
        File.WriteAllText(Path.Combine(messaging.InboxPath, "001.json"), $$"""{"from":"{{forged.Replace("\u001b", "\\u001b").Replace("\n", "\\n")}}"}""");
        File.WriteAllText(Path.Combine(messaging.InboxPath, "002.json"), $$"""{"from":"{{new string('w', 50_000)}}"}""");
        // The broken content is there to bring about the set-aside warning, because that is the
        // log line which names the file.
        File.WriteAllText(Path.Combine(messaging.InboxPath, "bad\u001b]0;owned\u0007.json"), "{not json");

        world.RunSeconds(1);

        // The message itself is delivered as sent; only its mention in the log is made safe.
        Assert.Equal(new string('w', 50_000), received?.From);
        Assert.True(world.Log.Contains("Received a new message from: \\x1B[31mred\\n[ERROR] fake"));
        Assert.True(world.Log.Contains("Message file bad\\x1B]0;owned\\x07.json was set aside"));
        var longest = world.Log.Entries.Single(e => e.Message.StartsWith("Received a new message from: www", StringComparison.Ordinal));
        // The 60 characters of room are for the fixed text around the cut sender: 29 for the
        // lead-in and 21 for the ending with the full length, 50 in all.
        Assert.InRange(longest.Message.Length, LogText.MaxOutsideLength, LogText.MaxOutsideLength + 60);
        Assert.EndsWith("… (50,000 characters)", longest.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Any(char.IsControl));
    }

    /// <summary>
    /// The second row is valid JSON but a list, and a message has to be an object. A token file
    /// with only white space holds nothing worth keeping, so it is deleted and not set aside.
    /// </summary>
    [Theory]
    [InlineData("bad.json", "{not json", true)]
    [InlineData("list.json", "[1,2]", true)]
    [InlineData("empty.token", "  \n", false)]
    public void A_file_that_cannot_be_read_is_reported_and_only_a_message_is_kept_aside(string name, string text, bool keptAside)
    {
        using var world = AnalyticsRun.Boot();
        var messaging = AnalyticsRun.Service(world).Messaging;
        // The start's course check (no server listens in tests) warns once; let it do so before counting, and
        // drop the file only then: waiting in real time on a busy machine can pass a look at the folder.
        world.RunUntilReal(() => world.Gs.CourseCountCheck is not { IsRunning: true });
        Directory.CreateDirectory(messaging.InboxPath);
        File.WriteAllText(Path.Combine(messaging.InboxPath, name), text);
        var warnings = world.Log.CountAt(LogLevel.Warning);

        world.RunSeconds(1);

        var rejected = Path.Combine(messaging.InboxPath, LocalMessaging.RejectedFolderName, name);
        // Exactly one more warning: the file has to leave the inbox when it is reported, or each
        // later look at the folder would report it again.
        Assert.Equal(warnings + 1, world.Log.CountAt(LogLevel.Warning));
        Assert.False(File.Exists(Path.Combine(messaging.InboxPath, name)));
        Assert.Equal(keptAside, File.Exists(rejected));
        Assert.False(world.Log.Contains("Received a new message"));
        if (keptAside)
        {
            Assert.Equal(text, File.ReadAllText(rejected));
        }
    }

    [Fact]
    public void No_messaging_runs_when_the_dependencies_are_missing()
    {
        using var world = AnalyticsRun.Boot(DependencyStatus.UnavilableMissing);
        var messaging = AnalyticsRun.Service(world).Messaging;
        Directory.CreateDirectory(messaging.InboxPath);
        File.WriteAllText(Path.Combine(messaging.InboxPath, "001.json"), """{"from":"x"}""");

        // Longer than the one second in which the other tests see a file picked up, so a file
        // still in place means that nobody looks at the inbox, not that the wait was too short.
        world.RunSeconds(1.5);

        // The single word covers the log lines for tokens and for messages alike.
        Assert.False(world.Log.Contains("Received"));
        Assert.True(File.Exists(Path.Combine(messaging.InboxPath, "001.json")));
    }
}
