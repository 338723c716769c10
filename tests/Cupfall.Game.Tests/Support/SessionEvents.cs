using System.Reflection;
using Cupfall.Engine.Core;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>Looks at the subscriber lists behind <see cref="GS.onUpdateUserData"/>, which have no public view.</summary>
internal static class SessionEvents
{
    private static readonly LoopEvent s_handlers =
        typeof(GS).GetFields(BindingFlags.NonPublic | BindingFlags.Static).SingleOrDefault(f => f.FieldType == typeof(LoopEvent))?.GetValue(null) as LoopEvent
        ?? throw new InvalidOperationException("GS keeps no static LoopEvent field for onUpdateUserData any more; update this helper.");

    /// <summary>Subscribers of this thread's loop (or of threads with no loop).</summary>
    public static int SubscriberCount => s_handlers.CountFor(GameLoop.CurrentOrNull);

    public static int SubscriberCountFor(GameLoop loop) => s_handlers.CountFor(loop);
}
