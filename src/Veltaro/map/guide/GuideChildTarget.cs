using System.Globalization;
using System.Text.RegularExpressions;
using Veltaro.Engine;

namespace Veltaro.Guides.Components;

/// <summary>A marker for a child the guide may name; it has no behaviour.</summary>
public sealed class GuideChildTarget : Component
{
    public string key = "a";
}
