using System.Reflection;

namespace Cupfall.Game;

/// <summary>The version shown to players and the product name, both from the game's build settings.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0";

    public static string ProductName { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Cupfall";
}
