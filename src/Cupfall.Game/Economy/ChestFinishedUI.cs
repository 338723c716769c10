using Cupfall.Engine.Core;

namespace Cupfall.Game.Economy;

/// <summary>The pop-up of a chest whose timer has finished: its contents and the button that opens it.</summary>
public sealed class ChestFinishedUI : ChestPopup
{
    private static readonly LoopStatic<ChestFinishedUI> s_inst = new();

    /// <summary>The live pop-up of this kind; a new one registers only when none is live.</summary>
    public static ChestFinishedUI? Inst => s_inst.Value;

    protected override void Awake()
    {
        if (Inst is null)
        {
            s_inst.Set(Loop, this);
        }

        base.Awake();
    }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    public override void OnUIClick(string str)
    {
        switch (str)
        {
            case "opendirect":
                EngineObject.Live(_slot)?.OpenDirect();
                Close();
                break;
            case "close":
                Close();
                break;
        }
    }
}
