namespace Cupfall.Engine.Content.Scenes;

/// <summary>A scene file that cannot be loaded: the message says what and where, in one line.</summary>
public sealed class SceneFileException(string message) : Exception(message);
