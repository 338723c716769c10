using Cupfall.CourseBuilder;
using Cupfall.Engine.Content.Bundles;

// Builds every course source into its bundle. The content server's folder gets every course (the game's first
// download is course 5, which it already holds) with a manifest of their sizes and hashes; courses 1 to 5
// also go into the app's assets.
// Run from the repository root: dotnet run --project tools/CourseBuilder
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var sources = Path.Combine(root, "tools", "CourseBuilder", "courses");
var builtIn = Path.Combine(root, "assets", "courses");
var served = Path.Combine(root, "tools", "ContentServer", "content");
try
{
    var manifest = new BundleManifest();
    foreach (var (number, bytes) in CourseSet.BuildAll(sources))
    {
        manifest.Add(number, bytes);
        foreach (var folder in number < 6 ? new[] { builtIn, served } : [served])
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "g" + number);
            File.WriteAllBytes(path, bytes);
            Console.WriteLine($"{Path.GetRelativePath(root, path)}: {bytes.Length} bytes");
        }
    }

    // Sizes and hashes of the served bundles, which clients check each download against.
    var manifestPath = Path.Combine(served, BundleManifest.FileName);
    File.WriteAllText(manifestPath, manifest.ToJson());
    Console.WriteLine($"{Path.GetRelativePath(root, manifestPath)}: {manifest.Entries.Count} courses");

    // The practice courses come with the app only.
    var practice = CourseSet.BuildPractice(Path.Combine(root, "tools", "CourseBuilder", "practice"), Path.Combine(root, "assets", "pictures", "course"));
    var practicePath = Path.Combine(builtIn, PracticeCompiler.BundleName);
    File.WriteAllBytes(practicePath, practice);
    Console.WriteLine($"{Path.GetRelativePath(root, practicePath)}: {practice.Length} bytes");

    var green = CourseSet.BuildGreen(Path.Combine(root, "tools", "CourseBuilder", "greens", "TestGreen.json"), Path.Combine(root, "assets", "pictures", "course"));
    var greenPath = Path.Combine(builtIn, GreenCompiler.BundleName);
    File.WriteAllBytes(greenPath, green);
    Console.WriteLine($"{Path.GetRelativePath(root, greenPath)}: {green.Length} bytes");
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"CourseBuilder: {e.Message}");
    return 1;
}

return 0;
