using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;

namespace Cupfall.Game.Storage;

/// <summary>
/// The player's sound, music, vibration and shot-preview switches and colour palette: the one source that the session's flags, the settings
/// pop-up and the store read, so no copy can fall out of step with another.
/// </summary>
public sealed class SettingSwitches
{
    public const string SoundKey = "sound";
    public const string VibrateKey = "vibrate";
    public const string MusicKey = "music";
    public const string PaletteKey = "palette";
    public const string PreviewKey = "preview";

    private readonly GameLoop _loop;

    private SettingSwitches(GameLoop loop) => _loop = loop;

    /// <summary>Sounds play; on unless configured or switched off.</summary>
    public bool Sound { get; set; } = true;

    public bool Vibrate { get; set; } = true;

    public bool Music { get; set; } = true;

    /// <summary>The practice course draws where an aimed shot will roll; on unless switched off.</summary>
    public bool ShotPreview { get; set; } = true;

    /// <summary>The colour-vision choice the power colours follow.</summary>
    public ColourVision Palette { get; set; } = ColourVision.Off;

    /// <summary>The switches of <paramref name="loop"/>, made on first use.</summary>
    public static SettingSwitches Of(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.Services.TryGet<SettingSwitches>() is { } switches)
        {
            return switches;
        }

        switches = new SettingSwitches(loop);
        loop.Services.Add(switches);
        return switches;
    }

    /// <summary>Takes the stored switches over the configured ones, so a switch turned off stays off after a restart.</summary>
    public void LoadStored()
    {
        var prefs = _loop.Services.Get<IPreferences>();
        Sound = prefs.GetInt(SoundKey, Sound ? 1 : 0) != 0;
        Vibrate = prefs.GetInt(VibrateKey, Vibrate ? 1 : 0) != 0;
        Music = prefs.GetInt(MusicKey, Music ? 1 : 0) != 0;
        ShotPreview = prefs.GetInt(PreviewKey, ShotPreview ? 1 : 0) != 0;
        Palette = ToVision(prefs.GetInt(PaletteKey, (int)Palette));
    }

    /// <summary>Raised when the palette changes, so what is already drawn in its colours (a name tag, the score
    /// board) follows at once, mid-match too.</summary>
    public event Action<ColourVision>? PaletteChanged;

    /// <summary>The player's palette choice: take it and store it.</summary>
    public void ChoosePalette(ColourVision vision)
    {
        var before = Palette;
        Palette = ToVision((int)vision);
        if (Palette != before)
        {
            PaletteChanged?.Invoke(Palette);
        }

        if (_loop.Services.TryGet<IPreferences>() is { } prefs)
        {
            prefs.SetInt(PaletteKey, (int)Palette);
            StoreWriter.Of(_loop).MarkDirty();
        }
    }

    /// <summary>A stored number outside the known choices (a damaged or newer store) reads as "off".</summary>
    private static ColourVision ToVision(int stored) => Enum.IsDefined((ColourVision)stored) ? (ColourVision)stored : ColourVision.Off;

    /// <summary>The player's press: switch <paramref name="key"/> to <paramref name="on"/> and store it.</summary>
    public void Switch(string key, bool on)
    {
        switch (key)
        {
            case SoundKey:
                Sound = on;
                break;
            case VibrateKey:
                Vibrate = on;
                break;
            case MusicKey:
                Music = on;
                break;
            case PreviewKey:
                ShotPreview = on;
                break;
            default:
                throw new ArgumentException($"'{key}' is not a settings switch", nameof(key));
        }

        if (_loop.Services.TryGet<IPreferences>() is { } prefs)
        {
            prefs.SetInt(key, on ? 1 : 0);
            StoreWriter.Of(_loop).MarkDirty();
        }
    }

    /// <summary>Puts the switches and the palette into the store as 1 or 0 (the quit writes them).</summary>
    public void PutInto(IPreferences prefs)
    {
        prefs.SetInt(SoundKey, Sound ? 1 : 0);
        prefs.SetInt(VibrateKey, Vibrate ? 1 : 0);
        prefs.SetInt(MusicKey, Music ? 1 : 0);
        prefs.SetInt(PreviewKey, ShotPreview ? 1 : 0);
        prefs.SetInt(PaletteKey, (int)Palette);
    }
}
