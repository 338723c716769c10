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
}
