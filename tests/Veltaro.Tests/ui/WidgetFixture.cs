using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.ui;

/// <summary>Builders for widget trees on a canvas and a capture of the errors logged while a test runs.</summary>
internal static class WidgetFixture
{
    public static Canvas Canvas() => UiObject.Create<Canvas>("Canvas");

    /// <summary>A centred rectangle at <paramref name="pos"/> from the parent's centre.</summary>
    public static RectTransform Box(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        RectTransform rt = UiObject.Create(name, parent).Rect();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A button with an image.</summary>
    public static Button Button(GameObject parent, string name, Vector2 pos, Vector2? size = null)
    {
        RectTransform rt = Box(parent, name, pos, size ?? new Vector2(100, 60));
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    public static ImageData Solid(int w, int h, Color c)
    {
        var img = new ImageData(w, h);
        Array.Fill(img.Pixels, c);
        return img;
    }
}

/// <summary>Collects the errors logged while it lives.</summary>
internal sealed class ErrorLog : IDisposable
{
    public readonly List<string> Errors = new();

    public ErrorLog() => Log.MessageLogged += OnMessage;

    private void OnMessage(LogKind kind, string message, string? stack)
    {
        if (kind != LogKind.Error)
            return;
        // the production step logs from its worker
        lock (Errors)
            Errors.Add(message);
    }

    /// <summary>The errors logged so far, as a copy.</summary>
    public List<string> Snapshot()
    {
        lock (Errors)
            return new List<string>(Errors);
    }

    public void Dispose() => Log.MessageLogged -= OnMessage;
}
