using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>Where an unreadable stored profile is kept, so a damaged save is never simply lost.</summary>
    public const string DamagedProfileKey = "NewProfileData.damaged";

    /// <summary>Changed coins must reach the disk soon even if the app is killed, but not on every change.</summary>
    public const double ProfileWriteInterval = StoreWriter.WriteInterval;

    private static readonly LoopEvent s_onUpdateUserData = new();

    /// <summary>The profile changed: coins, diamonds, name or picture. Subscribers belong to the loop they
    /// subscribed on, so games side by side in one process do not call each other's screens.</summary>
    public static event Action? onUpdateUserData
    {
        add => s_onUpdateUserData.Add(value);
        remove => s_onUpdateUserData.Remove(value);
    }

    /// <summary>Tells every subscriber, in the order they subscribed, that the profile changed.</summary>
    public static void OnUpdateUserData()
    {
        if (Inst is { IsAlive: true } gs)
        {
            gs.MarkProfileDirty();
        }

        foreach (var handler in s_onUpdateUserData.Snapshot())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                // One broken screen must not stop the others from showing the new balance.
                GameLoop.CurrentOrNull?.Log.Error($"A profile subscriber failed: {e}");
            }
        }
    }

    /// <summary>Loads the stored profile, or makes and stores a new guest profile.</summary>
    private void LoadData()
    {
        _Playerinfo = new PlayerDetail();
        var stored = Prefs.HasKey(ProfileKey) ? Prefs.GetString(ProfileKey, "") : null;
        if (stored is not null && TryReadProfile(stored) is { } profile)
        {
            _Playerinfo = profile;
        }
        else
        {
            if (stored is not null)
            {
                var keptAs = Prefs.KeepAside(DamagedProfileKey, stored);
                Log.Warning($"The stored profile could not be read; it was kept under '{keptAs}' and a new guest profile was made.");
            }

            _Playerinfo.Username = "Guest" + SessionRandom.Range(100, 1999).ToString(CultureInfo.InvariantCulture);
            _Playerinfo.Coins = 10000;
            _Playerinfo.Diamonds = 250;
            MarkProfileDirty();
        }

        _Playerinfo.profilePic = RestoreChosenPicture() ?? (Avtars.Count > 0 ? Avtars[0] : null);
    }

    /// <summary>A bot's picture: drawn uniformly from the avatars other than the player's own, so no seat
    /// looks like the player's; with no other avatar it is drawn from them all. <paramref name="below"/> gives a
    /// whole number from 0 up to (not including) its argument: one draw per bot either way.</summary>
    public Engine.Rendering.Sprite? BotAvatar(Func<int, int> below)
    {
        var own = _Playerinfo.profilePic;
        var others = 0;
        foreach (var avatar in Avtars)
        {
            others += ReferenceEquals(avatar, own) ? 0 : 1;
        }

        if (others == 0)
        {
            return Avtars.Count > 0 ? Avtars[below(Avtars.Count)] : null;
        }

        var k = below(others);
        foreach (var avatar in Avtars)
        {
            if (!ReferenceEquals(avatar, own) && k-- == 0)
            {
                return avatar;
            }
        }

        throw new InvalidOperationException("The draw fell outside the avatars.");
    }

    private PlayerDetail? TryReadProfile(string text)
    {
        try
        {
            return JsonRecord.FromJson<PlayerDetail>(text);
        }
        catch (JsonRecordException e)
        {
            Log.Warning($"Stored profile is not a valid record: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the profile and the three sound flags; run when the app quits.</summary>
    public void SaveData()
    {
        Switches.PutInto(Prefs);
        MarkProfileDirty();
        Writer.FlushAtRunEnd();
    }

    /// <summary>Writes the profile now, for a change that must reach the disk together with a file the profile
    /// points at (a new picture); true when it is on disk.</summary>
    public bool SaveProfileNow()
    {
        MarkProfileDirty();
        return Writer.Flush();
    }

    /// <summary>The profile's text is made from the record when the store is next written.</summary>
    private void MarkProfileDirty() => Writer.MarkDirty(_composeProfile ??= ComposeProfile);

    private void ComposeProfile() => Prefs.SetString(ProfileKey, JsonRecord.ToJson(_Playerinfo));

    private Action? _composeProfile;

    /// <summary>The toast shown when a save fails; once per run of failures, not at every retry.</summary>
    public const string ProfileNotSavedToast = StoreWriter.NotSavedToast;

    /// <summary>Why the last save failed, or null when it reached the disk.</summary>
    public string? ProfileSaveError => Writer.LastError;

    private StoreWriter Writer => StoreWriter.Of(Loop);
}
