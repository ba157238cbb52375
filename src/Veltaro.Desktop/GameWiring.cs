using System.Numerics;
using Veltaro.Engine;

namespace Veltaro.Desktop;

/// <summary>Registers the scenes and loads the first one.</summary>
internal static class GameWiring
{
    public const string FirstScene = "Shell";

    public static void Start()
    {
        SceneManager.Register(FirstScene, () =>
        {
            var root = new GameObject("Shell");
            root.AddComponent<ShellView>();
        });
        SceneManager.LoadScene(FirstScene);
    }
}

/// <summary>A plain view drawn straight through the renderer: title, a few cards and a frame counter.</summary>
internal sealed class ShellView : Component, IDrawable
{
    private static readonly Color Land = Color.Hex("#8BC34A");
    private static readonly Color Header = Color.Hex("#3F51B5");
    private static readonly Color Card = Color.White;
    private static readonly Color Gold = Color.Hex("#FFC107");
    private static readonly Color Ink = Color.Hex("#263238");

    public int SortOrder => 0;

    public bool DrawsChildren => false;

    public void Draw(IRenderer r)
    {
        float w = Input.screenWidth, h = Input.screenHeight;
        r.FillRect(new RectF(0, h * 0.35f, w, h * 0.65f), Land);
        r.FillRect(new RectF(0, 0, w, 96), Header);
        r.DrawText("Veltaro", new Vector2(24, 24), 48, Color.White);
        for (int i = 0; i < 3; i++)
        {
            var card = new RectF(24, 140 + i * 150, w - 48, 120);
            r.FillRoundedRect(new RectF(card.X, card.Y + 4, card.Width, card.Height), 12, new Color(0, 0, 0, 51));
            r.FillRoundedRect(card, 12, Card);
            r.FillCircle(new Vector2(card.X + 60, card.Y + 60), 36, Gold);
            r.DrawText($"Factory {i + 1}", new Vector2(card.X + 120, card.Y + 40), 30, Ink);
        }
        float t = Time.frameCount / 60f;
        r.FillRing(new Vector2(w / 2, h * 0.7f), 60, 80, 0, (t * 90) % 360, Gold);
        r.DrawText($"frame {Time.frameCount}", new Vector2(24, h - 48), 22, Color.White);
    }
}
