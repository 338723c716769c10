namespace Cupfall.App.Tests.Support;

/// <summary>One headless run of the whole app in this process, with its output captured.</summary>
public sealed record AppRun(int ExitCode, string Output, string Errors)
{
    public static AppRun Headless(string dataDir, string script, TempFolder scratch, int seed = 7, string? extraScene = null, string? contentUrl = null, string? picturesDir = null)
    {
        var scriptPath = scratch.File($"run-{Guid.NewGuid():N}.script");
        File.WriteAllText(scriptPath, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = AppRunner.Run(new AppOptions { Headless = true, DataDir = dataDir, Seed = seed, ScriptFile = scriptPath, StartScene = extraScene, ContentUrl = contentUrl, PicturesDir = picturesDir }, stdout, stderr);
        return new AppRun(code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A headless run on a data folder of its own, removed afterwards: for tests that look only at
    /// the run's exit and output.</summary>
    public static AppRun HeadlessOnFreshData(string script, int seed = 7, string? extraScene = null)
    {
        using var scratch = new TempFolder();
        return Headless(scratch.File("data"), script, scratch, seed, extraScene);
    }

    /// <summary>The value printed by <c>print-pref KEY</c>.</summary>
    public string? Printed(string key) =>
        Output.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith(key + "=", StringComparison.Ordinal))?[(key.Length + 1)..];
}
