using Cupfall.Engine.Core;

namespace Cupfall.Game.Services.Native;

/// <summary>The one- and two-button dialogs the game asks the device for, drawn in the game on the desktop.</summary>
public static class NativeDialogs
{
    public static DialogBox ShowInfo(string title, string message, string okButton, Action? onOk) =>
        DialogBox.Open(title, message, [new DialogBox.Choice("DialogOk", okButton, onOk, IsDefault: true, IsCancel: true)]);

    public static DialogBox ShowConfirm(string title, string message, string yesButton, string noButton, Action? onYes, Action? onNo) =>
        DialogBox.Open(title, message,
        [
            new DialogBox.Choice("DialogNo", noButton, onNo, IsDefault: false, IsCancel: true),
            new DialogBox.Choice("DialogYes", yesButton, onYes, IsDefault: true, IsCancel: false),
        ]);

    /// <summary>The dialogs open now, oldest first.</summary>
    public static IReadOnlyList<DialogBox> Open => DialogBox.OpenDialogs(GameLoop.Current);
}
