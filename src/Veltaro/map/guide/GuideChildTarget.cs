using System.Text.RegularExpressions;

namespace Veltaro.Guides.Components;

/// <summary>
/// A marker for a child the guide may name; it has no behaviour. The guide's hand points at a target's shown marked
/// child rather than at the middle of the target (the level-up button's arrow, beside its price).
/// </summary>
public sealed class GuideChildTarget : Component
{
    public string key = "a";
}
