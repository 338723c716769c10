namespace Cupfall.CourseBuilder;

/// <summary>Every course source of a folder (g1.json, g2.json, ...) built into bundles, by course number.</summary>
public static class CourseSet
{
    public static SortedDictionary<int, byte[]> BuildAll(string sourceFolder)
    {
        var result = new SortedDictionary<int, byte[]>();
        foreach (var file in Directory.GetFiles(sourceFolder, "g*.json").Order(StringComparer.Ordinal))
        {
            var source = CourseSource.Read(file);
            if (Path.GetFileNameWithoutExtension(file) != "g" + source.Number)
            {
                throw new InvalidDataException($"{Path.GetFileName(file)} holds course {source.Number}");
            }

            result[source.Number] = Build(source);
        }

        return result;
    }

    public static byte[] Build(CourseSource source) => BundleWriter.Pack(CourseCompiler.Compile(source));

    /// <summary>The practice courses of a folder (p1.json, p2.json, ...), numbered 1 on without a gap, built into
    /// one bundle; their pictures come from <paramref name="pictureFolder"/>.</summary>
    public static byte[] BuildPractice(string sourceFolder, string pictureFolder)
    {
        var courses = new SortedDictionary<int, PracticeSource>();
        foreach (var file in Directory.GetFiles(sourceFolder, "p*.json").Order(StringComparer.Ordinal))
        {
            var source = PracticeSource.Read(file);
            if (Path.GetFileNameWithoutExtension(file) != "p" + source.Number || !courses.TryAdd(source.Number, source))
            {
                throw new InvalidDataException($"{Path.GetFileName(file)} holds practice course {source.Number}");
            }
        }

        if (courses.Count == 0 || courses.Keys.Last() != courses.Count)
        {
            throw new InvalidDataException($"the practice courses in {sourceFolder} must be numbered 1 on without a gap");
        }

        return BundleWriter.Pack(PracticeCompiler.Compile(courses.Values, pictureFolder));
    }

    /// <summary>The practice green's source built into its bundle; its pictures come from <paramref name="pictureFolder"/>.</summary>
    public static byte[] BuildGreen(string sourceFile, string pictureFolder) =>
        BundleWriter.Pack(GreenCompiler.Compile(GreenSource.Read(sourceFile), pictureFolder));
}
