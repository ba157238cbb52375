/*
 * Selects no transition or a colour tint; an unset field holds None (0).
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public enum Transition
{
    None,
    ColorTint,
}
