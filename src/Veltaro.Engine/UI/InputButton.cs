/*
 * Numbers three input buttons, left 0, right 1 and middle 2.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
