namespace Cupfall.Game.Recording;

/// <summary>A replay file that cannot be played: damaged, in a format this game does not read, or made by
/// another game version. The message is one line for the player and the log.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
