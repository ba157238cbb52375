using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Bench;

/// <summary>
/// One frame of user-interface work on a list panel of 40 rows (image, two texts, a filled bar, a button each)
/// in a masked scroll view: drawing, and pointer routing plus the layout pass. Steady state should allocate
/// nothing. The baseline draws the same panel with every text changed each frame, which is what drawing costs
/// when lines are broken and measured anew instead of being kept between frames.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private TestHost _host = null!;
    private Canvas _canvas = null!;
    private EventSystem _events = null!;
    private IRenderer _renderer = null!;
    private readonly List<Text> _texts = new();
    private int _frame;
    private string[][] _alt = [];

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        _canvas = UiObject.Create<Canvas>("Canvas");
        RectTransform view = Place(UiObject.Create("List", _canvas.gameObject), new Vector2(680, 1000));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        RectTransform content = Place(UiObject.Create("Content", view.gameObject), new Vector2(680, 100));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 8;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < 40; i++)
        {
            RectTransform row = Place(UiObject.Create("bar_" + i, content.gameObject), new Vector2(680, 96));
            row.gameObject.AddComponent<Image>().cornerRadius = 12;
            row.gameObject.AddComponent<Button>();
            Image icon = Place(UiObject.Create("Icon", row.gameObject), new Vector2(64, 64)).gameObject.AddComponent<Image>();
            icon.cornerRadius = 32;
            _texts.Add(Label(row.gameObject, "Name", "Factory number " + i));
            _texts.Add(Label(row.gameObject, "Level", "Level " + (i * 3) + " of a long chain that wraps onto a second line"));
            Image fill = Place(UiObject.Create("Fill", row.gameObject), new Vector2(120, 20)).gameObject.AddComponent<Image>();
            fill.type = ImageType.Filled;
            fill.fillAmount = i / 40f;
            fill.cornerRadius = 10;
        }
        _host.MovePointer(new Vector2(360, 640));
        _host.Step(5);
        _events = EventSystem.current!;
        _renderer = _host.Platform.Renderer;
        // Two versions of every text, swapped each frame by the baseline.
        _alt = new string[_texts.Count][];
        for (int i = 0; i < _texts.Count; i++)
            _alt[i] = [_texts[i].text, _texts[i].text + "."];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static RectTransform Place(GameObject go, Vector2 size)
    {
        RectTransform rt = go.Rect();
        rt.sizeDelta = size;
        return rt;
    }

    private static Text Label(GameObject parent, string name, string s)
    {
        var t = Place(UiObject.Create(name, parent), new Vector2(400, 40)).gameObject.AddComponent<Text>();
        t.text = s;
        return t;
    }

    [Benchmark]
    public void DrawPanel()
    {
        _renderer.BeginDraw(Color.Black);
        ((IDrawable)_canvas).Draw(_renderer);
        _renderer.EndDraw();
    }

    [Benchmark(Baseline = true)]
    public void DrawPanelWithEveryTextChanged()
    {
        _frame++;
        for (int i = 0; i < _texts.Count; i++)
            _texts[i].text = _alt[i][_frame & 1];
        _renderer.BeginDraw(Color.Black);
        ((IDrawable)_canvas).Draw(_renderer);
        _renderer.EndDraw();
    }

    [Benchmark]
    public void PointerAndLayout()
    {
        _events.PreUpdate();
        _events.PostUpdate();
    }
}
