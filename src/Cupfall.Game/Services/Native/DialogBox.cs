using System.Numerics;
using Cupfall.Engine.Core;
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

        var panel = Ui.CreateImage("DialogPanel", backdrop, Theme.DialogPanel).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 330));
        panel.CornerRadius = 28;
        Ui.CreateLabel("DialogTitle", panel, dialog.Title, 40, Theme.Ink, Theme.Display(loop)).At(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(540, 52));
        var body = Ui.CreateLabel("DialogMessage", panel, dialog.Message, 26, Theme.Ink, Theme.Body(loop)).At(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(530, 130));
        body.Alignment = TextAnchor.UpperCenter;

        var width = choices.Count == 1 ? 260f : 240f;
        for (var i = 0; i < choices.Count; i++)
        {
            var choice = choices[i];
            var x = choices.Count == 1 ? 0 : (i == 0 ? -135 : 135);
            var color = choice.IsDefault ? Theme.Confirm : Theme.Neutral;
            Ui.CreateButton(choice.ObjectName, panel, choice.Caption, color, () => dialog.Choose(choice), 28, Theme.Display(loop))
                .At(new Vector2(0.5f, 1f), new Vector2(x, -28), new Vector2(width, 68));
        }

        OpenList(loop).Add(dialog);
        loop.Log.Info($"Dialog: {dialog.Title}");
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
