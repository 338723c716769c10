using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;

namespace Cupfall.Engine.UI;

/// <summary>
/// How shared widgets and pop-ups sound and move: the game puts one in the loop's services, so widget code plays
/// its click and eases its pop-ups without knowing who owns the sounds or the configured curves.
/// </summary>
public interface IUiFeedback
{
    Ease PopupOpenEase { get; }

    Ease PopupCloseEase { get; }

    /// <summary>Plays the named sound if it exists and sound is on.</summary>
    void PlaySound(string name);

    /// <summary>The feedback of <paramref name="loop"/>, or null when there is none (or its owner was destroyed).</summary>
    static IUiFeedback? Of(GameLoop? loop) =>
        loop?.Services.TryGet<IUiFeedback>() switch
        {
            EngineObject { IsAlive: false } => null,
            var feedback => feedback,
        };
}
