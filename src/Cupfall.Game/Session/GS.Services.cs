using Cupfall.Engine.Platform;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>True unless the device reports no network at all.</summary>
    public bool internetAvail => Loop.Services.TryGet<INetworkStatus>()?.IsReachable ?? true;

    /// <summary>The app's page in the store, for sharing and rating.</summary>
    public string getShareRateUrl => StorePageUrl(StoreWebPrefix, ApplicationId);

    /// <summary>The store page of the app <paramref name="appId"/> under the store's web address.</summary>
    internal static string StorePageUrl(string storeWebPrefix, string appId) => storeWebPrefix + "/store/apps/details" + "?id=" + appId;

    private IPlayerNotices Notices => Loop.Services.Get<IPlayerNotices>();

    public void ShowToastMsg(string str, int duration) => Notices.ShowToast(str, duration);

    /// <summary>An information dialog with one button; its callback runs when the button is pressed.</summary>
    public void OnDialogInfo(string title, string msg, string okBtn, Action? _okCallback) =>
        Notices.ShowInfo(title, msg, okBtn, _okCallback);

    /// <summary>A confirmation dialog with two buttons, each with its own callback.</summary>
    public void OnDialogConfirm(string title, string msg, string yesBtn, string noBtn, Action? yesCallback, Action? noCallback) =>
        Notices.ShowConfirm(title, msg, yesBtn, noBtn, yesCallback, noCallback);
}
