/*
 * Sends each command string from the gallery's buttons to a pop-up, a toast, a native dialog or a
 * demo control. Settings and pause take their templates from the session, so with no session or
 * template they do nothing, and they are skipped while their own Inst is set. The demo switch
 * keeps its state in this component, while the chosen tab is recorded only in the tabs' colours. A
 * command that matches no case is ignored.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Gallery;

/// <summary>The gallery's one button handler: it opens the pop-ups under review and flips the demo controls.</summary>
public sealed class UiGalleryUI : Component
{
    public RectTransform? PopupContainer;
    public TextInput? NameInput;
    public ScrollArea? NewsArea;
    public Image? DemoSwitch;
    public readonly List<Button> Tabs = [];

    /// <summary>
    /// Starts on, so the first click shows the off picture; the image should begin with the on
    /// picture to match.
    /// </summary>
    private bool _switchOn = true;

    public void OnGalleryClick(string str)
    {
        switch (str)
        {
            case "open-settings":
                if (GS.Inst?.SettingUI is { } settings && Settings.SettingUI.Inst is null)
                {
                    // Without a container the pop-up hangs under this component's own transform.
                    Loop.Instantiate(settings, PopupContainer?.Transform ?? Transform);
                }

                break;
            case "open-pause":
                if (GS.Inst?.MenuUI is { } menu && Menu.MenuUI.Inst is null)
                {
                    Loop.Instantiate(menu);
                }

                break;
            case "open-toast":
                ToastHelper.ShowToast("Reward video not available!", 2);
                break;
            case "open-dialog":
                NativeDialogs.ShowConfirm("Leave the table?", "You will lose your seat and the entry fee of this table.", "Leave", "Stay",
                    () => Log.Info("Gallery dialog: leave"), () => Log.Info("Gallery dialog: stay"));
                break;
            case "demo-switch":
                // The state flips even when no image is set.
                _switchOn = !_switchOn;
                if (DemoSwitch is not null)
                {
                    DemoSwitch.Sprite = Widgets.Picture(this, _switchOn ? Theme.Switches.OnPicture : Theme.Switches.OffPicture);
                }

                break;
            case "tab-balls":
            case "tab-clubs":
                SelectTab(str);
                break;
        }
    }

    private void SelectTab(string command)
    {
        var style = Theme.Tabs;
        foreach (var tab in Tabs)
        {
            // Tabs are matched by name, so "tab-clubs" lights the tab of that name and returns the
            // others to idle. Each needs an Image on itself and a Label among its children.
            var selected = tab.Name == command;
            tab.GetComponent<Image>()!.Color = selected ? style.SelectedFace : style.IdleFace;
            tab.GameObject.GetComponentInChildren<Label>()!.Color = selected ? style.SelectedText : style.IdleText;
        }
    }
}
