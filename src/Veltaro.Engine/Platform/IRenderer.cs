using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Immediate-mode drawing in screen pixels (origin top left, y down). The UI layer converts
/// from its y-up space once, here.
/// </summary>
public interface IRenderer
{
    void BeginDraw(Color clear);

    void EndDraw();

    void FillRect(RectF rect, Color color);

    void FillRoundedRect(RectF rect, float radius, Color color);

    void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);

    /// <summary>A pie or ring segment; angles in degrees, clockwise from 12 o'clock.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Width and height of the text at that size.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Whether the font draws the character; one it lacks is drawn as "?".</summary>
    bool HasGlyph(int codePoint) => true;

    /// <summary>How tall the font draws a capital letter for each pixel of text size.</summary>
    float CapitalRatio => FontMetrics.DefaultCapitalRatio;

    /// <summary>
    /// Whether a still part of the screen may be shown from an image of it instead of being drawn call by call
    /// (see <see cref="UI.CachedLayer"/>); a renderer that reads every call of every frame says no.
    /// </summary>
    bool CachesLayers => false;

    /// <summary>
    /// Whether a layer's image whose most part is opaque is better shown as that part copied unblended and the rest
    /// blended (where blending is paid per pixel) than blended whole in one call; such a renderer is also spared
    /// what a canvas above paints over opaquely (see <see cref="IDrawable.NoteCover"/>).
    /// </summary>
    bool CopiesOpaqueParts => false;

    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels);

    /// <summary>
    /// A texture of a picture always drawn at least twice <paramref name="leftOutLevels"/> times smaller than its
    /// size: its <paramref name="leftOutLevels"/> finest levels are left out (never sampled at that size), so the
    /// renderer holds a quarter of the texels for each. It is drawn as a texture of the full size is (the handle has
    /// the full size; source rectangles are in full-size texels), and it cannot be read back: whoever made it keeps
    /// the way to the full pixels. A renderer that keeps no levels makes the whole picture.
    /// </summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color> pixels, int leftOutLevels) => CreateTexture(width, height, pixels);

    /// <summary>
    /// Whether <see cref="ReadTexture"/> gives back the pixels of the textures this renderer made: then a picture
    /// need not keep its own copy once it is uploaded.
    /// </summary>
    bool ReadsTexturesBack => false;

    /// <summary>
    /// The pixels a texture of this renderer was made from (row 0 at the top), read back from where the renderer
    /// keeps them; null for a texture it does not have (deleted, or made by another renderer).
    /// </summary>
    ImageData? ReadTexture(TextureHandle texture) => null;

    void DeleteTexture(TextureHandle texture);

    /// <summary>Draws the source part of a texture into the destination, rotated about <paramref name="origin"/> (relative to dest).</summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotation, Color tint);

    /// <summary>
    /// Draws the source part of a texture whose every pixel there is opaque into the destination, unturned and
    /// untinted: what lay under it is covered whole, so a renderer may write the pixels without blending them.
    /// </summary>
    void DrawOpaqueTexture(TextureHandle texture, RectF source, RectF dest) =>
        DrawTexture(texture, source, dest, Vector2.Zero, 0, Color.White);

    /// <summary>
    /// Draws a list of triangles (three vertices each) in screen pixels, textured with normalised texture
    /// coordinates (0,0 top left) and tinted; with an invalid texture they are filled with the tint.
    /// Used for rotated quads and partial (filled) images.
    /// </summary>
    void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>Restricts drawing to the rectangle (intersected with any enclosing clip) until the matching pop.</summary>
    void PushClip(RectF rect);

    void PopClip();

    /// <summary>
    /// Tells the renderer that what was just drawn covers this screen rectangle opaquely (a card's face): a still
    /// layer's image copies that part unblended. Nothing is drawn; most renderers ignore it.
    /// </summary>
    void NoteOpaque(RectF rect)
    {
    }

    /// <summary>Creates an off-screen image of that size, transparent, to draw into.</summary>
    RenderTargetHandle CreateRenderTarget(int width, int height);

    /// <summary>
    /// Sends every drawing call into the target until <see cref="EndRenderTarget"/>. The target is first cleared to
    /// <paramref name="clear"/> (null keeps what it holds). <paramref name="view"/> is the area of drawing space
    /// that fills the target (null: the target's own pixels from 0,0). Targets do not nest.
    /// </summary>
    void BeginRenderTarget(RenderTargetHandle target, Color? clear = null, RectF? view = null);

    void EndRenderTarget();

    /// <summary>
    /// Whether a screen-sized target can keep one drawing call as the call colours the screen (see
    /// <see cref="BeginStraightTarget"/>), to be put on the screen again with the call's own blending: the very pixels
    /// the call gives, where an image blended in one step from premultiplied colour rounds a soft edge apart.
    /// </summary>
    bool KeepsCallsStraight => false;

    /// <summary>
    /// Sends every drawing call into a target the size of the screen, at the screen's own pixel positions, until
    /// <see cref="EndRenderTarget"/>: only <paramref name="area"/> is cleared and drawn, and what is drawn replaces the
    /// pixels unblended, so one call leaves its own colour and coverage there. Show it with <see cref="DrawStraightTexture"/>.
    /// </summary>
    void BeginStraightTarget(RenderTargetHandle target, RectF area) => BeginRenderTarget(target);

    /// <summary>Blends a part of a target begun with <see cref="BeginStraightTarget"/> over the same part of the screen, as its call blended.</summary>
    void DrawStraightTexture(TextureHandle texture, RectF area) =>
        DrawTexture(texture, area, area, Vector2.Zero, 0, Color.White);

    /// <summary>The target's image as a texture for <see cref="DrawTexture"/>, the right way up; owned by the target.</summary>
    TextureHandle GetRenderTargetTexture(RenderTargetHandle target);

    void DeleteRenderTarget(RenderTargetHandle target);
}
