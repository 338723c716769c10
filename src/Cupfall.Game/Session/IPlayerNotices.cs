namespace Cupfall.Game.Session;

/// <summary>
/// How the session tells the player something: a toast or a dialog. The device's own notices sit above the
/// session (they draw with the screens' widgets), so the session asks for them through this loop service.
/// </summary>
public interface IPlayerNotices
{
    void ShowToast(string text, int duration);

    void ShowInfo(string title, string message, string okButton, Action? onOk);

    void ShowConfirm(string title, string message, string yesButton, string noButton, Action? onYes, Action? onNo);
}
