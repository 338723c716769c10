using Cupfall.Engine.Core;

namespace Cupfall.Engine.Hosting;

/// <summary>The machine's calendar clock; only hosts hand it out, game code reads the injected IWallClock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // The host is where real time enters the game.
    public DateTimeOffset Now => DateTimeOffset.Now;
#pragma warning restore RS0030
}
