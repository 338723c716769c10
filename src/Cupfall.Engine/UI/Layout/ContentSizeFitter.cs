using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI.Layout;

/// <summary>Sizes its element to the preferred size of its layout group along the chosen axes, before the element is placed.</summary>
public sealed class ContentSizeFitter : Component
{
    public bool FitWidth { get; set; }
    public bool FitHeight { get; set; } = true;

    internal void Fit(RectTransform rt)
    {
        if (rt.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true } group)
        {
            return;
        }

        var preferred = group.PreferredSize();
        var size = rt.SizeDelta;
        // The size beyond the anchors' span: fitting means the anchors of that axis should coincide.
        rt.SizeDelta = new Vector2(FitWidth ? preferred.X : size.X, FitHeight ? preferred.Y : size.Y);
    }
}
