using System.Globalization;

namespace Cupfall.Engine.Storage;

/// <summary>Moves a file that could not be used out of the way under a name no earlier copy holds.</summary>
public static class DamagedFiles
{
    public const string Suffix = ".damaged";

    private const int MaxCopies = 10_000;

    /// <summary>
    /// Renames <paramref name="path"/> to <c>NAME.damaged</c>, or <c>NAME.damaged-2</c>, <c>-3</c>… when that
    /// name is taken, so a later damaged copy never replaces an earlier one. Returns the new path.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved (it stays where it was).</exception>
    public static string KeepAside(string path)
    {
        for (var n = 1; n <= MaxCopies; n++)
        {
            var target = path + Suffix + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next number.
            }
        }

        throw new IOException($"{path} could not be kept aside: {MaxCopies} damaged copies are already beside it");
    }
}
