using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Services.Native;

/// <summary>
/// The canvas above every screen where the desktop stand-ins for the phone's own toasts and dialogs appear.
/// Like the phone's, they outlive scene changes.
/// </summary>
public static class NativeOverlay
{
    public const int SortOrder = 1000;

    private static Canvas? s_canvas;

    public static Canvas Get()
    {
        var loop = GameLoop.Current;
        if (EngineObject.Live(s_canvas) is { } live && live.Loop == loop)
        {
            return live;
        }

        var canvas = Ui.CreateCanvas("NativeOverlay", SortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        s_canvas = canvas;
        return canvas;
    }
}
