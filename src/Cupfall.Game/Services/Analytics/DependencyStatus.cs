namespace Cupfall.Game.Services.Analytics;

/// <summary>
/// What the analytics service's dependency check found, in the order the service numbers them. The names
/// are the service's own, spelling included, because they are what the log shows.
/// </summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavilableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}
