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

    /// <summary>
    /// Asked before anything of the frame is drawn, from the top down: the whole-pixel screen rectangle (y down) this
    /// drawable will paint opaquely this frame, whatever lies under it (a dialog's card), or an empty one. What the
    /// drawables under it would draw there cannot be seen, so they may leave it out.
    /// </summary>
    RectF NoteCover(IRenderer renderer) => default;

    /// <summary>
    /// Draws, where <paramref name="hidden"/> (a screen rectangle a drawable above paints opaquely; empty when
    /// none does) may be left out.
    /// </summary>
    void Draw(IRenderer renderer, RectF hidden) => Draw(renderer);
}
