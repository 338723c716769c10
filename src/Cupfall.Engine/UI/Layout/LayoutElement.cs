using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI.Layout;

/// <summary>
/// What a layout group may give an element: its preferred size, and a share of the room left over in
/// proportion to its flexible size. A negative value means "not set": the element's own size is used.
/// </summary>
public sealed class LayoutElement : Component
{
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    /// <summary>Left out of its group's layout; it keeps its own place.</summary>
    public bool IgnoreLayout { get; set; }
}
