using Cupfall.Engine.Core;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>
/// The lobby built ahead while the splash shows: a part a frame (<see cref="LobbyScene.Parts"/>) under a
/// switched-off holder in the start-up scene, so nothing of it wakes, runs or shows. The lobby scene then takes
/// the objects over instead of building them in its own frame; a lobby opened at any other time is built as it
/// opens.
/// </summary>
public sealed class PreparedLobby
{
    private static readonly LoopStatic<PreparedLobby> s_current = new();

    private readonly GameObject _holder;
    private readonly IEnumerator<string> _parts;
    private bool _built;
    private bool _failed;

    private PreparedLobby(GameObject holder)
    {
        _holder = holder;
        _parts = LobbyScene.Parts(holder.Transform).GetEnumerator();
    }

    /// <summary>A routine that builds the lobby one part a frame and keeps it for the lobby scene.</summary>
    public static IEnumerator<Wait?> BuildOverFrames()
    {
        var holder = new GameObject("PreparedLobby");
        holder.SetActive(false);
        var prepared = new PreparedLobby(holder);
        s_current.Value = prepared;
        while (prepared.BuildNextPart())
        {
            yield return null;
        }
    }

    /// <summary>Builds one more part; false once all are built (or the building failed).</summary>
    private bool BuildNextPart()
    {
        if (_built || _failed || !_holder.IsAlive)
        {
            return false;
        }

        // Components wait to wake until the part is done, and then find themselves switched off with the holder.
        using (_holder.Loop.BeginConstruction())
        {
            try
            {
                _built = !_parts.MoveNext();
            }
            catch
            {
                _failed = true;
                throw;
            }
        }

        return !_built;
    }

    /// <summary>Called by the lobby scene's build: moves the prepared objects into it, finishing any part the
    /// splash had no frame left for. False when nothing was prepared (or it failed): the scene builds its own.</summary>
    internal static bool TakeOver()
    {
        var prepared = s_current.Value;
        s_current.Value = null;
        if (prepared is null || prepared._failed || !prepared._holder.IsAlive)
        {
            return false;
        }

        while (prepared.BuildNextPart())
        {
        }

        var scenes = prepared._holder.Loop.Scenes;
        foreach (var child in prepared._holder.Transform.Children.ToArray())
        {
            child.SetParent(null);
            scenes.MoveToActiveScene(child.GameObject);
        }

        GameObject.Destroy(prepared._holder);
        return true;
    }
}
