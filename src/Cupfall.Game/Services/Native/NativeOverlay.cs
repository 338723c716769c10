using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Services.Native;

/// <summary>
/// The canvases above every screen where the desktop stand-ins for the phone's own dialogs and toasts
/// appear. Like the phone's, they outlive scene changes, and a toast floats above a dialog.
/// </summary>
public static class NativeOverlay
{
    public const int DialogSortOrder = 1000;
    public const int ToastSortOrder = 1010;

    private static readonly LoopStatic<Canvas> s_dialogs = new();
    private static readonly LoopStatic<Canvas> s_toasts = new();

    public static Canvas Dialogs() => Get(s_dialogs, "NativeDialogs", DialogSortOrder);

    public static Canvas Toasts() => Get(s_toasts, "NativeToasts", ToastSortOrder);

    private static Canvas Get(LoopStatic<Canvas> slot, string name, int sortOrder)
    {
        var loop = GameLoop.Current;
        if (slot.Get(loop) is { } live)
        {
            return live;
        }

        var canvas = Ui.CreateCanvas(name, sortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        slot.Set(loop, canvas);
        return canvas;
    }
}
