using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Screens.Common;

/// <summary>The busy overlay: shown at full size or hidden at zero size; the object itself stays active.</summary>
public sealed class Preloader : Component
{
    public static Preloader? Inst;

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    public void PreloaderOnOff(bool isOn) => Transform.LocalScale = isOn ? Vector3.One : Vector3.Zero;
}
