using System.Text.RegularExpressions;

namespace Veltaro.Guides.Components;

/// <summary>A marker for a child the guide may name; it has no behaviour.</summary>
public sealed class GuideChildTarget : Component
{
    public string key = "a";
}
