using Cupfall.Engine.Core;
using Cupfall.Game.Recording;

namespace Cupfall.Game.Replays;

/// <summary>The loop's <see cref="IReplayWatcher"/>: opens the replay viewer on the match.</summary>
public sealed class ReplayWatcher(GameLoop loop) : IReplayWatcher
{
    public void Watch(MatchRecording match) => ReplayViewer.Open(loop, match);
}
