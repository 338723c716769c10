/*
 * Passes the session's notices straight on: toasts to ToastHelper, which queues them, and both
 * dialogs to NativeDialogs, whose returned DialogBox is dropped here, so the answer comes back
 * only through the callbacks.
 */
using Cupfall.Game.Session;

namespace Cupfall.Game.Services.Native;

/// <summary>The session's notices shown as the device's toasts and dialogs.</summary>
public sealed class NativeNotices : IPlayerNotices
{
    public void ShowToast(string text, int duration) => ToastHelper.ShowToast(text, duration);

    public void ShowInfo(string title, string message, string okButton, Action? onOk) =>
        NativeDialogs.ShowInfo(title, message, okButton, onOk);

    public void ShowConfirm(string title, string message, string yesButton, string noButton, Action? onYes, Action? onNo) =>
        NativeDialogs.ShowConfirm(title, message, yesButton, noButton, onYes, onNo);
}
