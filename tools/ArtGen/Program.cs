/*
 * Checks the command line, then runs the drawing classes one after another to fill the pictures
 * folder and its ui subfolder. A wrong argument count or a missing assets folder prints to
 * standard error and returns 2 before anything is written; a completed run returns 0. Save stores
 * a finished canvas and logs its path and size.
 */
namespace Cupfall.Tools.ArtGen;

/// <summary>Writes the game's starting pictures under the assets folder given as the only argument.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: ArtGen <assetsDir>");
            return 2;
        }

        string assets = Path.GetFullPath(args[0]);
        if (!Directory.Exists(assets))
        {
            Console.Error.WriteLine($"no such folder: {assets}");
            return 2;
        }

        string pictures = Path.Combine(assets, "pictures");
        string ui = Path.Combine(pictures, "ui");
        // Creates the parent pictures folder as well, and does nothing when both exist.
        Directory.CreateDirectory(ui);
        SplashArt.Write(Path.Combine(ui, "splash_background.png"));
        BallArt.WriteLogoBall(Path.Combine(ui, "logo_ball.png"));
        IconArt.WriteCoin(Path.Combine(ui, "coin.png"));
        IconArt.WriteDiamond(Path.Combine(ui, "diamond.png"));
        UiIconArt.WriteAll(ui);
        BallArt.WriteAll(pictures);
        AvatarArt.WriteAll(pictures);
        ClubArt.WriteAll(pictures);
        LobbyArt.WriteAll(pictures);
        CourseArt.WriteAll(pictures);
        return 0;
    }

    public static void Save(Canvas canvas, string path)
    {
        canvas.Save(path);
        Console.WriteLine($"wrote {path} ({canvas.Width}x{canvas.Height})");
    }
}
