using System.Numerics;
using Raylib_cs;

namespace Veltaro.Engine;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Corner segments: enough for a smooth curve at that radius, few for small ones.</summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2.5f), 3, 12);

    private static float Roundness(RectF r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    public void FillRect(RectF rect, Color color)
    {
        Drawn(rect.Width * rect.Height);
        Raylib.DrawRectangleRec(R(rect), C(color));
    }

    public void FillRoundedRect(RectF rect, float radius, Color color)
    {
        Drawn(rect.Width * rect.Height);
        if (radius <= 0.5f)
            Raylib.DrawRectangleRec(R(rect), C(color));
        else
            Raylib.DrawRectangleRounded(R(rect), Roundness(rect, radius), Segments(radius), C(color));
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Color color) =>
        Raylib.DrawRectangleRoundedLinesEx(R(rect), Roundness(rect, radius), Segments(radius), thickness, C(color));

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Drawn(MathF.PI * radius * radius);
        Raylib.DrawCircleV(center, radius, C(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Raylib.DrawRing(center, Math.Max(0, radius - thickness), radius, 0, 360, 48, C(color));

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        Drawn(MathF.PI * (outerRadius * outerRadius - innerRadius * innerRadius) * Math.Abs(endAngle - startAngle) / 360);
        // Our angles run clockwise from 12 o'clock; raylib's run clockwise (y down) from 3 o'clock.
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle - 90, endAngle - 90, 48, C(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib wants counter-clockwise order on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
            (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Raylib.DrawLineEx(a, b, thickness, C(color));

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (uvs.Length < positions.Length)
            throw new ArgumentException("Every vertex needs a texture coordinate", nameof(uvs));
        int count = positions.Length - positions.Length % 3;
        if (count == 0)
            return;
        uint id = _textures.TryGetValue(texture.Id, out Texture2D tex) ? tex.Id : Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit(count);
        // Begin resets the batch's texture when the draw mode changes, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < count; i += 3)
        {
            // raylib culls triangles that are not counter-clockwise on screen.
            Vector2 a = positions[i], b = positions[i + 1], c = positions[i + 2];
            Vector2 ua = uvs[i], ub = uvs[i + 1], uc = uvs[i + 2];
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0)
            {
                (b, c) = (c, b);
                (ub, uc) = (uc, ub);
            }
            Rlgl.TexCoord2f(ua.X, ua.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(uc.X, uc.Y);
            Rlgl.Vertex2f(c.X, c.Y);
            Drawn(MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Quads batched right after a textured triangle draw come out as slivers (the glyphs of a label on a
        // rotated card, for one): close the batch here so what follows starts a fresh one.
        Rlgl.DrawRenderBatchActive();
        HandOverIfDue();
    }
}
