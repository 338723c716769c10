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

    private static Canvas? s_dialogs;
    private static Canvas? s_toasts;

    public static Canvas Dialogs() => Get(ref s_dialogs, "NativeDialogs", DialogSortOrder);

    public static Canvas Toasts() => Get(ref s_toasts, "NativeToasts", ToastSortOrder);

    private static Canvas Get(ref Canvas? slot, string name, int sortOrder)
    {
        var loop = GameLoop.Current;
        if (EngineObject.Live(slot) is { } live && live.Loop == loop)
        {
            return live;
        }

        var canvas = Ui.CreateCanvas(name, sortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        slot = canvas;
        return canvas;
    }
}
