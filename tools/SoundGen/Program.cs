/*
 * Renders each recipe to float samples and saves it as a WAV file in the sounds subfolder of the
 * assets folder. Main returns 2 before writing anything if its argument is unusable, and 0 once
 * both recipe lists are done.
 */
namespace Cupfall.Tools.SoundGen;

/// <summary>Writes the game's sound effects under the assets folder given as the only argument.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SoundGen <assetsDir>");
            return 2;
        }

        string assets = Path.GetFullPath(args[0]);
        if (!Directory.Exists(assets))
        {
            Console.Error.WriteLine($"no such folder: {assets}");
            return 2;
        }

        string sounds = Path.Combine(assets, "sounds");
        Directory.CreateDirectory(sounds);
        Write(sounds, SoundRecipes.All, Dsp.SampleRate);
        // The music is generated at its own rate; a different rate in the header would change its
        // pitch and length.
        Write(sounds, SoundRecipes.Music, MusicRecipes.SampleRate);

        return 0;
    }

    private static void Write(string folder, IReadOnlyList<(string Name, Func<float[]> Make)> recipes, int sampleRate)
    {
        foreach ((string name, Func<float[]> make) in recipes)
        {
            float[] samples = make();
            string path = Path.Combine(folder, name + ".wav");
            WavWriter.Write(path, samples, sampleRate);
            Console.WriteLine($"wrote {path} ({samples.Length * 1000 / sampleRate} ms)");
        }
    }
}
