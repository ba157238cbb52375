using Veltaro.Countries.Components;
using Veltaro.Guides.Components;

namespace Veltaro.Hints.Components;

/// <summary>Puts the hint bar above the module bar of the country screen's head-up canvas, with the ring its press shows.</summary>
public static class HintBarHud
{
    /// <summary>
    /// Keeps the bar as wide as its text and the room around it (the star after it), from its left end, up to the
    /// holder's width: on a wide layer it does not run on past its content.
    /// </summary>
    public sealed class HugText : Component
    {
        public Text? text;
        public float room;
        private float _width = -1;

        protected override void LateUpdate()
        {
            if (text == null || transform is not RectTransform bar || bar.parent is not RectTransform holder)
                return;
            float width = MathF.Min(holder.rect.Width, MathF.Ceiling(text.preferredWidth) + room + 2);
            if (MathF.Abs(width - _width) < 0.5f)
                return;
            _width = width;
            bar.anchorMin = new Vector2(0, 0);
            bar.anchorMax = new Vector2(0, 1);
            bar.pivot = new Vector2(0, 0.5f);
            bar.sizeDelta = new Vector2(width, 0);
            bar.anchoredPosition = Vector2.Zero;
        }
    }

    public const string Name = "HintBar";
    public const float Height = 48;

    /// <summary>The bar's top above the screen's bottom edge: the module bar, a gap and the bar.</summary>
    public const float Top = UiKit.SafeMargin + CountryHud.BottomBarHeight + Gap + Height;

    private const float Gap = 6;

    /// <summary>The bar's button, by path from the head-up canvas' root.</summary>
    public const string ButtonPath = "HudCanvas/" + Name + "/Bar";

    public static ProductStatusMessenger Build(CountryHud hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        float m = UiKit.SafeMargin;
        RectTransform holder = UiKit.Box(hud.gameObject, Name, new Vector2(1, Height));
        holder.anchorMin = new Vector2(0, 0);
        holder.anchorMax = new Vector2(1, 0);
        holder.pivot = new Vector2(0.5f, 0);
        holder.offsetMin = new Vector2(m, m + CountryHud.BottomBarHeight + Gap);
        holder.offsetMax = new Vector2(-m, m + CountryHud.BottomBarHeight + Gap + Height);
        ProductStatusMessenger messenger = holder.gameObject.AddComponent<ProductStatusMessenger>();

        RectTransform bar = UiKit.Box(holder.gameObject, "Bar", new Vector2(1, Height));
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 1);
        bar.offsetMin = bar.offsetMax = Vector2.Zero;
        Image back = bar.gameObject.AddComponent<Image>();
        back.color = new Color(0, 0, 0, 140);
        back.cornerRadius = Height / 2;
        Button press = bar.gameObject.AddComponent<Button>();
        press.targetGraphic = back;

        RectTransform tr = UiKit.Box(bar.gameObject, "Text", new Vector2(1, 1));
        GameObject textGo = tr.gameObject;
        tr.anchorMin = new Vector2(0, 0);
        tr.anchorMax = new Vector2(1, 1);
        tr.offsetMin = new Vector2(20, 0);
        tr.offsetMax = new Vector2(-56, 0);
        EmojiLastText text = textGo.AddComponent<EmojiLastText>();
        text.fontSize = UiKit.CaptionSize;
        text.color = UiKit.TextOnDark;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        RectTransform emoji = UiKit.Box(textGo, "Emoji", new Vector2(UiKit.CaptionSize, UiKit.CaptionSize));
        emoji.anchorMin = emoji.anchorMax = new Vector2(0, 0.5f);
        emoji.pivot = new Vector2(0, 0.5f);
        Image e = emoji.gameObject.AddComponent<Image>();
        e.sprite = SpriteLibrary.Shared.Get("star");
        e.preserveAspect = true;
        e.raycastTarget = false;
        text.emojiImage = e;

        // the ring the press shows, on a layer of its own over the map
        RectTransform overlay = UiKit.Box(hud.gameObject, "HintRing", new Vector2(1, 1));
        overlay.anchorMin = Vector2.Zero;
        overlay.anchorMax = Vector2.One;
        overlay.offsetMin = overlay.offsetMax = Vector2.Zero;
        RectTransform ring = UiKit.Shape(overlay.gameObject, "Cycle", new Vector2(200, 200), "ring", Color.White).Rect();
        GuideCycle cycle = ring.gameObject.AddComponent<GuideCycle>();
        cycle.animateBreathing = true;
        cycle.rectTransform = ring;
        ring.gameObject.SetActive(false);

        HugText hug = bar.gameObject.AddComponent<HugText>();
        hug.text = text;
        hug.room = 20 + 56;
        messenger.messageBar = bar.gameObject;
        messenger.button = press;
        messenger.textMessage = text;
        messenger.ring = cycle;
        bar.gameObject.SetActive(false);
        return messenger;
    }
}
