using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Screens.Common;

/// <summary>The busy overlay: shown at full size or hidden at zero size; the object itself stays active.</summary>
public sealed class Preloader : Component
{
    private static readonly LoopStatic<Preloader> s_inst = new();

    /// <summary>The busy overlay of this thread's loop; a later instance takes over.</summary>
    public static Preloader? Inst => s_inst.Value;

    protected override void Awake() => s_inst.Set(Loop, this);

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    public void PreloaderOnOff(bool isOn) => Transform.LocalScale = isOn ? Vector3.One : Vector3.Zero;
}
