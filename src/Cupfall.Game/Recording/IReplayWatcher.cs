namespace Cupfall.Game.Recording;

/// <summary>Opens a kept match for watching (the replay viewer, put in the loop's services by the game); the
/// result screen and the profile page find it there, so they need not know the viewer.</summary>
public interface IReplayWatcher
{
    /// <summary>Plays <paramref name="match"/> in the window, or, when it cannot be played as it was, says why in one line.</summary>
    void Watch(MatchRecording match);
}
