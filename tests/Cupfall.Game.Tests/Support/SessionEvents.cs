using System.Reflection;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>Looks at the handler list behind <see cref="GS.onUpdateUserData"/>, which has no public view.</summary>
internal static class SessionEvents
{
    private static readonly FieldInfo s_handlers =
        typeof(GS).GetFields(BindingFlags.NonPublic | BindingFlags.Static).SingleOrDefault(f => f.FieldType == typeof(Action))
        ?? throw new InvalidOperationException("GS keeps no static Action field for onUpdateUserData any more; update this helper.");

    public static int SubscriberCount => (s_handlers.GetValue(null) as Action)?.GetInvocationList().Length ?? 0;
}
