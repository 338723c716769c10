using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI;

/// <summary>
/// Clips everything under its object to its rectangle: what lies outside is not drawn, not hit by the pointer
/// and not seen by the script's queries. Masks inside masks clip to the area both leave open.
/// </summary>
public sealed class RectMask : Component
{
}
