using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// An off-screen image that parts of the scene are drawn into, then shown as a texture (snapshots, effects
/// over a whole subtree). Made on the current platform's renderer; free it with <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    private readonly IRenderer _renderer;
    private readonly List<(IDrawable Drawable, int Seq)> _drawables = new();
    private static readonly Comparison<(IDrawable Drawable, int Seq)> DrawOrder =
        static (a, b) => a.Drawable.SortOrder != b.Drawable.SortOrder ? a.Drawable.SortOrder.CompareTo(b.Drawable.SortOrder) : a.Seq.CompareTo(b.Seq);
    private RenderTargetHandle _target;
    private bool _open;

    public RenderTexture(int width, int height, IRenderer? renderer = null)
    {
        _renderer = renderer ?? EngineCore.Platform?.Renderer ?? throw new InvalidOperationException("No renderer: start the engine first");
        _target = _renderer.CreateRenderTarget(width, height);
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }

    public bool IsCreated => _target.IsValid;

    /// <summary>The image to draw, upright; invalid after <see cref="Release"/>.</summary>
    public TextureHandle Texture => _target.IsValid ? _renderer.GetRenderTargetTexture(_target) : default;

    public RenderTargetHandle Handle => _target;

    /// <summary>Starts drawing into the image (cleared to <paramref name="clear"/> unless null); <paramref name="view"/> is the screen area it captures.</summary>
    public void Begin(Color? clear, RectF? view = null)
    {
        if (!_target.IsValid)
            throw new ObjectDisposedException(nameof(RenderTexture));
        _renderer.BeginRenderTarget(_target, clear, view);
        _open = true;
    }

    public void End()
    {
        if (!_open)
            return;
        _open = false;
        _renderer.EndRenderTarget();
    }

    /// <summary>
    /// Draws the drawables of the subtree under <paramref name="root"/> into the image, in the order the frame
    /// would draw them. The root is drawn even when it is inactive itself (so a hidden subtree can be rendered
    /// off-screen); below it, inactive objects and disabled components are skipped.
    /// </summary>
    public void Render(GameObject root, Color? clear = null, RectF? view = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        _drawables.Clear();
        int seq = 0;
        Collect(root, isRoot: true, ref seq);
        DrawCollected(clear, view);
    }

    /// <summary>
    /// Like <see cref="Render"/> for the active children of <paramref name="parent"/> and everything below
    /// them, leaving out the parent's own drawables: a drawable that keeps its subtree off the screen can
    /// render that subtree from its own Draw.
    /// </summary>
    public void RenderChildren(GameObject parent, Color? clear = null, RectF? view = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _drawables.Clear();
        int seq = 0;
        IReadOnlyList<GameObject> children = parent.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i], isRoot: false, ref seq);
        DrawCollected(clear, view);
    }

    private void DrawCollected(Color? clear, RectF? view)
    {
        _drawables.Sort(DrawOrder);
        Begin(clear ?? Color.Clear, view);
        try
        {
            foreach ((IDrawable d, int _) in _drawables)
            {
                try
                {
                    d.Draw(_renderer);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{d.GetType().Name}.Draw into a render texture");
                }
            }
        }
        finally
        {
            End();
            _drawables.Clear();
        }
    }

    /// <summary>Draws the image into <paramref name="dest"/> (screen pixels) with a tint.</summary>
    public void DrawTo(RectF dest, Color tint)
    {
        TextureHandle tex = Texture;
        if (tex.IsValid)
            _renderer.DrawTexture(tex, new RectF(0, 0, width, height), dest, Vector2.Zero, 0, tint);
    }

    private void Collect(GameObject go, bool isRoot, ref int seq)
    {
        if (!go.IsAlive || (!isRoot && !go.activeSelf))
            return;
        bool descend = true;
        foreach (Component c in go.Components)
        {
            if (c is IDrawable d && c.enabled && c.IsAlive)
            {
                _drawables.Add((d, seq++));
                if (d.DrawsChildren)
                    descend = false;
            }
        }
        if (!descend)
            return;
        foreach (GameObject child in go.Children)
            Collect(child, isRoot: false, ref seq);
    }

    public void Release()
    {
        End();
        if (_target.IsValid)
            _renderer.DeleteRenderTarget(_target);
        _target = default;
    }

    public void Dispose() => Release();
}
