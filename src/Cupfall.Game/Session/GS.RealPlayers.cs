using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>Stored 1 while the table list's "Real players" switch is on.</summary>
    public const string RealPlayersKey = "real_players";

    private bool? _realPlayers;

    /// <summary>The table list's "Real players" switch: matches seat real players' verified rounds as opponents
    /// (bots fill the seats no round fills). Kept across runs.</summary>
    public bool RealPlayers => _realPlayers ??= Loop.Services.TryGet<IPreferences>()?.GetInt(RealPlayersKey, 0) == 1;

    public void SetRealPlayers(bool on)
    {
        _realPlayers = on;
        if (Loop.Services.TryGet<IPreferences>() is { } prefs)
        {
            prefs.SetInt(RealPlayersKey, on ? 1 : 0);
            StoreWriter.Of(Loop).MarkDirty();
        }
    }
}
