namespace Cupfall.Game.Storage;

/// <summary>Which colour-vision deficiency the power colours are chosen for.</summary>
public enum ColourVision
{
    Off = 0,
    Deuteranopia = 1,
    Protanopia = 2,
    Tritanopia = 3,
}

/// <summary>The settings pop-up's view of the choice: its name and the next one a press moves to.</summary>
public static class ColourVisions
{
    /// <summary>The name shown in the settings pop-up.</summary>
    public static string NameOf(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia => "Deuteranopia",
        ColourVision.Protanopia => "Protanopia",
        ColourVision.Tritanopia => "Tritanopia",
        _ => "Off",
    };

    public static ColourVision Next(ColourVision vision) => (ColourVision)(((int)vision + 1) % 4);
}
