namespace Cupfall.Engine.Raylib.Tests;

/// <summary>raylib's log level is one setting for the whole process: the audio start silences it for a moment,
/// so tests that read raylib's lines do not run alongside it.</summary>
public static class RaylibLogLevel
{
    public const string Collection = "raylib's log level";
}
