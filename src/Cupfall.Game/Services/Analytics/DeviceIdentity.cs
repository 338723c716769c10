using System.Text;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Services.Analytics;

/// <summary>
/// The device's unique identifier: made once, on the first start, and kept in the data folder so every
/// later start reports the same one.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>The identifier kept in <paramref name="dataFolder"/>, made and stored first when there is none.
    /// A new one is handed to <paramref name="writer"/> when given, so its write follows the game's one
    /// failure policy (told, retried, and a run that ends without it reports progress lost).</summary>
    public static string Load(string dataFolder, ILog log, StoreWriter? writer = null)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(stored, "N", out _))
                {
                    return stored;
                }

                log.Warning($"The device identifier in {path} is not valid; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The device identifier in {path} cannot be read ({e.Message}); a new one is made.");
        }

        var made = Guid.NewGuid().ToString("N");
        if (writer is not null)
        {
            writer.WriteFile(path, Encoding.UTF8.GetBytes(made));
            return made;
        }

        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(made));
        }
        catch (StorageWriteException e)
        {
            log.Warning($"The device identifier cannot be stored ({e.Message}); it holds for this run only.");
        }

        return made;
    }
}
