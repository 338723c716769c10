using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Services.Native;

/// <summary>
/// A modal dialog over everything: a dimmed backdrop that swallows the pointer, a title, a message and one or
/// two buttons. Enter presses the default button and Escape the cancelling one. A pressed button closes the
/// dialog, then runs its callback.
/// </summary>
public sealed class DialogBox : Component
{
    public sealed record Choice(string ObjectName, string Caption, Action? Callback, bool IsDefault, bool IsCancel);

    // Oldest first, per loop.
    private static readonly LoopStatic<List<DialogBox>> s_open = new();

    private IReadOnlyList<Choice> _choices = [];
    private bool _closed;

    public string Title { get; private set; } = "";
    public string Message { get; private set; } = "";
    public IReadOnlyList<Choice> Choices => _choices;

    internal static IReadOnlyList<DialogBox> OpenDialogs(GameLoop loop) => [.. OpenList(loop)];

    private static List<DialogBox> OpenList(GameLoop loop)
    {
        if (s_open.Get(loop) is { } list)
        {
            return list;
        }

        list = [];
        s_open.Set(loop, list);
        return list;
    }

    /// <summary>Only the newest dialog of its loop listens to the keyboard, as only it can be seen whole.</summary>
    private bool IsNewest() => OpenList(Loop) is { Count: > 0 } open && open[^1] == this;

    internal static DialogBox Open(string title, string message, IReadOnlyList<Choice> choices)
    {
        var overlay = NativeOverlay.Dialogs();
        var loop = overlay.Loop;
        var backdrop = Ui.CreateImage("Dialog", overlay, Theme.Dim);
        var dialog = backdrop.AddComponent<DialogBox>();
        dialog.Title = title ?? "";
        dialog.Message = message ?? "";
        dialog._choices = choices;

        var panel = Widgets.Panel(backdrop, "DialogPanel", new Vector2(620, 310), Theme.PopupPanel);
        var titleLabel = Ui.CreateLabel("DialogTitle", panel.Face, dialog.Title, 40, Theme.Ink, Theme.Display(loop)).At(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(560, 52));
        titleLabel.Wrap = false;
        Widgets.Text(panel.Face, "DialogMessage", dialog.Message, Theme.Sizes.Body, Theme.InkSoft, TextAnchor.UpperCenter).At(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(540, 100));

        var width = choices.Count == 1 ? 280f : 250f;
        for (var i = 0; i < choices.Count; i++)
        {
            var choice = choices[i];
            var x = choices.Count == 1 ? 0 : (i == 0 ? -140 : 140);
            var style = choice.IsDefault ? Theme.PrimaryButton : Theme.NeutralButton;
            var button = Widgets.Button(panel.Face, choice.ObjectName, choice.Caption, style, new Vector2(width, 80), _ => dialog.Choose(choice));
            Ui.RectOf(button).Place(new Vector2(0.5f, 1f), new Vector2(x, -30), new Vector2(width, 80));
        }

        // The dialog fades in with the pop-ups' background curve; it stays put, so a quick answer lands where the
        // player sees the button, and it goes at once when answered, as the phone's own dialog does.
        var fade = backdrop.AddComponent<CanvasGroup>();
        var transition = backdrop.AddComponent<PopupTransition>();
        transition.Background = fade;
        transition.BackgroundInSeconds = 0.25f;
        transition.AnswersEscapeItself = true;
        transition.Open();

        OpenList(loop).Add(dialog);
        loop.Log.Info($"Dialog: {LogText.Outside(dialog.Title)}");
        return dialog;
    }

    protected override void Update()
    {
        if (_closed || !IsNewest())
        {
            return;
        }

        if (Loop.Ui.Keyboard.GetKeyDown(Key.Enter) && _choices.FirstOrDefault(c => c.IsDefault) is { } ok)
        {
            Choose(ok);
        }
        else if (Loop.Ui.Keyboard.GetKeyDown(Key.Escape) && _choices.FirstOrDefault(c => c.IsCancel) is { } cancel)
        {
            Choose(cancel);
        }
    }

    // A dialog removed without an answer (the game quitting) leaves the open list too.
    protected override void OnDestroy() => OpenList(Loop).Remove(this);

    /// <summary>Closes the dialog and runs the choice's callback, once.</summary>
    public void Choose(Choice choice)
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        OpenList(Loop).Remove(this);
        Destroy(GameObject);
        choice.Callback?.Invoke();
    }
}
