using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI;

/// <summary>Shares an opacity and interactivity with everything under its object; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    private float _alpha = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through this subtree to whatever lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
