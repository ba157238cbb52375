/*
 * Keeps padding per edge and sums opposite edges on each read, so totals follow field changes.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Padding of a layout group, in UI units.</summary>
public struct RectOffset
{
    public int left, right, top, bottom;

    /// <summary>
    /// Arguments pair by axis: (1, 2, 3, 4) gives horizontal 3, vertical 7.
    /// </summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly int horizontal => left + right;

    public readonly int vertical => top + bottom;
}
