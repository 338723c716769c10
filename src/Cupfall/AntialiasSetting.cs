using Cupfall.Engine.Storage;

namespace Cupfall;

/// <summary>How the window's 3D edges are smoothed: always, never, or where it was measured to be cheap.</summary>
public enum AntialiasChoice
{
    Auto,
    On,
    Off,
}

/// <summary>
/// The multisampling choice and where it is kept. A choice given on the command line is stored, so it sticks;
/// without one the stored choice holds, and by default it is automatic. Multisampling is a property of the
/// window, fixed when it opens, so the automatic choice follows what the last run measured: off until a run
/// has found the renderer quick enough (never on a software renderer), and off again once a multisampled run
/// has measured its frames over the budget.
/// </summary>
public static class AntialiasSetting
{
    /// <summary>The stored choice: "auto", "on" or "off".</summary>
    public const string ChoiceKey = "Antialias";

    /// <summary>The last run's finding for the automatic choice: "on" when multisampling fits, else "off".</summary>
    public const string MeasuredKey = "AntialiasMeasured";

    public static string Text(AntialiasChoice choice) => choice switch
    {
        AntialiasChoice.On => "on",
        AntialiasChoice.Off => "off",
        _ => "auto",
    };

    public static AntialiasChoice? Parse(string text) => text switch
    {
        "on" => AntialiasChoice.On,
        "off" => AntialiasChoice.Off,
        "auto" => AntialiasChoice.Auto,
        _ => null,
    };

    /// <summary>The choice for this run: the command line's (stored for the next runs), else the stored one.</summary>
    public static AntialiasChoice Resolve(AntialiasChoice? given, IPreferences prefs)
    {
        if (given is { } choice)
        {
            prefs.SetString(ChoiceKey, Text(choice));
            return choice;
        }

        return Parse(prefs.GetString(ChoiceKey)) ?? AntialiasChoice.Auto;
    }

    /// <summary>Whether the window opens multisampled under <paramref name="choice"/>.</summary>
    public static bool OpensMultisampled(AntialiasChoice choice, IPreferences prefs) => choice switch
    {
        AntialiasChoice.On => true,
        AntialiasChoice.Off => false,
        _ => prefs.GetString(MeasuredKey) == "on",
    };

    /// <summary>Keeps what this run measured for the next automatic choice; nothing when it measured nothing.</summary>
    public static void Remember(bool? multisamplingFits, IPreferences prefs)
    {
        if (multisamplingFits is { } fits)
        {
            prefs.SetString(MeasuredKey, fits ? "on" : "off");
        }
    }
}
