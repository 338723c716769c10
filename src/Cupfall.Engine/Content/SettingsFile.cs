using System.Text.Json;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Content;

/// <summary>A settings file among the assets, read as JSON (comments and trailing commas allowed) into its
/// record. A missing or broken file gives the record's defaults and a warning, never a crash.</summary>
public static class SettingsFile
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <param name="what">What the settings are for the warnings, as in "using built-in {what}".</param>
    public static T Read<T>(AssetLibrary assets, string path, string what, ILog log)
        where T : new()
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(log);
        var text = assets.ReadText(path);
        if (text is null)
        {
            log.Warning($"No {path} in the assets; using built-in {what}.");
            return new T();
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, s_options) ?? new T();
        }
        catch (JsonException e)
        {
            log.Warning($"{path} could not be read ({e.Message}); using built-in {what}.");
            return new T();
        }
    }
}
