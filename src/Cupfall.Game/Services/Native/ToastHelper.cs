using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Services.Native;

/// <summary>The short notice shown over the game ("Reward video not available!").</summary>
public static class ToastHelper
{
    /// <summary>How long the phone shows a toast: its long duration for code 1, its short one for any other.</summary>
    public static float DurationSeconds(int duration) => duration == 1 ? 3.5f : 2f;

    /// <summary>Queues <paramref name="toastMsg"/> as a toast; toasts show one after another, like the phone's.</summary>
    public static void ShowToast(string toastMsg, int duration)
    {
        var overlay = NativeOverlay.Toasts();
        var toasts = overlay.GetComponent<ToastPresenter>() ?? overlay.AddComponent<ToastPresenter>();
        toasts.Enqueue(toastMsg ?? "", DurationSeconds(duration));
        GameLoop.Current.Log.Info($"Toast: {LogText.Outside(toastMsg)}");
    }
}
