/*
 * Turns a JSON settings file into a checked list of ball or club records. LoadBalls and LoadClubs
 * only choose the path, type, first identifier and picture folder; Load reads, parses and checks.
 * A missing file or invalid JSON is logged and gives an empty list, and a bad entry gives the list
 * up to it, so callers must cope with a short catalogue.
 */
using System.Globalization;
using System.Text.Json;
using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Economy;

/// <summary>
/// Reads an item catalogue (settings/balls.json, settings/clubs.json): a list of entries with consecutive
/// identifiers from the kind's first one up. A broken entry ends the catalogue there with a warning, since
/// chests hand the items out strictly by identifier and could never pass a gap anyway.
/// </summary>
public static class ChestCatalogue
{
    public const string BallsPath = "settings/balls.json";
    public const string ClubsPath = "settings/clubs.json";

    /// <summary>
    /// ChestSlotData keeps its data in public fields, which the serializer skips by default.
    /// Without IncludeFields chestID would stay empty and the first entry would already fail the
    /// check.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static List<ChestSlotData> LoadBalls(AssetLibrary assets, ILog log) =>
        Load(assets, log, BallsPath, ChestSlotData.BallType, ChestManager.FirstBallCounter, "balls/");

    public static List<ChestSlotData> LoadClubs(AssetLibrary assets, ILog log) =>
        Load(assets, log, ClubsPath, ChestSlotData.ClubType, ChestManager.FirstClubCounter, "clubs/");

    public static List<ChestSlotData> Load(AssetLibrary assets, ILog log, string path, string type, int firstId, string pictureFolder)
    {
        var text = assets.ReadText(path);
        if (text is null)
        {
            log.Warning($"No {path} in the assets; no {type} items can be owned or won.");
            return [];
        }

        List<ChestSlotData>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<List<ChestSlotData>>(text, s_options);
        }
        catch (JsonException e)
        {
            log.Warning($"{path} could not be read ({e.Message}); no {type} items can be owned or won.");
            return [];
        }

        var catalogue = new List<ChestSlotData>();
        // A file holding just the JSON literal null parses to null and counts as an empty list,
        // without a warning.
        foreach (var entry in entries ?? [])
        {
            // The count of accepted entries gives the next identifier: with firstId 1000 and two
            // accepted, "1002" must follow. The comparison is on text, so "01002" fails, as does a
            // repeated "1001".
            var expected = (firstId + catalogue.Count).ToString(CultureInfo.InvariantCulture);
            // The null arm must stay first, because the later arms read the entry. Zero prices and
            // bonuses pass; the unlock time must be above zero.
            var fault = entry is null ? "an empty entry"
                : entry.chestID != expected ? $"identifier '{entry.chestID}' where '{expected}' comes next"
                : entry.type != type ? $"type '{entry.type}' on item {entry.chestID}"
                : entry.isRunning || entry.isCompleted ? $"a started timer on item {entry.chestID}"
                : !double.IsFinite(entry.remainingSecond) || entry.remainingSecond <= 0 ? $"no unlock time on item {entry.chestID}"
                : entry.diamondsToUnlock < 0 || entry.extraCoinsBonus < 0 || entry.extraDiamondBonus < 0 ? $"a negative price or bonus on item {entry.chestID}"
                : null;
            if (fault is not null)
            {
                log.Warning($"{path} has {fault}; the catalogue ends before it.");
                break;
            }

            // A missing picture is only logged; the item stays, since dropping it would break the
            // run of identifiers.
            if (!assets.Exists("pictures/" + pictureFolder + entry!.chestID + ".png"))
            {
                log.Warning($"Item {entry.chestID} of {path} has no picture '{pictureFolder}{entry.chestID}.png'.");
            }

            catalogue.Add(entry);
        }

        return catalogue;
    }
}
