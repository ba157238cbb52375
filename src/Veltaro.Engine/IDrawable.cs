using System.Collections;
using System.Reflection;

namespace Veltaro.Engine;

/// <summary>Something drawn by the render pass; the pass draws the roots it finds in sort order.</summary>
public interface IDrawable
{
    /// <summary>Higher values are drawn later (on top).</summary>
    int SortOrder { get; }

    /// <summary>When true the drawable draws its own subtree and the pass does not descend into it.</summary>
    bool DrawsChildren { get; }

    /// <summary>
    /// When true the drawable paints every pixel of the screen opaquely (a loading screen): what the pass would draw
    /// under it cannot be seen, so it is not drawn.
    /// </summary>
    bool CoversScreen => false;

    void Draw(IRenderer renderer);
}
